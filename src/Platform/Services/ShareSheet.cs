using Throttlevale.Engine;

namespace Throttlevale.Services;

/// <summary>
/// The share-sheet stand-in: what would be shared is written to a file in the data folder, and its path is handed
/// back for the game to show. The file name can never lead outside the data folder.
/// </summary>
public sealed class ShareSheet
{
    public const string DefaultFileName = "shared-log.txt";

    public ShareSheet() : this(DataFolder.Path)
    {
    }

    public ShareSheet(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>The path of the last file shared in this run, or null.</summary>
    public string? LastSharedPath { get; private set; }

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="fileName"/> in the data folder and returns the file's full
    /// path, or null when it could not be written. Only the name part of <paramref name="fileName"/> is used.
    /// </summary>
    public string? Share(string? fileName, string text, string? subject = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        string path = Path.Combine(Folder, SafeName(fileName));
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not write the file to share: " + e.Message);
            return null;
        }
        LastSharedPath = path;
        Log.Info((string.IsNullOrEmpty(subject) ? "Shared" : subject) + ": " + path);
        return path;
    }

    internal static string SafeName(string? fileName)
    {
        string name = Path.GetFileName((fileName ?? "").Replace('\\', '/'));
        if (name.Length == 0 || name == "." || name == ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            return DefaultFileName;
        return name;
    }
}
