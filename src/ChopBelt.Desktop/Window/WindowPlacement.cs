using System.Runtime.InteropServices;
using Raylib_cs;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Fits the window to the screen it opens on and puts it back where the player left it. A size remembered on a
/// bigger screen is shrunk, keeping its shape, to the monitor's work area (the screen less its panels and docks, with
/// room for the window's frame), but no smaller than the interface's smallest layout where the screen has room for
/// that; a place no longer on any monitor (one was unplugged, or the layout changed) is dropped and the window is
/// centred on its monitor's work area; a place that would leave part of the window off the work area is moved just
/// enough to bring it in.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>How much of the window's top edge must lie on one monitor for the player to grab and move it.</summary>
    public const int GrabWidth = 100;
    public const int GrabHeight = 40;
    /// <summary>Room left for the window's borders and title bar (at 100% scaling): the size kept is the content's.</summary>
    public const int FrameSide = 8;
    public const int FrameTop = 40;
    public const int FrameBottom = 8;

    public readonly record struct Area(int X, int Y, int Width, int Height)
    {
        public int Right => X + Width;
        public int Bottom => Y + Height;

        public Area Intersect(Area o)
        {
            int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
            return new Area(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
        }
    }

    /// <summary>Whether a window at <paramref name="x"/>,<paramref name="y"/> (its content's top left) can be reached on one of <paramref name="monitors"/>.</summary>
    public static bool Reachable(int x, int y, int width, IReadOnlyList<Area> monitors) => MonitorOf(x, y, width, monitors) >= 0;

    /// <summary>The monitor on which a window at <paramref name="x"/>,<paramref name="y"/> can be grabbed, or -1.</summary>
    public static int MonitorOf(int x, int y, int width, IReadOnlyList<Area> monitors)
    {
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (m.Width <= 0 || m.Height <= 0) continue;
            int left = Math.Max(x, m.X), right = Math.Min(x + Math.Max(width, 1), m.X + m.Width);
            bool across = right - left >= Math.Min(GrabWidth, Math.Max(width, 1));
            bool down = y >= m.Y && y + GrabHeight <= m.Y + m.Height;
            if (across && down) return i;
        }
        return -1;
    }

    /// <summary>
    /// <paramref name="size"/> made to fit <paramref name="room"/>: unchanged when it does, else shrunk keeping its
    /// shape, but each side no smaller than the smallest layout of its shape (<paramref name="smallestWide"/> or
    /// <paramref name="smallestTall"/>) where the room allows, so a long thin window does not become a sliver.
    /// </summary>
    public static (int Width, int Height) Fit((int Width, int Height) size, (int Width, int Height) room,
        (int Width, int Height) smallestWide, (int Width, int Height) smallestTall)
    {
        var (w, h) = (Math.Max(1, size.Width), Math.Max(1, size.Height));
        int roomW = Math.Max(WindowHost.MinWidth, room.Width), roomH = Math.Max(WindowHost.MinHeight, room.Height);
        if (w <= roomW && h <= roomH) return (w, h);
        double s = Math.Min((double)roomW / w, (double)roomH / h);
        var smallest = h > w ? smallestTall : smallestWide;
        int fw = Math.Max((int)Math.Floor(w * s), Math.Min(smallest.Width, roomW));
        int fh = Math.Max((int)Math.Floor(h * s), Math.Min(smallest.Height, roomH));
        return (Math.Clamp(fw, WindowHost.MinWidth, roomW), Math.Clamp(fh, WindowHost.MinHeight, roomH));
    }

    /// <summary>
    /// Where a window of <paramref name="width"/> x <paramref name="height"/> (its content) goes in <paramref name="work"/>:
    /// at <paramref name="asked"/> moved just enough for the content to lie inside, or, when nothing is asked, in the
    /// middle, its title bar (<paramref name="frame"/>) below the work area's top where there is room.
    /// </summary>
    public static (int X, int Y) Place((int X, int Y)? asked, int width, int height, Area work, (int Side, int Top, int Bottom) frame)
    {
        if (asked is var (x, y))
        {
            // A window larger than the room keeps its top left in: the content's start, and the title bar by it.
            x = width > work.Width ? work.X : Math.Clamp(x, work.X, work.Right - width);
            y = height > work.Height ? work.Y : Math.Clamp(y, work.Y, work.Bottom - height);
            return (x, y);
        }
        int cx = work.X + (work.Width - width) / 2, cy = work.Y + (work.Height - height) / 2;
        int top = work.Y + frame.Top;
        if (cy < top && top + height + frame.Bottom <= work.Bottom) cy = top;
        return (Math.Max(work.X, cx), Math.Max(work.Y, cy));
    }

    /// <summary>
    /// Right after the window opens: fits it to its monitor's work area and puts it at <paramref name="position"/>
    /// (if that is still on a monitor) or in the middle.
    /// </summary>
    public static void FitAndPlace((int X, int Y)? position, (int Width, int Height) smallestWide, (int Width, int Height) smallestTall)
    {
        var monitors = Monitors();
        if (monitors.Count == 0) return;
        var asked = PixelSpace.LogicalSize();
        int monitor = position is var (px, py) ? MonitorOf(px, py, asked.Width, monitors) : -1;
        if (monitor < 0) position = null;
        if (monitor < 0) monitor = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
        var screen = monitors[monitor];
        var work = WorkArea(screen) is { Width: > 0, Height: > 0 } w ? w : screen;

        // Sizes are kept at 100% scaling; the desktop counts pixels (on a Mac, points, as the sizes are).
        float scale = OperatingSystem.IsMacOS() ? 1f : PixelSpace.Scale();
        int Px(int logical) => (int)MathF.Round(logical * scale);
        int Logical(int pixels) => (int)MathF.Floor(pixels / scale);
        var frame = (Px(FrameSide), Px(FrameTop), Px(FrameBottom));
        var room = (Logical(work.Width - 2 * frame.Item1), Logical(work.Height - frame.Item2 - frame.Item3));
        var fitted = Fit(asked, room, smallestWide, smallestTall);
        if (fitted != asked) PixelSpace.SetLogicalSize(fitted.Width, fitted.Height);
        var (x, y) = Place(position, Px(fitted.Width), Px(fitted.Height), work, frame);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>Moves the open window to <paramref name="position"/> if it is reachable there; returns whether it moved.</summary>
    public static bool Restore((int X, int Y)? position)
    {
        if (position is not var (x, y)) return false;
        if (!Reachable(x, y, Raylib.GetScreenWidth(), Monitors())) return false;
        Raylib.SetWindowPosition(x, y);
        return true;
    }

    private static List<Area> Monitors()
    {
        var monitors = new List<Area>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>The part of <paramref name="monitor"/> that windows may use, as the desktop says; null where it cannot tell.</summary>
    private static Area? WorkArea(Area monitor)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return WindowsWorkArea(monitor);
            if (OperatingSystem.IsLinux()) return X11WorkArea() is { } desktop ? desktop.Intersect(monitor) : null;
            // A Mac keeps its menu bar along the top of every screen.
            if (OperatingSystem.IsMacOS()) return monitor with { Y = monitor.Y + MacMenuBar, Height = monitor.Height - MacMenuBar };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    private const int MacMenuBar = 25;

    // _NET_WORKAREA on the root window: the current desktop's area less the panels, which the window manager keeps.
    private static unsafe Area? X11WorkArea()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        IntPtr Export(string name) => NativeLibrary.TryGetExport(x11, name, out var f) ? f : IntPtr.Zero;
        var open = Export("XOpenDisplay");
        var close = Export("XCloseDisplay");
        var rootOf = Export("XDefaultRootWindow");
        var intern = Export("XInternAtom");
        var property = Export("XGetWindowProperty");
        var free = Export("XFree");
        if (open == IntPtr.Zero || close == IntPtr.Zero || rootOf == IntPtr.Zero || intern == IntPtr.Zero || property == IntPtr.Zero || free == IntPtr.Zero)
            return null;
        var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (display == IntPtr.Zero) return null;
        try
        {
            var root = ((delegate* unmanaged<IntPtr, nuint>)rootOf)(display);
            nuint Atom(string name)
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* p = bytes) return ((delegate* unmanaged<IntPtr, byte*, int, nuint>)intern)(display, p, 1);
            }
            // Format-32 properties come as C longs.
            long[]? Read(nuint atom, int offset, int count)
            {
                if (atom == 0) return null;
                const nuint Cardinal = 6;
                nuint type, items, after;
                int format;
                byte* data = null;
                int ok = ((delegate* unmanaged<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)property)(
                    display, root, atom, offset, count, 0, Cardinal, &type, &format, &items, &after, &data);
                try
                {
                    if (ok != 0 || data == null || format != 32 || (int)items < count) return null;
                    var values = new long[count];
                    for (int i = 0; i < count; i++) values[i] = ((nint*)data)[i];
                    return values;
                }
                finally
                {
                    if (data != null) _ = ((delegate* unmanaged<void*, int>)free)(data);
                }
            }
            int desktop = Read(Atom("_NET_CURRENT_DESKTOP"), 0, 1) is [var d] ? (int)d : 0;
            if (Read(Atom("_NET_WORKAREA"), 4 * desktop, 4) is not [var x, var y, var w, var h]) return null;
            return new Area((int)x, (int)y, (int)w, (int)h);
        }
        finally
        {
            _ = ((delegate* unmanaged<IntPtr, int>)close)(display);
        }
    }

    private static Area? WindowsWorkArea(Area monitor)
    {
        const uint DefaultToNearest = 2;
        var handle = MonitorFromPoint(new Point(monitor.X + monitor.Width / 2, monitor.Y + monitor.Height / 2), DefaultToNearest);
        var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
        if (handle == IntPtr.Zero || !GetMonitorInfoW(handle, ref info)) return null;
        var r = info.Work;
        return new Area(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Point(int X, int Y);

    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Box Monitor;
        public Box Work;
        public uint Flags;
    }

    [DllImport("user32.dll")]
    private static extern IntPtr MonitorFromPoint(Point point, uint flags);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetMonitorInfoW(IntPtr monitor, ref MonitorInfo info);
}
