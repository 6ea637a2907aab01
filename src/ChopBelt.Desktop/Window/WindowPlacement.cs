using Raylib_cs;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Puts the window back where the player left it, in the desktop's coordinates, unless that place is no longer
/// on any monitor (one was unplugged, or the layout changed): then the window opens where the system puts it.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>How much of the window's top edge must lie on one monitor for the player to grab and move it.</summary>
    public const int GrabWidth = 100;
    public const int GrabHeight = 40;

    public readonly record struct Area(int X, int Y, int Width, int Height);

    /// <summary>Whether a window at <paramref name="x"/>,<paramref name="y"/> (its content's top left) can be reached on one of <paramref name="monitors"/>.</summary>
    public static bool Reachable(int x, int y, int width, IReadOnlyList<Area> monitors)
    {
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            int left = Math.Max(x, m.X), right = Math.Min(x + Math.Max(width, 1), m.X + m.Width);
            bool across = right - left >= Math.Min(GrabWidth, Math.Max(width, 1));
            bool down = y >= m.Y && y + GrabHeight <= m.Y + m.Height;
            if (across && down) return true;
        }
        return false;
    }

    /// <summary>Moves the open window to <paramref name="position"/> if it is reachable there; returns whether it moved.</summary>
    public static bool Restore((int X, int Y)? position)
    {
        if (position is not var (x, y)) return false;
        var monitors = new List<Area>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new Area((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (!Reachable(x, y, Raylib.GetScreenWidth(), monitors)) return false;
        Raylib.SetWindowPosition(x, y);
        return true;
    }
}
