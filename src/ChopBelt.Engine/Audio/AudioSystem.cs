using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Routes audio sources to the host's output and ends their play when the clip is over.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(World world) => _world = world;

    /// <summary>The host's device; silent until the host sets one.</summary>
    public IAudioOutput Output { get; set; } = new SilentAudioOutput();
    /// <summary>0 silences everything.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Play(AudioSource s) => Output.Play(s, s.Clip!, s.Volume * MasterVolume);
    internal void Stop(AudioSource s) => Output.Stop(s);

    internal void Step(float dt)
    {
        _ = _world;
        // Sound plays in real time; a paused game still lets a chop ring out.
        float real = dt > 0 ? dt : _world.Clock.StepSeconds;
        foreach (var s in _sources)
        {
            if (!s.IsPlaying) continue;
            s.PlayTime += real;
            if (s.Clip == null || s.PlayTime >= s.Clip.LengthSeconds) s.IsPlaying = false;
        }
    }
}
