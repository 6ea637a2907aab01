using System.Numerics;
using Raylib_cs;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// The window is opened high-DPI aware, and the game draws and lays out in the framebuffer's own pixels on
/// every platform, so text and edges stay sharp at any display scaling. raylib instead keeps a "screen" size
/// in logical units, scales 2D drawing and the scissor by the display scale and divides the mouse by it (on
/// Windows and X11 only until the first resize; on a Mac its 2D projection stays in points): these calls undo
/// that where it happens. At 100% scaling they change nothing.
/// </summary>
internal static class PixelSpace
{
    /// <summary>Right after the window opens: the mouse in pixels where screen coordinates are pixels.</summary>
    public static void WindowOpened()
    {
        if (!OperatingSystem.IsMacOS()) Raylib.SetMouseScale(1, 1);
    }

    /// <summary>2D drawing on the window's framebuffer in its pixels; after BeginDrawing, EndMode3D and EndTextureMode.</summary>
    public static void Reset(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Clips to a rectangle in framebuffer pixels, origin top left.</summary>
    public static void BeginScissor(int x, int y, int width, int height, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, framebufferHeight - (y + height), width, height);
    }

    public static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>What turns raylib's mouse position into framebuffer pixels: a Mac reports points.</summary>
    public static Vector2 MouseScale() => OperatingSystem.IsMacOS()
        ? new Vector2(Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()), Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()))
        : Vector2.One;

    /// <summary>The display's scale for this window (2 at 200%); 1 where it cannot tell.</summary>
    public static float Scale()
    {
        float s = Raylib.GetWindowScaleDPI().X;
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    /// <summary>
    /// The windowed size in the units a window opens with (pixels at 100% scaling): what the game remembers, so a
    /// window reopens the same size on the display whatever its scaling.
    /// </summary>
    public static (int Width, int Height) LogicalSize()
    {
        float s = Scale();
        return ((int)MathF.Round(Raylib.GetRenderWidth() / s), (int)MathF.Round(Raylib.GetRenderHeight() / s));
    }

    /// <summary>Sets the window to a logical size (as <see cref="LogicalSize"/> gives).</summary>
    public static void SetLogicalSize(int width, int height)
    {
        // A Mac sizes windows in points, which are logical already; elsewhere in pixels.
        float s = OperatingSystem.IsMacOS() ? 1f : Scale();
        Raylib.SetWindowSize((int)MathF.Round(width * s), (int)MathF.Round(height * s));
    }
}
