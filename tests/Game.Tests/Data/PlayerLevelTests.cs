using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Tests.Analytics;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Data;

public sealed class PlayerLevelTests : GameDataTest
{
    private const string Table = """{ "LevelThresholds": [0, 100, 300] }""";

    private readonly ProfilePanel _profile = new() { IsEnabled = true, ProfileType = PlayerProfileType.Profile };
    private readonly RecordedAnalytics _analytics;

    public PlayerLevelTests()
    {
        // After the base has started the engine, which forgets any fan-out.
        _analytics = RecordedAnalytics.Install();
    }

    private sealed class ProfilePanel : IPlayerProfileService
    {
        public bool IsEnabled { get; set; }

        public PlayerProfileType ProfileType { get; set; }

        public bool IsLoggedIn => false;

        public string Name => "";

        public event Action? Updated { add { } remove { } }
    }

    private LevelSystem Start(float level = 0f, string? savedTable = Table)
    {
        Prefs.SetFloat(LevelSystem.LEVEL_PREFS_KEY, level);
        if (savedTable is not null) Prefs.SetString(LevelSystem.LEVEL_CONFIG_PREFS_KEY, savedTable);
        var system = new LevelSystem(_profile);
        system.Initialize();
        return system;
    }

    private static void AssertLevel(double expected, LevelSystem system)
    {
        Assert.Equal(expected, system.Level.Value, 4);
        Assert.Equal(expected, Prefs.GetFloat(LevelSystem.LEVEL_PREFS_KEY), 4);
    }

    private IEnumerable<string> LevelReports => _analytics.Names.Where(n => n.StartsWith("action_player_level_achieved", StringComparison.Ordinal));

    [Theory]
    [InlineData(0, 0.0, 0)]
    [InlineData(50, 0.5, 50)]
    [InlineData(100, 1.0, 100)]
    [InlineData(150, 1.25, 150)]
    [InlineData(299, 1.995, 299)]
    [InlineData(300, 2.99, 300)]
    [InlineData(1000, 2.99, 1000)]
    public void A_race_score_from_level_0_sets_the_level_by_the_thresholds(int score, double level, int total)
    {
        LevelSystem system = Start();

        LevelScore.AddScore(score);

        AssertLevel(level, system);
        Assert.Equal(total, system.TotalScore);
        Assert.Equal(total, Prefs.GetInt(LevelSystem.SCORE_PREFS_KEY));
    }

    [Theory]
    [InlineData(1.5f, 200, 1.5)]
    [InlineData(0.25f, 25, 0.25)]
    [InlineData(2.5f, 300, 2.99)]
    [InlineData(7f, 300, 2.99)]
    public void The_start_derives_the_score_from_the_stored_level(float stored, int total, double level)
    {
        Prefs.SetInt(LevelSystem.SCORE_PREFS_KEY, 12345);

        LevelSystem system = Start(stored);

        Assert.Equal(total, system.TotalScore);
        Assert.Equal(total, Prefs.GetInt(LevelSystem.SCORE_PREFS_KEY));
        AssertLevel(level, system);
    }

    [Theory]
    [InlineData(float.NaN, 150, 1.25, 150)]
    [InlineData(float.PositiveInfinity, 150, 1.25, 150)]
    [InlineData(float.NegativeInfinity, 150, 1.25, 150)]
    [InlineData(-0.5f, 50, 0.5, 50)]
    [InlineData(float.NaN, 0, 0.0, 0)]
    [InlineData(3e38f, 150, 2.99, 300)]
    [InlineData(float.MaxValue, 12345, 2.99, 300)]
    [InlineData(2.999f, 150, 2.99, 300)]
    public void A_stored_level_outside_the_table_is_held_at_its_end_or_derived_from_the_score(float stored, int score, double level, int total)
    {
        Prefs.SetInt(LevelSystem.SCORE_PREFS_KEY, score);

        LevelSystem system = Start(stored);

        Assert.Equal(total, system.TotalScore);
        Assert.Equal(total, Prefs.GetInt(LevelSystem.SCORE_PREFS_KEY));
        AssertLevel(level, system);
        Assert.Equal(float.IsFinite(stored) && stored >= 0f ? 0 : 1, LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("stored level")));
        Assert.Empty(LevelReports);

