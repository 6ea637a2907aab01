using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;
using ChopBelt.Game.Tests.screens;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// The table of stored keys is the one the loader judges a save by. Whatever the game writes must be in it, or the
/// next start drops it with a warning and sets the whole save aside; and every entry of it must be something the
/// game writes.
/// </summary>
public class StoredKeyTests
{
    /// <summary>Hears every key written, of either kind, on the way to a store that takes any key.</summary>
    private sealed class KeyRecorder(IPreferences inner) : IPreferences
    {
        public readonly HashSet<(PreferenceKind kind, string key)> written = new();
        public bool HasKey(string key) => inner.HasKey(key);
        public string GetText(string key) => inner.GetText(key);
        public void SetText(string key, string text) { written.Add((PreferenceKind.Text, key)); inner.SetText(key, text); }
        public bool HasInt(string key) => inner.HasInt(key);
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { written.Add((PreferenceKind.Int, key)); inner.SetInt(key, value); }
        public bool FlushIfDirty() => inner.FlushIfDirty();
        public bool Flush() => inner.Flush();
        public void MarkRepaired(string key) => inner.MarkRepaired(key);
        public string? SaveProblem => inner.SaveProblem;
        public SaveState SaveState => inner.SaveState;
    }

    [Fact]
    public void Every_key_the_game_writes_is_in_the_table_and_every_entry_of_the_table_is_written()
    {
        // A save the game must mend as it loads, so its repairs write too, and coins to buy with.
        var store = new PreferenceStore();
        store.SetText("ln", "-1");
        store.SetText("kn", "42");
        store.SetText("te_0", "x");
        store.SetText("c", "1000.0");
        KeyRecorder? recorder = null;
        using (var f = new ScreensFixture(store, wrap: s => recorder = new KeyRecorder(s)))
        {
            foreach (var c in new[] { Collection.Knives, Collection.Items })
            {
                f.Open(c);
                f.Unlock(c);
                f.TapCell(c, 1);
                f.Close(c);
            }
            // Every control of every declared setting, page by page.
            f.Play.Tap("SettingsButton");
            foreach (var page in new[] { SettingsPage.General, SettingsPage.Accessibility })
            {
                f.Play.Tap(SettingsScene.tabOf(page));
                foreach (var setting in GameSettings.on(page))
                    foreach (var button in setting.buttons) f.Play.TapScrolled(button);
            }
            f.Play.Tap(SettingsScene.tabOf(SettingsPage.Controls));
            f.Play.TapScrolled(GameSettings.keyChop.buttons[0]);
            f.World.Bindings.Hear(pad: false, 'K');
            f.Play.Frames(1);
            f.Play.TapScrolled("ResetControlsButton");
            f.Play.Tap("SettingsDoneButton");
            f.World.Display.Fullscreen = false; // the host's own key
            f.Play.Tap("SoundButton");

            AutoPlayer.attach(f.World);
            int over = 0;
            UnifiedEvents.onGameOver.AddListener(_ => over++);
            Assert.True(f.Play.Until(() => over >= 2, 20000), "the built-in player did not finish two games");
            Assert.Empty(f.Play.Log.Messages(LogLevel.Error));
        }

        var unknown = recorder!.written.Where(w => !SaveKeys.isKnown(w.kind, w.key)).Select(w => $"{w.kind} {w.key}");
        Assert.Empty(unknown);
        // The window's entries are the host's to write.
        var host = new[] { SaveKeys.windowWidth, SaveKeys.windowHeight, SaveKeys.windowX, SaveKeys.windowY };
        var neverWritten = SaveKeys.all.Except(host)
            .Where(k => !k.keys.All(key => recorder.written.Contains((k.kind, key)))).Select(k => k.ToString());
        Assert.Empty(neverWritten);
    }

