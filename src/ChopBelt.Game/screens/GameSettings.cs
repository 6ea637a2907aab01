using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.screens;

/// <summary>
/// The player's settings, each declared once below (a <see cref="Setting"/>: its integer entry, what it holds, its
/// default, its row and how it is applied), beside the stored sound toggle "music", which stays as it is. The save's
/// table of keys (<see cref="SaveKeys"/>), the panel's rows (in the order declared, page by page), the readers, the
/// mending of a stored number the game cannot use (one warning each) and <see cref="applyAll"/> come from these
/// declarations. Every default is how the game plays without them. A further setting is one declaration here and
/// its texts; what reads it in play reads <see cref="Setting.read"/> or <see cref="Setting.isOn"/>.
/// </summary>
public static class GameSettings
{
    public const int MAX_VOLUME = 10;

    // First, so each declaration below can join it.
    private static readonly List<Setting> m_all = new();

    // General.
    // The loop is off until asked for.
    public static readonly Setting musicLoop = onOff("music_loop", false, SettingsPage.General, "Music", "Music", "A soft loop that plays under the game.",
        changed: static _ => SoundEffects.instance?.refreshMusic());
    public static readonly Setting screenShake = onOff("screen_shake", true, SettingsPage.General, "Shake", "Screen shake", "The view shakes when the knife hits.",
        apply: static (w, v) => w.Display.ScreenShake = v != 0);
    public static readonly Setting fullscreen = onOff("fullscreen", false, SettingsPage.General, "Fullscreen", "Fullscreen", "Fill the whole screen.",
        apply: static (w, v) => w.Display.Fullscreen = v != 0);
    // 0 leaves the 3D view's resolution to the host; the others are its share of the window's, in percent.
    public static readonly Setting renderScale = add(new Setting("render_scale", SettingKind.Choice, 0, SettingsPage.General, "RenderScale", "Render scale",
        "AUTO suits the window; lower is faster.", values: [0, 100, 75, 50], shown: [SettingsPanel.AutomaticText, "100%", "75%", "50%"],
        oneOf: "0 (automatic), 100, 75 or 50", apply: static (w, v) => w.Display.RenderScalePercent = v));

    // Accessibility.
    /// <summary>One press starts the knife and the next stops it, in place of holding.</summary>
    public static readonly Setting chopMode = onOff("chop_mode", false, SettingsPage.Accessibility, "ToggleChop", "Toggle chop", "Press to start chopping, press again to stop.",
        // A knife chopping in one mode is not left running in the other.
        changed: static _ => GameplayManager.instance?.stopCuttingAnim());
    /// <summary>In percent of real time, full speed first.</summary>
    public static readonly Setting gameSpeed = add(new Setting("game_speed", SettingKind.Steps, 100, SettingsPage.Accessibility, "GameSpeed", "Game speed",
        "Slower play, with the same rewards.", values: [100, 85, 70], unit: "%", control: "Speed",
        apply: static (w, v) => w.Display.GameSpeed = v / 100.0));
    // Full: the chop sounds as loud as it always has until the player turns it down.
    public static readonly Setting soundVolume = volume("sound_volume", MAX_VOLUME, "EffectsVolume", "Volume", "Effects volume", "Chops, clicks, coins and the other sounds.",
        static (w, v) => w.Audio.EffectsVolume = gain(v));
    // Once on, the loop sits under the chops.
    public static readonly Setting musicVolume = volume("music_volume", 7, "MusicVolume", "MusicVolume", "Music volume", "The music loop, when it is on.",
        static (w, v) => w.Audio.MusicVolume = gain(v), changed: static _ => SoundEffects.instance?.refreshMusic());
    /// <summary>In percent, smallest first.</summary>
    public static readonly Setting interfaceSize = add(new Setting("ui_scale", SettingKind.Steps, 100, SettingsPage.Accessibility, "InterfaceSize", "Interface size",
        AccessibilityPage.SizeExplanation, values: [100, 125, 150], unit: "%", control: "Size",
        apply: static (w, v) => { if (w.FindComponent<PortraitLayout>() is { } layout) layout.interfaceSize = v / 100f; },
        // The layout follows in this step, so the next finger hits the new size.
        changed: static w => { w.FindComponent<PortraitLayout>()?.Update(); w.Ui.Layout(); }));
    public static readonly Setting hazardMarks = onOff("hazard_marks", false, SettingsPage.Accessibility, "HazardMarks", "Hazard markers", "A bold sign and outline on every board and spike.");
    public static readonly Setting calmEffects = onOff("calm_effects", false, SettingsPage.Accessibility, "CalmEffects", "Reduce flashes and motion", "No flashes, screen shake or speed streaks.",
        apply: static (w, v) => w.Display.CalmEffects = v != 0);

