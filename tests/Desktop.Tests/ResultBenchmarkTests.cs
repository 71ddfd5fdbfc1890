using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// The drawing benchmark of a race under its result screen: the replay crashes on the highway, lets the continue
/// countdown run out, and the frames under the endless result screen are measured. Its budget on software GL is a
/// 60 fps frame; on a shared machine a load spike can slow one run, so a run over the budget is measured once more.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed partial class ResultBenchmarkTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    [GeneratedRegex(@"^Median frame ([0-9.]+) ms over (\d+) frames .*scene highway under its result screen;", RegexOptions.Multiline)]
    private static partial Regex MedianLine();

    [SkippableFact]
    public void A_race_under_its_result_screen_draws_within_a_60_fps_frame()
    {
        GameProcess.SkipWithoutDisplay();
        double median = Measure();
        if (median >= Budget) median = Math.Min(median, Measure());
        Assert.True(median < Budget, $"slower than 60 fps under the result screen: {median:0.00} ms");
    }

    private const double Budget = 16.7;

    private double Measure()
    {
        using var folder = new TempFolder();
        string replay = Path.Combine(AppContext.BaseDirectory, "Replays", "result-benchmark.txt");

        GameProcess.Outcome run = GameProcess.Run(
            ["--benchmark", "--scene", "highway", "--input", replay, "--frames", "200", "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Match line = MedianLine().Match(run.StandardOutput);
        Assert.True(line.Success, "no median line under the result screen in: " + run.StandardOutput);
        output.WriteLine(line.Value);
        Assert.Equal("200", line.Groups[2].Value);
        return double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
