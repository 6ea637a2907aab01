using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Routes <see cref="AudioSource"/>s to the host's <see cref="IAudioOutput"/> and ends their play when the clip is over;
/// a looping one plays on, looped by the output itself.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem(World world) => _world = world;

    /// <summary>The host's device; silent until the host sets one.</summary>
    public IAudioOutput Output { get; set; } = new SilentAudioOutput();
    private float _masterVolume = 1f, _effectsVolume = 1f, _musicVolume = 1f;

    /// <summary>0 silences everything; a change reaches the sounds already playing, which play on.</summary>
    public float MasterVolume { get => _masterVolume; set => SetLevel(ref _masterVolume, value); }
    /// <summary>Loudness of the sources on <see cref="AudioBus.Effects"/>, under <see cref="MasterVolume"/>.</summary>
    public float EffectsVolume { get => _effectsVolume; set => SetLevel(ref _effectsVolume, value); }
    /// <summary>Loudness of the sources on <see cref="AudioBus.Music"/>, under <see cref="MasterVolume"/>; a change reaches the loop as it plays.</summary>
    public float MusicVolume { get => _musicVolume; set => SetLevel(ref _musicVolume, value); }

    private void SetLevel(ref float level, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (v == level) return;
        level = v;
        foreach (var s in _sources)
            if (s.IsPlaying) Refresh(s);
    }

    /// <summary>The loudness a source plays at: its own volume, its bus's and the master's.</summary>
    public float VolumeOf(AudioSource s) => Math.Clamp(s.Volume * _masterVolume * (s.Bus == AudioBus.Music ? _musicVolume : _effectsVolume), 0f, 1f);

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Play(AudioSource s) => Output.Play(s, s.Clip!, VolumeOf(s));
    internal void Stop(AudioSource s) => Output.Stop(s);
    internal void Refresh(AudioSource s) => Output.SetVolume(s, VolumeOf(s));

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
            // The device goes round a loop on its own clock; starting it over from here would break it wherever the
            // steps do not keep up with real time (slower play, a busy machine).
            if (s.Loop && s.PlayLength > 0) s.PlayTime %= s.PlayLength;
            else s.IsPlaying = false;
        }
    }
}
