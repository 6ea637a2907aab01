using System.Runtime.InteropServices;
using ChopBelt.Desktop.Platform;

namespace ChopBelt.Desktop.Window;

/// <summary>What draws: a graphics card, or OpenGL in software on the CPU (Mesa's llvmpipe, as under Xvfb).</summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Where each platform keeps <c>glGetString</c>.</summary>
    internal static string OpenGlLibrary(DesktopPlatform platform) => platform switch
    {
        DesktopPlatform.Windows => "opengl32.dll",
        DesktopPlatform.MacOS => "/System/Library/Frameworks/OpenGL.framework/OpenGL",
        _ => "libGL.so.1",
    };

    /// <summary>The current OpenGL context's renderer name; null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!NativeLibrary.TryLoad(OpenGlLibrary(DesktopPlatforms.Current), out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var export)) return null;
        var p = ((delegate* unmanaged<uint, IntPtr>)export)(GlRenderer);
        return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
    }

    /// <summary>A machine with no render node has no card to draw with.</summary>
    public static bool HasRenderNode() =>
        Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();

    /// <summary>
    /// Before any window is open: whether a card is likely to draw. On Linux and the BSDs a card shows as a render
    /// node; Windows and Macs nearly always draw on a card (software OpenGL there is old GDI's 1.1, too old to
    /// run the game at all, or a Mesa build put there on purpose, whose renderer string tells once it runs).
    /// </summary>
    public static bool LikelyCard(DesktopPlatform platform) => platform != DesktopPlatform.Unix || HasRenderNode();

    /// <summary>Whether the renderer named draws on the CPU; unnamed, the platform's best guess.</summary>
    public static bool IsSoftware(string? renderer, DesktopPlatform platform)
    {
        if (renderer == null) return !LikelyCard(platform);
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareRenderers =
        { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Apple Software Renderer" };
}
