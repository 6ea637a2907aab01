using ChopBelt.Engine.Storage;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop.Window;

/// <summary>Keeps the window's last size among the host's own preferences, so it reopens as the player left it.</summary>
internal static class WindowSizeMemory
{
    // Declared with the game's own keys, so the save that holds them is read back without a word.
    private static readonly string WidthKey = SaveKeys.windowWidth.name;
    private static readonly string HeightKey = SaveKeys.windowHeight.name;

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
}
