namespace ChopBelt.Engine.Audio;

/// <summary>
/// Loudness as the broadcast meters measure it (ITU-R BS.1770): each channel K-weighted (a shelf for the head and a
/// high-pass near 38 Hz), its power summed over the channels, and given in LUFS: -0.691 + 10·log10 of the mean
/// power, so a full-scale 997 Hz sine on both channels reads 0. Peak levels say little about how loud a sound is
/// heard; sounds set by this sit where they are heard. A mono clip is measured as the game plays it, the same on
/// both channels.
/// </summary>
public static class Loudness
{
    /// <summary>What silence reads.</summary>
    public const double Silence = -120;
    /// <summary>A window of this many seconds is "momentary" loudness; the loudest one says how loud an event is.</summary>
    public const double MomentarySeconds = 0.4, EventSeconds = 0.1, HopSeconds = 0.01;
    /// <summary>Where a laptop's small speaker gives out: under this it plays little.</summary>
    public const double SmallSpeakerHz = 300;

    /// <summary>The K-weighting filters, in order.</summary>
    public static Biquad[] KWeighting(int sampleRate) => new[] { Biquad.KShelf(sampleRate), Biquad.KHighPass(sampleRate) };

    /// <summary>
    /// K-weighting behind a fourth-order high-pass at <paramref name="hz"/>: what is left of a sound on a small
    /// speaker, which plays nearly nothing under it.
    /// </summary>
    public static Biquad[] SmallSpeaker(int sampleRate, double hz = SmallSpeakerHz) => new[]
    {
        Biquad.HighPass(sampleRate, hz, 0.5411961), Biquad.HighPass(sampleRate, hz, 1.3065630),
        Biquad.KShelf(sampleRate), Biquad.KHighPass(sampleRate),
    };

    /// <summary>A band from <paramref name="lowHz"/> to <paramref name="highHz"/>, fourth-order at each side, unweighted.</summary>
    public static Biquad[] Band(int sampleRate, double lowHz, double highHz) => new[]
    {
        Biquad.HighPass(sampleRate, lowHz, 0.5411961), Biquad.HighPass(sampleRate, lowHz, 1.3065630),
        Biquad.LowPass(sampleRate, highHz, 0.5411961), Biquad.LowPass(sampleRate, highHz, 1.3065630),
    };

