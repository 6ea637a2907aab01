/*
 * Tests for OpenGL 3.3 by making real contexts and throwing them away. Problem builds a chain in
 * which each step needs the one before: window, device context, pixel format, old-style context
 * made current, then the 3.3 attempt through a function looked up in the driver. The nested
 * finally blocks undo that chain in reverse, whichever return is taken. A failure comes back as a
 * sentence fragment that OpenGlCheck.Message completes, with Offered describing the driver while
 * the old context is still current.
 */
using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Windows' side of the OpenGL check: a hidden one-pixel window of its own (a pixel format can be set only once
/// on a window), an old-style context on it to reach <c>wglCreateContextAttribsARB</c>, and the 3.3 core context
/// the game's window will ask for; all of it is gone again before the window opens.
/// </summary>
internal static unsafe partial class WglCheck
{
    private const uint WsPopup = 0x80000000;
    private const uint PfdDrawToWindow = 0x4;
    private const uint PfdSupportOpenGl = 0x20;
    private const uint PfdDoubleBuffer = 0x1;
    private const int WglContextMajorVersion = 0x2091;
    private const int WglContextMinorVersion = 0x2092;
    private const int WglContextProfileMask = 0x9126;
    private const int WglContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02;
    private const uint GlRenderer = 0x1F01;

    /// <summary>Null when a 3.3 core context can be made; otherwise what is missing.</summary>
    public static string? Problem()
    {
        // Checked first because the opengl32.dll imports below bind on their first call and would
        // throw DllNotFoundException there instead of giving a message.
        if (!NativeLibrary.TryLoad("opengl32.dll", out _)) return "OpenGL cannot be loaded (opengl32.dll is missing)";
        // STATIC is a window class Windows itself registers, so none has to be registered here;
        // without the visible style the window never shows.
        var window = CreateWindowExW(0, "STATIC", "ChopBelt OpenGL check", WsPopup, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, GetModuleHandleW(null), IntPtr.Zero);
        if (window == IntPtr.Zero) return null; // nothing to test on; the window's own start will say what it can
        var dc = GetDC(window);
        try
        {
            // Fields left out stay zero, and a zero PixelType asks for RGBA colour.
            var format = new PixelFormat
            {
                Size = (ushort)sizeof(PixelFormat), Version = 1, Flags = PfdDrawToWindow | PfdSupportOpenGl | PfdDoubleBuffer,
                ColorBits = 32, DepthBits = 24, StencilBits = 8,
            };
            // Returns the index of the nearest format, not necessarily an exact match; indices
            // start at 1, so 0 means failure.
            int chosen = ChoosePixelFormat(dc, &format);
            if (chosen == 0 || SetPixelFormat(dc, chosen, &format) == 0)
                return "the graphics driver offers no OpenGL pixel format (is a graphics driver installed?)";
            var old = wglCreateContext(dc);
            if (old == IntPtr.Zero) return "the graphics driver cannot make an OpenGL context (is a graphics driver installed?)";
            try
            {
                if (wglMakeCurrent(dc, old) == 0) return "the graphics driver cannot make an OpenGL context current";
                // Read now because glGetString answers only while a context is current, and the
                // finally below takes this one away.
                var offered = Offered();
                // Null when the driver lacks the extension, which then falls through to the same
                // message as a refused context.
                var create = (delegate* unmanaged[Stdcall]<IntPtr, IntPtr, int*, IntPtr>)wglGetProcAddress("wglCreateContextAttribsARB");
                if (create != null)
                {
                    // Name and value pairs, closed by a single 0: major 3, minor 3, core profile.
                    int* attributes = stackalloc int[]
                    {
                        WglContextMajorVersion, 3, WglContextMinorVersion, 3, WglContextProfileMask, WglContextCoreProfileBit, 0,
                    };
                    var context = create(dc, IntPtr.Zero, attributes);
                    if (context != IntPtr.Zero)
                    {
                        // Being created is proof enough, so the new context is never made current.
                        // The finally still runs after this return and deletes the old one.
                        _ = wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
                        _ = wglDeleteContext(context);
                        return null;
                    }
                }
                return offered != null
                    ? $"the game needs OpenGL 3.3, and the graphics driver offers {offered}"
                    : "the game needs OpenGL 3.3, and the graphics driver cannot make an OpenGL 3.3 context";
            }
            finally
            {
                // Unbound before deletion, so the thread is not left with a current context when
                // raylib makes its own.
                _ = wglMakeCurrent(IntPtr.Zero, IntPtr.Zero);
                _ = wglDeleteContext(old);
            }
        }
        finally
        {
            _ = ReleaseDC(window, dc);
            _ = DestroyWindow(window);
        }
    }

    private static string? Offered()
    {
        // A null pointer from glGetString becomes a null string, which makes Problem use its
        // general wording.
        var version = Marshal.PtrToStringUTF8(glGetString(GlVersion));
        var renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer));
        // Version "2.1 Mesa 22.3.6" with renderer "llvmpipe" gives "OpenGL 2.1 Mesa 22.3.6
        // (llvmpipe)". A version of 3.3 or newer gets the suffix, or the message would seem to
        // contradict itself.
        return version == null ? null
            : $"OpenGL {version}{(renderer != null ? $" ({renderer})" : "")}{(OpenGlCheck.AtLeast33(version) ? " but no 3.3 core profile" : "")}";
    }

    /// <summary>
    /// Must match the Win32 PIXELFORMATDESCRIPTOR byte for byte: 8 bytes, 20 single-byte fields,
    /// then three uints, 40 in all with no padding. Keep the order and types.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PixelFormat
    {
        public ushort Size;
        public ushort Version;
        public uint Flags;
        public byte PixelType;
        public byte ColorBits;
        public byte RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift, AlphaBits, AlphaShift;
        public byte AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits;
        public byte DepthBits;
        public byte StencilBits;
        public byte AuxBuffers;
        public byte LayerType;
        public byte Reserved;
        public uint LayerMask;
        public uint VisibleMask;
        public uint DamageMask;
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowExW(uint exStyle, string className, string name, uint style, int x, int y, int width, int height,
        IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [LibraryImport("user32.dll")]
    private static partial int DestroyWindow(IntPtr window);

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetDC(IntPtr window);

    [LibraryImport("user32.dll")]
    private static partial int ReleaseDC(IntPtr window, IntPtr dc);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr GetModuleHandleW(string? name);

    [LibraryImport("gdi32.dll")]
    private static partial int ChoosePixelFormat(IntPtr dc, PixelFormat* format);

    [LibraryImport("gdi32.dll")]
    private static partial int SetPixelFormat(IntPtr dc, int format, PixelFormat* descriptor);

    [LibraryImport("opengl32.dll")]
    private static partial IntPtr wglCreateContext(IntPtr dc);

    [LibraryImport("opengl32.dll")]
    private static partial int wglMakeCurrent(IntPtr dc, IntPtr context);

    [LibraryImport("opengl32.dll")]
    private static partial int wglDeleteContext(IntPtr context);

    [LibraryImport("opengl32.dll", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr wglGetProcAddress(string name);

    /// <summary>
    /// Returned as a raw pointer because the driver owns the text; a string return would have the
    /// marshaller free it.
    /// </summary>
    [LibraryImport("opengl32.dll")]
    private static partial IntPtr glGetString(uint name);
}
