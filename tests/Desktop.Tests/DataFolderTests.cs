/*
 * Starts real game processes to check who may use a data folder and how a refused start ends. The
 * locking test needs two games alive at once, so it starts and kills them itself; the others wait
 * for a single run to finish. A bad option exits with 2, while a folder that is in use or cannot
 * be used exits with 1.
 */
using System.Diagnostics;

namespace Throttlevale.Desktop.Tests;

/// <summary>One game per data folder, and folders that cannot be used stop the start with one line.</summary>
public sealed class DataFolderTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>A headless game that runs until it is killed.</summary>
    private static Process StartEndless(string folder)
    {
        // The dotnet command line sets this variable to its own host, so the child runs on the
        // same one; otherwise "dotnet" is looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game is a .dll, so the host takes it as its first argument, ahead of the game's
        // options.
        info.ArgumentList.Add(GameProcess.ExecutablePath);
        foreach (string a in (string[])["--headless", "--data-dir", folder]) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the game process did not start");
    }

    [Fact]
    public async Task Of_two_games_started_together_on_one_folder_one_runs_and_a_killed_one_locks_nobody_out()
    {
        using var folder = new TempFolder();
        using Process a = StartEndless(folder.Path), b = StartEndless(folder.Path);
        // Both pipes of both games are read from the start, because a child blocks once an unread
        // pipe is full. The error text is kept for the check below.
        Task<string> aError = a.StandardError.ReadToEndAsync(), bError = b.StandardError.ReadToEndAsync();
        _ = a.StandardOutput.ReadToEndAsync();
        _ = b.StandardOutput.ReadToEndAsync();
        try
        {
            Task delay = Task.Delay(Timeout);
            // WhenAny returns the task that finished first; getting the delay back means both
            // games outlasted the timeout.
            Assert.True(await Task.WhenAny(a.WaitForExitAsync(), b.WaitForExitAsync(), delay) != delay, "neither game stopped");
            await Task.Delay(500); // the other one would stop as quickly
            // Either game may win the folder. If both have exited, b lands in "running" and the
            // next check fails.
            Process stopped = a.HasExited ? a : b, running = a.HasExited ? b : a;
            Assert.False(running.HasExited, "both games stopped");
            Assert.Equal(1, stopped.ExitCode);
            string line = Assert.Single((await (stopped == a ? aError : bError)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Equal("Throttlevale is already running with " + folder.Path, line);

            // A killed game gets no chance to clean up, so the next run proves that the folder is
            // free anyway. Kill can return before the process is gone, hence the wait.
            running.Kill(entireProcessTree: true);
            running.WaitForExit();
            GameProcess.Outcome next = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", folder.Path], Timeout);
            Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}: {next.StandardError}");
        }
        finally
        {
            // Disposing a Process doesn't end it, so a failed assertion would leave an endless
            // game running. This happens before the folder is deleted.
            foreach (Process p in (Process[])[a, b])
                if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void A_blank_data_folder_is_a_usage_error()
    {
        // The blank is passed as an argument of its own, so the option has a value and is still
        // refused.
        GameProcess.Outcome run = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", " "], Timeout);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("Throttlevale: --data-dir needs a folder", run.StandardError.Trim());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_folder_that_is_a_file_stops_the_start_with_one_line_and_exit_1(bool fromEnvironment)
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "not-a-folder");
        // With a file at that path, no folder can be made there.
        File.WriteAllText(file, "");
        string[] args = fromEnvironment ? ["--headless", "--frames", "1"] : ["--headless", "--frames", "1", "--data-dir", file];

        // Null leaves the variable out of the child's environment, so an inherited value plays no
        // part when the option is tested.
        GameProcess.Outcome run = GameProcess.Run(args, Timeout, env => env["THROTTLEVALE_DATA_DIR"] = fromEnvironment ? file : null);

        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Throttlevale: ", line);
        Assert.Contains(file, line);
    }
}
