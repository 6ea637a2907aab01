/*
 * Checks that player settings start at their defaults, act at once, are stored under fixed keys
 * and come back on the next launch. Tests work the panel by tapping its buttons, then compare
 * three places: the panel's text, the engine's audio and display state, and the store's integer
 * entries. A second fixture on the same store plays the part of the next launch. Controls sit on
 * tabs, so a test opens the accessibility tab before using what is on it.
 */
using System.Globalization;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

public class SettingsTests
{
    [Fact]
    public void Settings_are_stored_under_their_own_keys_and_read_back_on_the_next_launch()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        // The first scene is disposed at the end of this block, so the second fixture further down
        // shares nothing with it but the store.
        using (var f = new FeedbackFixture(store))
        {
            Assert.Equal(1f, f.World.Audio.EffectsVolume);
            f.OpenSettings();
            Assert.True(f.Settings.isShown);
            // Each tap flips its switch from the default: music goes on, shake off and fullscreen
            // on, which the stored values 1, 0 and 1 confirm below.
            foreach (var b in new[] { "MusicButton", "ShakeButton", "FullscreenButton" }) f.TapSetting(b);
            f.Play.Tap("AccessibilityTab");
            Assert.Equal("10", f.Text("VolumeValue"));
            Assert.Equal("7", f.Text("MusicVolumeValue"));
            // Three taps down take the sound from 10 to 7, and one up takes the music from 7 to 8.
            // Two down bring the speed from 100% to 70%, and one up the size from 100% to 125%.
            foreach (var b in new[] { "VolumeDownButton", "VolumeDownButton", "VolumeDownButton", "MusicVolumeUpButton",
                         "ToggleChopButton", "SpeedDownButton", "SpeedDownButton", "SizeUpButton", "HazardMarksButton", "CalmEffectsButton" })
                f.TapSetting(b);
            Assert.Equal("7", f.Text("VolumeValue"));
            Assert.Equal("8", f.Text("MusicVolumeValue"));
            Assert.Equal("70%", f.Text("SpeedValue"));
            Assert.Equal("125%", f.Text("SizeValue"));
            // In force at once.
            Assert.Equal(0.49f, f.World.Audio.EffectsVolume, 3);
            // The gain is the square of the step over ten: 8 gives 0.8 times 0.8, or 0.64, and 7
            // gives 0.49.
            Assert.Equal(0.64f, f.World.Audio.MusicVolume, 3);
            Assert.False(f.World.Display.ScreenShake);
            Assert.True(f.World.Display.Fullscreen);
            Assert.True(f.World.Display.CalmEffects);
            Assert.Equal(0.7, f.World.Display.GameSpeed, 6);
            Assert.Equal(1.25f, f.Named("Canvas").GetComponent<Canvas>()!.Zoom);
            f.Play.Tap("SettingsDoneButton");
            Assert.False(f.Settings.isShown);
        }
        // What is stored is the step or the percentage the player sees, not the engine's value: 7
        // rather than 0.49, and 70 rather than 0.7. Renaming a key here would mean existing saves
        // lose that setting.
        var stored = new Dictionary<string, int>
        {
            ["sound_volume"] = 7, ["music_volume"] = 8, ["music_loop"] = 1, ["screen_shake"] = 0, ["fullscreen"] = 1,
            ["chop_mode"] = 1, ["game_speed"] = 70, ["ui_scale"] = 125, ["hazard_marks"] = 1, ["calm_effects"] = 1,
        };
        // The fallback of -1 tells a missing entry from a stored zero, which matters for the
        // screen shake.
        foreach (var (key, value) in stored) Assert.True(value == store.GetInt(key, -1), key);
        // The sound toggle's own entry is left alone.
        Assert.False(store.HasInt("music"));

