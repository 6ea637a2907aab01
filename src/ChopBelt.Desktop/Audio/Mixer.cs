using ChopBelt.Engine.Audio;

namespace ChopBelt.Desktop.Audio;

/// <summary>
/// Mixes the playing clips into interleaved stereo frames at one output rate: one voice per audio source, so
/// sources sound independently and playing a source again restarts only its own sound. The game thread plays
/// and stops; the device thread mixes. Clips are converted to the output rate once, the first time they play;
/// a voice with a pitch other than 1 steps through them faster or slower.
/// <para>
/// A looping source's voice goes round its clip here, sample for sample, however the game steps (slower play,
/// a pause, a hidden window), and one that follows another (<see cref="AudioSource.SyncWith"/>) starts at that
/// one's place, so layers of one piece stay together. Nothing starts or stops with a click: a sound that is cut
/// off, by a stop or by its source playing again, fades out over <see cref="FadeSeconds"/>, and a new volume is
/// reached over <see cref="RampSeconds"/> at most. The sum goes through <see cref="SoftLimiter"/>, so sounds that
/// pile up get louder less and less and never reach full scale.
/// </para>
/// </summary>
internal sealed class Mixer
{
    public const int Channels = 2;
    public const float FadeSeconds = 0.005f;
    /// <summary>How long a change of volume from nothing to full takes; smaller changes take less.</summary>
    public const float RampSeconds = 0.02f;

    private sealed class Voice
    {
        public float[] Samples = Array.Empty<float>();
        public double Position;
        public double Step = 1;
        public bool Loop;
        public float Gain, Target;
        public bool Playing;

        // The sound it last cut off, fading out.
        public float[] TailSamples = Array.Empty<float>();
        public double TailPosition, TailStep = 1;
        public bool TailLoop;
        public float TailGain;
        public int TailLeft;
    }

    private readonly object _lock = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioClip, float[]> _converted = new();
    private readonly List<AudioSource> _gone = new();
    private readonly int _fadeFrames;
    private readonly float _rampPerFrame;
    private Voice[] _mixList = new Voice[8];
    private int _mixCount;

    public Mixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        int fade = (int)(sampleRate * FadeSeconds);
        _fadeFrames = fade >= 2 ? fade : 0;
        _rampPerFrame = 1f / Math.Max(1, (int)(sampleRate * RampSeconds));
    }

    public int SampleRate { get; }
    public int VoiceCount { get { lock (_lock) return _voices.Count; } }
    public int ClipCount { get { lock (_lock) return _converted.Count; } }

    /// <summary>Whether any voice has samples left to play (a fading one included).</summary>
    public bool IsPlaying
    {
        get
        {
            lock (_lock)
                for (int i = 0; i < _mixCount; i++)
                    if (_mixList[i].Playing || _mixList[i].TailLeft > 0) return true;
            return false;
        }
    }

    /// <summary>Where the source's voice is in its clip, in output frames; -1 when it does not play.</summary>
    public double PositionOf(AudioSource source)
    {
        lock (_lock) return _voices.TryGetValue(source, out var v) && v.Playing ? v.Position : -1;
    }

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning on the source's voice, at the source's pitch, looping when
    /// the source loops; or, when the source follows another that plays its loop, from that one's place.
    /// </summary>
    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        var samples = SamplesOf(clip);
        var leader = source.SyncWith;
        lock (_lock)
        {
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices.Add(source, voice);
                if (_mixCount == _mixList.Length) Array.Resize(ref _mixList, _mixCount * 2);
                _mixList[_mixCount++] = voice;
            }
            CutOff(voice);
            voice.Samples = samples;
            voice.Position = 0;
            voice.Step = source.Pitch;
            voice.Loop = source.Loop;
            voice.Gain = voice.Target = SafeVolume(volume);
            voice.Playing = samples.Length > 0;
            if (voice.Loop && leader != null && _voices.TryGetValue(leader, out var lead) && lead.Playing && lead.Loop && samples.Length > 0)
                voice.Position = lead.Position % samples.Length;
        }
    }

    // What plays on the voice fades out from where it is, under what comes next.
    private void CutOff(Voice voice)
    {
        if (!voice.Playing) return;
        voice.Playing = false;
        if (_fadeFrames == 0 || voice.Gain <= 0f) return;
        voice.TailSamples = voice.Samples;
        voice.TailPosition = voice.Position;
        voice.TailStep = voice.Step;
        voice.TailLoop = voice.Loop;
        voice.TailGain = voice.Gain;
        voice.TailLeft = _fadeFrames;
    }

    private static float SafeVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>The source's voice, if it plays, goes on toward <paramref name="volume"/>.</summary>
    public void SetVolume(AudioSource source, float volume)
    {
        lock (_lock)
            if (_voices.TryGetValue(source, out var voice)) voice.Target = SafeVolume(volume);
    }

    /// <summary>The source's sound fades out at once.</summary>
    public void Stop(AudioSource source)
    {
        lock (_lock)
            if (_voices.TryGetValue(source, out var voice)) CutOff(voice);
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
                if (voice.TailLeft > 0)
                {
                    any = true;
                    MixTail(voice, frames, count);
                }
                if (!voice.Playing) continue;
                any = true;
                MixVoice(voice, frames, count);
            }
        }
        return any;
    }

    private void MixVoice(Voice voice, Span<float> frames, int count)
    {
        var src = voice.Samples;
        int length = src.Length, last = length - 1;
        double p = voice.Position, step = voice.Step;
        float gain = voice.Gain, target = voice.Target, ramp = _rampPerFrame;
        bool loop = voice.Loop;
        for (int i = 0; i < count; i++)
        {
            if (loop) { if (p >= length) p -= length; }
            else if (p > last) break;
            if (gain != target) gain = gain < target ? MathF.Min(target, gain + ramp) : MathF.Max(target, gain - ramp);
            int k = (int)p;
            float s;
            if (step == 1.0 && p == k) s = src[k];
            else
            {
                float a = src[k], b = k < last ? src[k + 1] : loop ? src[0] : a;
                s = a + (b - a) * (float)(p - k);
            }
            s *= gain;
            frames[Channels * i] += s;
            frames[Channels * i + 1] += s;
            p += step;
        }
        if (loop) { if (p >= length) p -= length; }
        else if (p > last) voice.Playing = false;
        voice.Position = p;
        voice.Gain = gain;
    }

    private void MixTail(Voice voice, Span<float> frames, int count)
    {
        var src = voice.TailSamples;
        int length = src.Length, last = length - 1;
        double p = voice.TailPosition, step = voice.TailStep;
        int left = voice.TailLeft;
        float per = voice.TailGain / _fadeFrames;
        for (int i = 0; i < count && left > 0; i++, left--)
        {
            if (voice.TailLoop) { if (p >= length) p -= length; }
            else if (p > last) { left = 0; break; }
            int k = (int)p;
            float a = src[k], b = k < last ? src[k + 1] : voice.TailLoop ? src[0] : a;
            float s = (a + (b - a) * (float)(p - k)) * per * left;
            frames[Channels * i] += s;
            frames[Channels * i + 1] += s;
            p += step;
        }
        voice.TailPosition = p;
        voice.TailLeft = left;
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
