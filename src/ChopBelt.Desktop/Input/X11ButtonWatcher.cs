using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// Hears left-button presses and releases from the X server itself (XInput2 raw events on the root window,
/// over a connection of our own). raylib keeps only the button's state per frame, so a press and release
/// that arrive together (a touchpad tap, a synthetic click) never show there; here each one is an event.
/// Raw events are not tied to a window: the caller decides whether the pointer was over ours.
/// The X libraries are looked up when the watcher opens, so the game runs where they are absent (Wayland
/// without XWayland, Windows, macOS) on raylib's own input.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    /// <summary>The shared libraries the watcher needs, by the names the loader looks for.</summary>
    internal readonly record struct Libraries(string X11, string Xi)
    {
        public static Libraries Default => new("libX11.so.6", "libXi.so.6");
    }

    private readonly Api _x;
    private IntPtr _display;
    private readonly int _opcode;

    private X11ButtonWatcher(Api x, IntPtr display, int opcode)
    {
        _x = x;
        _display = display;
        _opcode = opcode;
    }

    /// <summary>
    /// Opens the watcher, or returns null where there is no X server with XInput 2.1 or its libraries cannot
    /// be loaded; then one information line says why and that raylib's own mouse state is used.
    /// </summary>
    public static X11ButtonWatcher? TryOpen(Log log, Libraries libraries) =>
        TryOpen(log, Environment.GetEnvironmentVariable("DISPLAY"), libraries);

    internal static X11ButtonWatcher? TryOpen(Log log, string? display, Libraries libraries)
    {
        string why;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) why = "not an X11 platform";
        else if (string.IsNullOrEmpty(display)) why = "no X display (DISPLAY is not set)";
        else if (Api.TryLoad(libraries, out var api, out why) && Connect(api, display, out why) is { } watcher) return watcher;
        log.Info($"Quick clicks: {why}; using raylib's mouse state, which can miss a press and release within one frame.");
        return null;
    }

    private static X11ButtonWatcher? Connect(Api x, string displayName, out string why)
    {
        why = "";
        IntPtr display;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(displayName + "\0")) display = x.XOpenDisplay(name);
        if (display == IntPtr.Zero)
        {
            why = "cannot connect to the X display";
            return null;
        }
        int opcode, ev, err;
        fixed (byte* name = "XInputExtension\0"u8)
            if (x.XQueryExtension(display, name, &opcode, &ev, &err) == 0) why = "the X server has no XInput extension";
        // From 2.1 on, raw events come even while another client holds the pointer grab, as the window
        // does between a press and its release.
        int major = 2, minor = 2;
        if (why.Length == 0 && (x.XIQueryVersion(display, &major, &minor) != 0 || (major == 2 && minor < 1)))
            why = $"the X server's XInput is {major}.{minor}, older than 2.1";
        if (why.Length > 0)
        {
            x.XCloseDisplay(display);
            return null;
        }
        byte* bits = stackalloc byte[4];
        bits[0] = 0; bits[1] = 0; bits[2] = 0; bits[3] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
        x.XISelectEvents(display, x.XDefaultRootWindow(display), &mask, 1);
        x.XFlush(display);
        return new X11ButtonWatcher(x, display, opcode);
    }

    /// <summary>
    /// Reads what arrived since the last call, in order: true for a press, false for a release. When there was
    /// any, <paramref name="pointer"/> is where the pointer is now on the screen: raylib may not have seen the
    /// move that came just before a click yet.
    /// </summary>
    public void Drain(List<bool> transitions, out Vector2 pointer)
    {
        transitions.Clear();
        pointer = default;
        if (_display == IntPtr.Zero) return;
        XEvent ev;
        while (_x.XPending(_display) > 0)
        {
            _x.XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (_x.XGetEventData(_display, cookie) == 0) continue;
            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
                transitions.Add(cookie->EvType == XIRawButtonPress);
            _x.XFreeEventData(_display, cookie);
        }
        if (transitions.Count == 0) return;
        nuint root = _x.XDefaultRootWindow(_display), rootRet, child;
        int rx, ry, wx, wy;
        uint buttons;
        if (_x.XQueryPointer(_display, root, &rootRet, &child, &rx, &ry, &wx, &wy, &buttons) != 0)
            pointer = new Vector2(rx, ry);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _x.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    /// <summary>The Xlib and XInput2 calls the watcher makes, found in the libraries at run time.</summary>
    private sealed class Api
    {
        public delegate* unmanaged<byte*, IntPtr> XOpenDisplay;
        public delegate* unmanaged<IntPtr, int> XCloseDisplay;
        public delegate* unmanaged<IntPtr, nuint> XDefaultRootWindow;
        public delegate* unmanaged<IntPtr, int> XFlush;
        public delegate* unmanaged<IntPtr, int> XPending;
        public delegate* unmanaged<IntPtr, XEvent*, int> XNextEvent;
        public delegate* unmanaged<IntPtr, XGenericEventCookie*, int> XGetEventData;
        public delegate* unmanaged<IntPtr, XGenericEventCookie*, void> XFreeEventData;
        public delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int> XQueryExtension;
        public delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> XQueryPointer;
        public delegate* unmanaged<IntPtr, int*, int*, int> XIQueryVersion;
        public delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int> XISelectEvents;

        public static bool TryLoad(Libraries libraries, [NotNullWhen(true)] out Api? api, out string why)
        {
            api = null;
            if (!NativeLibrary.TryLoad(libraries.X11, out var x11)) { why = libraries.X11 + " is not available"; return false; }
            if (!NativeLibrary.TryLoad(libraries.Xi, out var xi)) { why = libraries.Xi + " is not available"; return false; }
            string missing = "";
            IntPtr Find(IntPtr library, string libraryName, string name)
            {
                if (NativeLibrary.TryGetExport(library, name, out var f)) return f;
                if (missing.Length == 0) missing = $"{libraryName} has no {name}";
                return IntPtr.Zero;
            }
            var a = new Api();
            a.XOpenDisplay = (delegate* unmanaged<byte*, IntPtr>)Find(x11, libraries.X11, "XOpenDisplay");
            a.XCloseDisplay = (delegate* unmanaged<IntPtr, int>)Find(x11, libraries.X11, "XCloseDisplay");
            a.XDefaultRootWindow = (delegate* unmanaged<IntPtr, nuint>)Find(x11, libraries.X11, "XDefaultRootWindow");
            a.XFlush = (delegate* unmanaged<IntPtr, int>)Find(x11, libraries.X11, "XFlush");
            a.XPending = (delegate* unmanaged<IntPtr, int>)Find(x11, libraries.X11, "XPending");
            a.XNextEvent = (delegate* unmanaged<IntPtr, XEvent*, int>)Find(x11, libraries.X11, "XNextEvent");
            a.XGetEventData = (delegate* unmanaged<IntPtr, XGenericEventCookie*, int>)Find(x11, libraries.X11, "XGetEventData");
            a.XFreeEventData = (delegate* unmanaged<IntPtr, XGenericEventCookie*, void>)Find(x11, libraries.X11, "XFreeEventData");
            a.XQueryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)Find(x11, libraries.X11, "XQueryExtension");
            a.XQueryPointer = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)Find(x11, libraries.X11, "XQueryPointer");
            a.XIQueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Find(xi, libraries.Xi, "XIQueryVersion");
            a.XISelectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)Find(xi, libraries.Xi, "XISelectEvents");
            why = missing;
            if (why.Length > 0) return false;
            api = a;
            return true;
        }
    }
}
