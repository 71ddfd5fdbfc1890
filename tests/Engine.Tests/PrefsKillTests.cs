/*
 * Starts a writer program as a separate dotnet process, lets it report one finished save, kills it
 * after a delay and opens a PreferenceStore on the folder it was writing to. The stored "state"
 * text carries the same number at both ends, so a value cut short or mixed from two saves shows up
 * as a mismatch. The three delays move the kill to different points in the stream of writes.
 * Dispose removes the temporary folder afterwards.
 */
using System.Diagnostics;
using Throttlevale.Engine;

namespace Throttlevale.Engine.Tests;

/// <summary>A real process killed while it saves leaves a store that opens with complete values.</summary>
public sealed class PrefsKillTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tv-prefs-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created passes here too, because DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private static string WriterPath()
    {
        // build/bin/Engine.Tests/<Configuration>/<tfm>/ → build/bin/PrefsWriter/<Configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, configuration = here.Parent!.Name;
        string bin = here.Parent.Parent!.Parent!.FullName;
        return Path.Combine(bin, "PrefsWriter", configuration, tfm, "Throttlevale.PrefsWriter.dll");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    [InlineData(400)]
    public void A_store_killed_during_saves_reopens_with_whole_values(int killAfterMs)
    {
        string writer = WriterPath();
        Assert.True(File.Exists(writer), "the child writer is not built: " + writer);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(_folder);
        using Process child = Process.Start(info)!;
        // Wait for the first saved round, then let it write a while longer and kill it mid-stream.
        string? first = child.StandardOutput.ReadLine();
        Assert.NotNull(first);
        Thread.Sleep(killAfterMs);
        child.Kill(entireProcessTree: true);
        // Kill only requests the end; the wait makes sure the process has exited before the store
        // opens its files.
        child.WaitForExit();

        var sink = new MemoryLogSink();
        Log.AddSink(sink, always: true);
        try
        {
            using var store = new PreferenceStore(_folder);
            Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
            string state = store.GetString("state", "");
            string[] parts = state.Split(':');
            Assert.Equal(3, parts.Length);
            // A whole value reads as number, 20000 characters, number, for example "12:...:12".
            Assert.Equal(parts[0], parts[2]);
            Assert.Equal(20000, parts[1].Length);
            // The writer's first output line is a round number. The store may hold a later round,
            // but not an earlier one.
            Assert.True(int.Parse(parts[0]) >= int.Parse(first!), "the store went back before a completed save");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
