namespace ChopBelt.Engine.Storage;

/// <summary>Why the save on disk is not keeping up with play.</summary>
public enum UnsavedCause
{
    /// <summary>Everything is saved, or nothing has failed yet.</summary>
    None,
    /// <summary>Another run holds the save folder.</summary>
    InUse,
    /// <summary>The file system takes no locks (a network folder without a lock service, say).</summary>
    NoLocks,
    /// <summary>Something in the lock file's place cannot be opened: a directory, a file of another user's.</summary>
    LockBlocked,
    /// <summary>The folder (or the one a linked save is in) may not be written.</summary>
    ReadOnly,
    /// <summary>The disk, or this user's share of it, is full.</summary>
    DiskFull,
    /// <summary>The folder cannot be made or found.</summary>
    NoFolder,
    /// <summary>Any other failure to write the save or put it on the disk.</summary>
    WriteFailed,
}

/// <summary>
/// Whether the save on disk keeps up with play and, when not, why, for the player to be told. A cause found as the
/// folder was opened (<see cref="ForThisRun"/>: it could not be locked) lasts until the next start; a write that
/// failed lasts until a later write succeeds.
/// </summary>
public readonly record struct SaveState(UnsavedCause Cause, bool ForThisRun = false)
{
    public static readonly SaveState Saving = default;

    public bool IsSaving => Cause == UnsavedCause.None;

    /// <summary>The cause of a failed file operation: a full disk, a folder that may not be written, or something else.</summary>
    public static UnsavedCause CauseOf(Exception failure)
    {
        if (failure is UnauthorizedAccessException) return UnsavedCause.ReadOnly;
        if (failure is not IOException) return UnsavedCause.WriteFailed;
        int code = failure.HResult;
        if (OperatingSystem.IsWindows())
        {
            // HRESULT_FROM_WIN32: ERROR_WRITE_PROTECT, ERROR_HANDLE_DISK_FULL, ERROR_DISK_FULL.
            if ((code & 0xFFFF0000) != 0x80070000) return UnsavedCause.WriteFailed;
            return (code & 0xFFFF) switch
            {
                19 => UnsavedCause.ReadOnly,
                39 or 112 => UnsavedCause.DiskFull,
                _ => UnsavedCause.WriteFailed,
            };
        }
        // Unix reports the errno itself: ENOSPC and EROFS are the same everywhere, EDQUOT is not.
        const int NoSpace = 28, ReadOnlyFileSystem = 30;
        int quota = OperatingSystem.IsMacOS() ? 69 : 122;
        return code == NoSpace || code == quota ? UnsavedCause.DiskFull
            : code == ReadOnlyFileSystem ? UnsavedCause.ReadOnly
            : UnsavedCause.WriteFailed;
    }
}
