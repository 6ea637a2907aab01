/*
 * Checks the outcomes of DataFolderLock.TryTake: taken, in use, unavailable and not lockable, each
 * failure with its UnsavedCause and no lock handed out. Each test sets up the obstacle on the real
 * file system under a temporary folder of its own, which Dispose removes.
 */
using ChopBelt.Engine.Storage;

namespace ChopBelt.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "chopbelt-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that is already gone does not
        // fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_folder_is_held_by_one_holder_at_a_time()
    {
        // The folder does not exist yet, and taking the lock succeeds all the same.
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_dir, out var first, out _));
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(_dir, out var second, out var problem, out var cause));
        Assert.Null(second);
        Assert.NotNull(problem);
        Assert.Equal(UnsavedCause.InUse, cause);
        // Disposing the holder is what frees the folder; the third attempt succeeds only because
        // of it.
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_dir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_unavailable_not_in_use()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "x");
        // No folder can be made beneath a regular file, so the failure comes before there is a
        // lock to compete for.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(Path.Combine(file, "sub"), out var taken, out _, out var cause));
        Assert.Null(taken);
        Assert.Equal(UnsavedCause.NoFolder, cause);
    }

    [Fact]
    public void A_directory_in_place_of_the_lock_file_leaves_the_folder_not_lockable()
    {
        // This also creates _dir itself, so the folder is fine and only the lock file's place is
        // blocked.
        Directory.CreateDirectory(Path.Combine(_dir, DataFolderLock.FileName));
        Assert.Equal(DataFolderLock.Outcome.NotLockable, DataFolderLock.TryTake(_dir, out var taken, out var problem, out var cause));
        Assert.Null(taken);
        Assert.Contains("is a directory", problem);
        Assert.Equal(UnsavedCause.LockBlocked, cause);
    }

    // Root may write any file, so a lock file it may only read is made on the way to the folder for another user in
    // the fault tests; here the holder opening it for reading still keeps a second one out.
    [Fact]
    public void A_lock_file_that_cannot_be_written_still_locks()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, DataFolderLock.FileName);
        File.WriteAllText(path, "");
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(_dir, out var taken, out _));
        Assert.Null(taken);
    }
}
