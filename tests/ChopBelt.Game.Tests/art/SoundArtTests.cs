/*
 * Tests the synthesised sounds by measuring their samples: loudness against the mix levels,
 * length, tone content, and the seam of the music loop. The feedback tests work from a sound's
 * name, which clip turns into an AudioClip and levelOf into its place in the mix. The loudest
 * helper filters a clip and finds its loudest stretch, while toneShare asks how much of a stretch
 * lies at one frequency. The cut tests go through the takes of CutSounds, and the music test
 * renders the layers twice, in pieces and whole, and compares the results.
 */
using ChopBelt.Engine.Audio;
using ChopBelt.Game.art;
using ChopBelt.Game.device;

namespace ChopBelt.Game.Tests.art;

public class SoundArtTests
{
    /// <summary>
    /// Each name must equal the clip's own Name, which the first theory asserts, so renaming a clip
    /// means changing this list and both switches below.
    /// </summary>
    public static TheoryData<string> Clips() => new() { "board hit", "loss", "win", "coin", "click", "unlock", "goal", "star", "ready", "focus", "back", "milestone", "streak" };

    /// <summary>
    /// A name without an arm falls through to the goal clip; the Name check in the first theory is
    /// what exposes a forgotten arm.
    /// </summary>
    private static AudioClip clip(string name) => name switch
    {
        "board hit" => FeedbackSounds.BoardHitClip,
        "loss" => FeedbackSounds.LossClip,
        "win" => FeedbackSounds.WinClip,
        "coin" => FeedbackSounds.CoinClip,
        "click" => FeedbackSounds.ClickClip,
        "unlock" => FeedbackSounds.UnlockClip,
        "star" => FeedbackSounds.StarClip,
        "ready" => FeedbackSounds.ReadyClip,
        "focus" => FeedbackSounds.FocusClip,
        "back" => FeedbackSounds.BackClip,
        "milestone" => FeedbackSounds.MilestoneClip,
        "streak" => FeedbackSounds.StreakClip,
        _ => FeedbackSounds.GoalClip,
    };

    /// <summary>
    /// The filter is built from the clip's own sample rate. Swapping K-weighting for the
    /// small-speaker filter changes only the weighting, so the two results can be subtracted.
    /// </summary>
    private static double loudest(AudioClip c, bool smallSpeaker = false) =>
        Loudness.Loudest(Loudness.PowerOfMono(c.Samples, smallSpeaker ? Loudness.SmallSpeaker(c.SampleRate) : Loudness.KWeighting(c.SampleRate)), c.SampleRate);

