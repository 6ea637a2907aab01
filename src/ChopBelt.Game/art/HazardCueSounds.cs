using ChopBelt.Engine.Audio;

namespace ChopBelt.Game.art;

/// <summary>
/// The soft warnings that a hazard is coming: two light knocks on wood for a strike board, two small high tings for
/// spikes. Heard over the cutting and well under the hits themselves (<see cref="MixLevels.HazardCue"/>), and
/// unlike each other, so the ear tells the two apart.
/// </summary>
internal static class HazardCueSounds
{
    public const int SampleRate = FeedbackSounds.SampleRate;

    private static readonly Lazy<AudioClip> s_board = new(() => Make("board near", 0.36f, BoardNear));
    private static readonly Lazy<AudioClip> s_spikes = new(() => Make("spikes near", 0.42f, SpikesNear));

    public static AudioClip BoardNearClip => s_board.Value;
    public static AudioClip SpikesNearClip => s_spikes.Value;

    private static AudioClip Make(string name, float seconds, Action<float[]> draw)
    {
        var samples = new float[(int)(SampleRate * seconds)];
        draw(samples);
        Synth.FadeOut(samples, 0.01f, SampleRate);
        Loudness.NormalizeTo(samples, SampleRate, MixLevels.clip(MixLevels.HazardCue));
        return new AudioClip(name, samples, SampleRate);
    }

    // Tok, tok: a hollow body and a short knuckle of noise, the second a little softer.
    private static void BoardNear(float[] s)
    {
        Knock(s, 0f, 1f);
        Knock(s, 0.16f, 0.75f);
    }

    private static void Knock(float[] s, float at, float gain)
    {
        var noise = new Synth.Noise(0x7070u);
        float low = 0;
        int start = (int)(at * SampleRate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)SampleRate;
            if (t > 0.15f) break;
            float body = 0.7f * MathF.Sin(2 * MathF.PI * 330f * t) * MathF.Exp(-t * 38f)
                + 0.35f * MathF.Sin(2 * MathF.PI * 540f * t) * MathF.Exp(-t * 55f);
            low += 0.3f * (noise.Next() - low);
            float knuckle = low * MathF.Exp(-t * 120f);
            s[i] += gain * (body + 0.6f * knuckle) * Synth.Rise(t, 0.0015f);
        }
    }

    // Ting, ting: two small high bells, stepping down.
    private static void SpikesNear(float[] s)
    {
        Synth.Bell(s, SampleRate, 0f, 2093f, 0.4f, 22f);
        Synth.Bell(s, SampleRate, 0.14f, 1760f, 0.34f, 20f);
    }
}
