/*
 * Checks the feedback sounds and the music loop by measuring their rendered samples. The clip
 * tests look each sound up by name, then test its peak, length and ending, or hand a stretch of it
 * to a single-frequency filter. The music test renders one loop in pieces and another whole,
 * compares them sample by sample, and then checks the join between the last sample and the first.
 */
using ChopBelt.Engine.Audio;
using ChopBelt.Game.art;

namespace ChopBelt.Game.Tests.art;

public class SoundArtTests
{
    public static TheoryData<string> Clips() => new() { "board hit", "loss", "win", "coin", "click", "unlock", "goal" };

    /// <summary>
    /// Any name without its own arm gets the goal clip, so a name added only to Clips fails the
    /// name check in the loudness test.
    /// </summary>
    private static AudioClip clip(string name) => name switch
    {
        "board hit" => FeedbackSounds.BoardHitClip,
        "loss" => FeedbackSounds.LossClip,
        "win" => FeedbackSounds.WinClip,
        "coin" => FeedbackSounds.CoinClip,
        "click" => FeedbackSounds.ClickClip,
        "unlock" => FeedbackSounds.UnlockClip,
        _ => FeedbackSounds.GoalClip,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_feedback_sound_is_loud_enough_never_clips_and_ends_in_silence(string name)
    {
        var c = clip(name);
        Assert.Equal(name, c.Name);
        Assert.InRange(c.LengthSeconds, 0.05f, 1.6f);
        Assert.All(c.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.86f));
        Assert.InRange(c.Samples.Max(MathF.Abs), 0.8f, 0.86f);
        Assert.Equal(0f, c.Samples[^1], 3);
    }

    /// <summary>The share of a stretch's energy at one frequency (a Goertzel filter against the stretch's power).</summary>
    private static double toneShare(AudioClip c, float freq, float fromSeconds, float seconds)
    {
        // Seconds become sample positions here. A stretch running past the clip's end is cut
        // short, yet n stays whole, so a pure tone filling half of it scores about 0.5.
        int a = (int)(fromSeconds * c.SampleRate), n = (int)(seconds * c.SampleRate);
        double w = 2 * Math.PI * freq / c.SampleRate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0, power = 0;
        for (int i = a; i < a + n && i < c.Samples.Length; i++)
        {
            double x = c.Samples[i];
            power += x * x;
            double s0 = x + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double tone = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        // The scaling gives about 1 for a pure tone at freq: amplitude A yields tone (A*n/2)² and
        // power n*A²/2. Silence returns 0 instead of dividing by zero.
        return power <= 0 ? 0 : 2 * tone / (n * power);
    }

    [Theory]
    [InlineData("board hit", 100f, 0f, 0.15f)] // the thud
    [InlineData("loss", 523f, 0f, 0.2f)] // the clang
    [InlineData("loss", 243f, 0.86f, 0.2f)] // the last note, as it starts to sink
    [InlineData("win", 1046.5f, 0.4f, 0.4f)] // the top of the fanfare
    [InlineData("coin", 1318.5f, 0.05f, 0.1f)]
    [InlineData("unlock", 1568f, 0.25f, 0.3f)]
    [InlineData("goal", 880f, 0.15f, 0.3f)]
    public void Each_sound_carries_its_own_tones(string name, float freq, float from, float seconds)
    {
        var share = toneShare(clip(name), freq, from, seconds);
        Assert.True(share > 0.1, $"{name} has little at {freq} Hz: {share}");
    }

    [Fact]
    public void The_music_loop_renders_alike_in_pieces_and_whole_and_meets_itself_without_a_click()
    {
        var pieces = new MusicLoop();
        // Counts only the calls that leave the loop unfinished; the one returning true is left
        // out.
        int calls = 0;
        while (!pieces.renderSome(3001)) calls++;
        var whole = new MusicLoop().renderAll();
        Assert.True(calls > 100);
        Assert.Equal(whole.Samples, pieces.clip!.Samples);
        Assert.Equal(MusicLoop.lengthSeconds, whole.LengthSeconds, 2);

        // Round the seam the wave moves no more than it does anywhere inside.
        var s = whole.Samples;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep);
        Assert.InRange(s.Max(MathF.Abs), 0.1f, 0.9f);
    }
}
