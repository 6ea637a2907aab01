using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Audio;

/// <summary>
/// Plays audio sources through raylib's device, where ALSA is not there to use: raylib pulls one stereo stream,
/// and our own <see cref="Mixer"/> fills it, so the sound is the same sample for sample as on ALSA: the same
/// voices, loops, fades and limiter. Without a device everything is a quiet no-op.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IDeviceAudioOutput
{
    public const int SampleRate = 44100;
    // About 23 ms a buffer: short enough for a chop to be heard with it.
    private const int BufferFrames = 1024;

    // raylib mixes a centred stream at 0.5·p·(3 - p²) = 0.6875 of full on each side (its pan law at p = 0.5): what
    // we hand it is lifted by as much, so the sound leaves at the level, and under the ceiling, our limiter set.
    private const float PanLawGain = 1f / 0.6875f;

    // raylib's stream callback carries no context: the one open output's mixer.
    private static Mixer? _streamMixer;

    private readonly Mixer _mixer = new(SampleRate);
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(bool open) => _open = open;

    public bool IsReady => _open;
    public int VoiceCount => _mixer.VoiceCount;
    public int ClipCount => _mixer.ClipCount;
    /// <summary>Whether the mixer behind the stream has sound left to give.</summary>
    public bool IsPlaying => _mixer.IsPlaying;

    /// <summary>Opens the default device once; without one, logs a warning and stays silent.</summary>
    public static RaylibAudioOutput Open(Log log, bool verbose = false)
    {
        // raylib's own failure lines would repeat ours.
        if (!verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        if (!verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("no audio device: the game plays silently");
            return new RaylibAudioOutput(false);
        }
        var output = new RaylibAudioOutput(true);
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Raylib.LoadAudioStream(SampleRate, 32, Mixer.Channels);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning("no audio stream: the game plays silently");
            return new RaylibAudioOutput(false);
        }
        Volatile.Write(ref _streamMixer, output._mixer);
        Raylib.SetAudioStreamCallback(output._stream, &Fill);
        Raylib.PlayAudioStream(output._stream);
        return output;
    }

    // On raylib's audio thread: the next frames of the stream, interleaved stereo floats.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, checked((int)frames * Mixer.Channels));
        var mixer = Volatile.Read(ref _streamMixer);
        if (mixer == null)
        {
            span.Clear();
            return;
        }
        if (!mixer.Mix(span)) return;
        for (int i = 0; i < span.Length; i++) span[i] *= PanLawGain;
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (_open) _mixer.Play(source, clip, volume);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_open) _mixer.SetVolume(source, volume);
    }

    public void Stop(AudioSource source)
    {
        if (_open) _mixer.Stop(source);
    }

    public void ReleaseDeadSources() => _mixer.ReleaseDeadSources();

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Interlocked.CompareExchange(ref _streamMixer, null, _mixer);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
