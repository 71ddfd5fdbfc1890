namespace Throttlevale.Engine;

/// <summary>
/// Keeps a data folder to one running game: an exclusive lock on a file in the folder, held open for the run.
/// The system drops the lock when the process ends in any way, so a killed game never locks out the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "throttlevale.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>False while the lock is taken by another process.</summary>
    /// <param name="held">The lock to keep for the run; on a folder where no lock file can be made it holds nothing.</param>
    public static bool TryTake(string folder, out DataFolderLock held)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            held = new DataFolderLock(Open(path));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            // A read-only folder: nothing can be saved there anyway, and the saves report that themselves.
            held = new DataFolderLock(null);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            held = new DataFolderLock(null);
            return false;
        }
    }

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file made read-only locks as well for reading.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
