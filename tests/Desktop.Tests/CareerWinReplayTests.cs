/*
 * Plays a scripted career race in the test process and checks its end from three sides: what a
 * watcher component saw, which analytics events were written, and what the saved preferences hold.
 * The watcher joins when the desert scene loads and leaves its notes in static fields. The test
 * clears those before the run and reads them once the game has ended.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Screens;
using Throttlevale.Game.Shell;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// The career-win replay headless, in the test process so the race can be watched: the win, the fireworks of the
/// mission finish for 3 s of race time, then the career's result screen with its gold ribbon, and the next mission
/// unlocked.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class CareerWinReplayTests
{
    /// <summary>Notes, on the race's clock, when the interlude and the result screen are first seen.</summary>
    private sealed class FinishWatcher : Component
    {
        /// <summary>
        /// Static, so the notes outlive the component and its scene. Null means not seen yet, which
        /// also keeps later frames from overwriting the first sighting.
        /// </summary>
        public static double? FinishAt, ResultAt;
        public static bool FireworksOverFinish, WinRibbon;

        protected override void Update()
        {
            // The view counts only while active in the hierarchy, so one that exists but is still
            // hidden doesn't start the measurement.
            if (FinishAt is null && FindFirstObjectByType<MissionFinishView>() is { GameObject.ActiveInHierarchy: true })
            {
                FinishAt = Time.GameTime;
                FireworksOverFinish = FindFirstObjectByType<PlayerControllerView>()?.bikeController?.fireworks is { ActiveSelf: true };
            }
            if (ResultAt is null && FindFirstObjectByType<CareerGameOverScreenView>() is { GameObject.ActiveInHierarchy: true } result)
            {
                ResultAt = Time.GameTime;
                // A missing line or sprite gives false, even if the win sprite is missing too.
                WinRibbon = result.missionLine?.Sprite is { } ribbon && ribbon == result.missionWinSprite;
            }
        }
    }

    [Fact]
    public void The_replayed_career_race_is_won_celebrated_for_three_seconds_and_then_shows_its_won_result()
    {
        using var folder = new TempFolder();
        string data = CareerWinReplay.Prepare(folder.Path, "headless");
        (FinishWatcher.FinishAt, FinishWatcher.ResultAt, FinishWatcher.FireworksOverFinish, FinishWatcher.WinRibbon) = (null, null, false, false);

        // Under --strict an exception the game catches also fails the run, so the exit code
        // checked below covers more than crashes.
        InProcessGame.Outcome run = InProcessGame.Run(
            ["--headless", "--strict", "--seed", "7", "--seconds", CareerWinReplay.Seconds.ToString(), "--input", CareerWinReplay.Script, "--data-dir", data],
            () => InProcessGame.WhenLoaded(SceneNamesHelper.GAME_SCENE_DESERT, () => new GameObject("Finish Watcher").AddComponent<FinishWatcher>()));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        string[] sent = CareerWinReplay.Sent(data);
        Assert.True(FinishWatcher.FinishAt is not null, "no mission finish: " + string.Join(", ", sent));
        Assert.True(FinishWatcher.FireworksOverFinish, "no fireworks over the bike");
        Assert.True(FinishWatcher.ResultAt is not null, "no career result screen");
        // The watcher looks once a frame, so each sighting can come a frame late; the range around
        // 3 s allows for that.
        Assert.InRange(FinishWatcher.ResultAt!.Value - FinishWatcher.FinishAt!.Value, 2.95, 3.1);
        Assert.True(FinishWatcher.WinRibbon, "the result shows the lost mission's ribbon");
        Assert.Equal(1, sent.Count(n => n == "action_career_completed_1"));
        // IndexOf gives -1 for a missing event. The line above proves the completion was sent, so
        // a missing win screen makes this comparison fail as well.
        Assert.True(Array.IndexOf(sent, "action_career_completed_1") < Array.IndexOf(sent, "scr_career_win"), string.Join(", ", sent));
        Assert.DoesNotContain("scr_career_failed", sent);
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // Winning mission 1 moves the saved career number to 2. The pattern accepts any spacing
        // between the JSON fields.
        Assert.Matches("\"MainPlayer.CareerNumber\": \\{\\s*\"t\": \"int\",\\s*\"v\": 2\\s*\\}", prefs);
    }
}
