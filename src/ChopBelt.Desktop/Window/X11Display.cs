using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// On Linux the window is opened through X11 (raylib's GLFW has no Wayland here; under Wayland, Xwayland serves).
/// When no X server answers at <c>DISPLAY</c>, GLFW only warns and raylib's next call crashes the process, so the
/// host asks the server itself first.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>True off Linux, or when an X server answers; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool Reachable(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set, and the window needs an X server (Xwayland, under Wayland)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            problem = "libX11.so.6, which the window needs, is not installed";
            return false;
        }
        // Null: the library reads DISPLAY as GLFW will.
        var connection = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (connection == IntPtr.Zero)
        {
            problem = $"no X server answers at the display {display}";
            return false;
        }
        _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return true;
    }
}
