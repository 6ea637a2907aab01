/*
 * Checks which sounds the game starts, by running it in a FeedbackFixture and reading the clip
 * names recorded in Sounds.Played. For single events, save fills a store, play sets off one event
 * by name, and the test compares what is left once the knife's chopping sounds are filtered out.
 * The music tests ask SoundEffects.instance whether the loop runs and how loud its layers are.
 * Played is cleared after set-up steps, so that their sounds are not counted with the event's own.
 */
using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

public class SoundFeedbackTests
{
    /// <summary>
    /// With zero coins the "c" key is not written at all; a positive amount goes in as JSON text.
    /// By default the sound is on at full volume, so a test that passes one argument changes only
    /// that.
    /// </summary>
    private static PreferenceStore save(int music = 1, int volume = GameSettings.MAX_VOLUME, double coins = 0)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt("music", music);
        store.SetInt(GameSettings.soundVolume.key, volume);
        if (coins > 0) store.SetText("c", JsonText.Write(coins));
        return store;
    }

    /// <summary>Plays one event of the game and gives the clips it started.</summary>
    public static TheoryData<string> Events() => new() { "board", "spikes", "win", "button", "unlock", "goal" };

    /// <summary>
    /// Most cases bring the game to the brink of the event, clear the list, then set the event off.
    /// The button case does not clear, so sounds from before the call stay in its result unless the
    /// caller cleared them. An unknown name does nothing and gives what was already recorded.
    /// </summary>
    private static List<string> play(FeedbackFixture f, string e)
    {
        switch (e)
        {
            case "board":
                f.Play.StartGame();
                f.Play.StillBelt();
                f.Sounds.Played.Clear();
                f.StrikeBoard();
                break;
            case "spikes":
                f.Play.StartGame();
                f.Play.StillBelt();
                f.Sounds.Played.Clear();
                f.ChopSpikes();
                break;
            case "win":
                f.Play.StartGame();
                f.Sounds.Played.Clear();
                f.ReachCarpet();
                break;
            case "button":
                f.Play.Tap("SettingsButton");
                break;
            case "unlock":
                f.Screens.Open(Collection.Items);
                f.Sounds.Played.Clear();
                f.Screens.Unlock(Collection.Items);
                break;
            case "goal":
                f.Play.StartGame();
                f.Play.Frames(1);
                // Forty-nine cuts leave the goal one short. The frame after them lets their sounds
                // come out before the list is cleared, so what remains belongs to the 50th cut.
                for (int i = 0; i < 49; i++) f.Play.Game.cutSlice(Vegetable.Carrot);
                f.Play.Frames(1);
                f.Sounds.Played.Clear();
                f.Play.Game.cutSlice(Vegetable.Carrot);
                f.Play.Frames(1);
                break;
        }
        return f.Sounds.Played.Where(c => !isChopping(c)).ToList();
    }

    /// <summary>The knife's own sounds while it chops: its swish, its landing and the cuts.</summary>
    public static bool isChopping(string clip) => clip is "swish" || clip.StartsWith("slice", StringComparison.Ordinal) || clip.StartsWith("cut ", StringComparison.Ordinal);

    [Theory]
    [InlineData("board", new[] { "board hit" })]
    [InlineData("spikes", new[] { "loss" })]
    [InlineData("win", new[] { "win" })]
    [InlineData("button", new[] { "click" })]
    [InlineData("unlock", new[] { "click", "unlock" })]
    [InlineData("goal", new[] { "goal" })]
    public void Each_event_plays_its_own_sound(string e, string[] clips)
    {
        using var f = new FeedbackFixture(save(coins: 500));
        f.Sounds.Played.Clear();
        // Both sides are sorted, so the clips may start in any order, but their number counts: a
        // second "click" would fail.
        Assert.Equal(clips.Order(), play(f, e).Order());
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void The_sound_toggle_and_a_volume_of_nothing_silence_every_sound(string e)
    {
        // Played is not cleared first here, so in the button case sounds from the start of the
        // game would fail the test too.
        using (var muted = new FeedbackFixture(save(music: 0, coins: 500)))
            Assert.Empty(play(muted, e));
        using (var quiet = new FeedbackFixture(save(volume: 0, coins: 500)))
            Assert.Empty(play(quiet, e));
    }

    [Fact]
    public void A_button_without_an_action_and_a_refused_unlock_stay_quiet()
    {
        using var f = new FeedbackFixture(save(coins: 100));
        f.Screens.Open(Collection.Items);
        f.Sounds.Played.Clear();
        f.Screens.TapCell(Collection.Items, 0);
        f.Screens.Unlock(Collection.Items); // 100 coins: short of the price, so the button is off
        Assert.Empty(f.Sounds.Played);
        Assert.False(f.Named(ScreensFixture.UnlockButton(Collection.Items)).GetComponent<ChopBelt.Engine.UI.Button>()!.Interactable);
    }

    [Fact]
    public void A_click_that_reloads_the_scene_still_rings_and_the_player_survives_the_load()
    {
        using var f = new FeedbackFixture();
        var player = SoundEffects.instance;
        f.Play.StartGame();
        f.Screens.Escape();
        f.Sounds.Played.Clear();
        f.Play.Tap("MainMenuButton");
        f.Play.Frames(1);
        Assert.Equal(new[] { "click" }, f.Sounds.Played);
        Assert.Same(player, SoundEffects.instance);
        Assert.True(player!.IsAlive);
        // The Sfx value is used as a child index, so the player's children must stand in the order
        // of the enum.
        Assert.True(player.SceneObject.Transform.GetChild((int)Sfx.Click).SceneObject.GetComponent<ChopBelt.Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.Single(f.World.RootObjects.ToArray(), o => o.Name == "SoundEffects");
    }

    [Fact]
    public void The_music_loop_plays_when_turned_on_and_stops_with_the_sound_toggle()
    {
        using var f = new FeedbackFixture();
        Assert.False(SoundEffects.instance!.isMusicPlaying); // off until asked for
        f.Play.Tap("SettingsButton");
        f.Play.Tap("MusicButton");
        Assert.True(f.Play.Until(() => SoundEffects.instance.isMusicPlaying, 200));
        Assert.Equal(1, f.Sounds.Count("music pad"));
        f.Play.Tap("SettingsDoneButton");

        // The device loops it; the game neither starts it over at its end nor on a reload.
        f.Play.Game.Restart();
        // Half a second past the loop's length: a game that started the clip again at its end
        // would have raised the count to 2.
        f.Play.Seconds(ChopBelt.Game.art.MusicLoop.lengthSeconds + 0.5f);
        Assert.True(SoundEffects.instance.isMusicPlaying);
        Assert.Equal(1, f.Sounds.Count("music pad"));

        f.Play.Tap("SoundButton");
        Assert.False(SoundEffects.instance.isMusicPlaying);
    }

    [Fact]
    public void The_music_follows_the_play_calm_on_the_menu_a_groove_in_play_and_layers_that_join_with_speed_and_the_finish()
    {
        ChopBelt.Game.art.MusicLoop.shared.renderAll();
        var store = save();
        store.SetInt(GameSettings.musicLoop.key, 1);
        using var f = new FeedbackFixture(store);
        var music = SoundEffects.instance!;
        Assert.True(f.Play.Until(() => music.isMusicPlaying, 400));
        float level(MusicLayer l) => music.layerLevel(l);
        // The levels are compared with exactly 0 and 1, which holds only once a fade has ended,
        // hence a wait slightly longer than LayerLeaveSeconds.
        void settle() => f.Play.Seconds(SoundEffects.LayerLeaveSeconds + 0.1f);

        settle();
        Assert.Equal((1f, 1f, 0f, 0f), (level(MusicLayer.Pad), level(MusicLayer.Calm), level(MusicLayer.Groove), level(MusicLayer.Drive)));

        f.Play.StartGame();
        f.Play.StillBelt();
        settle();
        Assert.Equal((0f, 1f, 0f, 0f, 0f), (level(MusicLayer.Calm), level(MusicLayer.Groove), level(MusicLayer.Drive), level(MusicLayer.Top), level(MusicLayer.Lift)));

        // The gauge climbs: the drive joins at x3 and the top at x5.
        f.Play.HoldKey();
        f.Play.Seconds(4.5f);
        Assert.Equal("x3", f.Play.Game.speedText!.Text);
        // The extra second lets the drive reach its full level; after 5.5 seconds of holding, the
        // top layer must still be silent.
        f.Play.Seconds(1f);
        Assert.Equal((1f, 0f), (level(MusicLayer.Drive), level(MusicLayer.Top)));
        f.Play.Seconds(4.5f);
        Assert.Equal("x5", f.Play.Game.speedText!.Text);
        Assert.Equal(1f, level(MusicLayer.Top));
        f.Play.ReleaseKey();
        f.Play.Seconds(9f);
        Assert.Equal((0f, 0f), (level(MusicLayer.Drive), level(MusicLayer.Top)));

        // The finish in sight: the lift.
        var (have, want) = PlayProgress.counts(f.Play.Game);
        // Both counts are read again after each cut. The loop ends only because carrots count
        // towards the goal of this level.
        while (have < want * SoundEffects.LiftFrom)
        {
            f.Play.Game.cutSlice(Vegetable.Carrot);
            (have, want) = PlayProgress.counts(f.Play.Game);
        }
        settle();
        Assert.Equal(1f, level(MusicLayer.Lift));

        // Every layer was started once, in step with the pad, and none was started over.
        foreach (MusicLayer l in Enum.GetValues<MusicLayer>())
        {
            var source = music.layer(l)!;
            Assert.True(source.IsPlaying, $"{l} does not play");
            // A silent layer still plays, at level 0, so joining in is a change of level and not a
            // start; a restart would make this count 2.
            Assert.Equal(1, source.PlayCount);
            Assert.True(source.Loop);
            Assert.Same(l == MusicLayer.Pad ? null : music.layer(MusicLayer.Pad), source.SyncWith);
        }
    }
}
