using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// Hears left-button presses and releases from the X server itself (XInput2 raw events on the root window,
/// over a connection of our own). raylib keeps only the button's state per frame, so a press and release
/// that arrive together (a touchpad tap, a synthetic click) never show there; here each one is an event.
/// Raw events are not tied to a window: the caller decides whether the pointer was over ours.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;

    private X11ButtonWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the watcher, or returns null where there is no X server with XInput 2.</summary>
    public static X11ButtonWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = Native.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int opcode, ev, err;
            if (!Native.XQueryExtension(display, "XInputExtension", &opcode, &ev, &err))
            {
                Native.XCloseDisplay(display);
                return null;
            }
            // From 2.1 on, raw events come even while another client holds the pointer grab, as the
            // window does between a press and its release.
            int major = 2, minor = 2;
            if (Native.XIQueryVersion(display, &major, &minor) != 0 || (major == 2 && minor < 1))
            {
                Native.XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = 0; bits[1] = 0; bits[2] = 0; bits[3] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            Native.XISelectEvents(display, Native.XDefaultRootWindow(display), &mask, 1);
            Native.XFlush(display);
            return new X11ButtonWatcher(display, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Reads what arrived since the last call, in order: true for a press, false for a release. When there was
    /// any, <paramref name="pointer"/> is where the pointer is now on the screen: raylib may not have seen the
    /// move that came just before a click yet.
    /// </summary>
    public void Drain(List<bool> transitions, out System.Numerics.Vector2 pointer)
    {
        transitions.Clear();
        pointer = default;
        if (_display == IntPtr.Zero) return;
        XEvent ev;
        while (Native.XPending(_display) > 0)
        {
            Native.XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (!Native.XGetEventData(_display, cookie)) continue;
            if (cookie->EvType is XIRawButtonPress or XIRawButtonRelease && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
                transitions.Add(cookie->EvType == XIRawButtonPress);
            Native.XFreeEventData(_display, cookie);
        }
        if (transitions.Count == 0) return;
        nuint root = Native.XDefaultRootWindow(_display), rootRet, child;
        int rx, ry, wx, wy;
        uint buttons;
        if (Native.XQueryPointer(_display, root, &rootRet, &child, &rx, &ry, &wx, &wy, &buttons))
            pointer = new System.Numerics.Vector2(rx, ry);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        Native.XCloseDisplay(_display);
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

    private static class Native
    {
        private const string X11 = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X11)] public static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport(X11)] public static extern int XFlush(IntPtr display);
        [DllImport(X11)] public static extern int XPending(IntPtr display);
        [DllImport(X11)] public static extern int XNextEvent(IntPtr display, XEvent* ev);
        [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)] public static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
        [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
        [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
        [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryPointer(IntPtr display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    }
}
