using ChopBelt.Engine.Audio;

namespace ChopBelt.Game.art;

/// <summary>
/// The chop: a short bright contact, a woody thunk that drops in pitch and a crisp crunch of filtered noise,
/// all dying away within a fifth of a second.
/// </summary>
internal static class SliceSound
{
    public const int SampleRate = 44100;
    public const float LengthSeconds = 0.17f;

    private static readonly Lazy<AudioClip> s_clip = new(Make);

    public static AudioClip Clip => s_clip.Value;

    private static AudioClip Make()
    {
        int n = (int)(SampleRate * LengthSeconds);
        var samples = new float[n];
        uint seed = 0x2545F491u;
        float lowState = 0, bandLow = 0, bandHigh = 0;
        float phaseBody = 0, phaseKnock = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float noise = (seed & 0xFFFFFF) / 8388608f - 1f;

            // Attack: a 2 ms click of raw noise.
            float attack = t < 0.002f ? noise * (1f - t / 0.002f) : 0f;

            // Body: a thunk sliding from 240 Hz to 130 Hz.
            float freq = 130f + 110f * MathF.Exp(-t * 40f);
            phaseBody += 2f * MathF.PI * freq / SampleRate;
            float body = MathF.Sin(phaseBody) * MathF.Exp(-t * 28f) * Rise(t, 0.0015f);

            // The board's knock, higher and shorter.
            phaseKnock += 2f * MathF.PI * 820f / SampleRate;
            float knock = MathF.Sin(phaseKnock) * MathF.Exp(-t * 70f) * Rise(t, 0.001f);

            // Crunch: noise band-passed by two one-pole filters, fading a little slower than the thunk.
            lowState += 0.35f * (noise - lowState);
            bandLow += 0.04f * (lowState - bandLow);
            bandHigh = lowState - bandLow;
            float crunch = bandHigh * MathF.Exp(-t * 24f) * (0.8f + 0.2f * MathF.Sin(t * 2f * MathF.PI * 60f));

            float tail = t > LengthSeconds - 0.012f ? (LengthSeconds - t) / 0.012f : 1f;
            samples[i] = (0.55f * attack + 0.7f * body + 0.25f * knock + 0.9f * crunch) * MathF.Max(0f, tail);
        }
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0f)
            for (int i = 0; i < n; i++) samples[i] *= 0.85f / peak;
        return new AudioClip("slice", samples, SampleRate);
    }

    private static float Rise(float t, float seconds) => t >= seconds ? 1f : t / seconds;
}