    // Controls: the key or gamepad button of each bound control, as the host's key and button codes.
    public static readonly Setting keyChop = binding("key_chop", BoundInput.FingerKey, "Chop");
    public static readonly Setting keyPause = binding("key_pause", BoundInput.BackKey, "Pause / back");
    public static readonly Setting keyFullscreen = binding("key_fullscreen", BoundInput.FullscreenKey, "Fullscreen");
    public static readonly Setting keyMenuUp = binding("key_menu_up", BoundInput.MenuUpKey, "Menu up");
    public static readonly Setting keyMenuDown = binding("key_menu_down", BoundInput.MenuDownKey, "Menu down");
    public static readonly Setting keyMenuLeft = binding("key_menu_left", BoundInput.MenuLeftKey, "Menu left");
    public static readonly Setting keyMenuRight = binding("key_menu_right", BoundInput.MenuRightKey, "Menu right");
    public static readonly Setting keyMenuSelect = binding("key_menu_select", BoundInput.MenuSelectKey, "Menu select");
    public static readonly Setting padChop = binding("pad_chop", BoundInput.PadFingerButton, "Pad chop");
    public static readonly Setting padPause = binding("pad_pause", BoundInput.PadPauseButton, "Pad pause");
    public static readonly Setting padBack = binding("pad_back", BoundInput.PadBackButton, "Pad back");

    /// <summary>Every setting, in the order declared.</summary>
    public static IReadOnlyList<Setting> all => m_all;

    /// <summary>The settings on <paramref name="page"/>, in the order of its rows.</summary>
    public static IEnumerable<Setting> on(SettingsPage page) => m_all.Where(s => s.page == page);

    /// <summary>The setting that holds the key or button of <paramref name="input"/>.</summary>
    public static Setting bindingOf(BoundInput input)
    {
        foreach (var s in m_all)
            if (s.kind == SettingKind.Binding && s.input == input) return s;
        throw new ArgumentOutOfRangeException(nameof(input), input, "No setting holds this control.");
    }

    private static Setting add(Setting setting)
    {
        foreach (var s in m_all)
            if (s.key == setting.key) throw new InvalidOperationException($"Two settings are stored as \"{s.key}\".");
        m_all.Add(setting);
        return setting;
    }

    private static Setting onOff(string key, bool on, SettingsPage page, string row, string title, string explanation,
        Action<World, int>? apply = null, Action<World>? changed = null) =>
        add(new Setting(key, SettingKind.Switch, on ? 1 : 0, page, row, title, explanation, apply: apply, changed: changed));

    private static Setting volume(string key, int defaultValue, string row, string control, string title, string explanation,
        Action<World, int> apply, Action<World>? changed = null) =>
        add(new Setting(key, SettingKind.Range, defaultValue, SettingsPage.Accessibility, row, title, explanation, max: MAX_VOLUME,
            control: control, apply: apply, changed: changed));

    // The defaults are the engine's; the title names the control's row.
    private static Setting binding(string key, BoundInput input, string title) =>
        add(new Setting(key, SettingKind.Binding, InputBindings.DefaultCode(input), SettingsPage.Controls, title, title, "",
            input: input, apply: (w, code) => w.Bindings[input] = code));

    /// <summary>Loudness of a volume step: squared, so the steps sound even.</summary>
    public static float gain(int volume)
    {
        float v = Math.Clamp(volume, 0, MAX_VOLUME) / (float)MAX_VOLUME;
        return v * v;
    }

    /// <summary>Both volumes to the engine's audio.</summary>
    public static void applyVolume(World w)
    {
        soundVolume.apply(w);
        musicVolume.apply(w);
    }

    /// <summary>Every control back on its default key or button.</summary>
    public static void resetBindings(World w)
    {
        foreach (var s in m_all)
            if (s.kind == SettingKind.Binding) s.set(w, s.defaultValue);
    }

    // A control on a key that is no key goes back to its default. Two controls on one key (a hand-edited save) send
    // every control of that device that is off its default back to it: the defaults never clash.
    private static void mendBindings(GameState state)
    {
        var p = state.preferences;
        foreach (bool pad in new[] { false, true })
        {
            var used = new HashSet<int>();
            bool clash = false;
            foreach (var s in m_all)
            {
                if (s.kind != SettingKind.Binding || InputBindings.IsPad(s.input) != pad) continue;
                int code = p.GetInt(s.key, s.defaultValue);
                if (!InputBindings.CanBind(s.input, code))
                {
                    StoredRepair.writeInt(state, s.key, code, s.defaultValue, pad ? "it is no gamepad button that can be chosen" : "it is no key");
                    code = s.defaultValue;
                }
                if (!used.Add(code)) clash = true;
            }
            if (!clash) continue;
            foreach (var s in m_all)
            {
                if (s.kind != SettingKind.Binding || InputBindings.IsPad(s.input) != pad) continue;
                int code = p.GetInt(s.key, s.defaultValue);
                if (code != s.defaultValue)
                    StoredRepair.writeInt(state, s.key, code, s.defaultValue, "two controls were on one " + (pad ? "button" : "key"));
            }
        }
    }

    /// <summary>Hands every stored setting to the engine, the host and the game, mending first any the game cannot use.</summary>
    public static void applyAll(World w)
    {
        var state = GameState.get(w);
        foreach (var s in m_all) s.mend(state);
        mendBindings(state);
        foreach (var s in m_all) s.apply(w);
    }
}
