using System.Collections.Immutable;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The player's settings, each an integer entry of its own (declared in <see cref="SaveKeys"/>) beside the stored
/// sound toggle "music" (which stays as it is): the effects volume and the music volume (0 to <see cref="MAX_VOLUME"/>),
/// the music loop, screen shake and fullscreen (1 on, 0 off), and the accessibility settings: toggle chop, the game
/// speed and interface size (in percent, one of their steps), hazard markers and calm effects (1 on, 0 off), and the
/// key or gamepad button of each control (as the host's key and button codes), and the render scale
/// (<see cref="RENDER_SCALES"/>: 0 automatic, else the 3D view's resolution in percent). Every default is how the game
/// plays without them. A hand-edited value the game cannot use is mended, with a warning, to what it reads as: the
/// nearest volume or step allowed, any switch other than 0 on, a key that is no key (or is another control's already)
/// back to its default, a render scale not offered automatic. Applying them hands the volumes to the engine's audio, the keys to its bindings, and the display
/// wishes and the game's speed to the host through <see cref="DisplaySettings"/>.
/// </summary>
public static class GameSettings
{
    public const int MAX_VOLUME = 10;
    // Full: the chop sounds as loud as it always has until the player turns it down.
    public const int DEFAULT_VOLUME = MAX_VOLUME;
    // The loop is off until asked for; once on, it sits under the chops.
    public const int DEFAULT_MUSIC_VOLUME = 7;

    /// <summary>The game speeds offered, in percent of real time, full speed first.</summary>
    public static readonly ImmutableArray<int> GAME_SPEEDS = [100, 85, 70];
    /// <summary>The interface sizes offered, in percent, smallest first.</summary>
    public static readonly ImmutableArray<int> INTERFACE_SIZES = [100, 125, 150];

    /// <summary>Which stored key holds the key or button of each bound control.</summary>
    public static readonly ImmutableArray<(BoundInput input, SaveKey key)> BINDINGS =
    [
        (BoundInput.FingerKey, SaveKeys.keyChop),
        (BoundInput.BackKey, SaveKeys.keyPause),
        (BoundInput.FullscreenKey, SaveKeys.keyFullscreen),
        (BoundInput.MenuUpKey, SaveKeys.keyMenuUp),
        (BoundInput.MenuDownKey, SaveKeys.keyMenuDown),
        (BoundInput.MenuLeftKey, SaveKeys.keyMenuLeft),
        (BoundInput.MenuRightKey, SaveKeys.keyMenuRight),
        (BoundInput.MenuSelectKey, SaveKeys.keyMenuSelect),
        (BoundInput.PadFingerButton, SaveKeys.padChop),
        (BoundInput.PadPauseButton, SaveKeys.padPause),
        (BoundInput.PadBackButton, SaveKeys.padBack),
    ];
    /// <summary>The render scales offered, in the order the button steps through them; 0 leaves it to the host.</summary>
    public static readonly ImmutableArray<int> RENDER_SCALES = [0, 100, 75, 50];

    public static int volume(IPreferences p) => Math.Clamp(p.GetInt(SaveKeys.soundVolume.name, DEFAULT_VOLUME), 0, MAX_VOLUME);
    public static int musicVolume(IPreferences p) => Math.Clamp(p.GetInt(SaveKeys.musicVolume.name, DEFAULT_MUSIC_VOLUME), 0, MAX_VOLUME);
    // The loop is off until the player asks for it.
    public static bool musicLoop(IPreferences p) => p.GetInt(SaveKeys.musicLoop.name, 0) != 0;
    public static bool screenShake(IPreferences p) => p.GetInt(SaveKeys.screenShake.name, 1) != 0;
    public static bool fullscreen(IPreferences p) => p.GetInt(SaveKeys.fullscreen.name, 0) != 0;
    /// <summary>One press starts the knife and the next stops it, in place of holding.</summary>
    public static bool toggleChop(IPreferences p) => p.GetInt(SaveKeys.chopMode.name, 0) != 0;
    public static int gameSpeed(IPreferences p) => nearest(GAME_SPEEDS, p.GetInt(SaveKeys.gameSpeed.name, 100));
    public static int interfaceSize(IPreferences p) => nearest(INTERFACE_SIZES, p.GetInt(SaveKeys.interfaceSize.name, 100));
    public static bool hazardMarks(IPreferences p) => p.GetInt(SaveKeys.hazardMarks.name, 0) != 0;
    public static bool calmEffects(IPreferences p) => p.GetInt(SaveKeys.calmEffects.name, 0) != 0;

