namespace ChopBelt.Desktop.Audio;

/// <summary>
/// The last stage of every mix. The sum is first turned down by <see cref="Headroom"/>, so one loud sound alone
/// sits well under full scale; below <see cref="Knee"/> it passes unchanged, and above it the level bends smoothly
/// toward <see cref="Ceiling"/>, which it never reaches, so sounds that pile up grow less loud instead of clipping.
/// </summary>
internal static class SoftLimiter
{
    public const float Headroom = 0.8f;
    public const float Knee = 0.6f;
    public const float Ceiling = 0.95f;

    public static float Limit(float x)
    {
        x *= Headroom;
        float a = MathF.Abs(x);
        if (!(a > Knee)) return float.IsNaN(x) ? 0f : x;
        const float span = Ceiling - Knee;
        // Slope 1 at the knee, flattening out toward the ceiling.
        float bent = Knee + span * MathF.Tanh((a - Knee) / span);
        return MathF.CopySign(MathF.Min(bent, Ceiling), x);
    }

    public static void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Limit(samples[i]);
    }
}
