using System.Diagnostics;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Audio;

/// <summary>
/// Plays audio sources through ALSA's default device from a thread of its own. The thread sleeps while nothing
/// plays and the stream is stopped then, so silence costs nothing; while sounds play it mixes 10 ms at a time
/// and keeps at most a few periods queued by the clock, so a device that never blocks (ALSA's null device, a
/// server without sound) does not make it spin. Without a device everything is a quiet no-op.
/// </summary>
internal sealed unsafe class AlsaAudioOutput : IDeviceAudioOutput
{
    public const int SampleRate = 44100;
    public const string ThreadName = "chopbelt-audio";
    private const int PeriodFrames = SampleRate / 100;
    private const uint LatencyUs = 40_000;
    private const double MaxAheadSeconds = 0.04;
    // Quick chops in a row keep one stream running instead of starting it for each.
    private const int TailFrames = SampleRate / 4;

    private readonly Mixer _mixer = new(SampleRate);
    private readonly Log? _log;
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly Thread? _thread;
    private IntPtr _pcm;
    private volatile bool _stopping;
    private volatile bool _failed;
    private bool _failureReported;

    private AlsaAudioOutput(IntPtr pcm, Log? log)
    {
        _pcm = pcm;
        _log = log;
        if (pcm == IntPtr.Zero) return;
        _thread = new Thread(Run) { Name = ThreadName, IsBackground = true, Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public bool IsReady => _pcm != IntPtr.Zero && !_failed;
    public int VoiceCount => _mixer.VoiceCount;
    public int ClipCount => _mixer.ClipCount;

    /// <summary>Opens the default device; without one, logs a warning and stays silent.</summary>
    public static AlsaAudioOutput Open(Log log, bool verbose = false)
    {
        IntPtr pcm = IntPtr.Zero;
        string? problem;
        try
        {
            if (!verbose) Alsa.Quiet();
            int e = Alsa.Open(out pcm, "default", Alsa.StreamPlayback, 0);
            if (e >= 0)
            {
                e = Alsa.SetParams(pcm, Alsa.FormatFloatLe, Alsa.AccessRwInterleaved, Mixer.Channels, SampleRate, 1, LatencyUs);
                if (e < 0) { _ = Alsa.Close(pcm); pcm = IntPtr.Zero; }
            }
            else
            {
                pcm = IntPtr.Zero;
            }
            problem = e < 0 ? $"the sound device did not open (ALSA error {e})" : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            pcm = IntPtr.Zero;
            problem = "ALSA (libasound2) is not installed";
        }
        if (problem != null) log.Warning($"no audio device: the game plays silently ({problem})");
        return new AlsaAudioOutput(pcm, log);
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsReady)
        {
            ReportFailure();
            return;
        }
        _mixer.Play(source, clip, volume);
        _wake.Set();
    }

    public void Stop(AudioSource source)
    {
        if (IsReady) _mixer.Stop(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (IsReady) _mixer.SetVolume(source, volume);
    }

    /// <summary>Frees the voices of destroyed sources; the host calls it now and then.</summary>
    public void ReleaseDeadSources() => _mixer.ReleaseDeadSources();

    private void ReportFailure()
    {
        if (!_failed || _failureReported) return;
        _failureReported = true;
        _log?.Warning("the sound device stopped working: the game plays on silently");
    }

    private void Run()
    {
        var buffer = new float[PeriodFrames * Mixer.Channels];
        var clock = new Stopwatch();
        while (!_stopping)
        {
            _wake.Wait();
            _wake.Reset();
            if (_stopping) break;
            if (!_mixer.IsPlaying) continue;
            if (Alsa.Prepare(_pcm) < 0) { _failed = true; return; }
            clock.Restart();
            long written = 0, lastSound = 0;
            while (!_stopping)
            {
                if (_mixer.Mix(buffer)) lastSound = written;
                else if (written - lastSound >= TailFrames) break;
                if (!Write(buffer)) { _failed = true; return; }
                written += PeriodFrames;
                double ahead = written / (double)SampleRate - clock.Elapsed.TotalSeconds;
                if (ahead > MaxAheadSeconds) Thread.Sleep(TimeSpan.FromSeconds(ahead - MaxAheadSeconds));
            }
            // The queued tail plays out; the stream then stands still until the next sound.
            // A drain that fails leaves the stream in a state the next Prepare reports.
            if (!_stopping) _ = Alsa.Drain(_pcm);
        }
    }

    private bool Write(float[] buffer)
    {
        fixed (float* p = buffer)
        {
            int done = 0;
            while (done < PeriodFrames && !_stopping)
            {
                nint r = Alsa.WriteInterleaved(_pcm, p + done * Mixer.Channels, (nuint)(PeriodFrames - done));
                if (r >= 0) { done += (int)r; continue; }
                // An underrun or a suspend: recover and carry on; anything else ends the sound.
                if (Alsa.Recover(_pcm, (int)r, 1) < 0) return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (_pcm == IntPtr.Zero) return;
        _stopping = true;
        _wake.Set();
        _thread?.Join();
        // Closing down: there is nothing left to do about a device that will not close cleanly.
        _ = Alsa.Drop(_pcm);
        _ = Alsa.Close(_pcm);
        _pcm = IntPtr.Zero;
        _wake.Dispose();
    }
}
