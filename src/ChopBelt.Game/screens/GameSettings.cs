using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The player's settings, each an integer entry of its own (declared in <see cref="SaveKeys"/>) beside the stored
/// sound toggle "music" (which stays as it is): the volume (0 to <see cref="MAX_VOLUME"/>), the music loop, screen shake and fullscreen
/// (1 on, 0 off) and the render scale (<see cref="RENDER_SCALES"/>: 0 automatic, else the 3D view's resolution in
/// percent). A hand-edited value out of range is mended, with a warning, to what it reads as: the nearest volume
/// allowed, any switch other than 0 on, a render scale not offered automatic. Applying them hands the
/// volume to the engine's audio and the display wishes to the host through <see cref="DisplaySettings"/>.
/// </summary>
public static class GameSettings
{
    public const int MAX_VOLUME = 10;
    // Full: the chop sounds as loud as it always has until the player turns it down.
    public const int DEFAULT_VOLUME = MAX_VOLUME;
    /// <summary>The render scales offered, in the order the button steps through them; 0 leaves it to the host.</summary>
    public static readonly int[] RENDER_SCALES = { 0, 100, 75, 50 };

    public static int volume(IPreferences p) => Math.Clamp(p.GetInt(SaveKeys.soundVolume.name, DEFAULT_VOLUME), 0, MAX_VOLUME);
    // The loop is off until the player asks for it.
    public static bool musicLoop(IPreferences p) => p.GetInt(SaveKeys.musicLoop.name, 0) != 0;
    public static bool screenShake(IPreferences p) => p.GetInt(SaveKeys.screenShake.name, 1) != 0;
    public static bool fullscreen(IPreferences p) => p.GetInt(SaveKeys.fullscreen.name, 0) != 0;
    public static int renderScale(IPreferences p)
    {
        int stored = p.GetInt(SaveKeys.renderScale.name, 0);
        return Array.IndexOf(RENDER_SCALES, stored) >= 0 ? stored : 0;
    }

    private static void mend(IPreferences p, SaveKey key, int min, int max, int readsAs)
    {
        if (!p.HasInt(key.name)) return;
        int stored = p.GetInt(key.name, min);
        if (stored >= min && stored <= max) return;
        StoredRepair.writeInt(key.name, stored, readsAs, $"it runs from {min} to {max}");
    }

    /// <summary>Loudness of a volume step: squared, so the steps sound even.</summary>
    public static float gain(int volume)
    {
        float v = Math.Clamp(volume, 0, MAX_VOLUME) / (float)MAX_VOLUME;
        return v * v;
    }

    public static void setVolume(World w, int value)
    {
        w.Preferences.SetInt(SaveKeys.soundVolume.name, Math.Clamp(value, 0, MAX_VOLUME));
        applyVolume(w);
    }

    public static void setMusicLoop(World w, bool on) => w.Preferences.SetInt(SaveKeys.musicLoop.name, on ? 1 : 0);

    public static void setScreenShake(World w, bool on)
    {
        w.Preferences.SetInt(SaveKeys.screenShake.name, on ? 1 : 0);
        w.Display.ScreenShake = on;
    }

    public static void setFullscreen(World w, bool on)
    {
        w.Preferences.SetInt(SaveKeys.fullscreen.name, on ? 1 : 0);
        w.Display.Fullscreen = on;
    }

    /// <summary>The render scale after <paramref name="current"/>, round again to automatic after the last.</summary>
    public static int nextRenderScale(int current) => RENDER_SCALES[(Math.Max(0, Array.IndexOf(RENDER_SCALES, current)) + 1) % RENDER_SCALES.Length];

    public static void setRenderScale(World w, int percent)
    {
        if (Array.IndexOf(RENDER_SCALES, percent) < 0) percent = 0;
        w.Preferences.SetInt(SaveKeys.renderScale.name, percent);
        w.Display.RenderScalePercent = percent;
    }

    public static void applyVolume(World w) => w.Audio.MasterVolume = gain(volume(w.Preferences));

    /// <summary>Hands every stored setting to the engine and the host, mending first any the game cannot use.</summary>
    public static void applyAll(World w)
    {
        var p = w.Preferences;
        mend(p, SaveKeys.soundVolume, 0, MAX_VOLUME, Math.Clamp(p.GetInt(SaveKeys.soundVolume.name, 0), 0, MAX_VOLUME));
        foreach (var toggle in new[] { SaveKeys.musicLoop, SaveKeys.screenShake, SaveKeys.fullscreen })
            mend(p, toggle, 0, 1, 1);
        if (p.HasInt(SaveKeys.renderScale.name) && renderScale(p) != p.GetInt(SaveKeys.renderScale.name, 0))
            StoredRepair.writeInt(SaveKeys.renderScale.name, p.GetInt(SaveKeys.renderScale.name, 0), 0, "it is 0 (automatic), 100, 75 or 50");
        applyVolume(w);
        var display = w.Display;
        display.ScreenShake = screenShake(w.Preferences);
        display.Fullscreen = fullscreen(w.Preferences);
        display.RenderScalePercent = renderScale(w.Preferences);
    }
}
