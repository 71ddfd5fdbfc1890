using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Throttlevale.Desktop.Tests;

/// <summary>
/// The garage home with every bike loaded, drawn without a frame cap. The frame time itself is only reported: on a
/// shared machine it follows the load (the home's budget is 16.7 ms on software GL).
/// </summary>
[Collection(AloneCollection.Name)]
public sealed partial class GarageBenchmarkTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    [GeneratedRegex(@"^Median frame ([0-9.]+) ms over (\d+) frames .*scene Garage; (\d+) draw calls", RegexOptions.Multiline)]
    private static partial Regex MedianLine();

    [SkippableFact]
    public void The_benchmark_measures_the_settled_home_with_its_bikes()
    {
        GameProcess.SkipWithoutDisplay();
        using var folder = new TempFolder();
        // The day's gift would dim the home it measures.
        File.WriteAllText(Path.Combine(folder.Path, "remote-config.json"), """{ "is_daily_gift_enabled": false }""");

        GameProcess.Outcome run = GameProcess.Run(["--benchmark", "--scene", "Garage", "--frames", "200", "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Match line = MedianLine().Match(run.StandardOutput);
        Assert.True(line.Success, "no median line in: " + run.StandardOutput);
        output.WriteLine(line.Value);
        Assert.Equal("200", line.Groups[2].Value);
        // The bare room takes a handful of draw calls; the carousel bikes many more.
        Assert.True(int.Parse(line.Groups[3].Value) > 20, "the bikes are not drawn: " + line.Value);
        Assert.True(double.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture) > 0, line.Value);
    }
}
