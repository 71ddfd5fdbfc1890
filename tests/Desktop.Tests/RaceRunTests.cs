/*
 * Checks input replays at two levels. Most tests write a script into a temporary folder, start the
 * game as a process with --input, and read the outcome from its exit code, its output or a
 * screenshot; the last one calls the parser directly and compares the steps it returns. The race
 * tests share one full-throttle ride, while the error tests expect exit code 2 and a message on
 * standard error that locates the problem.
 */
using System.Text.RegularExpressions;
using Throttlevale.Input;
using Xunit.Abstractions;

namespace Throttlevale.Desktop.Tests;

/// <summary>Races asked for with --scene, ridden by an --input replay, and the replay files themselves.</summary>
public sealed partial class RaceRunTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// No release follows the press, so W stays down for the rest of the run. The click names a
    /// button that is not there, so a ride that still succeeds shows that such a step does not stop
    /// the run.
    /// </summary>
    private const string Ride = """
        # full throttle once the race runs; a click on a button that is not open does nothing
        1 press W
        2 click NoSuchButton
        """;

    /// <summary>
    /// Multiline lets ^ and $ match at single lines inside the whole captured output. Group 1 is
    /// the road moves and group 3 the status.
    /// </summary>
    [GeneratedRegex(@"^Race highway: (\d+) road moves, (\d+) traffic cars, status (\w+)$", RegexOptions.Multiline)]
    private static partial Regex HighwayLine();

    [Fact]
    public void A_headless_race_rides_the_streamed_road_and_ends_with_its_line()
    {
        using var folder = new TempFolder();
        string script = Path.Combine(folder.Path, "ride.txt");
        File.WriteAllText(script, Ride);

        GameProcess.Outcome run = GameProcess.Run(["--headless", "--scene", "highway", "--seconds", "40", "--input", script, "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Match line = HighwayLine().Match(run.StandardOutput);
        Assert.True(line.Success, "no race line in: " + run.StandardOutput);
        Assert.True(int.Parse(line.Groups[1].Value) >= 2, "the bike rode through at least two segments: " + line.Value);
        // The run has to end because its 40 seconds are over, with the race still going; any other
        // status fails.
        Assert.Equal("InGame", line.Groups[3].Value);
    }

    [Fact]
    public void A_windowed_race_rides_too()
    {
        // This is a plain Fact, so without a display it returns early and counts as passed,
        // leaving the reason only in the test output.
        if (GameProcess.NoDisplayReason is { } reason)
        {
            output.WriteLine("Skipped, no window can be opened here: " + reason);
            return;
        }
        using var folder = new TempFolder();
        string script = Path.Combine(folder.Path, "ride.txt");
        File.WriteAllText(script, Ride);
        string shot = Path.Combine(folder.Path, "race.png");

        PngImage image = GameProcess.RunForScreenshot(
            ["--scene", "highway", "--seconds", "12", "--size", "800x450", "--input", script, "--screenshot", shot, "--data-dir", folder.Path],
            shot, Timeout);

        // The road fills the bottom middle of the picture: dark grey, not the sky.
        var p = image.Pixel(image.Width / 2, image.Height * 7 / 8);
        // At 800x450 the sample is pixel (400, 393), counted from the top; one channel at or above
        // its limit is enough to fail.
        Assert.True(p.R < 120 && p.G < 120 && p.B < 130, $"no road below the bike: {p}");
    }

    /// <summary>
    /// In order: an unknown verb, a time that is no number, an unknown key, a missing key, a
    /// negative time, a number in place of a key name, and a surplus word.
    /// </summary>
    [Theory]
    [InlineData("2 push W", "line 2")]
    [InlineData("x press W", "line 2")]
    [InlineData("1 press NoKey", "line 2")]
    [InlineData("1 press", "line 2")]
    [InlineData("-1 press W", "line 2")]
    [InlineData("1 press 23", "line 2")]
    [InlineData("1 press W extra", "line 2")]
    public void A_line_that_does_not_parse_stops_the_run_with_exit_2(string bad, string where)
    {
        using var folder = new TempFolder();
        string script = Path.Combine(folder.Path, "bad.txt");
        File.WriteAllText(script, "# first line\n" + bad + "\n");

        GameProcess.Outcome run = GameProcess.Run(["--headless", "--scene", "highway", "--seconds", "1", "--input", script, "--data-dir", folder.Path], Timeout);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(where, run.StandardError);
        Assert.DoesNotContain("Ran ", run.StandardOutput);
    }

    [Fact]
    public void A_missing_replay_file_is_a_usage_error()
    {
        using var folder = new TempFolder();
        GameProcess.Outcome run = GameProcess.Run(["--headless", "--seconds", "1", "--input", Path.Combine(folder.Path, "none.txt"), "--data-dir", folder.Path], Timeout);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--input", run.StandardError);
    }

    [Fact]
    public void Replay_steps_are_read_in_time_order_with_comments_and_blank_lines_skipped()
    {
        // The parser's error doubles as the assertion message, so a failure shows why the text was
        // refused. The input mixes a trailing comment, a blank line, a tab as separator and times
        // out of order.
        Assert.True(InputScript.TryParse("""
            # a comment
            2.5 release W   # trailing comment

            0.5 press W
            1	tap Enter
            3 click PlayButton
            0.5 press Escape
            """, out InputScript? script, out string? error), error);
        // The comparison is ordered. Both steps at 0.5 must keep their order in the text, W before
        // Escape, so sorting by time has to be stable. A click carries its button's name and
        // Key.None; the key steps carry null for the name.
        Assert.Equal(
            [
                new InputScript.Step(0.5, InputScript.Action.Press, Key.W, null),
                new InputScript.Step(0.5, InputScript.Action.Press, Key.Escape, null),
                new InputScript.Step(1, InputScript.Action.Tap, Key.Enter, null),
                new InputScript.Step(2.5, InputScript.Action.Release, Key.W, null),
                new InputScript.Step(3, InputScript.Action.Click, Key.None, "PlayButton"),
            ],
            script.Steps);
    }
}
