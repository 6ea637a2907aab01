/*
 * Works from the cheapest question to the dearest and stops at the first that fails, each failure
 * giving a message and success giving null. Problem loads a GL library, fills the Glx table of
 * entry points, asks for the extension and its version, then installs an X error handler around
 * Check. Check tries the real 3.3 core context, and only when that fails does Offered make an
 * old-style one to learn what the driver does have. Server errors arrive late, so both zero the
 * shared _errors, make a request, call Sync and only then read the count.
 */
using System.Runtime.InteropServices;
using ChopBelt.Desktop.Platform;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Whether the X server and its OpenGL driver can make the context the window asks for (3.3 core, as raylib's
/// GLFW asks): raylib carries on after a failed context and crashes, so this is asked first, on the display check's
/// own connection, and everything made for it is gone again before the window opens.
/// </summary>
internal static unsafe class GlxCheck
{
    private const int GlxRenderType = 0x8011;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRgbaBit = 0x1;
    private const int GlxPbufferBit = 0x4;
    /// <summary>
    /// A value for the render type argument of glXCreateNewContext; GlxRgbaBit is the mask for
    /// choosing a config, and the two are not interchangeable.
    /// </summary>
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;
    private const uint GlVersion = 0x1F02;
    private const uint GlRenderer = 0x1F01;

    /// <summary>The names GLFW loads OpenGL's GLX side by, in its order.</summary>
    internal static readonly string[] Libraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    // X errors of the check's own requests; the probe runs on one thread before the window exists.
    private static int _errors;

    /// <summary>Null when a 3.3 core context can be made on <paramref name="display"/>; otherwise what is missing.</summary>
    public static string? Problem(X11Display display)
    {
        var gl = Load(out var loadError);
        if (gl == IntPtr.Zero) return $"OpenGL cannot be loaded ({loadError})";
        // Left loaded: GLFW loads the same library next, and Mesa's libraries do not all unload cleanly.
        var api = new Glx(gl, display.Library);
        var dpy = display.Connection;
        // Has to come before the first call through the table: an entry point that was not found
        // is a null pointer, and calling it would crash the process.
        if (!api.Complete) return $"{api.Missing} is missing from the OpenGL library";
        // The call insists on somewhere to put these two numbers; only its return value is used.
        int errorBase, eventBase;
        if (api.QueryExtension(dpy, &errorBase, &eventBase) == 0)
            return $"the X server at {display.Name} offers no OpenGL (it has no GLX extension)";
        int major, minor;
        // GLX 1.3 brought in the framebuffer configs and pbuffers used below. So 1.2 is refused,
        // while 1.3, 1.4 and any 2.x pass.
        if (api.QueryVersion(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"the X server at {display.Name} offers GLX {major}.{minor}, too old for OpenGL 3.3";

        // Xlib's own handler ends the process on the first error, and a refused context is one.
        var previous = api.SetErrorHandler(&OnXError);
        try
        {
            return Check(api, dpy);
        }
        finally
        {
            // Sync goes first, so that errors still on their way reach OnXError; with the previous
            // handler back in place, a late one could end the process.
            _ = api.Sync(dpy, 0);
            _ = api.SetErrorHandler(previous);
        }
    }

    private static string? Check(Glx api, IntPtr dpy)
    {
        int screen = api.DefaultScreen(dpy);
        // Name and value pairs closed by a 0, as GLX reads them. The pbuffer bit is asked for
        // because Offered draws to a pbuffer, there being no window yet.
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, 0 };
        int count = 0;
        var configs = api.ChooseFbConfig(dpy, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            // An empty list can still be an allocated one, and this return comes before the try
            // whose finally frees the array.
            if (configs != null) _ = api.Free(configs);
            return "the graphics driver offers no OpenGL drawing surface on this display";
        }
        // GLX sorts its matches with the best first. The array is freed only in the finally, after
        // Offered has used the config too.
        var config = configs[0];
        try
        {
            var extensions = Marshal.PtrToStringUTF8(api.QueryExtensionsString(dpy, screen)) ?? "";
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)api.ProcAddress("glXCreateContextAttribsARB");
            // Both tests are needed: glXGetProcAddressARB may hand back a non-null pointer for a
            // function the driver does not support, so the extension list has the last word.
            if (create != null && HasWord(extensions, "GLX_ARB_create_context_profile"))
            {
                int* attributes = stackalloc int[]
                {
                    GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
                };
                _errors = 0;
                // No context to share with, and 1 asks for direct rendering.
                var context = create(dpy, config, IntPtr.Zero, 1, attributes);
                // Waits until the server has answered everything sent so far, so a refusal has
                // been counted before _errors is read.
                _ = api.Sync(dpy, 0);
                if (context != IntPtr.Zero)
                {
                    api.DestroyContext(dpy, context);
                    _ = api.Sync(dpy, 0);
                    // A non-null context alone proves nothing, since the server may have refused
                    // it after the client side made it. With an error counted, control falls
                    // through to the message below.
                    if (_errors == 0) return null;
                }
            }
            return $"the game needs OpenGL 3.3, and {Offered(api, dpy, config) ?? "the graphics driver cannot make any OpenGL context on this display (it may be missing or broken)"}";
        }
        finally
        {
            _ = api.Free(configs);
        }
    }

    /// <summary>
    /// What an old-style context says of itself ("OpenGL 2.1 Mesa ... (llvmpipe ...)") for the message, or that it
    /// only runs through the X server (Mesa's driver did not load); null if not even that context can be made.
    /// </summary>
    private static string? Offered(Glx api, IntPtr dpy, IntPtr config)
    {
        _errors = 0;
        var context = api.CreateNewContext(dpy, config, GlxRgbaType, IntPtr.Zero, 1);
        _ = api.Sync(dpy, 0);
        // Nothing to clean up yet, and null makes Check use its general wording.
        if (context == IntPtr.Zero) return null;
        string? said = null;
        nuint surface = 0;
        if (api.IsDirect(dpy, context) == 0) said = "no OpenGL driver for this display could be loaded (only the X server's own indirect OpenGL answers)";
        else
        {
            // A context needs a surface to be made current, and one pixel by one is enough to ask
            // for its strings.
            int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            surface = api.CreatePbuffer(dpy, config, size);
            _ = api.Sync(dpy, 0);
            // The surface's id is picked on the client's side, so it can be non-zero for a pbuffer
            // the server refused; the error count tells them apart.
            if (surface != 0 && _errors == 0 && api.MakeContextCurrent(dpy, surface, surface, context) != 0)
            {
                var getString = (delegate* unmanaged<uint, IntPtr>)api.ProcAddress("glGetString");
                // The driver owns these strings, so they are copied into managed ones while the
                // context is still current.
                var version = getString == null ? null : Marshal.PtrToStringUTF8(getString(GlVersion));
                var renderer = getString == null ? null : Marshal.PtrToStringUTF8(getString(GlRenderer));
                if (version != null)
                    said = $"the graphics driver offers OpenGL {version}{(renderer != null ? $" ({renderer})" : "")}"
                        + (OpenGlCheck.AtLeast33(version) ? " but no 3.3 core profile" : "");
                // Let go of the context before destroying it: GLX puts off destroying one that is
                // still current.
                _ = api.MakeContextCurrent(dpy, 0, 0, IntPtr.Zero);
            }
        }
        if (surface != 0) api.DestroyPbuffer(dpy, surface);
        api.DestroyContext(dpy, context);
        _ = api.Sync(dpy, 0);
        // Still null when the pbuffer, making the context current or reading the version failed,
        // which gives Check's general wording as well.
        return said;
    }

    /// <summary>
    /// Compares whole words, because extension names can begin with one another: a substring search
    /// for GLX_ARB_create_context would also hit GLX_ARB_create_context_profile.
    /// </summary>
    private static bool HasWord(string list, string word) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(word);

    /// <summary>The first of <see cref="Libraries"/> that loads; zero otherwise, with the loader's reason for libGL.so.1, the name its package goes by.</summary>
    private static IntPtr Load(out string? error)
    {
        error = null;
        foreach (var name in Libraries)
        {
            var handle = Dl.Open(name, out var why);
            if (handle != IntPtr.Zero) return handle;
            // The first failure is kept until libGL.so.1 fails and replaces it; a later failure of
            // libGL.so changes nothing. After a success the text may hold an earlier name's
            // reason, so it means something only with a zero handle.
            if (error == null || name == "libGL.so.1") error = why;
        }
        return IntPtr.Zero;
    }

    /// <summary>
    /// The attribute lets its address be given to Xlib as a plain C function; managed code cannot
    /// call it directly, and no exception may leave it.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }

    /// <summary>The few GLX and Xlib entry points the check calls.</summary>
    private readonly struct Glx
    {
        /// <summary>
        /// Nothing checks these signatures against the C ones, so a wrong one corrupts the call. X
        /// ids such as pbuffers are nuint, as wide as C's unsigned long on Linux; displays, configs
        /// and contexts are opaque pointers.
        /// </summary>
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryExtension;
        public readonly delegate* unmanaged<IntPtr, int*, int*, int> QueryVersion;
        public readonly delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*> ChooseFbConfig;
        public readonly delegate* unmanaged<IntPtr, int, IntPtr> QueryExtensionsString;
        public readonly delegate* unmanaged<byte*, IntPtr> GetProcAddress;
        public readonly delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr> CreateNewContext;
        public readonly delegate* unmanaged<IntPtr, IntPtr, int*, nuint> CreatePbuffer;
        public readonly delegate* unmanaged<IntPtr, nuint, void> DestroyPbuffer;
        public readonly delegate* unmanaged<IntPtr, nuint, nuint, IntPtr, int> MakeContextCurrent;
        public readonly delegate* unmanaged<IntPtr, IntPtr, int> IsDirect;
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> DestroyContext;
        public readonly delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>> SetErrorHandler;
        public readonly delegate* unmanaged<IntPtr, int, int> Sync;
        public readonly delegate* unmanaged<IntPtr, int> DefaultScreen;
        public readonly delegate* unmanaged<void*, int> Free;

        /// <summary>
        /// The Xlib functions come from the library the display was opened with, so the handler and
        /// the syncs act on the Xlib that owns the connection.
        /// </summary>
        public Glx(IntPtr gl, IntPtr x11)
        {
            QueryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(gl, "glXQueryExtension");
            QueryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Export(gl, "glXQueryVersion");
            ChooseFbConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)Export(gl, "glXChooseFBConfig");
            QueryExtensionsString = (delegate* unmanaged<IntPtr, int, IntPtr>)Export(gl, "glXQueryExtensionsString");
            GetProcAddress = (delegate* unmanaged<byte*, IntPtr>)Export(gl, "glXGetProcAddressARB");
            CreateNewContext = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)Export(gl, "glXCreateNewContext");
            CreatePbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, nuint>)Export(gl, "glXCreatePbuffer");
            DestroyPbuffer = (delegate* unmanaged<IntPtr, nuint, void>)Export(gl, "glXDestroyPbuffer");
            MakeContextCurrent = (delegate* unmanaged<IntPtr, nuint, nuint, IntPtr, int>)Export(gl, "glXMakeContextCurrent");
            IsDirect = (delegate* unmanaged<IntPtr, IntPtr, int>)Export(gl, "glXIsDirect");
            DestroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)Export(gl, "glXDestroyContext");
            SetErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, delegate* unmanaged<IntPtr, IntPtr, int>>)Export(x11, "XSetErrorHandler");
            Sync = (delegate* unmanaged<IntPtr, int, int>)Export(x11, "XSync");
            DefaultScreen = (delegate* unmanaged<IntPtr, int>)Export(x11, "XDefaultScreen");
            Free = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
        }

        /// <summary>The first entry point the library lacks, or null.</summary>
        public string? Missing =>
            QueryExtension == null ? "glXQueryExtension" : QueryVersion == null ? "glXQueryVersion"
            : ChooseFbConfig == null ? "glXChooseFBConfig" : QueryExtensionsString == null ? "glXQueryExtensionsString"
            : GetProcAddress == null ? "glXGetProcAddressARB" : CreateNewContext == null ? "glXCreateNewContext"
            : CreatePbuffer == null ? "glXCreatePbuffer" : DestroyPbuffer == null ? "glXDestroyPbuffer"
            : MakeContextCurrent == null ? "glXMakeContextCurrent" : IsDirect == null ? "glXIsDirect"
            : DestroyContext == null ? "glXDestroyContext" : SetErrorHandler == null ? "XSetErrorHandler"
            : Sync == null ? "XSync" : DefaultScreen == null ? "XDefaultScreen" : Free == null ? "XFree" : null;

        public bool Complete => Missing == null;

        public IntPtr ProcAddress(string name)
        {
            if (GetProcAddress == null) return IntPtr.Zero;
            // C expects a closing zero byte, which GetBytes does not add by itself; the array is
            // pinned just for the call.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return GetProcAddress(p);
        }

        /// <summary>
        /// A missing name gives null instead of an exception, so the whole table is filled and
        /// Missing can then name the gap.
        /// </summary>
        private static void* Export(IntPtr library, string name) =>
            NativeLibrary.TryGetExport(library, name, out var address) ? (void*)address : null;
    }
}
