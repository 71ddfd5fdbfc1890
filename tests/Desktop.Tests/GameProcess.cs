using System.Diagnostics;
using Throttlevale.Graphics;

namespace Throttlevale.Desktop.Tests;

/// <summary>Runs the built executable in a child process, so a native crash cannot take the test host down.</summary>
internal static class GameProcess
{
    public sealed record Outcome(int ExitCode, string StandardOutput, string StandardError, bool TimedOut);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Throttlevale.dll");

    /// <summary>Why windows cannot be opened here, or null when they can.</summary>
    public static string? NoDisplayReason => DisplayProbe.IsAvailable(out string reason) ? null : reason;

    /// <summary>Reports the calling test as skipped, not passed, when no window can be opened here.</summary>
    public static void SkipWithoutDisplay()
    {
        string? reason = NoDisplayReason;
        Skip.If(reason is not null, "no window can be opened here: " + reason);
    }

    /// <summary>
    /// Runs the game; a run whose window could not reach the X server at all (a busy machine's display refusing the
    /// connection) is tried again, up to four times in all.
    /// </summary>
    public static Outcome Run(IEnumerable<string> args, TimeSpan timeout, Action<IDictionary<string, string?>>? environment = null,
        Action<Process>? started = null)
    {
        string[] list = [.. args];
        Outcome run = RunOnce(list, timeout, environment, started);
        for (int attempt = 1; attempt < 4 && DisplayRefused(run); attempt++)
        {
            Thread.Sleep(1000);
            run = RunOnce(list, timeout, environment, started);
        }
        return run;
    }

    // The display was there when the test started (the test checked), so a refusal now is the busy server's.
    private static bool DisplayRefused(Outcome run) =>
        run.ExitCode != 0 && (run.StandardOutput + run.StandardError) is var output
        && (output.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || output.Contains("cannot be reached", StringComparison.Ordinal));

    private static Outcome RunOnce(IEnumerable<string> args, TimeSpan timeout, Action<IDictionary<string, string?>>? environment,
        Action<Process>? started)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ExecutablePath);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(Path.GetTempPath(), "throttlevale-tests-mesa");
        environment?.Invoke(info.Environment);

        using var process = Process.Start(info) ?? throw new InvalidOperationException("the game process did not start");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        started?.Invoke(process);
        bool exited = process.WaitForExit(timeout);
        if (!exited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new Outcome(exited ? process.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    /// <summary>Runs the game in a window until it saves <paramref name="shot"/>, checks the run went well, and reads the image.</summary>
    public static PngImage RunForScreenshot(IEnumerable<string> args, string shot, TimeSpan timeout)
    {
        Outcome run = Run(args, timeout);
        Assert.False(run.TimedOut, "the window run did not finish in time");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        Assert.True(File.Exists(shot), "no screenshot at " + shot);
        return PngImage.Read(shot);
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "throttlevale-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