        // The next start finds a sound level.
        system.Dispose();
        NextLaunch();
        Assert.Equal(total, Start(Prefs.GetFloat(LevelSystem.LEVEL_PREFS_KEY)).TotalScore);
    }

    [Fact]
    public void Gaining_levels_reports_once_with_the_new_level()
    {
        LevelSystem system = Start(savedTable: """{ "LevelThresholds": [0, 100, 300, 700] }""");
        var changes = new List<float>();
        system.Level.ValueChanged += changes.Add;

        LevelScore.AddScore(250);
        LevelScore.AddScore(10);
        LevelScore.AddScore(0);

        AssertLevel(1.8, system);
        Assert.Equal(2, changes.Count);
        Assert.Equal(["action_player_level_achieved_2"], LevelReports);
    }

    [Theory]
    [InlineData(false, PlayerProfileType.Profile)]
    [InlineData(true, PlayerProfileType.Leaderboards)]
    [InlineData(false, PlayerProfileType.Leaderboards)]
    public void Scores_are_dropped_while_the_profile_panel_is_off(bool enabled, PlayerProfileType type)
    {
        _profile.IsEnabled = enabled;
        _profile.ProfileType = type;
        LevelSystem system = Start(0.5f);

        LevelScore.AddScore(500);

        Assert.Equal(50, system.TotalScore);
        AssertLevel(0.5, system);
    }

    [Fact]
    public void A_remote_table_keeps_the_level_rescales_the_score_and_is_preferred_at_the_next_start()
    {
        WriteFile(RemoteConfigService.RemoteFileName, """{ "levels_config": { "LevelThresholds": [0, 200, 600] } }""");
        LevelSystem system = Start(1.5f);
        Assert.Equal(200, system.TotalScore);

        StartRemoteConfig();

        Assert.Equal(400, system.TotalScore);
        AssertLevel(1.5, system);
        Assert.Equal([0, 200, 600], FullJson.Deserialize<LevelConfig>(Prefs.GetString(LevelSystem.LEVEL_CONFIG_PREFS_KEY))!.LevelThresholds);

        system.Dispose();
        NextLaunch();
        LevelSystem next = Start(1.5f, savedTable: null);
        Assert.Equal(400, next.TotalScore);
        Assert.Empty(LevelReports);
    }

    [Theory]
    [InlineData("""{ "other_key": 1 }""")]
    [InlineData("""{ "levels_config": "{ not json" }""")]
    [InlineData("""{ "levels_config": { "LevelThresholds": [0] } }""")]
    public void A_missing_or_unreadable_remote_table_keeps_the_current_one(string remote)
    {
        WriteFile(RemoteConfigService.RemoteFileName, remote);
        LevelSystem system = Start(1.5f);

        StartRemoteConfig();

        Assert.Equal(200, system.TotalScore);
        AssertLevel(1.5, system);
        Assert.Equal(Table, Prefs.GetString(LevelSystem.LEVEL_CONFIG_PREFS_KEY));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "LevelThresholds": [7] }""")]
    [InlineData("")]
    [InlineData(null)]
    public void Without_a_readable_saved_table_the_built_in_one_is_used_and_the_saved_text_is_kept(string? saved)
    {
        // Built-in table: 0, 1500, 4000, ...
        LevelSystem system = Start(1.5f, saved);

        Assert.Equal(2750, system.TotalScore);
        AssertLevel(1.5, system);
        Assert.Equal(saved is not null, Prefs.HasKey(LevelSystem.LEVEL_CONFIG_PREFS_KEY));
        if (saved is not null) Assert.Equal(saved, Prefs.GetString(LevelSystem.LEVEL_CONFIG_PREFS_KEY));
    }

    [Fact]
    public void The_installer_binds_one_system_that_the_container_starts_and_stops()
    {
        Prefs.SetFloat(LevelSystem.LEVEL_PREFS_KEY, 0.5f);
        Prefs.SetString(LevelSystem.LEVEL_CONFIG_PREFS_KEY, Table);
        var container = new DiContainer();
        container.Bind<IPlayerProfileService>().FromInstance(_profile).AsSingle();
        new LevelSystemInstaller { Container = container }.InstallBindings();

        container.Start();
        var system = (LevelSystem)container.Resolve<ILevelSystem>();
        Assert.Same(system, container.Resolve<ITickable>());
        Assert.Equal(0.5, system.Level.Value, 4);
        Assert.Equal(50, system.TotalScore);

        container.Dispose();
        LevelScore.AddScore(100);
        Assert.Equal(50, system.TotalScore);
    }
}
