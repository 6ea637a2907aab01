/*
 * Checks the loudness measurement against tones whose level can be worked out by hand. Samples go
 * through a weighting filter into power per frame, and that power is then averaged with gates,
 * over its loudest window or over a given range to give a level. Sine and Stereo build the input.
 */
using ChopBelt.Engine.Audio;

namespace ChopBelt.Engine.Tests.Audio;

public class LoudnessTests
{
    private const int Rate = 48000;

    private static float[] Sine(double hz, double amplitude, double seconds, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    /// <summary>
    /// Interleaves the channels, left on even and right on odd indexes. Without a right channel the
    /// left is doubled; a given one must be at least as long as the left.
    /// </summary>
    private static float[] Stereo(float[] left, float[]? right = null)
    {
        var s = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            s[2 * i] = left[i];
            s[2 * i + 1] = right?[i] ?? left[i];
        }
        return s;
    }

    // The reference points of the measurement: a full-scale 997 Hz sine on both channels reads 0 LUFS, on one of
    // them -3.01; 20 dB down reads 20 LU less; the weighting takes little from 1-2 kHz and much from deep bass.
    [Theory]
    [InlineData(997, 1.0, 2, 0.0)]
    [InlineData(997, 1.0, 1, -3.01)]
    [InlineData(997, 0.1, 2, -20.0)]
    [InlineData(2000, 0.1, 2, -17.6)]
    [InlineData(40, 0.1, 2, -26.3)]
    public void A_sine_reads_the_loudness_of_the_reference_meters(double hz, double amplitude, int channels, double lufs)
    {
        var tone = Sine(hz, amplitude, 3);
        // A silent right channel halves the total power, and 10·log10(0.5) is the -3.01 expected
        // for one channel.
        var frames = Stereo(tone, channels == 2 ? null : new float[tone.Length]);
        var power = Loudness.Power(frames, 2, Loudness.KWeighting(Rate));
        Assert.Equal(lufs, Loudness.Integrated(power, Rate), 1);
        // A mono clip measured as played on both speakers is the stereo measure.
        if (channels == 2) Assert.Equal(lufs, Loudness.Integrated(Loudness.PowerOfMono(tone, Loudness.KWeighting(Rate)), Rate), 1);
    }

    [Fact]
    public void The_gates_leave_out_silence_and_the_quiet_while_the_loudest_window_finds_a_short_event()
    {
        var s = new float[Rate * 20];
        Sine(997, 0.5, 8).CopyTo(s, 0); // eight seconds of tone, then twelve of near silence
        for (int i = Rate * 8; i < s.Length; i++) s[i] = (float)(0.001 * Math.Sin(i * 0.1));
        var power = Loudness.PowerOfMono(s, Loudness.KWeighting(Rate));
        // Amplitude 0.5 is about -6.02 dB. Averaged over all twenty seconds, the eight of tone
        // would read about 4 dB lower, far outside this range, so the quiet part must be left out.
        Assert.InRange(Loudness.Integrated(power, Rate), 20 * Math.Log10(0.5) - 0.2, 20 * Math.Log10(0.5) + 0.05);

        var blip = new float[Rate];
        Sine(997, 0.5, 0.1).CopyTo(blip, Rate / 2); // 100 ms in a second of silence
        var blipPower = Loudness.PowerOfMono(blip, Loudness.KWeighting(Rate));
        Assert.Equal(20 * Math.Log10(0.5), Loudness.Loudest(blipPower, Rate), 1);
        // A 0.4 s window holds the 0.1 s tone for a quarter of its length, which costs about 6 dB,
        // so the result depends on the window length.
        Assert.True(Loudness.Loudest(blipPower, Rate, 0.4) < 20 * Math.Log10(0.5) - 5);
        Assert.Equal(Loudness.Silence, Loudness.Integrated(new double[Rate], Rate));
    }

    [Theory]
    [InlineData(95, 39, 41)] // a thud: all but gone on a small speaker
    [InlineData(300, 2.9, 3.1)] // the corner
    [InlineData(2000, 0, 0.1)]
    public void The_small_speaker_weighting_takes_the_bass_away(double hz, double leastDrop, double mostDrop)
    {
        var tone = Sine(hz, 0.1, 2);
        double kw = Loudness.Integrated(Loudness.PowerOfMono(tone, Loudness.KWeighting(Rate)), Rate);
        double hp = Loudness.Integrated(Loudness.PowerOfMono(tone, Loudness.SmallSpeaker(Rate)), Rate);
        // Both readings come from the same tone, so its own level cancels and only the difference
        // between the weightings remains.
        Assert.InRange(kw - hp, leastDrop, mostDrop);
    }

    [Fact]
    public void A_band_passes_its_middle_and_shuts_out_what_is_outside()
    {
        double level(double hz) => Loudness.Lufs(Loudness.Mean(Loudness.PowerOfMono(Sine(hz, 0.1, 1), Loudness.Band(Rate, 1200, 6500)), Rate / 2, Rate));
        double inside = level(3000);
        // Amplitude 0.1 has a mean square of 0.005, counted on two speakers 0.01, or -20 dB. The
        // -0.691 is the offset of the loudness formula, which the K weighting's gain makes up for
        // near 1 kHz and this band does not.
        Assert.Equal(-20 - 0.691, inside, 1);
        Assert.True(level(300) < inside - 20);
        Assert.True(level(14000) < inside - 20);
    }

    [Fact]
    public void A_clip_normalised_to_a_loudness_reads_it_whatever_its_peak()
    {
        var click = new float[4410];
        for (int i = 0; i < 200; i++) click[i] = (float)Math.Sin(i * 0.3) * (1 - i / 200f);
        var hum = Sine(600, 0.05, 0.3, 44100);
        foreach (var s in new[] { click, hum })
        {
            // Scales the array in place, so the clip measured next is built from the changed
            // samples.
            Loudness.NormalizeTo(s, 44100, -18);
            Assert.Equal(-18, Loudness.LoudestOf(new AudioClip("x", s, 44100)), 1);
        }
        var silent = new float[100];
        Loudness.NormalizeTo(silent, 44100, -18);
        // Silence has no level to scale from, so it must stay zero and not turn into NaN.
        Assert.All(silent, s => Assert.Equal(0f, s));
    }
}
