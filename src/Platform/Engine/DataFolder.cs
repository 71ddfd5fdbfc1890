/*
 * Settles where the game's data lives and builds file paths below that folder. Use stores the
 * choice in a static field, and Path calls it on first read if nothing is stored yet. An explicit
 * folder therefore has to be set before anything asks for Path or File, or earlier callers keep
 * paths in the default one.
 */
namespace Throttlevale.Engine;

/// <summary>
/// The player's data folder: --data-dir, else THROTTLEVALE_DATA_DIR, else $XDG_DATA_HOME/throttlevale,
/// else ~/.local/share/throttlevale. Created when missing.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get
        {
            if (_path is null) Use(Resolve(null));
            return _path!;
        }
    }

    /// <summary>Picks the folder (an explicit one wins) and creates it.</summary>
    public static string Use(string? explicitPath)
    {
        // Made absolute so a later change of working directory can't move it; _path is stored only
        // once the folder could be created.
        string path = System.IO.Path.GetFullPath(Resolve(explicitPath));
        Directory.CreateDirectory(path);
        _path = path;
        return path;
    }

    public static string Resolve(string? explicitPath)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return explicitPath;
        string? env = Environment.GetEnvironmentVariable("THROTTLEVALE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return System.IO.Path.Combine(xdg, "throttlevale");
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (home.Length == 0)
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (home.Length == 0) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", "throttlevale");
    }

    public static string File(string name) => System.IO.Path.Combine(Path, name);
}
