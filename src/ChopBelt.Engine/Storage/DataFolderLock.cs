namespace ChopBelt.Engine.Storage;

/// <summary>
/// An advisory lock on a data directory, held by one process at a time through an exclusive lock on the file
/// <c>prefs.lock</c> in it (the operating system drops it when the process ends, however it ends). Two runs on one
/// save would each write their own memory over the other's progress; the second one is refused instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Taken,
        /// <summary>Another process holds it.</summary>
        InUse,
        /// <summary>The folder or its lock file cannot be made; nothing can be saved there either.</summary>
        Unavailable,
    }

    /// <summary>Tries to take the lock, making the directory if needed; <paramref name="problem"/> says why not.</summary>
    public static Outcome TryTake(string directory, out DataFolderLock? taken, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        taken = null;
        problem = null;
        var path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            // FileShare.None takes flock(LOCK_EX | LOCK_NB) on Unix and a sharing lock on Windows.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(fs);
            return Outcome.Taken;
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path) && IsSharingViolation(ex))
        {
            problem = ex.Message;
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
    }

    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION, which .NET also reports for a lock held on Unix.
    private static bool IsSharingViolation(IOException ex) => (ex.HResult & 0xFFFF) is 32 or 33 || ex.HResult == 11;

    public void Dispose() => _file.Dispose();
}
