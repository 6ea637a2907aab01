/*
 * Checks the feedback for cuts, speed, board hits, losses, menus, unlocks and the win, by reading
 * the sound log and the state of the scene after set stretches of play. Most tests bring the scene
 * to a moment, clear the log so that earlier sounds do not count, act, then run frames until an
 * effect should have begun or ended. The log keeps two lists, Played with names and Plays with
 * details, and clearing one leaves the other as it was. Several tests repeat the moment with
 * CalmEffects on, where motion and flashes must stop but the information must remain. The last
 * tests work out geometry themselves, to prove that the leaping knife misses the poles and panels.
 */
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
    /// <summary>
    /// Writes only what differs from a new save, so the defaults give an empty store. Coins go in
    /// as JSON text and the music switch as the number 1, the forms the game reads back.
    /// </summary>
    private static PreferenceStore save(double coins = 0, bool music = false)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        if (coins > 0) store.SetText("c", JsonText.Write(coins));
        if (music) store.SetInt(GameSettings.musicLoop.key, 1);
        return store;
    }

    /// <summary>
    /// The space after "cut" is part of the prefix, so the match is on the family of cut clips and
    /// leaves out sounds such as "swish". The result is a copy, so clearing the log later does not
    /// empty it.
    /// </summary>
    private static List<SoundPlay> cuts(FeedbackFixture f) => f.Sounds.Plays.Where(p => p.Clip.StartsWith("cut ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Ten_seconds_of_chopping_never_plays_the_same_cut_twice_running_and_plays_at_least_three_takes()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.Seconds(1);
        f.Sounds.Plays.Clear();
        // Slices are counted from here, the same moment the log is cleared, so the two totals can
        // be compared one to one.
        int before = f.Play.Slices();
        f.Play.HoldKey();
        f.Play.Seconds(10);
        f.Play.ReleaseKey();

        var played = cuts(f);
        Assert.Equal(f.Play.Slices() - before, played.Count); // one sound for every slice that came off
        Assert.True(played.Count >= 20, $"only {played.Count} cuts in 10 s");
        for (int i = 1; i < played.Count; i++)
        {
            // Only neighbours are compared. A clip may come back two cuts later, which three takes
            // in turn would do anyway.
            Assert.NotEqual(played[i - 1].Clip, played[i].Clip);
            Assert.NotEqual(played[i - 1].Pitch, played[i].Pitch);
        }
        Assert.True(played.Select(p => p.Clip).Distinct().Count() >= 3);
        Assert.All(played, p => Assert.InRange(p.Pitch, 1f - SoundEffects.CutPitchSpread, 1f + SoundEffects.CutPitchSpread));
        // The lower bound is a product because a cut's own quietest level and the softening of a
        // long run can both apply to the same sound.
        Assert.All(played, p => Assert.InRange(p.Volume, SoundEffects.CutQuietest * SoundEffects.RunQuietest, 1f));
        // The chop's swish is a sound of its own, heard on every stroke.
        Assert.True(f.Sounds.Count("swish") >= 20);
    }

    [Fact]
    public void A_dense_run_of_one_kind_grows_softer_with_short_tails_and_recovers_after_a_pause()
    {
        using var f = new FeedbackFixture();
        var sounds = SoundEffects.instance!;
        f.Play.Frames(2);
        f.Sounds.Plays.Clear();
        // Eight seconds of gold bars, five cuts a second, with a carrot now and then.
        for (int i = 0; i < 40; i++)
        {
            // Forty rounds of 12 frames make the eight seconds. The carrot falls in rounds 5, 15,
            // 25 and 35, so two carrots are two seconds apart and do not form a dense run of their
            // own.
            sounds.playCut(CutSound.Metal);
            if (i % 10 == 5) sounds.playCut(CutSound.Crunchy);
            f.Play.Frames(12);
        }
        var metal = cuts(f).Where(p => p.Clip.StartsWith("cut metal", StringComparison.Ordinal)).ToList();
        var carrots = cuts(f).Where(p => p.Clip.StartsWith("cut crunchy", StringComparison.Ordinal)).ToList();
        Assert.Equal(40, metal.Count);
        Assert.StartsWith("cut metal ", metal[0].Clip);
        Assert.DoesNotContain("short", metal[0].Clip);
        Assert.All(metal.Skip(1), p => Assert.Contains("short", p.Clip));
        // Averages are compared because single cuts may vary in volume. The last ten must be more
        // than 20% softer than the first five.
        double first = metal.Take(5).Average(p => p.Volume), last = metal.TakeLast(10).Average(p => p.Volume);
        Assert.True(last < 0.8 * first, $"the run's end at {last:0.00} against its start at {first:0.00}");
        // The small allowance covers float rounding in the product of the two limits.
        Assert.All(metal, p => Assert.True(p.Volume >= SoundEffects.CutQuietest * SoundEffects.RunQuietest - 1e-6f));
        // Another kind keeps its own count: the odd carrot rings out whole and at its level.
        Assert.All(carrots, p => Assert.DoesNotContain("short", p.Clip));
        Assert.All(carrots, p => Assert.True(p.Volume >= SoundEffects.CutQuietest));

        // Twice the memory is well past the point where the run is forgotten, so the next metal
        // cut must be a whole take near full level again.
        f.Play.Seconds(SoundEffects.RunMemorySeconds * 2);
        f.Sounds.Plays.Clear();
        sounds.playCut(CutSound.Metal);
        var again = Assert.Single(cuts(f));
        Assert.DoesNotContain("short", again.Clip);
        Assert.True(again.Volume >= SoundEffects.CutQuietest * 0.97f);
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
        // The middle slice is cut, by whole-number division: of 7 slices that is index 3.
        item.cutSlice(item.sliceList.Count / 2);
        var cut = Assert.Single(cuts(f));
        Assert.StartsWith("cut " + family + " ", cut.Clip);
        f.Play.Frames(1);
        // Single also proves that one cut sets off just one splash; two with live particles would
        // fail.
        var splash = Assert.Single(f.World.FindComponent<CutFeedback>()!.splashes, s => s.AliveCount > 0);
        var c = splash.StartColor;
        // The item's colour may carry another alpha, so it is set to 1 before the comparison.
        // Metal and electronic items are left out of the colour check.
        var want = item.particleColor;
        // Sparks run hot and white; juice and crumbs are the item's own colour.
        if (family is "soft" or "crunchy" or "cake") Assert.Equal(want.WithAlpha(1f), c);
    }

    [Fact]
    public void A_big_slice_splashes_more_and_bigger_than_a_small_one_and_the_slice_flashes_as_it_drops()
    {
        using var f = new FeedbackFixture();
        // Cuts the middle slice of a new item and returns how many particles are alive one frame
        // later, with their size. It then runs a second so that the flash ends and the next call
        // finds only its own splash alive; Single would throw otherwise.
        int count(Vegetable v, out float size, out CutFeedback fb)
        {
            var item = place(f, v);
            fb = f.World.FindComponent<CutFeedback>()!;
            var slice = item.sliceList[item.sliceList.Count / 2];
            var renderer = firstRenderer(slice);
            // Taken before the cut, because the flash changes the colour as soon as the slice is
            // cut.
            var original = renderer.Color;
            item.cutSlice(item.sliceList.Count / 2);
            // Whiter at once, then back to exactly its colour.
            Assert.True(renderer.Color.R + renderer.Color.G + renderer.Color.B > original.R + original.G + original.B);
            f.Play.Frames(1);
            var splash = fb.splashes.Single(s => s.AliveCount > 0);
            size = splash.StartSize;
            int n = splash.AliveCount;
            f.Play.Seconds(1);
            // Compared exactly, so a fade that stops just short of the old colour fails.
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
        // Tells the game of a slice directly, with no item or knife involved, so the count rises
        // by exactly one.
        f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Frames(1);
        Assert.True(numbers.FontSize > rest * 1.15f);
        f.Play.Seconds(PlayHud.CountPulseSeconds + 0.05f);
        // The size must return to its exact value; a small remainder would add up over many
        // counted slices.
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
        // Keeps the belt empty, so no board or spikes can break the long hold that the gauge needs
        // to climb.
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
        // Time for the last pulse to end and the lines to come up fully, since the ring's resting
        // size and linesShown are compared exactly below.
        f.Play.Seconds(0.6f);
        var ticks = f.Sounds.Plays.Where(p => p.Clip == "speed up").ToList();
        Assert.Equal(4, ticks.Count);
        // Each tick must be strictly higher than the one before; equal pitches would not tell the
        // steps apart by ear.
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
        // Two readings 0.2 seconds apart must match, which a pulsing glow would fail.
        var glow = speed.fill!.Color;
        f.Play.Seconds(0.2f);
        Assert.Equal(glow, speed.fill.Color); // the top's glow holds still
        f.Play.ReleaseKey();
    }

    /// <summary>
    /// Relative luminance as WCAG defines it, from 0 for black to 1 for white. The channels are
    /// made linear before they are weighted, so the result follows perceived brightness better than
    /// a plain average.
    /// </summary>
    private static double luminance(Color c)
    {
        static double lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * lin(c.R) + 0.7152 * lin(c.G) + 0.0722 * lin(c.B);
    }

    /// <summary>
    /// The contrast ratio of WCAG, the same whichever colour comes first. Equal colours give 1, and
    /// black against white gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double contrast(Color a, Color b)
    {
        double la = luminance(a), lb = luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_board_s_edge_flash_stands_out_on_every_theme_at_its_sky_and_its_floor()
    {
        using var f = new FeedbackFixture();
        var flash = f.World.FindComponent<ImpactFeedback>()!.boardColor;
        foreach (var theme in ChopBelt.Game.art.Themes.Make())
            foreach (var c in new[] { theme.top, theme.bottom })
                Assert.True(contrast(flash, c) >= 2.4, $"the board's flash {flash} against {c}: {contrast(flash, c):0.00}:1");
    }

    [Fact]
    public void A_board_hit_shakes_flashes_and_stops_the_knife_then_asks_to_let_go_and_press_again()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        var impact = f.World.FindComponent<ImpactFeedback>()!;
        // Takes away any shake still waiting from the start of the game, so that the one read
        // after the strike can only be the board's.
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

        // The knife's stop is shorter than the halt: the animator runs again here while the knife
        // still cannot cut.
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
        // Count reads Played, which clearing Plays does not touch, so this says the ready sound
        // was heard once since the fixture was made.
        Assert.Equal(1, f.Sounds.Count("ready"));
        f.Play.ReleaseKey();
        f.Play.Frames(1);
        Assert.False(impact.isCueShown);
        // A new press is what starts the knife again; the hold that lasted through the halt does
        // not count.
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
        // StrikeBoard is used rather than HitBoard, which would wait out the halt and leave no
        // moment to read the cue.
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
            // Empties the waiting shake first, so the strength read below belongs to the loss.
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
            // Set before the strike, so the effects must not start at all, rather than be cut
            // short.
            calm.World.Display.CalmEffects = true;
            calm.Play.StartGame();
            calm.Play.StillBelt();
            var impact = calm.World.FindComponent<ImpactFeedback>()!;
            calm.World.Display.TakeShake(out _, out _);
            calm.StrikeBoard();
            // A false result means no shake was waiting.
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
        // Two directions are tried and one tick is enough, so the test does not depend on how the
        // menu's buttons are laid out.
        f.Key(NavigationAction.Down);
        f.Key(NavigationAction.Right);
        Assert.True(f.Sounds.Count("focus") >= 1);
        f.Play.Tap("SettingsButton");
        // Played is cleared here because the check reads that list: it must hold "back" alone,
        // without the sound of the tap that opened the settings.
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
        // PlayCount rises when the source is started, so an unchanged count after the taps shows
        // that the music ran on.
        int plays = music.PlayCount;
        f.Play.Tap("SettingsButton");
        f.Play.Tap("AccessibilityTab");
        f.Play.Tap("MusicVolumeDownButton");
        f.Play.Tap("MusicVolumeDownButton");
        Assert.Equal(plays, music.PlayCount);
        Assert.True(music.IsPlaying);
        Assert.Contains(f.Sounds.VolumeChanges, c => c.Source == music && Math.Abs(c.Volume - GameSettings.gain(5)) < 1e-4f);
        // Looks for a start of the music in the latest frames only. With the clock at frame 500, a
        // start at 498 or later would fail.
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
        // The cell number is found differently for the two collections: a knife's is its enum
        // value, an item's is its place in the vegetables list.
        int cell = c == Collection.Knives ? (int)Knife.KichenKnife2 : VegetableProperties.vegetables.IndexOf(Vegetable.Pinapple);
        // Taken before the purchase, so the popup's picture is compared with the very sprite that
        // the cell showed.
        var picture = f.Screens.Icon(c, cell);
        f.Screens.Unlock(c);
        var celebration = f.World.FindComponent<UnlockCelebration>()!;
        Assert.True(f.Play.Game.unlockPopup!.ActiveSelf);
        Assert.Equal(reward, f.Text("Message"));
        Assert.Same(picture, celebration.picture!.Sprite);
        Assert.Equal(1, f.Sounds.Count("unlock"));
        Assert.True(f.Screens.NewShown(c, cell), "the bought cell is marked new beneath the popup");
        // The size just after the unlock is the start of the pop, so the card must be larger once
        // PopSeconds have passed.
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
        // The four values that would move: the card's size, the picture's size, and the alpha of
        // the shine and of the first sparkle.
        var before = (celebration.card!.Size, pictureRect.Size, celebration.shine!.Color.A, celebration.sparkles[0].Color.A);
        f.Play.Seconds(0.37f);
        // The popup must still be up at the second reading, or a closed card would pass as one
        // that stands still.
        Assert.True(f.Play.Game.unlockPopup!.ActiveSelf);
        Assert.Equal(before, (celebration.card.Size, pictureRect.Size, celebration.shine.Color.A, celebration.sparkles[0].Color.A));
    }

    [Fact]
    public void The_knife_leaps_clear_of_the_finish_flags_before_it_spins()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.ReachCarpet();
        // The carpet is found through its trigger, whose parent it is, because ReachCarpet does
        // not return it.
        var carpet = f.World.FindComponent<GameoverTrigger>()!.Transform.Parent!.SceneObject;
        var poles = new List<MeshRenderer>();
        carpet.GetComponentsInChildren(poles);
        poles.RemoveAll(r => r.SceneObject.Name != "Pole");
        Assert.Equal(2, poles.Count);
        var blade = new List<MeshRenderer>();
        f.Play.Knife.objectTransform!.SceneObject.GetComponentsInChildren(blade);
        // Hidden parts are dropped, so only meshes that are in use can count as touching a pole.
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
                        // Moving the point into the part's own space turns a rotated and scaled
                        // box into a unit cube around the origin. The point is inside when each
                        // coordinate lies within 0.5 of zero, whatever the knife's spin.
                        Matrix4x4.Invert(part.Transform.LocalToWorld, out var toUnit);
                        var u = Vector3.Transform(point, toUnit);
                        Assert.False(MathF.Abs(u.X) <= 0.5f && MathF.Abs(u.Y) <= 0.5f && MathF.Abs(u.Z) <= 0.5f,
                            $"the knife's {part.SceneObject.Name} goes through a flag pole {frames} frames after the win");
                    }
                }
        }
    }

    /// <summary>Where a point of the world is drawn in a window of <paramref name="width"/>×<paramref name="height"/>, in pixels from the top left.</summary>
    private static Vector2 onScreen(Camera cam, Vector3 point, int width, int height)
    {
        // Into the camera's space, where it looks along -Z, so a point in front has a negative Z
        // and the depth below is its opposite.
        var local = Vector3.Transform(point - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        // Dividing by 360 rather than 180 gives half the angle in radians: a view of 60 degrees
        // gives the tangent of 30, about 0.577.
        float tan = MathF.Tan(Camera.ViewFieldOfView(cam.FieldOfView, width, height) * MathF.PI / 360f);
        // The floor keeps the division valid for a point level with the camera or behind it.
        float depth = MathF.Max(1e-4f, -local.Z);
        float x = local.X / (depth * tan * width / height), y = local.Y / (depth * tan);
        // Maps -1 to 1 onto the window and turns Y over, since pixels count downwards. The centre
        // of the view lands at 640, 360 in a 1280 by 720 window.
        return new Vector2((x + 1) / 2 * width, (1 - y) / 2 * height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 600)]
    [InlineData(3840, 1080)]
    [InlineData(480, 800)]
    [InlineData(1920, 1080)]
    public void The_win_s_leap_keeps_the_knife_in_view_and_clear_of_the_goals(int width, int height)
    {
        using var f = new FeedbackFixture();
        f.World.Ui.SetScreenSize(width, height);
        // A frame at the new size lets the layout follow before the game starts and the panels are
        // measured.
        f.Play.Frames(1);
        f.Play.StartGame();
        f.Play.Frames(2);
        Assert.True(f.Play.Game.isGameStarted);
        var cam = Camera.FindMain(f.World)!;
        // The panels are measured once, before the win, so the leap is held against the places
        // they had during play.
        var panels = new List<ChopBelt.Engine.UI.Rect> { f.Named("Coins").GetComponent<RectTransform>()!.ScreenRect, f.Named("LevelBadge").GetComponent<RectTransform>()!.ScreenRect };
        var goals = f.Named("Targets").Transform;
        for (int i = 0; i < goals.ChildCount; i++) panels.Add(goals.GetChild(i).SceneObject.GetComponent<RectTransform>()!.ScreenRect);
        var blade = new List<MeshRenderer>();
        f.Play.Knife.objectTransform!.SceneObject.GetComponentsInChildren(blade);
        blade.RemoveAll(r => !r.SceneObject.ActiveInHierarchy);
        f.ReachCarpet();
        Assert.True(f.Play.Game.isGameOver);
        // Y grows downwards, so the highest point is the smallest Y and the search starts from the
        // largest float.
        float highest = float.MaxValue;
        for (int frame = 0; frame < 100; frame++)
        {
            f.Play.Frames(1);
            foreach (var part in blade)
                for (int c = 0; c < 8; c++)
                {
                    // The three bits of c pick the corner, one for each axis: c = 5 gives (0.5,
                    // -0.5, 0.5).
                    var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                    var p = onScreen(cam, Vector3.Transform(corner, part.Transform.LocalToWorld), width, height);
                    highest = MathF.Min(highest, p.Y);
                    Assert.True(p.Y >= 0 && p.X >= 0 && p.X <= width, $"the knife's {part.SceneObject.Name} leaves the {width}x{height} window at {p}, {frame} frames into the win");
                    // The comparisons are strict, so a corner that just touches a panel's edge is
                    // allowed.
                    foreach (var panel in panels)
                        Assert.False(p.X > panel.X && p.X < panel.Right && p.Y > panel.Y && p.Y < panel.Bottom,
                            $"the knife's {part.SceneObject.Name} passes behind the panel at {panel} ({p}), {frame} frames into the win at {width}x{height}");
                }
        }
        // Keeps the test from passing when the knife stays low, out of reach of the panels. In a
        // window 720 pixels high, its top must rise above pixel 324.
        Assert.True(highest < height * 0.45f, $"the knife hardly leaps at {width}x{height}: its top reaches {highest}");
    }

    /// <summary>
    /// Puts an item of this kind at x = 1.2 and runs one frame before handing back its manager, so
    /// a test can cut it by index without the belt or the knife.
    /// </summary>
    private static VegetableManager place(FeedbackFixture f, Vegetable kind)
    {
        var template = VegetableProperties.vegetables[kind].prefab!;
        var o = f.World.Instantiate(template, new Vector3(1.2f, 0, 0), Quaternion.Identity);
        f.Play.Frames(1);
        return o.GetComponent<VegetableManager>()!;
    }

    /// <summary>
    /// Looks at the slice itself first, then takes the first child that has a renderer in it or
    /// below. It throws rather than returning null, so a slice without a mesh is reported here by
    /// name.
    /// </summary>
    private static MeshRenderer firstRenderer(Transform t)
    {
        var r = t.SceneObject.GetComponent<MeshRenderer>();
        if (r != null) return r;
        foreach (var c in t.Children)
            if (c.SceneObject.GetComponentInChildren<MeshRenderer>() is { } found) return found;
        throw new InvalidOperationException("The slice draws nothing.");
    }
}
