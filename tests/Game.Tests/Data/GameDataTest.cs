using System.Text.Json;
using Throttlevale.Engine;
using Throttlevale.Game.Data;

namespace Throttlevale.Game.Tests.Data;

/// <summary>
/// A fresh headless engine on its own temporary data folder (preferences, settings.json, remote-config.json and the
/// analytics files live there), with the game's content readable. <see cref="NextLaunch"/> ends the run and starts
/// the next one on the same folder.
/// </summary>
public abstract class GameDataTest : HostedTest, IDisposable
{
    private HeadlessHost _host;

    protected GameDataTest()
    {
        Folder = Directory.CreateTempSubdirectory("throttlevale-game-data-").FullName;
        _host = base.Host;
        UseFolder();
    }

    protected string Folder { get; }

    protected new HeadlessHost Host => _host;

    protected void NextLaunch()
    {
        _host.Dispose();
        Prefs.Close();
        _host = new HeadlessHost();
        UseFolder();
    }

    private void UseFolder()
    {
        DataFolder.Use(Folder);
        Prefs.Open(Folder);
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
    }

    protected void WriteFile(string name, string text) => File.WriteAllText(Path.Combine(Folder, name), text);

    /// <summary>The JSON objects of a JSON-lines file in the data folder, one per line.</summary>
    protected JsonElement[] ReadLines(string name)
    {
        string path = Path.Combine(Folder, name);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToArray();
    }

    /// <summary>A remote-configuration component on a new object; it starts on the next frame.</summary>
    protected RemoteConfigController AddRemoteConfig() => new GameObject("RemoteConfigController").AddComponent<RemoteConfigController>();

    /// <summary>Starts remote configuration and runs until it is ready.</summary>
    protected RemoteConfigController StartRemoteConfig(double timeoutSeconds = 10)
    {
        RemoteConfigController controller = AddRemoteConfig();
        Assert.True(RunUntilWorkDone(() => controller.RemoteConfigInitialized, timeoutSeconds), "remote configuration did not become ready");
        return controller;
    }

    /// <summary>
    /// Runs frames until the condition holds, leaving worker threads a moment between frames: on a busy machine the
    /// frames alone can use up the timeout before a worker has run at all.
    /// </summary>
    protected bool RunUntilWorkDone(Func<bool> condition, double timeoutSeconds) => Host.RunUntil(() =>
    {
        if (condition()) return true;
        Thread.Sleep(1);
        return false;
    }, timeoutSeconds);

    void IDisposable.Dispose()
    {
        try
        {
            _host.Dispose();
            Dispose();
        }
        finally
        {
            Prefs.Close();
            // Later tests that do not pick a folder must not write into a deleted one.
            TestRunFolder.Use();
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
