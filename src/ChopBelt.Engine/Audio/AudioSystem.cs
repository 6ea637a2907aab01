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
    /// <summary>0 silences everything.</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Loudness of the sources on <see cref="AudioBus.Effects"/>, under <see cref="MasterVolume"/>.</summary>
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>Loudness of the sources on <see cref="AudioBus.Music"/>, under <see cref="MasterVolume"/>.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The loudness a source plays at: its own volume, its bus's and the master's.</summary>
    public float VolumeOf(AudioSource s) => Math.Clamp(s.Volume * MasterVolume * (s.Bus == AudioBus.Music ? MusicVolume : EffectsVolume), 0f, 1f);

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Play(AudioSource s) => Output.Play(s, s.Clip!, VolumeOf(s));
    internal void Stop(AudioSource s) => Output.Stop(s);

    internal void Step(float dt)
    {
        // Sound runs in real time: a paused game still lets a chop ring out.
        float real = _world.Clock.StepSeconds;
        foreach (var s in _sources)
        {
            if (!s.IsPlaying) continue;
            if (s.Clip == null) { s.Stop(); continue; }
            s.PlayTime += real;
            if (s.PlayTime < s.Clip.LengthSeconds) continue;
            if (s.Loop && s.Clip.LengthSeconds > 0)
            {
                // Around again from the start, at the volume of now.
                s.PlayTime = 0;
                Play(s);
            }
            else s.IsPlaying = false;
        }
    }
}
