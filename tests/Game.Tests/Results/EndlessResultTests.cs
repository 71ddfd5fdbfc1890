/*
 * Drives a booted desert race to its endless result screen and checks what the player sees, what
 * is saved and where the exits lead. The long test goes the whole way: crash, expired continue
 * popup, count-up, save, then home with the race's teardown. The other two end the race directly
 * through EndRace and look at achievements and at the classic home screens. In each of them the
 * level's counters are set after FreezeCounters and before the race ends, because the HUD tick
 * would overwrite them and the end of the race reads them.
 */
using System.Text.Json;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;
using Throttlevale.Services;
using Throttlevale.UI;

namespace Throttlevale.Game.Tests.Results;

/// <summary>The endless result screen in a booted desert race.</summary>
public sealed class EndlessResultTests : BootedResults
{
    [Fact]
    public void A_crash_whose_continue_runs_out_opens_the_result_once_counts_five_lines_saves_once_and_home_leaves_one_object_a_frame()
    {
        BootDesert();
        Assert.True(Host.RunUntil(() => !Model.inputController!.BlockInput, 5), "the countdown ends");
        FreezeCounters();
        // The three scores add up to the 270 points saved below. As coins they give 20 / 5 = 4,
        // 100 / 10 = 10 and 150 / 5 = 30; with the 7 trampoline coins, which add no points, the
        // total is 51.
        SetScores(distance: 20, overtakes: 100, speed: 150, trampolineCoins: 7);
        // Chosen to show the formatting: 2400 m reads 2.4 km, 181.6 loses its fraction and reads
        // 181 km/h, and 65.5 s reads 1min 5s.
        Level.TotalUnitDistance = 2400f;
        Level.MaxSpeedInHour = 181.6f;
        Level.HightSpeedTimerSecondCount = 65.5f;
        Level.OvertakingCount = 10;
        // Read before the crash, because the save is checked as a difference: 51 coins and 270
        // points on top of whatever was stored.
        int coinsBefore = Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), scoreBefore = Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE);

        // Takes the crash path instead of EndRace. Nothing presses the popup that follows, so
        // WaitForResult has to run until its time is up and the result opens by itself.
        Bike.SetGameOver();
        Model.player!.CrashHandler();
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<ContinueView>() is { GameObject.ActiveSelf: true }, 10), "the popup opens");
        GameOverScreenView view = WaitForResult<GameOverScreenView>();
        GameOverScreenMediator result = view.GameObject.GetComponent<GameOverScreenMediator>()!;
        double opened = Host.Elapsed;

        // The race end turned the scores into coins: 4, 10, 30 and the 7 trampoline coins.
        Assert.Equal((4, 10, 30, 7), (Level.TotalDistanceCoins, Level.CloseOvertakesCoins, Level.HightSpeedCoins, Level.TrampolineJumpCountCoins));
        Assert.Equal(51, GameOverScreenMediator.LevelTotalCoins);
        Assert.Equal(1, Count("scr_gameover"));
        Assert.Contains(Analytics.Events, e => e.EventID == "action_average_fps" && e.Parameters!.ContainsKey("fps"));

        // Five lines, one after another, 3.0 / 11 s each.
        var starts = new List<double>();
        Tween? last = null;
        Host.RunUntil(() =>
        {
            WatchCoinSounds();
            // Each line counts up with a tween of its own, so a new reference marks the start of
            // the next line. The loop ends when the fifth tween is complete; five lines need about
            // 1.36 s of the 4 s allowed.
            if (result.CountUpTweener is { } t && t != last)
            {
                last = t;
                starts.Add(Host.Elapsed - opened);
            }
            return starts.Count == 5 && last!.IsComplete;
        }, 4);
        Assert.Equal(5, starts.Count);
        // The gap between two starts is about 0.273 s; the 0.03 s either way leaves room for
        // starts being seen only on whole frames.
        for (int i = 1; i < 5; i++) Assert.InRange(starts[i] - starts[i - 1], 3.0 / 11 - 0.03, 3.0 / 11 + 0.03);
        // Coin sounds by value; the trampoline line is silent.
        Assert.Equal(["CoinsSmall", "CoinsMedium", "CoinsLarge", "CoinsLarge"], CoinSounds);
        Assert.Equal(("4", "10", "30", "7", "51"), (view.totalDistanceCoinsTxt!.Value, view.closeOverTakesCoinsTxt!.Value,
            view.heightSpeedCoinsTxt!.Value, view.trampolineRewardCoinsTxt!.Value, view.totalCoinsTxt!.Value));
        Assert.Equal(("270", "2.4 km", "181 km/h (1min 5s)", "10"), (view.totalScoreTxt!.Value, view.totalDistanceCountTxt!.Value,
            view.hightSpeedCountTxt!.Value, view.closeOverTakesCountTxt!.Value));

        // Saved once, the best score and the leaderboard.
        Assert.Equal((coinsBefore + 51, scoreBefore + 270), (Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE)));
        Assert.Equal(270, Prefs.GetInt("MainPlayer.MaxMapScore_desert_road_id"));
        // Two more seconds with the screen open, after which the totals, the number of views and
        // the event count must be unchanged. A second save would show as 102 coins.
        Run(2);
        Assert.Equal((coinsBefore + 51, scoreBefore + 270), (Prefs.GetInt(PrefsConst.MAIN_PLAYER_COINS), Prefs.GetInt(PrefsConst.MAIN_PLAYER_SCORE)));
        Assert.Single(EngineObject.FindObjectsByType<GameOverScreenView>());
        Assert.Equal(1, Count("scr_gameover"));
        Assert.Equal(1, GameConstants.GameOverCount);
        // The file may appear some frames after the result opens, hence the wait before it is
        // read.
        Assert.True(Host.RunUntil(() => File.Exists(Path.Combine(Folder, "play-games.json")), 2), "play-games.json written");
        Assert.Contains("270", File.ReadAllText(Path.Combine(Folder, "play-games.json")));

        // Home: its event, the interstitial step, the race torn down one object a frame, then the garage home.
        var destroyed = new List<int>();
        // Taken before the button is pressed, while the segments still stand. The collections keep
        // their length during the teardown and their entries turn null, so this stays the final
        // count.
        int objects = Model.roadsSegmentViews.Count + Model.terrainSegmentView.Length;
        ButtonNamed(view, "home").Press();
        Assert.Equal(1, Count("btn_gameover_home"));
        Assert.Equal(FirstScreen.MainMenu, UIController.Instance.FirstScreen);
        Assert.True(Host.RunUntil(() =>
        {
            int gone = Model.roadsSegmentViews.Count(r => r is null) + Model.terrainSegmentView.Count(t => t is null);
            // Notes the count only when it changes. With three objects the list must read 0, 1, 2,
            // 3; two objects destroyed in the same frame would leave a gap and fail the comparison
            // below.
            if (destroyed.Count == 0 || destroyed[^1] != gone) destroyed.Add(gone);
            return SceneManager.ActiveScene.Name == SceneConst.Garage || gone == objects;
        }, 5), "the race is torn down");
        Assert.Equal(Enumerable.Range(0, objects + 1), destroyed);
        Assert.True(Host.RunUntil(() => EngineObject.FindFirstObjectByType<GarageMainMenuView>() is { GameObject.ActiveSelf: true }, 20), "the garage home opens");
    }

    [Fact]
    public void The_result_unlocks_the_distance_and_top_speed_achievements_reached_and_reports_the_overtakes_as_progress()
    {
        BootDesert();
        FreezeCounters();
        Level.TotalUnitDistance = 20500f;
        Level.HightSpeedTimerSecondCount = 300.5f;
        Player.TotalOvertaking = 50;
        EndRace<GameOverScreenView>();
        Host.Step(5);

        PlayGamesService playGames = PlatformServices.PlayGames;
        // An achievement the service does not know counts as locked.
        bool Unlocked(string id) => playGames.Achievement(id)?.Unlocked == true;
        Assert.Equal([true, true, true, false], new[]
        {
            GameServiceIds.achievement_drive_1_km_in_a_row, GameServiceIds.achievement_drive_5_km_in_a_row,
            GameServiceIds.achievement_drive_20_km_in_a_row, GameServiceIds.achievement_drive_50_km_in_a_row,
        }.Select(Unlocked));
        Assert.Equal([true, true, false], new[]
        {
            GameServiceIds.achievement_drive_1_minute_at_the_highest_speed, GameServiceIds.achievement_drive_5_minutes_at_the_highest_speed,
            GameServiceIds.achievement_drive_10_minutes_at_the_highest_speed,
        }.Select(Unlocked));
        // Progress is the 50 overtakes as a share of the target, capped at 100: 50 / 10 gives 100,
        // 50 / 50 gives 100, 50 / 100 gives 50 and 50 / 500 gives 10. A missing achievement yields
        // -1, which cannot be mistaken for zero progress.
        Assert.Equal([100d, 100d, 50d, 10d], new[]
        {
            GameServiceIds.achievement_close_overturning_10_cars, GameServiceIds.achievement_close_overturning_50_cars,
            GameServiceIds.achievement_close_overturning_100_cars, GameServiceIds.achievement_close_overturning_500_cars,
        }.Select(id => playGames.Achievement(id)?.Percent ?? -1));
    }

    /// <summary>
    /// With is_home_as_garage off the two buttons part ways, home to the main menu canvas and
    /// garage to the garage canvas.
    /// </summary>
    [Theory]
    [InlineData("home", "CanvasMainMenu")]
    [InlineData("garage", "CanvasGarage")]
    public void With_the_classic_home_home_and_garage_reach_a_garage_screen_that_takes_input(string button, string screen)
    {
        BootDesert(remoteJson: """{ "is_home_as_garage": false }""");
        FreezeCounters();
        GameOverScreenView view = EndRace<GameOverScreenView>();
        ButtonNamed(view, button).Press();
        // Waits for the canvas to hold the input, not just to exist, and then checks that the
        // blocker is down, so the player can really use the screen.
        Assert.True(Host.RunUntil(() => UIFocus.InputCanvas?.GameObject.Name == screen, 30), screen + " opens and takes input");
        Assert.False(EngineObject.FindFirstObjectByType<UIBlocker>()!._blocker!.ActiveSelf);
    }
}
