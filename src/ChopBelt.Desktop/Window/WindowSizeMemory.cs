using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Window;

/// <summary>Keeps the window's last size and place among the host's own preferences, so it reopens as the player left it.</summary>
internal static class WindowSizeMemory
{
    public const string WidthKey = "window_width";
    public const string HeightKey = "window_height";
    public const string XKey = "window_x";
    public const string YKey = "window_y";

    public static bool IsKey(PreferenceKind kind, string key) => kind == PreferenceKind.Int && key is WidthKey or HeightKey or XKey or YKey;

    /// <summary>The remembered size, clamped to what the host accepts, or <paramref name="fallback"/>.</summary>
    public static (int Width, int Height) Load(IPreferences prefs, (int Width, int Height) fallback)
    {
        if (!prefs.HasInt(WidthKey) || !prefs.HasInt(HeightKey)) return fallback;
        return (Math.Clamp(prefs.GetInt(WidthKey, fallback.Width), WindowHost.MinWidth, 7680),
                Math.Clamp(prefs.GetInt(HeightKey, fallback.Height), WindowHost.MinHeight, 4320));
    }

    public static void Save(IPreferences prefs, (int Width, int Height)? size)
    {
        if (size is not var (w, h) || w < WindowHost.MinWidth || h < WindowHost.MinHeight) return;
        prefs.SetInt(WidthKey, w);
        prefs.SetInt(HeightKey, h);
    }

    /// <summary>The remembered place on the desktop, or null; whether it is still on a monitor is the window's to check.</summary>
    public static (int X, int Y)? LoadPosition(IPreferences prefs)
    {
        if (!prefs.HasInt(XKey) || !prefs.HasInt(YKey)) return null;
        return (prefs.GetInt(XKey, 0), prefs.GetInt(YKey, 0));
    }

    public static void SavePosition(IPreferences prefs, (int X, int Y)? position)
    {
        if (position is not var (x, y)) return;
        prefs.SetInt(XKey, x);
        prefs.SetInt(YKey, y);
    }
}
