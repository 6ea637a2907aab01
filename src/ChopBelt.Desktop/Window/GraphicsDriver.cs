using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Window;

/// <summary>What draws: a graphics card, or OpenGL in software on the CPU (Mesa's llvmpipe, as under Xvfb).</summary>
internal static partial class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    /// <summary>The current OpenGL context's renderer name; null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        try
        {
            var p = GetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A machine with no render node has no card to draw with.</summary>
    public static bool HasRenderNode() =>
        Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();

    /// <summary>Whether the renderer named (or, unnamed, this machine) draws on the CPU.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (renderer == null) return !HasRenderNode();
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer" };
}
