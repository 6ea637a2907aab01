using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Routes <see cref="AudioSource"/>s to the host's <see cref="IAudioOutput"/> and ends their play when the clip is over
/// (or starts a looping one over).</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(World world) => _world = world;

    /// <summary>The host's device; silent until the host sets one.</summary>
    public IAudioOutput Output { get; set; } = new SilentAudioOutput();
    private float _masterVolume = 1f;

    /// <summary>0 silences everything; a change reaches the sounds already playing, which play on.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _masterVolume) return;
            _masterVolume = v;
            foreach (var s in _sources)
                if (s.IsPlaying) Refresh(s);
        }
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Play(AudioSource s) => Output.Play(s, s.Clip!, VolumeOf(s));
    internal void Stop(AudioSource s) => Output.Stop(s);
    internal void Refresh(AudioSource s) => Output.SetVolume(s, VolumeOf(s));

    private float VolumeOf(AudioSource s) => Math.Clamp(s.Volume * _masterVolume, 0f, 1f);

    internal void Step(float dt)
    {
        // Sound runs in real time: a paused game still lets a chop ring out.
        float real = _world.Clock.StepSeconds;
        foreach (var s in _sources)
        {
            if (!s.IsPlaying) continue;
            if (s.Clip == null) { s.Stop(); continue; }
            s.PlayTime += real;
            if (s.PlayTime < s.PlayLength) continue;
            if (s.Loop && s.PlayLength > 0)
            {
                // Around again from the start, at the volume of now.
                s.PlayTime = 0;
                Play(s);
            }
            else s.IsPlaying = false;
        }
    }
}
