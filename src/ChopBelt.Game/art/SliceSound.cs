using ChopBelt.Engine.Audio;

namespace ChopBelt.Game.art;

/// <summary>
/// The chop: the blade landing on the belt, a short dull tap of rubber with a little knock of the board in it,
/// dying away within a tenth of a second. It is quieter than the cut of a slice (<see cref="CutSounds"/>), which
/// says what the knife went through; the knife's swish on the way down is its own sound.
/// </summary>
internal static class SliceSound
{
    public const int SampleRate = 44100;
    public const float LengthSeconds = 0.11f;

    private static readonly Lazy<AudioClip> s_clip = new(Make);

    public static AudioClip Clip => s_clip.Value;

    private static AudioClip Make()
    {
        int n = (int)(SampleRate * LengthSeconds);
        var samples = new float[n];
        uint seed = 0x2545F491u;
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

            // Body: a dull thock sliding from 190 Hz to 120 Hz.
            float freq = 120f + 70f * MathF.Exp(-t * 50f);
            phaseBody += 2f * MathF.PI * freq / SampleRate;
            float body = MathF.Sin(phaseBody) * MathF.Exp(-t * 38f) * Rise(t, 0.0015f);

            // The board's knock, higher and shorter.
            phaseKnock += 2f * MathF.PI * 640f / SampleRate;
            float knock = MathF.Sin(phaseKnock) * MathF.Exp(-t * 90f) * Rise(t, 0.001f);

            float tail = t > LengthSeconds - 0.012f ? (LengthSeconds - t) / 0.012f : 1f;
            samples[i] = (0.8f * tap + 0.7f * body + 0.2f * knock) * MathF.Max(0f, tail);
        }
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0f)
            for (int i = 0; i < n; i++) samples[i] *= 0.5f / peak;
        return new AudioClip("slice", samples, SampleRate);
    }

    private static float Rise(float t, float seconds) => t >= seconds ? 1f : t / seconds;
}