    /// <summary>The key or button code stored for <paramref name="input"/>, or its default.</summary>
    public static int binding(IPreferences p, BoundInput input)
    {
        int code = p.GetInt(keyOf(input).name, InputBindings.DefaultCode(input));
        return InputBindings.CanBind(input, code) ? code : InputBindings.DefaultCode(input);
    }

    public static SaveKey keyOf(BoundInput input)
    {
        foreach (var (i, key) in BINDINGS)
            if (i == input) return key;
        throw new ArgumentOutOfRangeException(nameof(input), input, "No stored key holds this control.");
    }

    private static int nearest(ImmutableArray<int> steps, int value)
    {
        int best = steps[0];
        foreach (int s in steps)
            if (Math.Abs((long)s - value) < Math.Abs((long)best - value)) best = s;
        return best;
    }

    public static int renderScale(IPreferences p)
    {
        int stored = p.GetInt(SaveKeys.renderScale.name, 0);
        return RENDER_SCALES.IndexOf(stored) >= 0 ? stored : 0;
    }

    private static void mend(GameState state, IPreferences p, SaveKey key, int min, int max, int readsAs)
    {
        if (!p.HasInt(key.name)) return;
        int stored = p.GetInt(key.name, min);
        if (stored >= min && stored <= max) return;
        StoredRepair.writeInt(state, key.name, stored, readsAs, $"it runs from {min} to {max}");
    }

    private static void mendStep(GameState state, IPreferences p, SaveKey key, ImmutableArray<int> steps)
    {
        if (!p.HasInt(key.name)) return;
        int stored = p.GetInt(key.name, steps[0]);
        if (steps.IndexOf(stored) >= 0) return;
        StoredRepair.writeInt(state, key.name, stored, nearest(steps, stored), "it is one of " + string.Join(", ", steps));
    }

