namespace ChopBelt.Engine.Audio;

/// <summary>A sound made from a buffer of mono samples from -1 to 1, played by an <see cref="AudioSource"/>.</summary>
public sealed class AudioClip
{
    /// <summary>Longest clip <see cref="FromFunction"/> makes; the game's sounds are short.</summary>
    public const float MaxGeneratedSeconds = 60f;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float LengthSeconds => Samples.Length / (float)SampleRate;

    /// <summary>
    /// A clip of <paramref name="seconds"/> whose sample i is <paramref name="sample"/>(i), clamped to -1..1
    /// (a value that is not a number becomes silence).
    /// </summary>
    public static AudioClip FromFunction(string name, float seconds, int sampleRate, Func<int, float> sample)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > MaxGeneratedSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Clip length must be 0..{MaxGeneratedSeconds} s.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        var samples = new float[(int)MathF.Round(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = sample(i);
            samples[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => Name;
}
