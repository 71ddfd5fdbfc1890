/*
 * Tests the options at two levels. Child processes show what a user gets, namely the exit code,
 * the frame report and a one-line error. Direct calls to the parser cover the many bad values and
 * the defaults without starting a game.
 */
namespace Throttlevale.Desktop.Tests;

public sealed class CommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void HeadlessRunStopsAfterItsSecondsAndReportsThem()
    {
        using var folder = new TempFolder();

        GameProcess.Outcome run = GameProcess.Run(["--headless", "--seconds", "5", "--seed", "3", "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        // Headless frames last 1/60 s by default, so 5 s make 5 x 60 = 300 frames.
        Assert.Contains("Ran 300 frames (5.00 s of game time)", run.StandardOutput);
    }

    /// <summary>
    /// The first string is the expected text and the rest become the arguments.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--turbo'", "--turbo")]
    [InlineData("unknown scene 'nowhere'", "--headless", "--scene", "nowhere")]
    [InlineData("no image can be taken with --headless", "--headless", "--frames", "1", "--screenshot", "x.png")]
    public void FailuresExitNonZeroWithOneLine(string expected, params string[] args)
    {
        using var folder = new TempFolder();

        GameProcess.Outcome run = GameProcess.Run([.. args, "--data-dir", folder.Path], Timeout);

        Assert.NotEqual(0, run.ExitCode);
        // Empty lines are dropped before counting, so the final line break doesn't matter but a
        // stack trace would fail the test.
        string message = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(expected, message);
    }

    /// <summary>
    /// Covers missing, blank, zero, negative, fractional and non-numeric values. In "--scene
    /// --headless" the second option must not be taken as the scene's name, and a screenshot is
    /// refused without a run length.
    /// </summary>
    [Theory]
    [InlineData("--frames needs", "--frames")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames", "1.5")]
    [InlineData("--seconds needs", "--seconds", "-1")]
    [InlineData("--seconds needs", "--seconds", "NaN")]
    [InlineData("--size needs", "--size", "1280")]
    [InlineData("--size needs", "--size", "0x720")]
    [InlineData("--scene needs", "--scene", "--headless")]
    [InlineData("--seed needs", "--seed", "many")]
    [InlineData("--input needs", "--input")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("takes no value", "--strict=1")]
    [InlineData("--data-dir needs", "--data-dir", " ")]
    [InlineData("--data-dir needs", "--data-dir=\t")]
    [InlineData("needs --frames or --seconds", "--screenshot", "a.png")]
    public void RejectsBadOptions(string expected, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out string? error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ReadsEveryOptionInBothForms()
    {
        // Mixes "--name value" with "--name=value". The seed -4 must pass as a value despite its
        // leading dash, and the size accepts a capital X.
        Assert.True(CommandLine.TryParse(
            ["--scene", "gallery", "--frames=12", "--seconds", "2.5", "--screenshot", "out/s.png", "--data-dir=/tmp/d", "--seed", "-4", "--size", "640X360", "--input=ride.txt"],
            out CommandLine? o, out _));

        // The whole object is compared by value, so an option that was not given but changed
        // anyway, such as Headless, fails too.
        Assert.Equal(
            new CommandLine { Scene = "gallery", Frames = 12, Seconds = 2.5, Screenshot = "out/s.png", DataDir = "/tmp/d", Seed = -4, Width = 640, Height = 360, InputFile = "ride.txt" },
            o);
    }

    [Fact]
    public void NoOptionsMeanAWindowOfTheDefaultSize()
    {
        // An empty command line is valid, and the scene stays null rather than getting a name
        // here.
        Assert.True(CommandLine.TryParse([], out CommandLine? o, out _));
        Assert.Equal((false, 1280, 720, null), (o.Headless, o.Width, o.Height, o.Scene));
    }
}
