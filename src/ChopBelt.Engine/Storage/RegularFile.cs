using System.Runtime.InteropServices;

namespace ChopBelt.Engine.Storage;

/// <summary>
/// Reading only regular files, as saves and recordings: a named pipe blocks its reader until something writes to it,
/// and a device such as <c>/dev/zero</c> never ends, while both report a length of 0.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The bytes of a regular file, at most <paramref name="maxBytes"/> + 1 of them (so a longer file shows as longer
    /// however its length reads); anything else throws <see cref="IOException"/> saying what it is.
    /// </summary>
    public static byte[] ReadAtMost(string path, long maxBytes)
    {
        if (NotRegular(path) is { } what) throw new IOException($"it is {what}, not a regular file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long limit = maxBytes + 1;
        // Read into one array of the file's size, so a large file costs its size once; a file that grows meanwhile
        // is read on into a larger one, up to the limit.
        var kept = new byte[(int)Math.Min(Math.Max(fs.Length, 0), limit)];
        int have = 0;
        while (true)
        {
            if (have == kept.Length)
            {
                if (have >= limit) break;
                var probe = new byte[1];
                if (fs.Read(probe, 0, 1) == 0) break;
                Array.Resize(ref kept, (int)Math.Min(limit, Math.Max(64 * 1024, (long)have * 2)));
                kept[have++] = probe[0];
                continue;
            }
            int n = fs.Read(kept, have, kept.Length - have);
            if (n == 0) break;
            have += n;
        }
        if (have < kept.Length) Array.Resize(ref kept, have);
        return kept;
    }

    /// <summary>
    /// Null when <paramref name="path"/> names a regular file (a symbolic link to one included), or when this system
    /// cannot tell; otherwise what it names instead, as "a named pipe", "a character device" and so on.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[StatxSize];
        int mode;
        try
        {
            if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0) return null;
            mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: the reads are still bounded.
            return null;
        }
        return mode switch
        {
            0x8000 => null,
            0x4000 => "a directory",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    // struct statx has the same layout on every Linux architecture: stx_mode is the 16 bits at offset 28.
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
