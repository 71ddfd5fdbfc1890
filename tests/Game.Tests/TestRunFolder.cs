using Throttlevale.Engine;

namespace Throttlevale.Game.Tests;

/// <summary>
/// The data folder of this test run: a new temporary folder per test process, so that runs side by side never share
/// one, and no test writes into the player's own data folder. Removed when the process ends.
/// </summary>
public static class TestRunFolder
{
    private static readonly Lazy<string> _path = new(Create);

    public static string Path => _path.Value;

    /// <summary>Makes the run's folder the data folder.</summary>
    public static void Use() => DataFolder.Use(Path);

    private static string Create()
    {
        string path = Directory.CreateTempSubdirectory("throttlevale-game-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return path;
    }
}
