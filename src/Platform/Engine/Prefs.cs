namespace Throttlevale.Engine;

/// <summary>
/// The game's preferences: a static front for the current <see cref="PreferenceStore"/>.
/// Without an <see cref="Open"/> call, the store is opened on <see cref="DataFolder.Path"/> on first use.
/// </summary>
public static class Prefs
{
    private static readonly object Gate = new();
    private static volatile PreferenceStore? _current;

    /// <summary>How long <see cref="Flush"/> waits for the disk, so a hung drive cannot hold up quitting.</summary>
    public static TimeSpan FlushTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public static PreferenceStore Current
    {
        get
        {
            var store = _current;
            if (store is not null) return store;
            lock (Gate) return _current ??= new PreferenceStore(DataFolder.Path);
        }
    }

    /// <summary>Switches to the store in <paramref name="folder"/>, flushing and closing the previous one.</summary>
    public static PreferenceStore Open(string folder)
    {
        lock (Gate)
        {
            _current?.Dispose();
            _current = null;
            return _current = new PreferenceStore(folder);
        }
    }

    /// <summary>Flushes and closes the current store; the next use opens one again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            _current?.Dispose();
            _current = null;
        }
    }

    public static bool HasKey(string key) => Current.HasKey(key);
    public static int GetInt(string key, int def = 0) => Current.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => Current.GetFloat(key, def);
    public static string GetString(string key, string def = "") => Current.GetString(key, def);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();

    /// <inheritdoc cref="PreferenceStore.Save"/>
    public static bool Save() => Current.Save();

    /// <summary>
    /// Waits up to <see cref="FlushTimeout"/> for pending changes to reach the disk; the host calls it
    /// on quit and on focus loss. True when nothing is left unsaved.
    /// </summary>
    public static bool Flush()
    {
        var store = _current;
        if (store is null) return true;
        bool done = store.Flush(FlushTimeout);
        if (!done && store.LastWriteError is null)
            Log.Warning($"Preferences were not saved within {FlushTimeout.TotalSeconds:0.#} s");
        return done;
    }
}
