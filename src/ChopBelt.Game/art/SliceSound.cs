using ChopBelt.Engine.Audio;

namespace ChopBelt.Game.art;

/// <summary>
/// The chop: the blade landing on the belt, a short dull tap of rubber with a little knock of the board in it,
/// dying away within a tenth of a second. It comes in a few takes, each its own noise, body and knock, since it
/// plays on every chop (over a thousand times in a long level), and it sits under the cut of a slice
/// (<see cref="CutSounds"/>), which says what the knife went through; the knife's swish on the way down is its
/// own sound.
/// </summary>
internal static class SliceSound
{
    public const int SampleRate = 44100;
    public const float LengthSeconds = 0.11f;
    public const int Takes = 4;

    private static readonly Lazy<AudioClip>[] s_takes = makeTakes();

    /// <summary>The first take.</summary>
    public static AudioClip Clip => s_takes[0].Value;

    public static AudioClip take(int i) => s_takes[Math.Clamp(i, 0, Takes - 1)].Value;

    public static AudioClip[] allTakes()
    {
        var all = new AudioClip[Takes];
        for (int i = 0; i < Takes; i++) all[i] = s_takes[i].Value;
        return all;
    }

    private static Lazy<AudioClip>[] makeTakes()
    {
        var takes = new Lazy<AudioClip>[Takes];
        for (int i = 0; i < Takes; i++)
        {
            int take = i;
            takes[i] = new Lazy<AudioClip>(() => Make(take));
        }
        return takes;
    }

    private static AudioClip Make(int take)
    {
        int n = (int)(SampleRate * LengthSeconds);
        var samples = new float[n];
        uint seed = 0x2545F491u + 0x9E3779B9u * (uint)take;
        // Each take lands a little differently: its body a little higher or lower, its knock off the board elsewhere.
        float shift = 1f + 0.06f * (take - (Takes - 1) / 2f);
        float knockHz = 640f * (1f + 0.09f * ((take * 3) % Takes - 1.5f));
        float lowState = 0, low2 = 0;
        float phaseBody = 0, phaseKnock = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed & 0xFFFFFF) / 8388608f - 1f;

            // The tap: muffled noise, over almost at once.
            lowState += 0.2f * (noise - lowState);
            low2 += 0.2f * (lowState - low2);
            float tap = low2 * 2.5f * MathF.Exp(-t * 70f);

            // Body: a dull thock sliding from 190 Hz to 120 Hz, with an overtone a small speaker plays.
            float freq = shift * (120f + 70f * MathF.Exp(-t * 50f));
            phaseBody += 2f * MathF.PI * freq / SampleRate;
            float body = (MathF.Sin(phaseBody) + 0.35f * MathF.Sin(2 * phaseBody)) * MathF.Exp(-t * 38f) * Rise(t, 0.0015f);

            // The board's knock, higher and shorter.
            phaseKnock += 2f * MathF.PI * knockHz / SampleRate;
            float knock = MathF.Sin(phaseKnock) * MathF.Exp(-t * 90f) * Rise(t, 0.001f);

            float tail = t > LengthSeconds - 0.012f ? (LengthSeconds - t) / 0.012f : 1f;
            samples[i] = (0.8f * tap + 0.7f * body + 0.3f * knock) * MathF.Max(0f, tail);
        }
        Loudness.NormalizeTo(samples, SampleRate, MixLevels.clip(MixLevels.ChopTap));
        return new AudioClip(take == 0 ? "slice" : "slice " + (take + 1), samples, SampleRate);
    }

    private static float Rise(float t, float seconds) => t >= seconds ? 1f : t / seconds;
}
