using System.Runtime.InteropServices;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// An advisory lock on a data directory, held by one process at a time through an exclusive lock on the file
/// <c>prefs.lock</c> in it (the operating system drops it when the process ends, however it ends). Two runs on one
/// save would each write their own memory over the other's progress; the second one is refused instead. A lock file
/// this user may read but not write still locks; one that cannot be opened at all (a directory in its place, a file
/// of another user's that this one may not read) or a file system that takes no locks leaves the folder
/// <see cref="Outcome.NotLockable"/>, and the caller must then not write there.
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
        /// <summary>The folder cannot be made; nothing can be saved there either.</summary>
        Unavailable,
        /// <summary>The folder is there but cannot be locked: another run may be writing to it unseen.</summary>
        NotLockable,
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
        if (Directory.Exists(path))
        {
            problem = $"{path} is a directory";
            return Outcome.NotLockable;
        }
        // FileShare.None takes flock(LOCK_EX | LOCK_NB) on Unix, for reading as for writing, and a sharing lock on Windows.
        FileStream? fs = null;
        string? firstProblem = null;
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                fs = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                break;
            }
            catch (IOException ex) when (File.Exists(path) && IsSharingViolation(ex))
            {
                problem = ex.Message;
                return Outcome.InUse;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                firstProblem ??= ex.Message;
            }
        }
        if (fs == null)
        {
            problem = firstProblem;
            return Outcome.NotLockable;
        }
        // The runtime passes over a lock the file system refuses (other than one already held) without a word.
        if (!HoldsLock(fs, out var lockProblem))
        {
            fs.Dispose();
            problem = lockProblem;
            return Outcome.NotLockable;
        }
        taken = new DataFolderLock(fs);
        return Outcome.Taken;
    }

    // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION, which .NET also reports for a lock held on Unix.
    private static bool IsSharingViolation(IOException ex) => (ex.HResult & 0xFFFF) is 32 or 33 || ex.HResult == 11;

    // Taking the lock again on the same open file changes nothing when it is held, and fails as the first try did when not.
    private static bool HoldsLock(FileStream fs, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows()) return true;
        const int LockExclusive = 2, LockNonBlocking = 4;
        int fd = (int)fs.SafeFileHandle.DangerousGetHandle();
        if (flock(fd, LockExclusive | LockNonBlocking) == 0) return true;
        problem = $"the file system did not lock {fs.Name}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
        return false;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    public void Dispose() => _file.Dispose();
}
