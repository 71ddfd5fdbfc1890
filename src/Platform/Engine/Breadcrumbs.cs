namespace Throttlevale.Engine;

/// <summary>Crash-report breadcrumbs: a separate channel from the log, appended to breadcrumbs.log in the data folder.</summary>
public static class Breadcrumbs
{
    private static readonly object Gate = new();
    private static readonly List<string> _recent = [];

    public const string FileName = "breadcrumbs.log";

    public static void Write(string message)
    {
        string line = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture) + " " + message;
        lock (Gate)
        {
            _recent.Add(message);
            if (_recent.Count > 500) _recent.RemoveAt(0);
            try
            {
                File.AppendAllText(DataFolder.File(FileName), line + "\n");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Messages written in this run, oldest first.</summary>
    public static string[] Recent()
    {
        lock (Gate) return _recent.ToArray();
    }

    internal static void Reset()
    {
        lock (Gate) _recent.Clear();
    }
}
