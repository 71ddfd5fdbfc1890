/*
 * Checks the local games service: sign-in, scores, achievements, its save file and its overlays.
 * SignedIn builds a service over the test's data folder and waits for the sign-in callback; Answer
 * makes one report and waits for its result. Reports need a completed sign-in and change the saved
 * file, which a new service reads back when it is constructed. Many tests therefore use NextLaunch
 * and a second instance to prove what reached the disk. Damage tests write a bad file before
 * constructing the service and follow what is kept, copied aside and logged.
 */
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

public sealed class PlayGamesTests : ServiceTest
{
    private const string Desert = "CgkI8desertLB";
    private const string OpenBike = "CgkI8openBikeACH";
    private const string Overtakes = "CgkI8overtakeACH";
    /// <summary>
    /// The setting names matter as well as the ids: leaderboard_desert_track is listed in the
    /// overlay as Desert track, and log entries use these names in place of the ids.
    /// </summary>
    private static readonly string Settings =
        $$$"""{"play_games": {"leaderboard_desert_track": "{{{Desert}}}", "achievement_open_a_new_motorcycle": "{{{OpenBike}}}", "achievement_close_overturning_10_cars": "{{{Overtakes}}}"}}""";

    /// <summary>
    /// Each call constructs a new service, so calling it after NextLaunch loads what the earlier
    /// instance saved. An empty argument stands for the default settings above.
    /// </summary>
    private PlayGamesService SignedIn(string settings = "")
    {
        var games = new PlayGamesService(PlatformSettings.Parse(settings.Length > 0 ? settings : Settings), Folder);
        // Null means that the callback has not run yet, which no sign-in status could express.
        SignInStatus? status = null;
        games.Activate();
        games.Authenticate(silent: true, s => status = s);
        Assert.True(Host.RunUntil(() => status is not null, 2));
        Assert.Equal(SignInStatus.Success, status);
        return games;
    }

    /// <summary>
    /// Also checks the timing: a result must not arrive during the call itself, but on a later
    /// frame within two seconds. Callers may thus rely on their own code finishing before the
    /// callback runs.
    /// </summary>
    private bool Answer(Action<Action<bool>> report)
    {
        bool? ok = null;
        report(r => ok = r);
        Assert.Null(ok);
        Assert.True(Host.RunUntil(() => ok is not null, 2));
        return ok!.Value;
    }

