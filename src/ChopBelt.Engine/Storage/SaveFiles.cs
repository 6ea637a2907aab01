using System.Runtime.InteropServices;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// The file operations a save folder is kept with. The folder's own files (the backup, the temporary files, the lock,
/// the copies set aside) are written as files of their own: a symbolic link found in their place is replaced, never
/// written through, so a link cannot make the game write or delete anything outside its folder.
/// </summary>
internal static class SaveFiles
{
    /// <summary>Whether anything, a dangling link included, is at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(path) || System.IO.Directory.Exists(path) || IsLink(path);

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The file a symbolic link at <paramref name="path"/> leads to in the end, or the path itself.</summary>
    public static string ThroughLinks(string path)
    {
        try
        {
            return !IsLink(path) ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A loop of links, or one through a folder this user may not read, leads nowhere known: writing goes to
            // the link's own place, as to a damaged save.
            return path;
        }
    }

    /// <summary>Whether two paths name the same place.</summary>
    public static bool Same(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>
    /// Removes a file or link that stands where one of the folder's own files is about to be made (a directory is
    /// left, and the making then fails).
    /// </summary>
    public static void Clear(string path)
    {
        if (IsLink(path) || File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file at <paramref name="path"/>, whatever stood there before, and puts
    /// it on the disk; <paramref name="opened"/> and <paramref name="half"/> are called as it is opened and half
    /// written. A link that appears in its place meanwhile makes it fail rather than be followed.
    /// </summary>
    public static void WriteNew(string path, byte[] bytes, Action? opened = null, Action? half = null)
    {
        Clear(path);
        WriteExclusive(path, bytes, opened, half);
    }

    /// <summary>As <see cref="WriteNew"/>, but only where nothing is yet: nothing is deleted.</summary>
    public static void WriteExclusive(string path, byte[] bytes, Action? opened = null, Action? half = null)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        opened?.Invoke();
        if (half != null)
        {
            int h = bytes.Length / 2;
            fs.Write(bytes, 0, h);
            fs.Flush();
            half();
            fs.Write(bytes, h, bytes.Length - h);
        }
        else fs.Write(bytes);
        DiskFlush.ToDisk(fs);
    }

    /// <summary>
    /// Renames <paramref name="from"/> over <paramref name="to"/> (which, when it is a link, is replaced: the link
    /// itself, not what it leads to). False, with nothing changed, when the two are on different volumes, where a
    /// rename cannot be atomic.
    /// </summary>
    public static bool TryReplace(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            // The runtime's move copies across volumes, which is not atomic; tell them apart by their roots.
            if (!string.Equals(Path.GetPathRoot(Path.GetFullPath(from)), Path.GetPathRoot(Path.GetFullPath(to)), StringComparison.OrdinalIgnoreCase))
                return false;
            File.Move(from, to, overwrite: true);
            return true;
        }
        // The runtime's move falls back to a copy across file systems, so rename(2) is called here itself.
        if (rename(from, to) == 0) return true;
        int error = Marshal.GetLastPInvokeError();
        const int CrossDevice = 18;
        if (error == CrossDevice) return false;
        throw Failure(error, $"cannot rename {from} to {to}");
    }

    /// <summary>
    /// Puts what a rename into <paramref name="folder"/> changed on the disk (Linux and macOS; Windows keeps a rename
    /// once it returns). A file system that cannot flush a folder is taken at its word.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = open(folder, 0);
        if (fd < 0)
        {
            int openError = Marshal.GetLastPInvokeError();
            throw Failure(openError, $"cannot open {folder} to flush it to disk");
        }
        try
        {
            const int Interrupted = 4, Invalid = 22;
            int notSupported = OperatingSystem.IsMacOS() ? 45 : 95, opNotSupported = OperatingSystem.IsMacOS() ? 102 : 95;
            for (int attempt = 0; ; attempt++)
            {
                if (fsync(fd) == 0) return;
                int error = Marshal.GetLastPInvokeError();
                if (error == Interrupted && attempt < 8) continue;
                if (error == Invalid || error == notSupported || error == opNotSupported) return;
                throw Failure(error, $"could not flush the folder {folder} to disk");
            }
        }
        finally
        {
            // Only read from: nothing is lost when closing it fails.
            _ = close(fd);
        }
    }

    /// <summary>Whether this user may make files in <paramref name="folder"/>; null when it cannot tell, else the cause why not.</summary>
    public static UnsavedCause? CannotWrite(string folder)
    {
        if (OperatingSystem.IsWindows() || !System.IO.Directory.Exists(folder)) return null;
        const int Writable = 2, Denied = 13, ReadOnlyFileSystem = 30, NotPermitted = 1;
        if (access(folder, Writable) == 0) return null;
        int error = Marshal.GetLastPInvokeError();
        return error is Denied or ReadOnlyFileSystem or NotPermitted ? UnsavedCause.ReadOnly : null;
    }

    /// <summary>An exception for a failed call, as the runtime makes them: access refused, or an I/O error carrying the errno.</summary>
    public static Exception Failure(int error, string what)
    {
        var message = $"{what}: {Marshal.GetPInvokeErrorMessage(error)}";
        const int NotPermitted = 1, Denied = 13;
        return error is NotPermitted or Denied ? new UnauthorizedAccessException(message) : new IOException(message, error);
    }

    public static void TryDelete(string path)
    {
        try { if (IsLink(path) || File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