    /// <summary>
    /// The power of each frame of <paramref name="interleaved"/> (<paramref name="channels"/> to a frame) after
    /// <paramref name="filters"/>, summed over the channels. Each channel runs through its own copy of the filters.
    /// </summary>
    public static double[] Power(ReadOnlySpan<float> interleaved, int channels, ReadOnlySpan<Biquad> filters)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        int frames = interleaved.Length / channels;
        var power = new double[frames];
        var chain = new Biquad[filters.Length];
        for (int c = 0; c < channels; c++)
        {
            filters.CopyTo(chain);
            for (int i = 0; i < chain.Length; i++) chain[i].Reset();
            for (int f = 0; f < frames; f++)
            {
                double x = interleaved[f * channels + c];
                for (int i = 0; i < chain.Length; i++) x = chain[i].Process(x);
                power[f] += x * x;
            }
        }
        return power;
    }

    /// <summary>The power of a mono clip's frames as heard on two speakers at once, after <paramref name="filters"/>.</summary>
    public static double[] PowerOfMono(ReadOnlySpan<float> mono, ReadOnlySpan<Biquad> filters)
    {
        var power = Power(mono, 1, filters);
        for (int i = 0; i < power.Length; i++) power[i] *= 2;
        return power;
    }

    /// <summary>LUFS of a mean power; <see cref="Silence"/> for none.</summary>
    public static double Lufs(double meanPower) => meanPower > 1e-12 ? -0.691 + 10 * Math.Log10(meanPower) : Silence;

    /// <summary>Mean power of frames [from, to).</summary>
    public static double Mean(double[] power, int from, int to)
    {
        from = Math.Clamp(from, 0, power.Length);
        to = Math.Clamp(to, from, power.Length);
        if (to == from) return 0;
        double sum = 0;
        for (int i = from; i < to; i++) sum += power[i];
        return sum / (to - from);
    }

    /// <summary>
    /// The loudness of every window of <paramref name="windowSeconds"/>, one each <paramref name="hopSeconds"/>,
    /// from frame <paramref name="from"/> to <paramref name="to"/> (the end when negative).
    /// </summary>
    public static double[] Windows(double[] power, int sampleRate, double windowSeconds, double hopSeconds, int from = 0, int to = -1)
    {
        if (to < 0 || to > power.Length) to = power.Length;
        from = Math.Clamp(from, 0, to);
        int window = Math.Max(1, (int)Math.Round(windowSeconds * sampleRate));
        int hop = Math.Max(1, (int)Math.Round(hopSeconds * sampleRate));
        // A sound shorter than the window is heard with silence round it.
        if (to - from <= window) return new[] { Lufs(Mean(power, from, to) * (to - from) / window) };
        var prefix = new double[to - from + 1];
        for (int i = from; i < to; i++) prefix[i - from + 1] = prefix[i - from] + power[i];
        int count = (to - from - window) / hop + 1;
        var result = new double[count];
        for (int k = 0; k < count; k++)
        {
            int a = k * hop;
            result[k] = Lufs((prefix[a + window] - prefix[a]) / window);
        }
        return result;
    }

    /// <summary>The loudest window of <paramref name="windowSeconds"/> between the frames given: how loud an event is.</summary>
    public static double Loudest(double[] power, int sampleRate, double windowSeconds = EventSeconds, int from = 0, int to = -1)
    {
        double best = Silence;
        foreach (var l in Windows(power, sampleRate, windowSeconds, HopSeconds, from, to)) best = Math.Max(best, l);
        return best;
    }

    /// <summary>
    /// Integrated loudness with the measurement's two gates: 400 ms blocks every 100 ms, those under -70 LUFS left
    /// out, then those more than 10 LU under the mean of the rest.
    /// </summary>
    public static double Integrated(double[] power, int sampleRate, int from = 0, int to = -1)
    {
        if (to < 0 || to > power.Length) to = power.Length;
        from = Math.Clamp(from, 0, to);
        int window = (int)Math.Round(MomentarySeconds * sampleRate), hop = window / 4;
        if (to - from < window) return Lufs(Mean(power, from, to));
        var blocks = new List<double>();
        double running = 0;
        for (int i = from; i < from + window; i++) running += power[i];
        for (int a = from; a + window <= to; a += hop)
        {
            if (a > from)
            {
                for (int i = a - hop; i < a; i++) running -= power[i];
                for (int i = a + window - hop; i < a + window; i++) running += power[i];
            }
            blocks.Add(Math.Max(0, running) / window);
        }
        double gate = GatedMean(blocks, -70);
        if (gate <= 0) return Silence;
        return Lufs(GatedMean(blocks, Lufs(gate) - 10));
    }

    /// <summary>
    /// Integrated loudness from the power summed over each 100 ms of a sound (<paramref name="quarters"/>, each of
    /// <paramref name="quarterFrames"/> frames): its 400 ms blocks are four quarters running, gated as
    /// <see cref="Integrated(double[], int, int, int)"/> gates them. A loop's last blocks run on into its start.
    /// </summary>
    public static double IntegratedFromQuarters(ReadOnlySpan<double> quarters, int quarterFrames, bool loop)
    {
        var blocks = new List<double>();
        int count = loop ? quarters.Length : quarters.Length - 3;
        for (int i = 0; i < count; i++)
        {
            double sum = 0;
            for (int k = 0; k < 4; k++) sum += quarters[(i + k) % quarters.Length];
            blocks.Add(sum / (4.0 * quarterFrames));
        }
        double gate = GatedMean(blocks, -70);
        if (gate <= 0) return Silence;
        return Lufs(GatedMean(blocks, Lufs(gate) - 10));
    }

    private static double GatedMean(List<double> blocks, double gateLufs)
    {
        double sum = 0;
        int n = 0;
        foreach (var b in blocks)
            if (Lufs(b) > gateLufs) { sum += b; n++; }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>How loud a mono clip's loudest <paramref name="windowSeconds"/> is, heard on both speakers.</summary>
    public static double LoudestOf(AudioClip clip, double windowSeconds = EventSeconds) =>
        Loudest(PowerOfMono(clip.Samples, KWeighting(clip.SampleRate)), clip.SampleRate, windowSeconds);

    /// <summary>Scales <paramref name="samples"/> so their loudest <see cref="EventSeconds"/> reads <paramref name="lufs"/>; silence stays silent.</summary>
    public static void NormalizeTo(float[] samples, int sampleRate, double lufs)
    {
        double now = Loudest(PowerOfMono(samples, KWeighting(sampleRate)), sampleRate);
        if (now <= Silence) return;
        float k = (float)Math.Pow(10, (lufs - now) / 20);
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
