using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Platform;

/// <summary>
/// The Unix loader called directly, for the one thing <see cref="NativeLibrary"/> does not give: the loader's own
/// reason a library would not load ("file too short", "cannot open shared object file"), for a message.
/// </summary>
internal static partial class Dl
{
    private const int Lazy = 0x1;

    /// <summary>The library's handle, or zero with the loader's reason.</summary>
    public static IntPtr Open(string name, out string? error)
    {
        error = null;
        var handle = dlopen(name, Lazy);
        if (handle == IntPtr.Zero) error = Marshal.PtrToStringUTF8(dlerror()) ?? $"{name} did not load";
        return handle;
    }

    // glibc 2.34 and later keep these in libc itself; the game's floor is newer.
    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);

    [LibraryImport("libc.so.6")]
    private static partial IntPtr dlerror();
}
