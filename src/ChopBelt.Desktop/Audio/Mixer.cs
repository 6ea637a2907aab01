using ChopBelt.Engine.Audio;

namespace ChopBelt.Desktop.Audio;

/// <summary>
/// Mixes the playing clips into interleaved stereo frames at one output rate: one voice per audio source, so
/// sources sound independently and playing a source again restarts only its own sound. The game thread plays
/// and stops; the device thread mixes. Clips are converted to the output rate once, the first time they play;
/// a voice with a pitch other than 1 steps through them faster or slower. The sum goes through
/// <see cref="SoftLimiter"/>, so sounds that pile up get louder less and less and never reach full scale.
/// </summary>
internal sealed class Mixer
{
    public const int Channels = 2;

    private sealed class Voice
    {
        public float[] Samples = Array.Empty<float>();
        public double Position;
        public double Step = 1;
        public float Volume;
        public bool Playing;
    }

    private readonly object _lock = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, float[]> _converted = new();
    private readonly List<AudioSource> _gone = new();
    private Voice[] _mixList = new Voice[8];
    private int _mixCount;

    public Mixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public int VoiceCount { get { lock (_lock) return _voices.Count; } }
    public int ClipCount { get { lock (_lock) return _converted.Count; } }

    /// <summary>Whether any voice has samples left to play.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (_lock)
                for (int i = 0; i < _mixCount; i++)
                    if (_mixList[i].Playing) return true;
            return false;
        }
    }

    /// <summary>Starts <paramref name="clip"/> from its beginning on the source's voice.</summary>
    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        var samples = SamplesOf(clip);
        lock (_lock)
        {
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices.Add(source, voice);
                if (_mixCount == _mixList.Length) Array.Resize(ref _mixList, _mixCount * 2);
                _mixList[_mixCount++] = voice;
            }
            voice.Samples = samples;
            voice.Position = 0;
            voice.Step = source.Pitch;
            voice.Volume = SafeVolume(volume);
            voice.Playing = samples.Length > 0;
        }
    }

    private static float SafeVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>The source's voice, if it plays, goes on at <paramref name="volume"/>.</summary>
    public void SetVolume(AudioSource source, float volume)
    {
        lock (_lock)
            if (_voices.TryGetValue(source, out var voice)) voice.Volume = SafeVolume(volume);
    }

    public void Stop(AudioSource source)
    {
        lock (_lock)
            if (_voices.TryGetValue(source, out var voice)) voice.Playing = false;
    }

    /// <summary>Forgets the voices of destroyed sources.</summary>
    public void ReleaseDeadSources()
    {
        lock (_lock)
        {
            _gone.Clear();
            foreach (var (source, _) in _voices)
                if (!source.IsAlive) _gone.Add(source);
            foreach (var source in _gone)
            {
                var voice = _voices[source];
                _voices.Remove(source);
                int i = Array.IndexOf(_mixList, voice, 0, _mixCount);
                _mixList[i] = _mixList[--_mixCount];
                _mixList[_mixCount] = null!;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="frames"/> (interleaved stereo) with the sum of the playing voices, through the soft
    /// limiter, and moves them on. Returns whether any voice played into it.
    /// </summary>
    public bool Mix(Span<float> frames)
    {
        bool any = MixRaw(frames);
        if (any) SoftLimiter.Apply(frames);
        return any;
    }

    /// <summary>The plain sum of the playing voices, as it is before the limiter.</summary>
    internal bool MixRaw(Span<float> frames)
    {
        frames.Clear();
        int count = frames.Length / Channels;
        bool any = false;
        lock (_lock)
        {
            for (int v = 0; v < _mixCount; v++)
            {
                var voice = _mixList[v];
                if (!voice.Playing) continue;
                any = true;
                var src = voice.Samples;
                float gain = voice.Volume;
                int last = src.Length - 1;
                double p = voice.Position, step = voice.Step;
                int i = 0;
                if (step == 1.0)
                {
                    int at = (int)p;
                    int n = Math.Min(count, src.Length - at);
                    for (; i < n; i++, at++)
                    {
                        float s = src[at] * gain;
                        frames[Channels * i] += s;
                        frames[Channels * i + 1] += s;
                    }
                    p = at;
                }
                else
                {
                    for (; i < count && p <= last; i++, p += step)
                    {
                        int k = (int)p;
                        float a = src[k], b = src[Math.Min(k + 1, last)];
                        float s = (a + (b - a) * (float)(p - k)) * gain;
                        frames[Channels * i] += s;
                        frames[Channels * i + 1] += s;
                    }
                }
                voice.Position = p;
                if (voice.Position > last) voice.Playing = false;
            }
        }
        return any;
    }

    private float[] SamplesOf(AudioClip clip)
    {
        lock (_lock)
            if (_converted.TryGetValue(clip, out var done)) return done;
        var samples = Resample(clip.Samples, clip.SampleRate, SampleRate);
        lock (_lock) _converted[clip] = samples;
        return samples;
    }

    /// <summary>Linear resampling; a clip already at the output rate is used as it is.</summary>
    internal static float[] Resample(float[] samples, int fromRate, int toRate)
    {
        if (fromRate == toRate || samples.Length == 0) return samples;
        long n = Math.Max(1, (long)samples.Length * toRate / fromRate);
        var result = new float[n];
        double step = fromRate / (double)toRate;
        for (long i = 0; i < n; i++)
        {
            double at = i * step;
            int k = (int)at;
            float frac = (float)(at - k);
            float a = samples[Math.Min(k, samples.Length - 1)];
            float b = samples[Math.Min(k + 1, samples.Length - 1)];
            result[i] = a + (b - a) * frac;
        }
        return result;
    }
}