    // A control on a key that is no key goes back to its default. Two controls on one key (a hand-edited save) send
    // every control of that device that is off its default back to it: the defaults never clash.
    private static void mendBindings(GameState state, IPreferences p)
    {
        foreach (bool pad in new[] { false, true })
        {
            var used = new HashSet<int>();
            bool clash = false;
            foreach (var (input, key) in BINDINGS)
            {
                if (InputBindings.IsPad(input) != pad) continue;
                int code = p.GetInt(key.name, InputBindings.DefaultCode(input));
                if (!InputBindings.CanBind(input, code))
                {
                    StoredRepair.writeInt(state, key.name, code, InputBindings.DefaultCode(input), pad ? "it is no gamepad button that can be chosen" : "it is no key");
                    code = InputBindings.DefaultCode(input);
                }
                if (!used.Add(code)) clash = true;
            }
            if (!clash) continue;
            foreach (var (input, key) in BINDINGS)
            {
                if (InputBindings.IsPad(input) != pad) continue;
                int code = p.GetInt(key.name, InputBindings.DefaultCode(input));
                if (code != InputBindings.DefaultCode(input))
                    StoredRepair.writeInt(state, key.name, code, InputBindings.DefaultCode(input), "two controls were on one " + (pad ? "button" : "key"));
            }
        }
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

    public static void setMusicVolume(World w, int value)
    {
        w.Preferences.SetInt(SaveKeys.musicVolume.name, Math.Clamp(value, 0, MAX_VOLUME));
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

    public static void setToggleChop(World w, bool on) => w.Preferences.SetInt(SaveKeys.chopMode.name, on ? 1 : 0);

    public static void setGameSpeed(World w, int percent)
    {
        w.Preferences.SetInt(SaveKeys.gameSpeed.name, nearest(GAME_SPEEDS, percent));
        w.Display.GameSpeed = gameSpeed(w.Preferences) / 100.0;
    }

    public static void setInterfaceSize(World w, int percent)
    {
        w.Preferences.SetInt(SaveKeys.interfaceSize.name, nearest(INTERFACE_SIZES, percent));
        applyInterfaceSize(w);
    }

    public static void setHazardMarks(World w, bool on) => w.Preferences.SetInt(SaveKeys.hazardMarks.name, on ? 1 : 0);

    public static void setCalmEffects(World w, bool on)
    {
        w.Preferences.SetInt(SaveKeys.calmEffects.name, on ? 1 : 0);
        w.Display.CalmEffects = on;
    }

    /// <summary>Puts <paramref name="input"/> on <paramref name="code"/>, stored and in force at once.</summary>
    public static void setBinding(World w, BoundInput input, int code)
    {
        w.Preferences.SetInt(keyOf(input).name, code);
        w.Bindings[input] = code;
    }

    /// <summary>Every control back on its default key or button.</summary>
    public static void resetBindings(World w)
    {
        foreach (var (input, key) in BINDINGS) w.Preferences.SetInt(key.name, InputBindings.DefaultCode(input));
        w.Bindings.Reset();
    }

    public static void applyVolume(World w)
    {
        w.Audio.EffectsVolume = gain(volume(w.Preferences));
        w.Audio.MusicVolume = gain(musicVolume(w.Preferences));
    }

    public static void applyInterfaceSize(World w)
    {
        var layout = w.FindComponent<PortraitLayout>();
        if (layout != null) layout.interfaceSize = interfaceSize(w.Preferences) / 100f;
    }

    /// <summary>The render scale after <paramref name="current"/>, round again to automatic after the last.</summary>
    public static int nextRenderScale(int current) => RENDER_SCALES[(Math.Max(0, RENDER_SCALES.IndexOf(current)) + 1) % RENDER_SCALES.Length];

    public static void setRenderScale(World w, int percent)
    {
        if (RENDER_SCALES.IndexOf(percent) < 0) percent = 0;
        w.Preferences.SetInt(SaveKeys.renderScale.name, percent);
        w.Display.RenderScalePercent = percent;
    }

    /// <summary>Hands every stored setting to the engine and the host, mending first any the game cannot use.</summary>
    public static void applyAll(World w)
    {
        var p = w.Preferences;
        var state = GameState.get(w);
        mend(state, p, SaveKeys.soundVolume, 0, MAX_VOLUME, Math.Clamp(p.GetInt(SaveKeys.soundVolume.name, 0), 0, MAX_VOLUME));
        mend(state, p, SaveKeys.musicVolume, 0, MAX_VOLUME, Math.Clamp(p.GetInt(SaveKeys.musicVolume.name, 0), 0, MAX_VOLUME));
        foreach (var toggle in new[] { SaveKeys.musicLoop, SaveKeys.screenShake, SaveKeys.fullscreen, SaveKeys.chopMode, SaveKeys.hazardMarks, SaveKeys.calmEffects })
            mend(state, p, toggle, 0, 1, 1);
        mendStep(state, p, SaveKeys.gameSpeed, GAME_SPEEDS);
        mendStep(state, p, SaveKeys.interfaceSize, INTERFACE_SIZES);
        mendBindings(state, p);
        if (p.HasInt(SaveKeys.renderScale.name) && renderScale(p) != p.GetInt(SaveKeys.renderScale.name, 0))
            StoredRepair.writeInt(GameState.get(w), SaveKeys.renderScale.name, p.GetInt(SaveKeys.renderScale.name, 0), 0, "it is 0 (automatic), 100, 75 or 50");
        applyVolume(w);
        var display = w.Display;
        display.ScreenShake = screenShake(p);
        display.Fullscreen = fullscreen(p);
        display.CalmEffects = calmEffects(p);
        display.GameSpeed = gameSpeed(p) / 100.0;
        display.RenderScalePercent = renderScale(p);
        foreach (var (input, _) in BINDINGS) w.Bindings[input] = binding(p, input);
        applyInterfaceSize(w);
    }
}
