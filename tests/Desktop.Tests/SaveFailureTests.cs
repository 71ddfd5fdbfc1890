/*
 * Makes saving fail by putting a directory where the preference store's temp file has to go. One
 * test does so in the middle of an in-process run, from an end-of-frame hook that can also read
 * the notice on show; the other does so before a separate run starts. Both expect exit code 1 and
 * the reason on standard error.
 */
using Throttlevale.Engine;
using Throttlevale.UI;

namespace Throttlevale.Desktop.Tests;

/// <summary>Saves that stop reaching a real data folder are told, logged with the log off, and fail the run.</summary>
[Collection(InProcessGame.Name)]
public sealed class SaveFailureTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Must match the temp name the store writes to, or the directory made here blocks nothing.
    /// </summary>
    private static string TempPath(string folder) => Path.Combine(folder, PreferenceStore.FileName + ".tmp");

    [Fact]
    public void A_folder_that_stops_taking_saves_mid_run_shows_the_message_and_exits_1()
    {
        using var folder = new TempFolder();
        string? shown = null;
        bool savedBefore = false;
        int frames = 0;

        InProcessGame.Outcome run = InProcessGame.Run(["--headless", "--scene", "test-road", "--seconds", "3", "--data-dir", folder.Path], () =>
            EngineLoop.AddHook(LoopPhase.EndOfFrame, () =>
            {
                frames++;
                if (frames == 60)
                {
                    // The game has saved by now; from here on its temp file cannot be made.
                    savedBefore = File.Exists(Path.Combine(folder.Path, PreferenceStore.FileName));
                    // The block has to be in place before Save, and the new coin value gives that
                    // save something changed to write.
                    Directory.CreateDirectory(TempPath(folder.Path));
                    Prefs.SetInt("Coins", 1234);
                    Prefs.Save();
                }
                // Read during the run, 30 frames after the blocked save. If the run ended sooner,
                // shown would stay null and the prefix check would fail.
                if (frames == 90) shown = PlatformNotice.Current;
            }, order: 100));

        Assert.True(savedBefore, "the game had not saved before the folder failed");
        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith(SaveFailureNotice.MessagePrefix, shown);
        string[] lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Both the save at frame 60 and the last one fail, yet the notice may be logged just once;
        // the final failure has its own line.
        Assert.Single(lines, l => l.Contains(SaveFailureNotice.MessagePrefix, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Throttlevale: the last save of the run failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_whose_saves_never_reach_the_folder_exits_1_with_the_reason()
    {
        using var folder = new TempFolder();
        // Blocked before the start, so not even the first save can succeed.
        Directory.CreateDirectory(TempPath(folder.Path));

        GameProcess.Outcome run = GameProcess.Run(["--headless", "--seconds", "3", "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("[error] " + SaveFailureNotice.MessagePrefix, run.StandardError);
        Assert.Contains("Throttlevale: the last save of the run failed (" + folder.Path + "): ", run.StandardError);
    }
}
