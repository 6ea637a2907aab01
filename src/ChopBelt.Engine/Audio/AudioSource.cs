using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Which of the player's volumes a source follows.</summary>
public enum AudioBus { Effects, Music }

/// <summary>Plays one <see cref="AudioClip"/> at a time from its object; playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.25f, MaxPitch = 4f;

    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1; a change reaches a sound already playing, which plays on.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _volume) return;
            _volume = v;
            if (IsPlaying && IsAlive) World.Audio.Refresh(this);
        }
    }

    /// <summary>
    /// Playback rate from <see cref="MinPitch"/> to <see cref="MaxPitch"/> for the next <see cref="Play"/>: 2 an
    /// octave up and twice as short, 1 as recorded.
    /// </summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
    }

    /// <summary>Seconds the current clip lasts at the pitch it was started with.</summary>
    public float PlayLength { get; internal set; }
    /// <summary>Effects unless it is music; each follows its own volume of <see cref="AudioSystem"/>.</summary>
    public AudioBus Bus { get; set; }
    /// <summary>
    /// Goes round the clip without a break until stopped (a music bed): the device loops it sample for sample,
    /// however the game steps. Read when it starts.
    /// </summary>
    public bool Loop { get; set; }
    /// <summary>
    /// A looping source that starts while this one plays its loop starts where that one is in it, so layers of one
    /// piece play together whenever they join.
    /// </summary>
    public AudioSource? SyncWith { get; set; }
    /// <summary>Real seconds since the last play, while playing (round and round again for a loop).</summary>
    public float PlayTime { get; internal set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>How many times the clip was started (headless runs inspect it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>
    /// Plays the clip from the start; a sound still playing on this source is stopped first, so two plays never
    /// overlap. Without a clip nothing happens; a disabled source or one on an inactive object warns and stays quiet.
    /// </summary>
    public void Play()
    {
        if (Clip == null || !IsAlive) return;
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"Audio source on '{SceneObject.Name}' is disabled and cannot play '{Clip.Name}'.", this);
            return;
        }
        if (IsPlaying) World.Audio.Stop(this);
        PlayCount++;
        IsPlaying = true;
        PlayTime = 0;
        PlayLength = Clip.LengthSeconds / _pitch;
        World.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (IsAlive) World.Audio.Stop(this);
    }

    public override void OnEnable() => World.Audio.Register(this);
    public override void OnDisable() { Stop(); World.Audio.Unregister(this); }
    public override void OnDestroy() { StopOnDestroy(); World.Audio.Unregister(this); }

    protected override void RemapReferences(CloneContext context)
    {
        // A copy starts silent; the device never heard of it.
        IsPlaying = false;
        PlayTime = 0;
        PlayCount = 0;
        SyncWith = context.Map(SyncWith);
    }

    private void StopOnDestroy()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.Stop(this);
    }
}
