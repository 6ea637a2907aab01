using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// On Linux the window is opened through X11 (raylib's GLFW has no Wayland here; under Wayland, Xwayland serves).
/// When no X server answers at <c>DISPLAY</c>, GLFW only warns and raylib's next call crashes the process, so the
/// host asks the server itself first.
/// </summary>
/// <remarks>
/// The probe's connection is held until the window is up: an X server with no other client (a bare Xvfb,
/// <c>xvfb-run</c>) resets when its last client leaves, and a GLFW connection that arrives during the reset fails.
/// </remarks>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _connection;

    private X11Display(IntPtr library, IntPtr connection, delegate* unmanaged<IntPtr, int> close, string name)
    {
        Library = library;
        _connection = connection;
        _close = close;
        Name = name;
    }

    /// <summary>libX11, loaded.</summary>
    public IntPtr Library { get; }
    /// <summary>The open connection (an Xlib <c>Display*</c>); zero once disposed.</summary>
    public IntPtr Connection => _connection;
    /// <summary>The display as DISPLAY names it.</summary>
    public string Name { get; }

    /// <summary>
    /// True off Linux (with <paramref name="held"/> null), or when an X server answers, with <paramref name="held"/>
    /// the open connection to dispose once the window is up; otherwise <paramref name="problem"/> says why not.
    /// </summary>
    public static bool Reachable(out string? problem, out X11Display? held)
    {
        problem = null;
        held = null;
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
        held = new X11Display(x11, connection, (delegate* unmanaged<IntPtr, int>)close, display);
        return true;
    }

    /// <summary>Closes the probe's connection; harmless twice.</summary>
    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        _ = _close(_connection);
        _connection = IntPtr.Zero;
    }
}