    [Fact]
    public void A_key_missing_from_the_table_cannot_be_written()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        Assert.Throws<ArgumentException>(() => store.SetInt("not_a_stored_key", 1));
        Assert.Throws<ArgumentException>(() => store.SetText(GameSettings.soundVolume.key, "3"));
        Assert.Throws<ArgumentException>(() => store.SetText("kl_9", "false"));
        Assert.False(store.HasInt("not_a_stored_key"));
        store.SetInt(GameSettings.soundVolume.key, 3);
        store.SetText(SaveKeys.knifeLock[8], "false");
    }

    public static TheoryData<string> Settings()
    {
        var data = new TheoryData<string>();
        foreach (var s in GameSettings.all) data.Add(s.key);
        return data;
    }

    // What the settings reach beyond the save: the engine's audio, display and bindings, and the layout.
    private static string applied(World w)
    {
        var d = w.Display;
        var codes = string.Join(",", Enumerable.Range(0, InputBindings.Count).Select(i => w.Bindings[(BoundInput)i]));
        var size = w.FindComponent<PortraitLayout>()?.interfaceSize;
        return FormattableString.Invariant($"shake {d.ScreenShake} full {d.Fullscreen} calm {d.CalmEffects} speed {d.GameSpeed} scale {d.RenderScalePercent} effects {w.Audio.EffectsVolume} music {w.Audio.MusicVolume} size {size} keys {codes}");
    }

    // A free key or button to bind on the Controls page, one no control has by default.
    private static (bool pad, int code) freeFor(Setting s) => InputBindings.IsPad(s.input) ? (true, PadButtons.X) : (false, 'K');

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_changed_on_its_page_is_in_force_and_shown_the_same_after_a_restart_without_a_word(string key)
    {
        var setting = GameSettings.all.Single(s => s.key == key);
        using var dir = new TempDir();
        var log = new Log();
        using var said = log.Capture();
        int stored;
        string inForce;
        using (var f = new FeedbackFixture(PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions())))
        {
            f.OpenSettings(SettingsScene.tabOf(setting.page));
            if (setting.kind == SettingKind.Binding)
            {
                f.TapSetting(setting.buttons[0]);
                var (pad, code) = freeFor(setting);
                f.World.Bindings.Hear(pad, code);
            }
            // Off its default: the first of its buttons that moves it.
            else f.TapSetting(setting.next(setting.defaultValue, -1) != setting.defaultValue ? setting.buttons[0] : setting.buttons[^1]);
            f.Play.Frames(2);
            stored = setting.read(f.Store);
            Assert.NotEqual(setting.defaultValue, stored);
            inForce = applied(f.World);
        }

        var again = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
        using (var f = new FeedbackFixture(again))
        {
            Assert.Equal(stored, setting.read(again));
            Assert.Equal(inForce, applied(f.World));
            f.OpenSettings(SettingsScene.tabOf(setting.page));
            var shown = setting.kind switch
            {
                SettingKind.Binding => ControlsPage.keyName(setting.input, stored),
                SettingKind.Range or SettingKind.Steps => f.Text(setting.valueLabel),
                _ => f.Text(setting.button),
            };
            Assert.Equal(setting.kind == SettingKind.Binding ? f.Text(setting.buttons[0]) : setting.show(stored), shown);
        }
        Assert.Empty(said.Messages(LogLevel.Warning));
        Assert.Empty(dir.SetAside());
    }

    private static readonly string EverySetting = Path.Combine(AppContext.BaseDirectory, "faults", "Fixtures", "every-setting.prefs.json");

    // The fixture was written by the game before its settings were declared in one place: every setting it had off
    // its default, the sound off and a window size and place. A setting added since is not in it and reads as its
    // default.
    [Fact]
    public void A_save_holding_every_setting_from_before_loads_without_a_word_and_this_game_writes_the_same_entries()
    {
        using var dir = new TempDir();
        File.Copy(EverySetting, dir.Save);
        var log = new Log();
        using var said = log.Capture();
        var old = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
        var fixture = (text: old.TextEntries.ToDictionary(), ints: old.IntEntries.ToDictionary());
        using (var f = new FeedbackFixture(old))
        {
            f.Play.Frames(2);
            foreach (var s in GameSettings.all) Assert.Equal(fixture.ints.GetValueOrDefault(s.key, s.defaultValue), s.read(old));
            Assert.Equal((false, true, true, 0.85, 75), (f.World.Display.ScreenShake, f.World.Display.Fullscreen, f.World.Display.CalmEffects,
                f.World.Display.GameSpeed, f.World.Display.RenderScalePercent));
            Assert.Equal(('K', PadButtons.Back), (f.World.Bindings[BoundInput.FingerKey], f.World.Bindings[BoundInput.PadBackButton]));
        }
        Assert.Empty(said.Messages(LogLevel.Warning));
        Assert.Empty(dir.SetAside());
        // Kept as it was (content added since adds its own entries beside them).
        var kept = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
        Assert.Equal(fixture.text, fixture.text.ToDictionary(e => e.Key, e => kept.TextEntries.GetValueOrDefault(e.Key, "<absent>")));
        Assert.Equal(fixture.ints, kept.IntEntries.ToDictionary());

        // The other way: this game, set to the same through its declarations on a fresh save, writes the entries the
        // game before it wrote, so that game reads what this one writes as it read its own.
        using var fresh = new TempDir();
        var store = PreferenceStore.Open(fresh.Path, log, SaveKeys.storeOptions());
        using (var f = new FeedbackFixture(store))
        {
            foreach (var s in GameSettings.all)
                if (fixture.ints.TryGetValue(s.key, out int value)) s.set(f.World, value);
            foreach (var key in new[] { SaveKeys.music, SaveKeys.windowWidth, SaveKeys.windowHeight, SaveKeys.windowX, SaveKeys.windowY })
                store.SetInt(key.name, fixture.ints[key.name]);
            f.Play.Frames(2);
        }
        var written = PreferenceStore.Open(fresh.Path, log, SaveKeys.storeOptions());
        Assert.Equal(fixture.text, fixture.text.ToDictionary(e => e.Key, e => written.TextEntries.GetValueOrDefault(e.Key, "<absent>")));
        Assert.Equal(fixture.ints, written.IntEntries.ToDictionary());
        Assert.Empty(said.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Every_setting_the_panels_change_survives_a_restart_without_a_word()
    {
        using var dir = new TempDir();
        var log = new Log();
        // One capture spans both sessions, so the warning checks below cover the first start, the
        // restart and the last save.
        using var said = log.Capture();
        using (var f = new FeedbackFixture(PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions())))
        {
            f.OpenSettings();
            foreach (var button in new[] { "MusicButton", "ShakeButton", "FullscreenButton", "RenderScaleButton", "RenderScaleButton" }) f.TapSetting(button);
            f.Play.Tap("AccessibilityTab");
            foreach (var button in new[] { "VolumeDownButton", "VolumeDownButton", "VolumeDownButton", "MusicVolumeUpButton", "ToggleChopButton",
                         "SpeedDownButton", "SizeUpButton", "SizeUpButton", "HazardMarksButton", "CalmEffectsButton" })
                f.TapSetting(button);
            f.Play.Tap("ControlsTab");
            f.TapSetting("FingerKeyButton");
            // Each key or button is followed by a frame, so that one binding is finished before
            // the next is begun.
            f.World.Bindings.Hear(pad: false, 'K');
            f.Play.Frames(1);
            f.TapSetting("PadFingerButtonButton");
            f.World.Bindings.Hear(pad: true, PadButtons.X);
            f.Play.Frames(1);
            f.Play.Tap("SettingsDoneButton");
            f.Play.Tap("SoundButton");
            f.Play.Frames(2);
        }
        // Read before the second session, whose later change replaces this file; the bytes are
        // compared with the backup at the end.
        var first = File.ReadAllBytes(dir.Save);

        // The next start, on what is on disk.
        var again = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
        Assert.Empty(said.Messages(LogLevel.Warning));
        Assert.Empty(dir.SetAside());
        using (var f = new FeedbackFixture(again))
        {
            // The volumes are shown as 7 and 8 but played as 0.49 and 0.64, the squares of 0.7 and
            // 0.8.
            Assert.Equal(0.49f, f.World.Audio.EffectsVolume, 3);
            Assert.Equal(0.64f, f.World.Audio.MusicVolume, 3);
            Assert.False(f.World.Display.ScreenShake);
            Assert.True(f.World.Display.Fullscreen);
            Assert.True(f.World.Display.CalmEffects);
            Assert.Equal(0.85, f.World.Display.GameSpeed, 6);
            Assert.Equal('K', f.World.Bindings[BoundInput.FingerKey]);
            Assert.Equal(PadButtons.X, f.World.Bindings[BoundInput.PadFingerButton]);
            Assert.Equal(75, f.World.Display.RenderScalePercent);
            Assert.Equal(SoundToggle.OffText, f.Screens.LabelText("SoundButton"));
            f.OpenSettings();
            Assert.Equal(SettingsPanel.OnText, f.Text("MusicButton"));
            Assert.Equal(SettingsPanel.OffText, f.Text("ShakeButton"));
            Assert.Equal(SettingsPanel.OnText, f.Text("FullscreenButton"));
            Assert.Equal("75%", f.Text("RenderScaleButton"));
            f.Play.Tap("AccessibilityTab");
            // The labels are checked besides the world's values, so a panel that showed something
            // other than the setting in force would fail.
            Assert.Equal(("7", "8", "85%", "150%"), (f.Text("VolumeValue"), f.Text("MusicVolumeValue"), f.Text("SpeedValue"), f.Text("SizeValue")));
            foreach (var button in new[] { "ToggleChopButton", "HazardMarksButton", "CalmEffectsButton" })
                Assert.Equal(SettingsPanel.OnText, f.Text(button));
            f.Play.Tap("ControlsTab");
            Assert.Equal(("K", "X"), (f.Text("FingerKeyButton"), f.Text("PadFingerButtonButton")));
            // One more change: the backup follows the save.
            f.Play.Tap("AccessibilityTab");
            f.TapSetting("VolumeUpButton");
            f.Play.Frames(1);
        }
        // The backup holds the save from before the last change. This equality also fails if the
        // second session saves anything different before the volume tap, or saves again after it.
        Assert.Equal(first, File.ReadAllBytes(dir.Backup));
        Assert.Empty(dir.SetAside());
        Assert.Empty(said.Messages(LogLevel.Warning));
    }
}
