using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Audio;

/// <summary>
/// Plays audio sources through raylib, where ALSA is not there to use: one sound per clip, made once from its
/// samples, and one alias of it per source so sources sound independently and playing a source restarts only
/// its own sound. raylib's whole mix goes through the same <see cref="SoftLimiter"/> as our own mixer's. Without a
/// device everything is a quiet no-op.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDeviceAudioOutput
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Alias;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private bool _open;

    private RaylibAudioOutput(bool open) => _open = open;

    public bool IsReady => _open;
    public int VoiceCount => _voices.Count;
    public int SoundCount => _sounds.Count;

    /// <summary>Opens the default device once; without one, logs a warning and stays silent.</summary>
    public static RaylibAudioOutput Open(Log log, bool verbose = false)
    {
        // raylib's own failure lines would repeat ours.
        if (!verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        if (!verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.AttachAudioMixedProcessor(&LimitMix);
            return new RaylibAudioOutput(true);
        }
        log.Warning("no audio device: the game plays silently");
        return new RaylibAudioOutput(false);
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!_open) return;
        var sound = SoundOf(clip);
        // An alias of a sound that failed to load crashes raylib.
        if (!Raylib.IsSoundValid(sound)) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice { Clip = clip, Alias = Raylib.LoadSoundAlias(sound) };
            _voices.Add(source, voice);
        }
        else if (!ReferenceEquals(voice.Clip, clip))
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            voice.Clip = clip;
            voice.Alias = Raylib.LoadSoundAlias(sound);
        }
        Raylib.SetSoundVolume(voice.Alias, SafeVolume(volume));
        Raylib.SetSoundPitch(voice.Alias, source.Pitch);
        Raylib.PlaySound(voice.Alias);
    }

    private static float SafeVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    public void SetVolume(AudioSource source, float volume)
    {
        if (_open && _voices.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice.Alias, SafeVolume(volume));
    }

    // On raylib's audio thread, over the mixed stereo frames before they go to the device.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames) =>
        SoftLimiter.Apply(new Span<float>(buffer, checked((int)frames * Mixer.Channels)));

    public void Stop(AudioSource source)
    {
        if (_open && _voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice.Alias);
    }

    public void ReleaseDeadSources()
    {
        if (!_open || _voices.Count == 0) return;
        _gone.Clear();
        foreach (var (source, _) in _voices)
            if (!source.IsAlive) _gone.Add(source);
        foreach (var source in _gone)
        {
            var voice = _voices[source];
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
            _voices.Remove(source);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        sound = default;
        if (clip.Samples.Length > 0 && clip.SampleRate > 0)
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                // raylib converts the wave into its own buffer, so the pinned samples may move afterwards.
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        _sounds.Add(clip, sound);
        return sound;
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var voice in _voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
        foreach (var sound in _sounds.Values)
            if (Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