    /// <summary>
    /// Of the names in Clips, only "focus" reaches the default arm, so a new sound without an arm
    /// is held to the tick level.
    /// </summary>
    private static float levelOf(string name) => name switch
    {
        "board hit" or "loss" => MixLevels.Hazard,
        "win" or "unlock" or "goal" => MixLevels.BigReward,
        "star" or "milestone" => MixLevels.Reward,
        "coin" or "streak" => MixLevels.SmallReward,
        "click" or "ready" => MixLevels.Interface,
        "back" => MixLevels.InterfaceSoft,
        _ => MixLevels.InterfaceTick,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_feedback_sound_is_made_at_its_place_in_the_mix_by_loudness_and_ends_in_silence(string name)
    {
        var c = clip(name);
        Assert.Equal(name, c.Name);
        Assert.InRange(c.LengthSeconds, 0.04f, 1.6f);
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s)));
        // The precision of 1 compares both loudness values rounded to one decimal.
        Assert.Equal(MixLevels.clip(levelOf(name)), loudest(c), 1);
        Assert.Equal(0f, c.Samples[^1], 3);
    }

    [Fact]
    public void The_levels_rank_hazards_over_rewards_over_the_interface_over_the_play_over_the_music()
    {
        // Listed from loudest to quietest; each must be strictly below the one before it, so two
        // equal levels fail.
        float[] order = { MixLevels.Hazard, MixLevels.BigReward, MixLevels.Reward, MixLevels.SmallReward, MixLevels.Interface, MixLevels.ChopTap };
        for (int i = 1; i < order.Length; i++) Assert.True(order[i] < order[i - 1]);
        // The board stands well over the cutting it interrupts; its ready ping well under it.
        Assert.True(MixLevels.Hazard - MixLevels.Cut >= 8f);
        Assert.True(MixLevels.Hazard - MixLevels.Interface >= 8f);
        // The menu sounds sit in the game's range, not over it; the chop's tap under the cuts.
        Assert.True(MixLevels.Interface <= MixLevels.Cut - 1f && MixLevels.InterfaceTick < MixLevels.Interface);
        Assert.True(MixLevels.ChopTap <= MixLevels.Cut - 5f);
        Assert.True(MixLevels.Music < MixLevels.Cut);
    }

    /// <summary>What a small laptop speaker, with nothing under 300 Hz, takes from the loudest 100 ms of a sound.</summary>
    [Theory]
    [InlineData("board hit", 3.0)]
    [InlineData("loss", 1.0)]
    [InlineData("coin", 0.5)]
    [InlineData("cake", 3.0)]
    [InlineData("soft", 3.0)]
    [InlineData("metal", 0.5)]
    public void The_hazards_and_the_cuts_keep_their_loudness_on_a_small_speaker(string name, double mostLost)
    {
        // A name found here is a kind of cut and is measured on every take; any other name is
        // looked up as a single feedback clip.
        var kinds = new Dictionary<string, CutSound> { ["cake"] = CutSound.Cake, ["soft"] = CutSound.Soft, ["metal"] = CutSound.Metal };
        var clips = kinds.TryGetValue(name, out var kind)
            ? Enumerable.Range(0, CutSounds.Takes).Select(t => CutSounds.clip(kind, t)).ToList()
            : new List<AudioClip> { clip(name) };
        foreach (var c in clips)
        {
            // Positive when the small speaker loses loudness: -20.0 in full against -20.4 on the
            // speaker is a loss of 0.4, which the coin's limit of 0.5 allows.
            double lost = loudest(c) - loudest(c, smallSpeaker: true);
            Assert.True(lost <= mostLost, $"{c.Name} loses {lost:0.0} LU on a small speaker");
        }
    }

    [Theory]
    [InlineData(CutSound.Metal)]
    [InlineData(CutSound.Crunchy)]
    [InlineData(CutSound.Soft)]
    public void A_cut_s_short_form_begins_as_its_take_does_and_is_over_sooner_at_the_same_loudness(CutSound kind)
    {
        for (int take = 0; take < CutSounds.Takes; take++)
        {
            var whole = CutSounds.clip(kind, take);
            var quick = CutSounds.clip(kind, take, @short: true);
            Assert.NotEqual(whole.Name, quick.Name);
            // The second condition lets an already brief take through: 0.28 s against 0.36 s is a
            // ratio of 0.78, yet it passes for being under 0.3 s.
            Assert.True(quick.LengthSeconds < whole.LengthSeconds * 0.75f || quick.LengthSeconds < 0.3f);
            Assert.Equal(loudest(whole), loudest(quick), 0);
            // The first 30 ms are the same sound, only scaled.
            int n = (int)(0.03f * whole.SampleRate);
            // The gain between the two forms, taken from their summed absolute samples; the floor
            // of 1e-9 avoids dividing by zero when the short form opens in silence.
            double k = whole.Samples.Take(n).Sum(MathF.Abs) / Math.Max(1e-9, quick.Samples.Take(n).Sum(MathF.Abs));
            for (int i = 0; i < n; i += 37) Assert.Equal(whole.Samples[i], quick.Samples[i] * k, 2);
        }
    }

    /// <summary>The share of a stretch's energy at one frequency (a Goertzel filter against the stretch's power).</summary>
    private static double toneShare(AudioClip c, float freq, float fromSeconds, float seconds)
    {
        int a = (int)(fromSeconds * c.SampleRate), n = (int)(seconds * c.SampleRate);
        double w = 2 * Math.PI * freq / c.SampleRate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0, power = 0;
        // The loop stops at the clip's end but n keeps the length asked for, so a stretch running
        // past the end lowers the share: a pure tone filling half of it scores about 0.5.
        for (int i = a; i < a + n && i < c.Samples.Length; i++)
        {
            double x = c.Samples[i];
            power += x * x;
            double s0 = x + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double tone = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        // Scaled so that a pure sine at freq gives about 1: with amplitude A, tone is (A·n/2)² and
        // power is n·A²/2. A silent stretch gives 0, which fails every minimum in the theory
        // below.
        return power <= 0 ? 0 : 2 * tone / (n * power);
    }

    [Theory]
    [InlineData("board hit", 560f, 0f, 0.1f, 0.05)] // the wood's knock
    [InlineData("loss", 523f, 0f, 0.2f, 0.1)] // the clang
    [InlineData("loss", 243f, 0.86f, 0.2f, 0.1)] // the last note, as it starts to sink
    [InlineData("win", 1046.5f, 0.4f, 0.4f, 0.1)] // the top of the fanfare
    [InlineData("coin", 1318.5f, 0.05f, 0.1f, 0.1)]
    [InlineData("unlock", 1568f, 0.25f, 0.3f, 0.1)]
    [InlineData("goal", 880f, 0.15f, 0.3f, 0.1)]
    [InlineData("milestone", 1046.5f, 0.2f, 0.3f, 0.1)]
    public void Each_sound_carries_its_own_tones(string name, float freq, float from, float seconds, double least)
    {
        var share = toneShare(clip(name), freq, from, seconds);
        Assert.True(share > least, $"{name} has little at {freq} Hz: {share}");
    }

    [Fact]
    public void The_music_s_layers_render_alike_in_pieces_and_whole_loop_without_a_click_and_sit_at_their_levels()
    {
        var pieces = new MusicLoop();
        int calls = 0;
        var seen = new List<int>();
        while (!pieces.isDone)
        {
            var done = pieces.renderSome(30011);
            // Finished layers are the non-null entries, so this records how many were complete
            // after each call; a count that ever fell would break the sorted check below.
            seen.Add(done.Count(c => c != null));
            calls++;
        }
        var whole = new MusicLoop().renderAll();
        Assert.True(calls > 100);
        // The layers come whole one after another, the pad first.
        Assert.Equal(seen.Order(), seen);
        for (int l = 0; l < MusicLoop.LayerCount; l++)
        {
            var a = pieces.clips[l]!;
            var b = whole[l]!;
            // Compared sample for sample without tolerance, so whatever a layer carries from one
            // sample to the next must survive the break between two calls.
            Assert.Equal(b.Samples, a.Samples);
            Assert.Equal(MusicLoop.lengthSeconds, b.LengthSeconds, 2);
            Assert.Equal(MusicLoop.lengthSamples, b.Samples.Length);

            // Round the seam the wave moves no more than it does anywhere inside.
            var s = b.Samples;
            float largestStep = 0;
            for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"{b.Name} jumps at its seam");
            // The lower bound catches a silent layer, the upper one a peak too near full scale.
            Assert.InRange(s.Max(MathF.Abs), 0.01f, 0.9f);
            // Music is measured by its integrated loudness over the whole loop, not by its loudest
            // moment as the short sounds are.
            double level = Loudness.Integrated(Loudness.PowerOfMono(s, Loudness.KWeighting(b.SampleRate)), b.SampleRate);
            Assert.InRange(level, MixLevels.clip(MusicLoop.levelOf((MusicLayer)l)) - 0.5, MixLevels.clip(MusicLoop.levelOf((MusicLayer)l)) + 0.5);
        }
    }
}
