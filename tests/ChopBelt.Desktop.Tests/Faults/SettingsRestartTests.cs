/*
 * Checks that settings stored through the game's own panels, and a window size and place, come
 * through real starts of the game unchanged. The first test builds a world inside the test
 * process, works the settings rows, rebinds two controls and flushes the save, then runs the game
 * as a separate process twice on the same folder and compares the file byte for byte. The second
 * writes a save by hand with a window size out of range and reads the game's warnings and the copy
 * set aside. Both hand the game its folder through --data-dir, so the save file is all that the
 * test and the game share.
 */
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// What the player sets is read back by the next start of the real game: the settings as the panels store them and
/// the window's size and place as the host keeps them, with no warning and nothing set aside.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsRestartTests
{
    /// <summary>
    /// Nothing here reads the fixture, but the games below start without --headless and so need a
    /// display.
    /// </summary>
    public SettingsRestartTests(DisplayFixture display) => _ = display;

    [Fact]
    public void Every_setting_and_the_window_size_survive_restarts_of_the_game()
    {
        using var dir = new TempDir();
        var save = Path.Combine(dir.Path, PreferenceStore.FileName);
        // The store opens with the game's own options, as the game process must later accept what
        // it writes.
        var prefs = PreferenceStore.Open(dir.Path, new Log(), SaveKeys.storeOptions());
        var world = new World(new WorldOptions { Preferences = prefs });
        {
            GameScenes.registerAll(world);
            world.LoadScene(GameScenes.Gameplay);
            world.Step();
            var panel = world.FindComponent<SettingsPanel>()!;
            SettingRow row(Setting s) => panel.rowOf(s)!;
            // The presses are counted to land on the numbers asserted below: three downs leave the
            // sound volume at 7, two downs the game speed at 70, two ups the interface size at
            // 150.
            for (int i = 0; i < 3; i++) row(GameSettings.soundVolume).down();
            row(GameSettings.musicLoop).press();
            row(GameSettings.screenShake).press();
            row(GameSettings.fullscreen).press();
            for (int i = 0; i < 3; i++) row(GameSettings.renderScale).press();
            row(GameSettings.musicVolume).up();
            row(GameSettings.chopMode).press();
            row(GameSettings.gameSpeed).down();
            row(GameSettings.gameSpeed).down();
            row(GameSettings.interfaceSize).up();
            row(GameSettings.interfaceSize).up();
            row(GameSettings.hazardMarks).press();
            row(GameSettings.calmEffects).press();
            var controls = world.FindComponent<ControlsPage>()!;
            // Listening comes first, then the key is heard, then a step runs before the next
            // control listens, so K goes to the chop key and Y to the pad's back button.
            controls.listen(BoundInput.FingerKey);
            world.Bindings.Hear(pad: false, 'K');
            world.Step();
            controls.listen(BoundInput.PadBackButton);
            world.Bindings.Hear(pad: true, PadButtons.Y);
            world.Step();
            world.FindComponent<SoundToggle>()!.toggle();
            var keys = new WindowKeys(SaveKeys.windowWidth.name, SaveKeys.windowHeight.name, SaveKeys.windowX.name, SaveKeys.windowY.name);
            // No window is open in this process, so its size and place are stored directly, under
            // the key names from SaveKeys.
            WindowSizeMemory.Save(prefs, keys, (800, 600));
            WindowSizeMemory.SavePosition(prefs, keys, (40, 30));
            // The flush has to succeed before the file is read, or the bytes compared later would
            // not hold these settings.
            Assert.True(prefs.Flush());
        }
        var written = File.ReadAllBytes(save);
        // The fallback of -1 is none of the expected values, so a setting that was never stored
        // fails here.
        Assert.Equal(7, prefs.GetInt(GameSettings.soundVolume.key, -1));
        Assert.Equal((8, 1, 70, 150, 1, 1), (prefs.GetInt("music_volume", -1), prefs.GetInt("chop_mode", -1), prefs.GetInt("game_speed", -1),
            prefs.GetInt("ui_scale", -1), prefs.GetInt("hazard_marks", -1), prefs.GetInt("calm_effects", -1)));
        Assert.Equal(('K', PadButtons.Y), (prefs.GetInt("key_chop", -1), prefs.GetInt("pad_back", -1)));
        Assert.Equal(50, prefs.GetInt(GameSettings.renderScale.key, -1));

        // The second run starts from whatever the first left on closing, so a save that only
        // changes once the game has rewritten it is caught too.
        for (int run = 1; run <= 2; run++)
        {
            using var game = GameProcess.Start(["--frames", "90", "--data-dir", dir.Path]);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"run {run} did not end\n{game.Describe()}");
            Assert.True(game.ExitCode == 0, $"run {run}: exit code {game.ExitCode}\n{game.Describe()}");
            Assert.DoesNotContain(game.Errors, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path, PreferenceStore.BadPrefix + "*"));
            // Nothing dropped or repaired, and the window closed at the size it reopened at: the save is as it was.
            Assert.Equal(written, File.ReadAllBytes(save));
        }
    }

    // The README's rule for a stored value the game cannot use holds for the window's size too.
    [Theory]
    [InlineData(200, 50, 320, 180)]
    [InlineData(10000, 100, 7680, 180)]
    public void A_window_size_out_of_range_is_mended_with_a_warning_each(int width, int height, int mendedWidth, int mendedHeight)
    {
        using var dir = new TempDir();
        var save = Path.Combine(dir.Path, PreferenceStore.FileName);
        // Doubled braces stand for single ones, so the first case writes
        // "int":{"window_width":200,"window_height":50}.
        var found = $"{{\"text\":{{\"ln\":\"0\"}},\"int\":{{\"window_width\":{width},\"window_height\":{height}}}}}";
        File.WriteAllText(save, found);
        using var game = GameProcess.Start(["--frames", "30", "--data-dir", dir.Path]);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), game.Describe());
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Describe()}");

        var warnings = game.Errors.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToArray();
        // Width and height are mended separately: 200 by 50 becomes 320 by 180, while 10000 by 100
        // has its width cut to 7680 and its height raised to 180.
        Assert.Contains(warnings, w => w.Contains($"\"window_width\": it held {width}, now {mendedWidth}", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains($"\"window_height\": it held {height}, now {mendedHeight}", StringComparison.Ordinal));
        // The save as found is kept aside, as for any repair, and what is left loads without a word.
        Assert.Contains(Directory.GetFiles(dir.Path, PreferenceStore.BadPrefix + "*"), f => File.ReadAllText(f) == found);
        SaveLeft.LoadsWithoutAWord(dir.Path);
    }
}