        // The next launch on the same save: the panel and the engine read it back.
        using var again = new FeedbackFixture(store);
        Assert.Equal(0.49f, again.World.Audio.EffectsVolume, 3);
        Assert.Equal(0.64f, again.World.Audio.MusicVolume, 3);
        Assert.False(again.World.Display.ScreenShake);
        Assert.True(again.World.Display.Fullscreen);
        Assert.True(again.World.Display.CalmEffects);
        Assert.Equal(0.7, again.World.Display.GameSpeed, 6);
        Assert.Equal(1.25f, again.Named("Canvas").GetComponent<Canvas>()!.Zoom);
        // The panel is checked as well as the engine, since it could show a default while the
        // engine runs on the stored value.
        again.OpenSettings();
        Assert.Equal(SettingsPanel.OnText, again.Text("MusicButton"));
        Assert.Equal(SettingsPanel.OffText, again.Text("ShakeButton"));
        Assert.Equal(SettingsPanel.OnText, again.Text("FullscreenButton"));
        again.Play.Tap("AccessibilityTab");
        Assert.Equal("7", again.Text("VolumeValue"));
        Assert.Equal(SettingsPanel.OnText, again.Text("ToggleChopButton"));
        Assert.Equal(SettingsPanel.OnText, again.Text("HazardMarksButton"));
        Assert.Equal(SettingsPanel.OnText, again.Text("CalmEffectsButton"));
    }

    [Fact]
    public void Without_settings_the_game_plays_as_it_always_has()
    {
        using var f = new FeedbackFixture();
        var display = f.World.Display;
        Assert.Equal((1.0, false, true, false), (display.GameSpeed, display.CalmEffects, display.ScreenShake, display.Fullscreen));
        Assert.Equal((1f, 1f), (f.World.Audio.EffectsVolume, f.Named("Canvas").GetComponent<Canvas>()!.Zoom));
        // Covers every bound input by its number, so a newly added one is checked without changing
        // this test.
        for (int i = 0; i < InputBindings.Count; i++)
            Assert.Equal(InputBindings.DefaultCode((BoundInput)i), f.World.Bindings[(BoundInput)i]);
        Assert.False(GameSettings.chopMode.isOn(f.Store));
        Assert.False(GameSettings.hazardMarks.isOn(f.Store));
        // Nothing is written until the player changes something.
        Assert.Empty(f.Store.IntEntries);
    }

    /// <summary>
    /// Values outside 0 to 10 are pulled to the nearer end, so -4 plays at the gain for 0 and 99 at
    /// full volume. The label and the gain must agree on the corrected number.
    /// </summary>
    [Theory]
    [InlineData(-4, 0)]
    [InlineData(99, 10)]
    public void A_hand_edited_volume_reads_as_the_nearest_allowed(int stored, int read)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        // Written straight into the store, since the stepper would never let a player reach such a
        // value.
        store.SetInt(GameSettings.soundVolume.key, stored);
        using var f = new FeedbackFixture(store);
        f.OpenSettings("AccessibilityTab");
        Assert.Equal(read.ToString(CultureInfo.InvariantCulture), f.Text("VolumeValue"));
        Assert.Equal(GameSettings.gain(read), f.World.Audio.EffectsVolume);
    }

    /// <summary>
    /// Twelve taps are more than any stepper has steps. The music volume starts at 7, so three taps
    /// reach 10 and nine push against the end; on the way down ten reach 0 and two are spare.
    /// </summary>
    [Theory]
    [InlineData("Volume", "10", "0")]
    [InlineData("MusicVolume", "10", "0")]
    [InlineData("Speed", "100%", "70%")]
    [InlineData("Size", "150%", "100%")]
    public void Each_stepper_stops_at_its_ends(string name, string top, string bottom)
    {
        using var f = new FeedbackFixture();
        f.OpenSettings("AccessibilityTab");
        for (int i = 0; i < 12; i++) f.TapSetting(name + "UpButton");
        Assert.Equal(top, f.Text(name + "Value"));
        for (int i = 0; i < 12; i++) f.TapSetting(name + "DownButton");
        Assert.Equal(bottom, f.Text(name + "Value"));
    }

    [Fact]
    public void Fullscreen_switched_by_the_host_key_is_stored()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = new FeedbackFixture(store);
        // The display is changed without going through the panel and with no frame stepped, so the
        // store must follow the display's own change.
        f.World.Display.Fullscreen = true; // the host's F11
        Assert.Equal(1, store.GetInt(GameSettings.fullscreen.key, -1));
        f.OpenSettings();
        Assert.Equal(SettingsPanel.OnText, f.Text("FullscreenButton"));
    }

    [Fact]
    public void The_pause_opens_the_settings_and_back_closes_them_first()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        // With nothing else open, the first Escape pauses the game, which brings up the button
        // tapped next.
        f.Screens.Escape();
        f.Play.Tap("PauseSettingsButton");
        Assert.True(f.Settings.isShown);
        // One press closes only the topmost layer: first the settings, with the pause still
        // showing, then the pause itself, after which time runs at full speed again.
        f.Screens.Escape();
        Assert.False(f.Settings.isShown);
        Assert.True(f.Shown("PausePanel"));
        f.Screens.Escape();
        Assert.False(f.Shown("PausePanel"));
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_render_scale_steps_from_automatic_through_full_three_quarters_and_half_and_back()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = new FeedbackFixture(store);
        f.Play.Tap("SettingsButton");
        Assert.Equal(SettingsPanel.AutomaticText, f.Text("RenderScaleButton"));
        // Zero is the display's value for automatic, not a scale of nothing.
        Assert.Equal(0, f.World.Display.RenderScalePercent);
        Assert.False(store.HasInt(GameSettings.renderScale.key)); // automatic until the player picks one

        // Four taps make a full circle. The last returns to automatic and stores an explicit 0, so
        // the entry remains rather than being removed; the -1 fallback would expose a missing one.
        foreach (var (text, percent) in new[] { ("100%", 100), ("75%", 75), ("50%", 50), (SettingsPanel.AutomaticText, 0) })
        {
            f.Play.Tap("RenderScaleButton");
            Assert.Equal(text, f.Text("RenderScaleButton"));
            Assert.Equal(percent, f.World.Display.RenderScalePercent);
            Assert.Equal(percent, store.GetInt(GameSettings.renderScale.key, -1));
        }
    }
}
