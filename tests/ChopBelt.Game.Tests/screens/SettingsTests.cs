using System.Globalization;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.screens;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

public class SettingsTests
{
    [Fact]
    public void Settings_are_stored_under_their_own_keys_and_read_back_on_the_next_launch()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using (var f = new FeedbackFixture(store))
        {
            Assert.Equal("10", f.Text("VolumeValue"));
            Assert.Equal(1f, f.World.Audio.MasterVolume);
            f.Play.Tap("SettingsButton");
            Assert.True(f.Settings.isShown);
            f.Play.Tap("VolumeDownButton");
            f.Play.Tap("VolumeDownButton");
            f.Play.Tap("VolumeDownButton");
            f.Play.Tap("MusicButton");
            f.Play.Tap("ShakeButton");
            f.Play.Tap("FullscreenButton");
            Assert.Equal("7", f.Text("VolumeValue"));
            Assert.Equal(0.49f, f.World.Audio.MasterVolume, 3);
            Assert.False(f.World.Display.ScreenShake);
            Assert.True(f.World.Display.Fullscreen);
            f.Play.Tap("SettingsDoneButton");
            Assert.False(f.Settings.isShown);
        }
        Assert.Equal(7, store.GetInt(SaveKeys.soundVolume.name, -1));
        Assert.Equal(1, store.GetInt(SaveKeys.musicLoop.name, -1));
        Assert.Equal(0, store.GetInt(SaveKeys.screenShake.name, -1));
        Assert.Equal(1, store.GetInt(SaveKeys.fullscreen.name, -1));
        // The sound toggle's own entry is left alone.
        Assert.False(store.HasInt("music"));

        // The next launch on the same save: the panel and the engine read it back.
        using var again = new FeedbackFixture(store);
        Assert.Equal(0.49f, again.World.Audio.MasterVolume, 3);
        Assert.False(again.World.Display.ScreenShake);
        Assert.True(again.World.Display.Fullscreen);
        again.Play.Tap("SettingsButton");
        Assert.Equal("7", again.Text("VolumeValue"));
        Assert.Equal(SettingsPanel.OnText, again.Text("MusicButton"));
        Assert.Equal(SettingsPanel.OffText, again.Text("ShakeButton"));
        Assert.Equal(SettingsPanel.OnText, again.Text("FullscreenButton"));
    }

    [Theory]
    [InlineData(-4, 0)]
    [InlineData(99, 10)]
    public void A_hand_edited_volume_reads_as_the_nearest_allowed(int stored, int read)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt(SaveKeys.soundVolume.name, stored);
        using var f = new FeedbackFixture(store);
        Assert.Equal(read.ToString(CultureInfo.InvariantCulture), f.Text("VolumeValue"));
        Assert.Equal(GameSettings.gain(read), f.World.Audio.MasterVolume);
    }

    [Fact]
    public void The_volume_stops_at_its_ends()
    {
        using var f = new FeedbackFixture();
        f.Play.Tap("SettingsButton");
        f.Play.Tap("VolumeUpButton");
        Assert.Equal("10", f.Text("VolumeValue"));
        for (int i = 0; i < 12; i++) f.Play.Tap("VolumeDownButton");
        Assert.Equal("0", f.Text("VolumeValue"));
        Assert.Equal(0f, f.World.Audio.MasterVolume);
    }

    [Fact]
    public void Fullscreen_switched_by_the_host_key_is_stored()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = new FeedbackFixture(store);
        f.World.Display.Fullscreen = true; // the host's F11
        Assert.Equal(1, store.GetInt(SaveKeys.fullscreen.name, -1));
        f.Play.Tap("SettingsButton");
        Assert.Equal(SettingsPanel.OnText, f.Text("FullscreenButton"));
    }

    [Fact]
    public void The_pause_opens_the_settings_and_back_closes_them_first()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Screens.Escape();
        f.Play.Tap("PauseSettingsButton");
        Assert.True(f.Settings.isShown);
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
        Assert.Equal(0, f.World.Display.RenderScalePercent);
        Assert.False(store.HasInt(SaveKeys.renderScale.name)); // automatic until the player picks one

        foreach (var (text, percent) in new[] { ("100%", 100), ("75%", 75), ("50%", 50), (SettingsPanel.AutomaticText, 0) })
        {
            f.Play.Tap("RenderScaleButton");
            Assert.Equal(text, f.Text("RenderScaleButton"));
            Assert.Equal(percent, f.World.Display.RenderScalePercent);
            Assert.Equal(percent, store.GetInt(SaveKeys.renderScale.name, -1));
        }
    }
}
