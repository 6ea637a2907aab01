using System.Runtime.InteropServices;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// Puts a file's bytes on the disk before it is renamed into place. On Unix the runtime's own flush to disk lets a
/// failed fsync (an I/O error, a full disk behind a network file system) pass as done, so this one calls fsync itself
/// and throws when it fails: a write that is not on the disk is a failed write.
/// </summary>
public static class DiskFlush
{
    public static void ToDisk(FileStream stream)
    {
        stream.Flush();
        // Windows reports a failed flush itself; macOS's fsync stops short of the drive's cache, which the runtime's
        // flush (F_FULLFSYNC) reaches, so there both run.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) stream.Flush(flushToDisk: true);
        if (OperatingSystem.IsWindows()) return;
        int fd = (int)stream.SafeFileHandle.DangerousGetHandle();
        const int Interrupted = 4;
        for (int attempt = 0; ; attempt++)
        {
            if (fsync(fd) == 0) return;
            int error = Marshal.GetLastPInvokeError();
            if (error == Interrupted && attempt < 8) continue;
            // The errno rides along, so a full disk behind the flush is told apart from a broken one.
            throw new IOException($"could not flush {stream.Name} to disk: {Marshal.GetPInvokeErrorMessage(error)}", error);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);
}
