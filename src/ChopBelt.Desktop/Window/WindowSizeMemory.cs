using System.Globalization;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// The integer entries that keep the window's size and place. They are declared with the game's own keys, so the save
/// that holds them is read back without a word; the host is handed them.
/// </summary>
internal sealed record WindowKeys(string Width, string Height, string X, string Y);

/// <summary>Keeps the window's last size and place among the host's own preferences, so it reopens as the player left it.</summary>
internal static class WindowSizeMemory
{

    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

    /// <summary>
    /// The remembered size, or <paramref name="fallback"/>. A side out of what the host accepts is mended to the
    /// nearest one allowed with a warning, as any stored value the game cannot use is.
    /// </summary>
    public static (int Width, int Height) Load(IPreferences prefs, WindowKeys keys, Log log, (int Width, int Height) fallback)
    {
        if (!prefs.HasInt(keys.Width) || !prefs.HasInt(keys.Height)) return fallback;
        return (Mended(prefs, log, keys.Width, WindowHost.MinWidth, MaxWidth), Mended(prefs, log, keys.Height, WindowHost.MinHeight, MaxHeight));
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

    public static void Save(IPreferences prefs, WindowKeys keys, (int Width, int Height)? size)
    {
        if (size is not var (w, h) || w < WindowHost.MinWidth || h < WindowHost.MinHeight) return;
        prefs.SetInt(keys.Width, w);
        prefs.SetInt(keys.Height, h);
    }

    /// <summary>The remembered place on the desktop, or null; whether it is still on a monitor is the window's to check.</summary>
    public static (int X, int Y)? LoadPosition(IPreferences prefs, WindowKeys keys)
    {
        if (!prefs.HasInt(keys.X) || !prefs.HasInt(keys.Y)) return null;
        return (prefs.GetInt(keys.X, 0), prefs.GetInt(keys.Y, 0));
    }

    public static void SavePosition(IPreferences prefs, WindowKeys keys, (int X, int Y)? position)
    {
        if (position is not var (x, y)) return;
        prefs.SetInt(keys.X, x);
        prefs.SetInt(keys.Y, y);
    }
}