    [Fact]
    public void Scores_and_achievements_persist_into_a_new_instance()
    {
        PlayGamesService games = SignedIn();
        Assert.True(Answer(cb => games.ReportScore(1200, Desert, cb)));
        Assert.True(Answer(cb => games.ReportScore(800, Desert, cb)));
        Assert.True(Answer(cb => games.ReportProgress(Overtakes, 30, cb)));
        Assert.True(Answer(cb => games.IncrementAchievement(Overtakes, 5, cb)));
        Assert.True(Answer(cb => games.ReportProgress(OpenBike, 100, cb)));

        NextLaunch();
        PlayGamesService again = SignedIn();
        // The lower score of 800 leaves the best at 1200 but still counts as a submission.
        Assert.Equal((1200L, 2), (again.Leaderboard(Desert)!.BestScore, again.Leaderboard(Desert)!.Submissions));
        // Progress of 30 percent of the default 100 steps plus 5 steps gives 35.
        Assert.Equal((35, false), (again.Achievement(Overtakes)!.Steps, again.Achievement(Overtakes)!.Unlocked));
        Assert.True(again.Achievement(OpenBike)!.Unlocked);
        // No temporary file may be left beside the store once the saves are done.
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    /// <summary>
    /// A later 20 does not lower 40, 130 is cut to 100 and -5 is raised to 0. The 99.5 is rounded
    /// to 100 steps and therefore unlocks. After an unlock, a report of 50 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 40, 20 }, 40, false)]
    [InlineData(new double[] { 130 }, 100, true)]
    [InlineData(new double[] { -5 }, 0, false)]
    [InlineData(new double[] { 99.5 }, 100, true)]
    [InlineData(new double[] { 10, 100, 50 }, 100, true)]
    public void Progress_is_clamped_never_goes_back_and_unlocks_at_100(double[] reports, int steps, bool unlocked)
    {
        PlayGamesService games = SignedIn();
        foreach (double percent in reports) Assert.True(Answer(cb => games.ReportProgress(OpenBike, percent, cb)));

        AchievementRecord record = games.Achievement(OpenBike)!;
        Assert.Equal((steps, unlocked), (record.Steps, record.Unlocked));
    }

    [Fact]
    public void Incremental_achievements_unlock_at_their_total_steps()
    {
        PlayGamesService games = SignedIn();
        // Sets the total to 10 in place of the default 100. Then 4 steps leave it locked, and 7
        // more make 11, which is cut to 10 and unlocks at 100 percent.
        games.DefineSteps(Overtakes, 10);
        Assert.True(Answer(cb => games.IncrementAchievement(Overtakes, 4, cb)));
        Assert.False(games.Achievement(Overtakes)!.Unlocked);
        Assert.True(Answer(cb => games.IncrementAchievement(Overtakes, 7, cb)));

        Assert.Equal((10, true, 100d), (games.Achievement(Overtakes)!.Steps, games.Achievement(Overtakes)!.Unlocked, games.Achievement(Overtakes)!.Percent));
    }

    /// <summary>
    /// The rows go from broken syntax, through a root that is not an object and a score of the
    /// wrong type, to a negative step count. In the last two the damaged entry is the sole one, so
    /// nothing is left to keep.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"leaderboards": {"x": {"best": "high"}}}""")]
    [InlineData("""{"achievements": {"x": {"steps": -3, "total": 10}}}""")]
    public void A_damaged_file_starts_empty_is_reported_once_and_is_replaced_on_the_next_report(string damaged)
    {
        Write(PlayGamesStore.FileName, damaged);
        PlayGamesService games = SignedIn();

        Assert.Empty(games.Leaderboards);
        Assert.Empty(games.Achievements);
        Assert.Single(Warnings(), w => w.Message.Contains("damaged", StringComparison.Ordinal));
        // The damaged text is saved unchanged under another name, so the player's data can still
        // be looked at after the store is replaced.
        Assert.Equal(damaged, File.ReadAllText(games.FilePath + ".damaged"));

        Assert.True(Answer(cb => games.ReportScore(50, Desert, cb)));
        NextLaunch();
        Assert.Equal(50, SignedIn().Leaderboard(Desert)!.BestScore);
        // Log entries outlive NextLaunch, so a count of one covers both launches and shows that
        // the replaced file was read without damage.
        Assert.Single(Warnings(), w => w.Message.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row adds bad entries beside a good one: a missing score or step count, a number beyond
    /// the range of long, a string where a number belongs, a null, or text with half a surrogate
    /// pair, which is not valid Unicode.
    /// </summary>
    [Theory]
    [InlineData(""", "x": {"submissions": 2}""", "")]
    [InlineData(""", "x": {"best": 9, "last": "\ud800"}""", "")]
    [InlineData(""", "x": {"best": 1e40}""", "")]
    [InlineData("", """, "x": {"total": 10}""")]
    [InlineData("", """, "x": {"steps": "3"}""")]
    [InlineData(""", "\ud800": {"best": 9}""", """, "x": null""")]
    public void A_damaged_entry_is_dropped_and_the_others_kept(string badBoard, string badAchievement)
    {
        // The unknown root property has a name that is not valid Unicode either, so reading must
        // get past it to reach the two sections.
        Write(PlayGamesStore.FileName, $$$"""
            {"version": 1, "signed_in": true, "\udfff": 0,
             "leaderboards": {"kept": {"best": 70, "submissions": 3, "last": "2026-01-02T03:04:05.0000000Z"}{{{badBoard}}}},
             "achievements": {"kept": {"steps": 40, "total": 100, "unlocked": false}{{{badAchievement}}}}}
            """);
        var games = new PlayGamesService(PlatformSettings.Parse(Settings), Folder);

        Assert.Equal((70L, 3), (games.Leaderboard("kept")!.BestScore, games.Leaderboard("kept")!.Submissions));
        Assert.Equal(40, games.Achievement("kept")!.Steps);
        // One entry on each side proves that the bad ones were dropped and not loaded with default
        // values.
        Assert.Equal((1, 1), (games.Leaderboards.Count, games.Achievements.Count));
        Assert.Single(Warnings(), w => w.Message.Contains("damaged", StringComparison.Ordinal));
        Assert.True(File.Exists(games.FilePath + ".damaged"));

        // What was kept is written back, so the next launch meets no damage.
        NextLaunch();
        // Clears the warning from the first launch, so that the last check sees the second launch
        // alone.
        LogSink.Clear();
        var again = new PlayGamesService(PlatformSettings.Parse(Settings), Folder);
        Assert.Equal((70L, 40), (again.Leaderboard("kept")!.BestScore, again.Achievement("kept")!.Steps));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_second_damage_keeps_the_first_damaged_copy()
    {
        const string First = """{"leaderboards": {"a": {"submissions": 1}}}""";
        const string Second = """{"achievements": {"b": {"total": 5}}}""";
        Write(PlayGamesStore.FileName, First);
        // Constructing the service is enough to read the file and put the damaged copy aside; no
        // sign-in is needed.
        _ = new PlayGamesService(PlatformSettings.Parse(Settings), Folder);
        NextLaunch();
        Write(PlayGamesStore.FileName, Second);
        var games = new PlayGamesService(PlatformSettings.Parse(Settings), Folder);

        Assert.Equal(First, File.ReadAllText(games.FilePath + ".damaged"));
        // A copy that already exists is not overwritten; the next one gets a numbered name, so
        // both texts remain.
        Assert.Equal(Second, File.ReadAllText(games.FilePath + ".damaged-2"));
        Assert.Equal(2, Warnings().Count(w => w.Message.Contains("damaged", StringComparison.Ordinal)));
    }

    /// <summary>
    /// After a refused sign-in each report still gets its answer, which is false, and nothing is
    /// saved: no overlay opens and no store file is created.
    /// </summary>
    [Theory]
    [InlineData("fails", SignInStatus.InternalError)]
    [InlineData("canceled", SignInStatus.Canceled)]
    public void A_refused_sign_in_leaves_reports_unaccepted(string setting, SignInStatus expected)
    {
        var games = new PlayGamesService(PlatformSettings.Parse($$"""{"play_games_sign_in": "{{setting}}"}"""), Folder);
        SignInStatus? status = null;
        games.Authenticate(silent: false, s => status = s);
        Assert.True(Host.RunUntil(() => status is not null, 2));

        Assert.Equal(expected, status);
        Assert.False(games.IsAuthenticated);
        Assert.False(Answer(cb => games.ReportScore(10, Desert, cb)));
        Assert.False(Answer(cb => games.ReportProgress(OpenBike, 100, cb)));
        Assert.Null(games.ShowAchievements());
        Assert.False(File.Exists(games.FilePath));
    }

    [Fact]
    public void The_overlays_list_entries_by_name_and_close()
    {
        PlayGamesService games = SignedIn();
        Assert.True(Answer(cb => games.ReportScore(12345, Desert, cb)));
        Assert.True(Answer(cb => games.ReportProgress(Overtakes, 50, cb)));
        Assert.True(Answer(cb => games.UnlockAchievement(OpenBike, cb)));

        PlayGamesOverlay boards = games.ShowLeaderboards("")!;
        // The line shows the title taken from the setting name, and the score with a thousands
        // separator.
        Assert.Equal(["Desert track: 1. Player  12,345"], boards.Lines);
        PlayGamesOverlay achievements = games.ShowAchievements()!;
        // Opening one overlay closes the other, so the service has a single current overlay.
        Assert.False(boards.IsOpen);
        // Sorted by title, so Close comes before Open although Open was unlocked last. An unlocked
        // entry shows the word unlocked in place of its percentage and steps.
        Assert.Equal(["[ ] Close overturning 10 cars  50% (50/100)", "[x] Open a new motorcycle  unlocked"], achievements.Lines);
        Assert.True(achievements.Canvas.IsAlive());

        achievements.Close();
        Host.Step();
        Assert.Null(games.Current);
        Assert.False(achievements.Canvas.IsAlive());
    }

    [Fact]
    public void Ids_are_logged_by_name_only()
    {
        var games = new PlayGamesService(PlatformSettings.Parse(Settings), Folder);
        // Reported before the sign-in, so it is refused; that path must keep the id out of the log
        // too.
        Assert.False(Answer(cb => games.ReportScore(1, Desert, cb)));
        // The callback may be null. With no status to wait for, the test relies on one frame being
        // enough to complete the sign-in.
        games.Authenticate(true, null);
        Host.Step();
        Assert.True(Answer(cb => games.UnlockAchievement(OpenBike, cb)));

        Assert.Contains(LogSink.Entries, e => e.Message.Contains("achievement_open_a_new_motorcycle", StringComparison.Ordinal));
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains(Desert, StringComparison.Ordinal) || e.Message.Contains(OpenBike, StringComparison.Ordinal));
    }
}
