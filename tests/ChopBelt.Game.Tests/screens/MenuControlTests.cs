/*
 * Drives the sound button, the pause panel and the back key through a running game scene, and
 * checks the outcome in the stored preferences, the world clock and the active flags of scene
 * objects. Each test builds its own ScreensFixture, acts through named buttons or Escape, and
 * reads the state once the frames it needs have been stepped. Tests that need saved data pass in a
 * PreferenceStore they keep, so a fixture can start from a chosen level or from what an earlier
 * fixture saved.
 */
using System.Numerics;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

public class MenuControlTests
{
    /// <summary>
    /// Looked up on every call instead of being kept, so the test that builds two fixtures reads
    /// the source of the SoundController in force at that moment.
    /// </summary>
    private static AudioSource sliceSource() => SoundController.instance!.SceneObject.GetComponent<AudioSource>()!;

    [Fact]
    public void The_sound_button_stores_music_and_silences_the_slice_sound()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        // This block disposes the first fixture before the second is built, so only the store
        // carries the choice across.
        using (var f = new ScreensFixture(store))
        {
            Assert.Equal(SoundToggle.OnText, f.LabelText("SoundButton"));
            f.Play.Tap("SoundButton");
            // The fallback of -1 stands for a missing entry, so reading 0 proves that the tap
            // wrote the off state.
            Assert.Equal(0, store.GetInt("music", -1));
            Assert.Equal(SoundToggle.OffText, f.LabelText("SoundButton"));
            int plays = sliceSource().PlayCount;
            SoundController.instance!.sliceSound();
            Assert.Equal(plays, sliceSource().PlayCount);
        }

        // The next launch remembers it; a second tap turns it back on.
        using var again = new ScreensFixture(store);
        Assert.Equal(SoundToggle.OffText, again.LabelText("SoundButton"));
        again.Play.Tap("SoundButton");
        Assert.Equal(1, store.GetInt("music", -1));
        int before = sliceSource().PlayCount;
        SoundController.instance!.sliceSound();
        Assert.Equal(before + 1, sliceSource().PlayCount);
    }

    /// <summary>
    /// Copies the positions into a new array. Vector3 is a struct, so an earlier snapshot keeps its
    /// values while the objects move on, and Assert.Equal compares two snapshots element by
    /// element.
    /// </summary>
    private static Vector3[] conveyor(ScreensFixture f)
    {
        var objects = f.Play.Game.conveyorObjects;
        var positions = new Vector3[objects.Count];
        for (int i = 0; i < positions.Length; i++) positions[i] = objects[i].Position;
        return positions;
    }

    [Fact]
    public void Escape_pauses_a_game_in_play_and_resumes_it()
    {
        using var f = new ScreensFixture();
        f.Escape();
        Assert.False(f.Named("PausePanel").ActiveSelf); // nothing to pause on the menu
        Assert.Equal(1f, f.World.Clock.TimeScale);

        f.Play.StartGame();
        f.Play.Frames(30);
        f.Escape();
        Assert.True(f.Named("PausePanel").ActiveSelf);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        var held = conveyor(f);
        var time = f.World.Clock.Time;
        f.Play.Hold(); // a click on the panel never chops
        // Frames are still stepped at a time scale of 0, so these 60 would show any drift of the
        // belt, the clock or the held knife.
        f.Play.Frames(60);
        Assert.False(f.Play.Knife.m_IsCutting);
        f.Play.Release();
        Assert.Equal(held, conveyor(f));
        Assert.Equal(time, f.World.Clock.Time);

        f.Escape();
        Assert.False(f.Named("PausePanel").ActiveSelf);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        f.Play.Frames(5);
        // Shows that the equality above came from the pause and not from a belt that stands still
        // anyway.
        Assert.NotEqual(held, conveyor(f));

        // The same through the buttons.
        f.Play.Tap("PauseButton");
        Assert.Equal(0f, f.World.Clock.TimeScale);
        f.Play.Tap("ResumeButton");
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.Named("PausePanel").ActiveSelf);
        Assert.DoesNotContain(f.Play.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void Restart_from_the_pause_starts_the_same_level_at_once()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        // Written before the fixture is built, so the scene loads with it; the 3 comes back as
        // levelIndex after the restart.
        store.SetText("ln", JsonText.Write(3));
        using var f = new ScreensFixture(store);
        f.Play.StartGame();
        // Kept so that NotSame can tell a newly loaded game from the old one put back to its
        // start.
        var before = f.Play.Game;
        f.Escape();
        f.Play.Tap("RestartButton");
        f.Play.Frames(1);
        Assert.NotSame(before, f.Play.Game);
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.True(f.Play.Game.isGameStarted);
        Assert.Equal(3, f.Play.Game.currentLevel!.levelIndex);
        Assert.False(f.Play.Game.mainMenu!.ActiveSelf);
        Assert.True(f.Play.Game.gameplay!.ActiveSelf);
        Assert.False(f.Named("PausePanel").ActiveSelf);

        // The reloaded scene answers the key once, not once per load.
        f.Escape();
        // Were the key answered twice, one press would pause and resume together, and the scale
        // would read 1 here.
        Assert.Equal(0f, f.World.Clock.TimeScale);
        f.Escape();
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Main_menu_from_the_pause_loads_the_menu_with_time_running()
    {
        using var f = new ScreensFixture();
        f.Play.StartGame();
        f.Escape();
        f.Play.Tap("MainMenuButton");
        f.Play.Frames(1);
        // The pause had set the scale to 0, so leaving for the menu has to restore it, or the menu
        // scene would stand still.
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.Play.Game.isGameStarted);
        Assert.True(f.Play.Game.mainMenu!.ActiveSelf);
        Assert.False(f.Named("PausePanel").ActiveSelf);
    }

    [Theory]
    [InlineData(Collection.Knives)]
    [InlineData(Collection.Items)]
    public void Escape_closes_an_open_screen_first(Collection c)
    {
        using var f = new ScreensFixture();
        f.Open(c);
        f.Escape();
        Assert.False(f.IsOpen(c));
        Assert.False(f.Play.Game.coinsParent!.ActiveSelf);
        Assert.False(f.Named("PausePanel").ActiveSelf);
    }

    [Fact]
    public void The_countdown_is_part_of_the_scene()
    {
        using var f = new ScreensFixture();
        var countdown = Singleton<Countdown>.instance;
        Assert.NotNull(countdown);
        Assert.True(countdown!.IsAlive);
        Assert.False(countdown.isRunning);
        // No key was pressed in this test, so the single entry is what the scene itself
        // registered.
        Assert.Equal(1, f.World.Back.Pressed.Count);
    }
}
