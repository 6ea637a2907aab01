using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

/// <summary>How cuts, speed, hits and menus sound and look, heard through the sound device and seen in the scene.</summary>
public class GameFeelTests
{
    private static PreferenceStore save(double coins = 0, bool music = false)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        if (coins > 0) store.SetText("c", JsonText.Write(coins));
        if (music) store.SetInt(GameSettings.musicLoop.key, 1);
        return store;
    }

    private static List<SoundPlay> cuts(FeedbackFixture f) => f.Sounds.Plays.Where(p => p.Clip.StartsWith("cut ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Ten_seconds_of_chopping_never_plays_the_same_cut_twice_running_and_plays_at_least_three_takes()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.Seconds(1);
        f.Sounds.Plays.Clear();
        int before = f.Play.Slices();
        f.Play.HoldKey();
        f.Play.Seconds(10);
        f.Play.ReleaseKey();

        var played = cuts(f);
        Assert.Equal(f.Play.Slices() - before, played.Count); // one sound for every slice that came off
        Assert.True(played.Count >= 20, $"only {played.Count} cuts in 10 s");
        for (int i = 1; i < played.Count; i++)
        {
            Assert.NotEqual(played[i - 1].Clip, played[i].Clip);
            Assert.NotEqual(played[i - 1].Pitch, played[i].Pitch);
        }
        Assert.True(played.Select(p => p.Clip).Distinct().Count() >= 3);
        Assert.All(played, p => Assert.InRange(p.Pitch, 1f - SoundEffects.CutPitchSpread, 1f + SoundEffects.CutPitchSpread));
        Assert.All(played, p => Assert.InRange(p.Volume, SoundEffects.CutQuietest, 1f));
        // The chop's swish is a sound of its own, heard on every stroke.
        Assert.True(f.Sounds.Count("swish") >= 20);
    }

    [Theory]
    [InlineData(Vegetable.Carrot, "crunchy")]
    [InlineData(Vegetable.Tomato, "soft")]
    [InlineData(Vegetable.Goldbar, "metal")]
    [InlineData(Vegetable.MobilePhone, "electronic")]
    [InlineData(Vegetable.CakeSlice, "cake")]
    public void Each_kind_of_item_cuts_with_its_own_sound_and_splashes_in_its_colour(Vegetable kind, string family)
    {
        using var f = new FeedbackFixture();
        var item = place(f, kind);
        f.Sounds.Plays.Clear();
        item.cutSlice(item.sliceList.Count / 2);
        var cut = Assert.Single(cuts(f));
        Assert.StartsWith("cut " + family + " ", cut.Clip);
        f.Play.Frames(1);
        var splash = Assert.Single(f.World.FindComponent<CutFeedback>()!.splashes, s => s.AliveCount > 0);
        var c = splash.StartColor;
        var want = item.particleColor;
        // Sparks run hot and white; juice and crumbs are the item's own colour.
        if (family is "soft" or "crunchy" or "cake") Assert.Equal(want.WithAlpha(1f), c);
    }

    [Fact]
    public void A_big_slice_splashes_more_and_bigger_than_a_small_one_and_the_slice_flashes_as_it_drops()
    {
        using var f = new FeedbackFixture();
        int count(Vegetable v, out float size, out CutFeedback fb)
        {
            var item = place(f, v);
            fb = f.World.FindComponent<CutFeedback>()!;
            var slice = item.sliceList[item.sliceList.Count / 2];
            var renderer = firstRenderer(slice);
            var original = renderer.Color;
            item.cutSlice(item.sliceList.Count / 2);
            // Whiter at once, then back to exactly its colour.
            Assert.True(renderer.Color.R + renderer.Color.G + renderer.Color.B > original.R + original.G + original.B);
            f.Play.Frames(1);
            var splash = fb.splashes.Single(s => s.AliveCount > 0);
            size = splash.StartSize;
            int n = splash.AliveCount;
            f.Play.Seconds(1);
            Assert.Equal(original, renderer.Color);
            return n;
        }
        int small = count(Vegetable.Carrot, out float smallSize, out _);
        int big = count(Vegetable.Watermelon, out float bigSize, out var feedback);
        Assert.True(big > small, $"watermelon {big} against carrot {small}");
        Assert.True(bigSize > smallSize);
        Assert.Equal(0, feedback.flashing);
    }

    [Fact]
    public void A_counted_slice_pulses_the_goal_numbers_and_they_settle_back()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.Frames(1);
        var numbers = f.Named("Targets").Transform.GetChild(0).Children.First(c => c.Name == PlayHud.CountName).SceneObject.GetComponent<Label>()!;
        float rest = numbers.FontSize;
        f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Frames(1);
        Assert.True(numbers.FontSize > rest * 1.15f);
        f.Play.Seconds(PlayHud.CountPulseSeconds + 0.05f);
        Assert.Equal(rest, numbers.FontSize);
        Assert.Equal("1 / 50", numbers.Text);

        // Calm effects: the count goes on, the numbers keep their size.
        f.World.Display.CalmEffects = true;
        f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Frames(1);
        Assert.Equal(rest, numbers.FontSize);
        Assert.Equal("2 / 50", numbers.Text);
    }

    [Fact]
    public void Each_step_up_of_the_gauge_ticks_higher_and_punches_and_the_top_brings_speed_lines()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        var speed = f.World.FindComponent<SpeedFeedback>()!;
        var gauge = speed.gauge!;
        var rest = gauge.Size;
        f.Sounds.Plays.Clear();
        f.Play.HoldKey();
        Assert.True(f.Play.Until(() => speed.step == 2, 400));
        f.Play.Frames(2);
        Assert.True(gauge.Size.X > rest.X * 1.05f, "the ring pulses");
        Assert.True(speed.multiplier!.FontSize > 44f, "the number punches");
        Assert.True(f.Play.Until(() => speed.step == SpeedFeedback.TopStep, 700));
        f.Play.Seconds(0.6f);
        var ticks = f.Sounds.Plays.Where(p => p.Clip == "speed up").ToList();
        Assert.Equal(4, ticks.Count);
        for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i].Pitch > ticks[i - 1].Pitch);
        Assert.Equal(1, f.Sounds.Count("speed max"));
        Assert.Equal(1f, speed.linesShown);
        Assert.Contains(speed.lines, l => l.SceneObject.ActiveSelf && l.Color.A > 0.3f);
        Assert.True(f.Play.Game.speedEffectParticle!.StretchSeconds > 0);
        Assert.Equal(rest, gauge.Size);

        // Calm effects: no lines, no stretched streaks; the ticks still say it.
        f.World.Display.CalmEffects = true;
        f.Play.Seconds(0.5f);
        Assert.Equal(0f, speed.linesShown);
        Assert.DoesNotContain(speed.lines, l => l.SceneObject.ActiveSelf);
        Assert.Equal(0f, f.Play.Game.speedEffectParticle.StretchSeconds);
        var glow = speed.fill!.Color;
        f.Play.Seconds(0.2f);
        Assert.Equal(glow, speed.fill.Color); // the top's glow holds still
        f.Play.ReleaseKey();
    }

    [Fact]
    public void A_board_hit_shakes_flashes_and_stops_the_knife_then_asks_to_let_go_and_press_again()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        var impact = f.World.FindComponent<ImpactFeedback>()!;
        f.World.Display.TakeShake(out _, out _);
        var board = f.StrikeBoard();
        Assert.True(f.World.Display.TakeShake(out float seconds, out float strength));
        Assert.Equal(ImpactFeedback.BoardShakeSeconds, seconds);
        Assert.Equal(ImpactFeedback.BoardShakePixels, strength);
        Assert.True(impact.isFlashing);
        Assert.True(impact.isKnifeStopped);
        Assert.Equal(0f, f.Play.Knife.animator!.Speed);
        Assert.True(impact.isCueShown);
        Assert.Equal(ImpactFeedback.HeldText, impact.stunText!.Text);

        f.Play.Seconds(ImpactFeedback.BoardStopSeconds + 0.02f);
        Assert.Equal(1f, f.Play.Knife.animator.Speed);
        f.Play.Seconds(ImpactFeedback.BoardFlashSeconds);
        Assert.False(impact.isFlashing);

        // Still held when the halt is over: the knife stays idle and the cue stays up until the key is let go.
        f.World.Destroy(board);
        f.Sounds.Plays.Clear();
        f.Play.Seconds(f.Play.Knife.strikeHaltDelay);
        Assert.True(f.Play.Knife.canCut);
        Assert.False(f.Play.Knife.m_IsCutting);
        Assert.True(impact.isCueShown);
        Assert.Equal(1, f.Sounds.Count("ready"));
        f.Play.ReleaseKey();
        f.Play.Frames(1);
        Assert.False(impact.isCueShown);
        f.Play.HoldKey();
        f.Play.Frames(1);
        Assert.True(f.Play.Knife.m_IsCutting);
        f.Play.ReleaseKey();
    }

    [Fact]
    public void Let_go_during_the_halt_the_cue_says_stunned_until_the_knife_is_ready()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        var impact = f.World.FindComponent<ImpactFeedback>()!;
        var board = f.StrikeBoard();
        f.Play.ReleaseKey();
        f.World.Destroy(board);
        f.Play.Frames(1);
        Assert.True(impact.isCueShown);
        Assert.Equal(ImpactFeedback.StunnedText, impact.stunText!.Text);
        f.Play.Seconds(f.Play.Knife.strikeHaltDelay);
        Assert.False(impact.isCueShown);
    }

    [Fact]
    public void A_loss_shakes_harder_flashes_red_and_stops_the_knife_and_calm_effects_keep_the_flash_and_shake_out()
    {
        using (var f = new FeedbackFixture())
        {
            f.Play.StartGame();
            f.Play.StillBelt();
            var impact = f.World.FindComponent<ImpactFeedback>()!;
            f.World.Display.TakeShake(out _, out _);
            f.ChopSpikes();
            Assert.True(f.World.Display.TakeShake(out _, out float strength));
            Assert.Equal(ImpactFeedback.LossShakePixels, strength);
            Assert.True(impact.isFlashing);
            Assert.Equal(impact.lossColor.R, impact.flash!.Color.R);
            Assert.True(impact.isKnifeStopped);
        }
        using (var calm = new FeedbackFixture())
        {
            calm.World.Display.CalmEffects = true;
            calm.Play.StartGame();
            calm.Play.StillBelt();
            var impact = calm.World.FindComponent<ImpactFeedback>()!;
            calm.World.Display.TakeShake(out _, out _);
            calm.StrikeBoard();
            Assert.False(calm.World.Display.TakeShake(out _, out _));
            Assert.False(impact.isFlashing);
            Assert.False(calm.Shown("ImpactFlash"));
            Assert.Equal(0, calm.World.FindComponent<CutFeedback>()!.flashing);
            Assert.True(impact.isCueShown); // the cue is no flash: it still says what to do
        }
    }

    [Fact]
    public void The_menu_focus_ticks_as_it_moves_and_the_back_key_drops()
    {
        using var f = new FeedbackFixture();
        f.Settle();
        f.Sounds.Plays.Clear();
        f.Key(NavigationAction.Down);
        f.Key(NavigationAction.Right);
        Assert.True(f.Sounds.Count("focus") >= 1);
        f.Play.Tap("SettingsButton");
        f.Sounds.Played.Clear();
        f.Screens.Escape();
        Assert.False(f.Settings.isShown);
        Assert.Equal(new[] { "back" }, f.Sounds.Played);
        // Back with nothing to close and no game in play says nothing.
        f.Sounds.Played.Clear();
        f.Screens.Escape();
        Assert.Empty(f.Sounds.Played);
    }

    [Fact]
    public void A_volume_step_reaches_the_music_as_it_plays_without_starting_it_over()
    {
        using var f = new FeedbackFixture(save(music: true));
        Assert.True(f.Play.Until(() => SoundEffects.instance!.isMusicPlaying, 400));
        var music = SoundEffects.instance!.SceneObject.Transform.Children.First(c => c.Name == "Music").SceneObject.GetComponent<ChopBelt.Engine.Audio.AudioSource>()!;
        int plays = music.PlayCount;
        f.Play.Tap("SettingsButton");
        f.Play.Tap("AccessibilityTab");
        f.Play.Tap("MusicVolumeDownButton");
        f.Play.Tap("MusicVolumeDownButton");
        Assert.Equal(plays, music.PlayCount);
        Assert.True(music.IsPlaying);
        Assert.Contains(f.Sounds.VolumeChanges, c => c.Source == music && Math.Abs(c.Volume - GameSettings.gain(5)) < 1e-4f);
        Assert.DoesNotContain(f.Sounds.Plays, p => p.Source == music && p.Frame > f.World.Clock.FrameCount - 3);
    }

    [Theory]
    [InlineData(Collection.Knives, "knife unlocked")]
    [InlineData(Collection.Items, "Pinapple unlocked")]
    public void An_unlock_shows_what_was_bought_large_with_its_reward_then_the_screen_with_it_marked_new(Collection c, string reward)
    {
        using var f = new FeedbackFixture(save(coins: 1000));
        f.Screens.Open(c);
        f.Sounds.Plays.Clear();
        int cell = c == Collection.Knives ? (int)Knife.KichenKnife2 : VegetableProperties.vegetables.IndexOf(Vegetable.Pinapple);
        var picture = f.Screens.Icon(c, cell);
        f.Screens.Unlock(c);
        var celebration = f.World.FindComponent<UnlockCelebration>()!;
        Assert.True(f.Play.Game.unlockPopup!.ActiveSelf);
        Assert.Equal(reward, f.Text("Message"));
        Assert.Same(picture, celebration.picture!.Sprite);
        Assert.Equal(1, f.Sounds.Count("unlock"));
        Assert.True(f.Screens.NewShown(c, cell), "the bought cell is marked new beneath the popup");
        float card = celebration.card!.Size.X;
        f.Play.Seconds(UnlockCelebration.PopSeconds);
        Assert.True(celebration.card.Size.X > card, "the card pops in");
        f.Play.Seconds(2f);
        Assert.False(f.Play.Game.unlockPopup.ActiveSelf);
        Assert.True(f.Screens.NewShown(c, cell));
        // The mark is only shown: the stored seen flag is the task's and the purchase leaves it alone.
        f.Screens.Close(c);
        f.Screens.Open(c);
        Assert.False(f.Screens.NewShown(c, cell));
    }

    [Fact]
    public void With_calm_effects_the_unlock_card_stands_still()
    {
        using var f = new FeedbackFixture(save(coins: 1000));
        f.World.Display.CalmEffects = true;
        f.Screens.Open(Collection.Knives);
        f.Screens.Unlock(Collection.Knives);
        var celebration = f.World.FindComponent<UnlockCelebration>()!;
        f.Play.Seconds(0.4f);
        var pictureRect = celebration.picture!.SceneObject.GetComponent<RectTransform>()!;
        var before = (celebration.card!.Size, pictureRect.Size, celebration.shine!.Color.A, celebration.sparkles[0].Color.A);
        f.Play.Seconds(0.37f);
        Assert.True(f.Play.Game.unlockPopup!.ActiveSelf);
        Assert.Equal(before, (celebration.card.Size, pictureRect.Size, celebration.shine.Color.A, celebration.sparkles[0].Color.A));
    }

    [Fact]
    public void The_knife_leaps_clear_of_the_finish_flags_before_it_spins()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.ReachCarpet();
        var carpet = f.World.FindComponent<GameoverTrigger>()!.Transform.Parent!.SceneObject;
        var poles = new List<MeshRenderer>();
        carpet.GetComponentsInChildren(poles);
        poles.RemoveAll(r => r.SceneObject.Name != "Pole");
        Assert.Equal(2, poles.Count);
        var blade = new List<MeshRenderer>();
        f.Play.Knife.objectTransform!.SceneObject.GetComponentsInChildren(blade);
        blade.RemoveAll(r => !r.SceneObject.ActiveInHierarchy);
        int frames = 0;
        for (; frames < 100; frames++)
        {
            f.Play.Frames(1);
            foreach (var pole in poles)
                for (int k = 0; k <= 20; k++)
                {
                    // Up the pole's axis, top to bottom.
                    var point = Vector3.Transform(new Vector3(0, 0.5f - k / 20f, 0), pole.Transform.LocalToWorld);
                    foreach (var part in blade)
                    {
                        Matrix4x4.Invert(part.Transform.LocalToWorld, out var toUnit);
                        var u = Vector3.Transform(point, toUnit);
                        Assert.False(MathF.Abs(u.X) <= 0.5f && MathF.Abs(u.Y) <= 0.5f && MathF.Abs(u.Z) <= 0.5f,
                            $"the knife's {part.SceneObject.Name} goes through a flag pole {frames} frames after the win");
                    }
                }
        }
    }

    private static VegetableManager place(FeedbackFixture f, Vegetable kind)
    {
        var template = VegetableProperties.vegetables[kind].prefab!;
        var o = f.World.Instantiate(template, new Vector3(1.2f, 0, 0), Quaternion.Identity);
        f.Play.Frames(1);
        return o.GetComponent<VegetableManager>()!;
    }

    private static MeshRenderer firstRenderer(Transform t)
    {
        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r != null) return r;
        foreach (var c in t.Children)
            if (c.SceneObject.GetComponentInChildren<MeshRenderer>() is { } found) return found;
        throw new InvalidOperationException("The slice draws nothing.");
    }
}
