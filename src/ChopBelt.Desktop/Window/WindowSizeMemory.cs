using System.Globalization;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop.Window;

/// <summary>Keeps the window's last size and place among the host's own preferences, so it reopens as the player left it.</summary>
internal static class WindowSizeMemory
{
    // Declared with the game's own keys, so the save that holds them is read back without a word.
    private static readonly string WidthKey = SaveKeys.windowWidth.name;
    private static readonly string HeightKey = SaveKeys.windowHeight.name;
    private static readonly string XKey = SaveKeys.windowX.name;
    private static readonly string YKey = SaveKeys.windowY.name;

    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    /// <summary>
    /// The remembered size, or <paramref name="fallback"/>. A side out of what the host accepts is mended to the
    /// nearest one allowed with a warning, as any stored value the game cannot use is.
    /// </summary>
    public static (int Width, int Height) Load(IPreferences prefs, Log log, (int Width, int Height) fallback)
    {
        if (!prefs.HasInt(WidthKey) || !prefs.HasInt(HeightKey)) return fallback;
        return (Mended(prefs, log, WidthKey, WindowHost.MinWidth, MaxWidth), Mended(prefs, log, HeightKey, WindowHost.MinHeight, MaxHeight));
    }

    private static int Mended(IPreferences prefs, Log log, string key, int min, int max)
    {
        int stored = prefs.GetInt(key, min);
        int size = Math.Clamp(stored, min, max);
        if (size == stored) return size;
        prefs.SetInt(key, size);
        log.Warning(string.Create(CultureInfo.InvariantCulture, $"Repaired stored \"{key}\": it held {stored}, now {size} (a window side runs from {min} to {max})."));
        prefs.MarkRepaired(key);
        return size;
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
