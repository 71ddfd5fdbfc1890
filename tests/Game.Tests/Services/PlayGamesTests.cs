/*
 * Checks how GameServices and the login, leaderboard and achievement managers pass sign-ins,
 * scores and progress on to the platform's Play Games service. The constructor writes the id
 * settings and registers new managers on the shared ServiceManager before a test calls Init. A
 * test then signs in, calls a manager, advances the host a few frames so that the answer can
 * arrive, and reads the outcome from PlayGames or the log. Leaderboards and achievements have
 * separate switches, and sign-in through GameServices depends on the leaderboards one.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Tests.Data;
using Throttlevale.Services;

namespace Throttlevale.Game.Tests.Services;

public sealed class PlayGamesTests : GameDataTest
{
    /// <summary>
    /// Maps the game's own id names to the ids the platform knows. Assertions on PlayGames use the
    /// right-hand values, while log messages are expected to carry the left-hand names.
    /// </summary>
    private const string Settings = """
        { "play_games": { "achievement_drive_5_km_in_a_row": "ACH_5KM", "achievement_close_overturning_50_cars": "ACH_50CARS",
          "leaderboard_snow_track": "LB_SNOW", "leaderboard_desert_track": "LB_DESERT" } }
        """;

    private readonly GameServices _services = new();
    private readonly LoginManager _login = new();
    private readonly LeaderboardsManager _leaderboards = new();
    private readonly AchievementsManager _achievements = new();

    public PlayGamesTests()
    {
        WriteFile(PlatformSettings.FileName, Settings);
        // The instance is shared, so each test puts its own managers in place of those left by the
        // test before; xUnit builds a new test object for each case.
        ServiceManager manager = ServiceManager.Instance;
        manager.LoginManager = _login;
        manager.LeaderboardsManager = _leaderboards;
        manager.AchievementsManager = _achievements;
        manager.GameServices = _services;
    }

    private static PlayGamesService PlayGames => PlatformServices.PlayGames;

    /// <summary>
    /// Signs in on the platform directly instead of through GameServices, so a test can have a
    /// signed-in player before Init or with leaderboards off. The two steps let the answer arrive.
    /// </summary>
    private void SignInPlatform()
    {
        PlayGames.Authenticate(silent: true, null);
        Host.Step(2);
        Assert.True(PlayGames.IsAuthenticated);
    }

    private int Logged(string message) => LogSink.Entries.Count(e => e.Message == message);

    /// <summary>
    /// An achievement that was not reported gives -1, which keeps it apart from one reported at 0
    /// percent. Rounding absorbs float error in the computed progress.
    /// </summary>
    private int Percent(string id) => (int)Math.Round(PlayGames.Achievement(id)?.Percent ?? -1);

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Sign_in_follows_the_remote_leaderboards_flag_only(bool leaderboards, bool achievements, bool signsIn)
    {
        // The file has to be in place before StartRemoteConfig, since the flags are read from the
        // controller it returns.
        WriteFile(RemoteConfigService.RemoteFileName,
            $$"""{ "is_leaderboards_enabled": {{(leaderboards ? "true" : "false")}}, "is_achievements_enabled": {{(achievements ? "true" : "false")}} }""");
        RemoteConfigController remote = StartRemoteConfig();

        _services.Init(remote.GetBooleanValue(GameConstants.IsLeaderboardsEnabled), remote.GetBooleanValue(GameConstants.IsAchievementsEnabled));
        _services.SignInAuto();
        Host.Step(2);
        // When the automatic sign-in has worked, this second request finds the player signed in
        // and just logs it, hence one message of each kind. With leaderboards off neither message
        // appears.
        _services.SignInManually();
        Host.Step(2);

        Assert.Equal(signsIn, PlayGames.IsAuthenticated);
        Assert.Equal(signsIn, _services.IsAuthenticated);
        Assert.Equal(signsIn ? 1 : 0, Logged("GameServices SignIn: True"));
        Assert.Equal(signsIn ? 1 : 0, Logged("Already Signed In"));
        Assert.Equal((leaderboards, achievements, achievements), (_services.IsEnabled, _services.IsAchievementsEnabled, _achievements.IsEnabled));
    }

    [Fact]
    public void Achievements_are_reported_while_leaderboards_are_off()
    {
        SignInPlatform();
        _services.Init(false, true);
        bool? answer = null;

        // 12 of 50 cars is 24 percent.
        _achievements.SubmitProgress(GameServiceIds.achievement_close_overturning_50_cars, 12f / 50f * 100f, ok => answer = ok);
        _achievements.TryUnlock(5, 5, GameServiceIds.achievement_drive_5_km_in_a_row);
        // With leaderboards off this callback must not run; if it ran after the achievement's
        // answer, it would turn that answer to false.
        _services.SubmitScore(900, GameServiceIds.leaderboard_snow_track, _ => answer = false);
        Host.Step(2);

        Assert.True(answer);
        Assert.Equal(24, Percent("ACH_50CARS"));
        Assert.Equal(100, Percent("ACH_5KM"));
        Assert.Null(PlayGames.Leaderboard("LB_SNOW"));
    }

    [Fact]
    public void The_first_init_of_the_achievements_switch_wins_for_the_run()
    {
        _services.Init(true, false);
        _services.Init(true, true);
        // AchievementsManager keeps the false it got through the first services Init and ignores
        // both later values, while GameServices shows the flag of its latest Init. The two can
        // therefore differ.
        _achievements.Init(true);

        Assert.True(_services.IsAchievementsEnabled);
        Assert.False(_achievements.IsEnabled);
    }

    [Fact]
    public void An_unlock_is_reported_once_when_the_value_reaches_the_target()
    {
        SignInPlatform();
        _achievements.Init(true);
        string id = GameServiceIds.achievement_drive_5_km_in_a_row;

        // 4 is below the target of 5, so nothing reaches the platform. 5 of 5 unlocks, and the
        // later 7 of 5 must not report again.
        _achievements.TryUnlock(4, 5, id);
        Host.Step(2);
        Assert.Null(PlayGames.Achievement("ACH_5KM"));

        _achievements.TryUnlock(5, 5, id);
        Host.Step(2);
        _achievements.TryUnlock(7, 5, id);
        Host.Step(2);

        Assert.Equal(100, Percent("ACH_5KM"));
        Assert.Equal(1, Logged("Reported Unlock: achievement_drive_5_km_in_a_row"));
        // The log names the achievement by the game's id and must not show the platform's.
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("ACH_5KM"));
    }

    [Fact]
    public void A_failed_unlock_report_is_made_again_by_a_later_try()
    {
        _achievements.Init(true);
        string id = GameServiceIds.achievement_drive_5_km_in_a_row;

        _achievements.TryUnlock(5, 5, id); // not signed in: the report fails
        Host.Step(2);
        SignInPlatform();
        // A failed report does not count as done, so the same call goes through once the player is
        // signed in. The success message appears once because the failed try does not write it.
        _achievements.TryUnlock(5, 5, id);
        Host.Step(2);

        Assert.Equal(100, Percent("ACH_5KM"));
        Assert.Equal(1, Logged("Reported Unlock: achievement_drive_5_km_in_a_row"));
    }

    /// <summary>
    /// Values outside the range are moved to the nearer end and still reported as a success. NaN
    /// needs its own case because it compares false with both bounds, so a clamp made of
    /// comparisons alone would let it pass.
    /// </summary>
    [Theory]
    [InlineData(130f, 100)]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(40f, 40)]
    public void Progress_is_held_to_0_to_100(float progress, int reported)
    {
        SignInPlatform();
        _achievements.Init(true);
        bool? answer = null;

        _achievements.SubmitProgress(GameServiceIds.achievement_close_overturning_50_cars, progress, ok => answer = ok);
        Host.Step(2);

        Assert.True(answer);
        Assert.Equal(reported, Percent("ACH_50CARS"));
    }

    [Fact]
    public void Disabled_achievements_report_and_show_nothing()
    {
        SignInPlatform();
        _achievements.Init(false);
        bool called = false;

        // When achievements are off the callback is not called at all, not even with false, so a
        // caller must not wait for it.
        _achievements.SubmitProgress(GameServiceIds.achievement_close_overturning_50_cars, 50f, _ => called = true);
        _achievements.TryUnlock(9, 5, GameServiceIds.achievement_drive_5_km_in_a_row);
        _achievements.Show();
        Host.Step(2);

        Assert.False(called);
        Assert.Empty(PlayGames.Achievements);
        Assert.Null(PlayGames.Current);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Scores_reach_the_road_leaderboard_only_when_enabled_and_signed_in(bool enabled, bool signedIn, bool reported)
    {
        if (signedIn) SignInPlatform();
        _services.Init(enabled, true);
        bool? answer = null;

        _services.SubmitScore(1200, PrefsConst.GetLeaderboardServiceId("snow_road_id"), ok => answer = ok);
        // A lower second score leaves the best at 1200, and passing null for the callback is
        // allowed.
        _services.SubmitScore(700, PrefsConst.GetLeaderboardServiceId("snow_road_id"), null);
        Host.Step(2);

        // A score that is not sent leaves the callback uncalled, so the answer stays null instead
        // of becoming false.
        Assert.Equal(reported ? true : null, answer);
        Assert.Equal(reported ? 1200 : null, PlayGames.Leaderboard("LB_SNOW")?.BestScore);
        Assert.Null(PlayGames.Leaderboard("LB_DESERT"));
    }

    /// <summary>
    /// A null or empty id opens the list of all boards, and Desert is its one line because it alone
    /// has a score. LB_SNOW opens that board even though it has none.
    /// </summary>
    [Theory]
    [InlineData("", "Desert track", "")]
    [InlineData(null, "Desert track", "")]
    [InlineData("LB_SNOW", "Snow track", "leaderboard_snow_track")]
    public void Show_leaderboard_opens_one_board_or_all(string? id, string shownBoard, string loggedName)
    {
        SignInPlatform();
        _services.Init(true, true);
        _leaderboards.SubmitScore(50, "LB_DESERT", null);
        Host.Step(2);

        _services.ShowLeaderboard(id);

        Assert.Equal("Leaderboards", PlayGames.Current?.Title);
        Assert.StartsWith(shownBoard, Assert.Single(PlayGames.Current!.Lines));
        Assert.Equal(1, Logged("ShowLeaderboard: " + loggedName));
    }

    [Fact]
    public void Signing_in_by_hand_when_already_signed_in_only_logs()
    {
        SignInPlatform();
        _services.Init(true, true);
        // Drops the messages written during set-up, so the exact list below holds just those of
        // the manual request.
        LogSink.Clear();

        _services.SignInManually();
        Host.Step(2);

        Assert.Equal(["Signed In request", "Already Signed In"], LogSink.Entries.Select(e => e.Message).ToArray());
    }

    [Fact]
    public void A_failed_sign_in_logs_false()
    {
        // Takes the place of the settings from the constructor and must be written before the
        // sign-in that it makes fail.
        WriteFile(PlatformSettings.FileName, """{ "play_games_sign_in": "fails" }""");
        _services.Init(true, true);

        _services.SignInManually();
        Host.Step(2);

        Assert.False(_services.IsAuthenticated);
        Assert.Equal(1, Logged("GameServices SignIn: False"));
    }
}
