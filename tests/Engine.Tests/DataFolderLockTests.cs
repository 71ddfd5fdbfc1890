/*
 * Checks that one holder at a time can take the lock on a data folder, and that disposing the
 * holder frees it. The read-only row puts the lock file there first, so taking the lock must cope
 * with a file it did not create.
 */
namespace Throttlevale.Engine.Tests;

/// <summary>The data-folder lock on a real folder; the tests with two processes are in the executable's tests.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so no lock file carries over.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("throttlevale-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_folder_refuses_a_second_holder_until_the_first_lets_go(bool readOnlyLockFile)
    {
        string file = Path.Combine(_folder, DataFolderLock.FileName);
        if (readOnlyLockFile)
        {
            File.WriteAllText(file, "");
            File.SetAttributes(file, FileAttributes.ReadOnly);
        }

        Assert.True(DataFolderLock.TryTake(_folder, out DataFolderLock first));
        Assert.False(DataFolderLock.TryTake(_folder, out DataFolderLock refused));
        // A refused take still hands out an object that can be disposed.
        refused.Dispose();
        first.Dispose();

        Assert.True(DataFolderLock.TryTake(_folder, out DataFolderLock again));
        again.Dispose();
    }
}
