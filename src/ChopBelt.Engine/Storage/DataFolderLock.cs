using System.Runtime.InteropServices;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// An advisory lock on a data directory, held by one process at a time through an exclusive lock on the file
/// <c>prefs.lock</c> in it (the operating system drops it when the process ends, however it ends). Two runs on one
/// save would each write their own memory over the other's progress; the second one is refused instead. A save that
/// is a symbolic link is locked where it leads as well (<see cref="BesideSave"/>), so two folders that link to one
/// save keep each other out. A lock file this user may read but not write still locks; one that cannot be opened at
/// all (a directory in its place, a file of another user's that this one may not read), a folder where it cannot be
/// made, or a file system that takes no locks leaves the folder <see cref="Outcome.NotLockable"/>, and the caller must
/// then not write there. A link in the place of the folder's own lock file is replaced, never followed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream _file;
    private readonly FileStream? _beside;

    private DataFolderLock(FileStream file, FileStream? beside)
    {
        _file = file;
        _beside = beside;
    }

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
    public static Outcome TryTake(string directory, out DataFolderLock? taken, out string? problem) =>
        TryTake(directory, out taken, out problem, out _);

    /// <summary>As the other overload; <paramref name="cause"/> is what the player is told when the folder is not taken.</summary>
    public static Outcome TryTake(string directory, out DataFolderLock? taken, out string? problem, out UnsavedCause cause)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        taken = null;
        problem = null;
        cause = UnsavedCause.None;
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            cause = UnsavedCause.NoFolder;
            return Outcome.Unavailable;
        }
        var outcome = LockAt(Path.Combine(directory, FileName), ownFolder: true, out var own, out problem, out cause);
        if (outcome != Outcome.Taken) return outcome;
        FileStream? beside = null;
        if (BesideSave(directory) is { } other)
        {
            outcome = LockAt(other, ownFolder: false, out beside, out problem, out cause);
            if (outcome != Outcome.Taken)
            {
                own!.Dispose();
                return outcome;
            }
        }
        taken = new DataFolderLock(own!, beside);
        return Outcome.Taken;
    }

    /// <summary>
    /// Where the file a linked save leads to is locked: beside it, under its name with <c>.lock</c> for its extension
    /// (another game's folder's <c>prefs.json</c> so takes that folder's <c>prefs.lock</c>); null when the save is no link.
    /// </summary>
    public static string? BesideSave(string directory)
    {
        var save = Path.Combine(directory, PreferenceStore.FileName);
        if (!SaveFiles.IsLink(save)) return null;
        var target = SaveFiles.ThroughLinks(save);
        if (SaveFiles.Same(target, save)) return null;
        var beside = Path.ChangeExtension(target, ".lock");
        return SaveFiles.Same(beside, target) ? target + ".lock" : beside;
    }

    private static Outcome LockAt(string path, bool ownFolder, out FileStream? locked, out string? problem, out UnsavedCause cause)
    {
        locked = null;
        problem = null;
        cause = UnsavedCause.None;
        if (SaveFiles.IsLink(path))
        {
            // The folder's own lock file is the game's: a link there (a dangling one would make its target) gives way
            // to a file. One beside a linked save belongs to that folder, and is left as it is.
            if (!ownFolder)
            {
                problem = $"{path} is a symbolic link";
                cause = UnsavedCause.LockBlocked;
                return Outcome.NotLockable;
            }
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                cause = SaveState.CauseOf(ex);
                return Outcome.NotLockable;
            }
        }
        if (Directory.Exists(path))
        {
            problem = $"{path} is a directory";
            cause = UnsavedCause.LockBlocked;
            return Outcome.NotLockable;
        }
        // FileShare.None takes flock(LOCK_EX | LOCK_NB) on Unix, for reading as for writing, and a sharing lock on Windows.
        FileStream? fs = null;
        Exception? first = null;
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
                cause = UnsavedCause.InUse;
                return Outcome.InUse;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                first ??= ex;
            }
        }
        if (fs == null)
        {
            problem = first?.Message;
            // Not there and not to be made: the folder may not be written (or, beside a link, is gone). There but
            // not to be opened: it is in the way.
            cause = File.Exists(path) ? UnsavedCause.LockBlocked
                : first is DirectoryNotFoundException ? UnsavedCause.NoFolder
                : first is UnauthorizedAccessException ? UnsavedCause.ReadOnly
                : first != null && SaveState.CauseOf(first) is var c && c != UnsavedCause.WriteFailed ? c
                : UnsavedCause.LockBlocked;
            return Outcome.NotLockable;
        }
        // The runtime passes over a lock the file system refuses (other than one already held) without a word.
        if (!HoldsLock(fs, out var lockProblem))
        {
            fs.Dispose();
            problem = lockProblem;
            cause = UnsavedCause.NoLocks;
            return Outcome.NotLockable;
        }
        locked = fs;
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

    public void Dispose()
    {
        _beside?.Dispose();
        _file.Dispose();
    }
}
