using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Plays one clip at a time from its object; playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Game seconds since the last play, while playing.</summary>
    public float PlayTime { get; internal set; }
    public bool IsPlaying { get; internal set; }
    /// <summary>How many times play was called (headless runs inspect it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from the start, cutting off the sound still playing on this source.</summary>
    public void Play()
    {
        if (Clip == null || !IsAlive) return;
        PlayCount++;
        IsPlaying = true;
        PlayTime = 0;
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
    public override void OnDestroy() { Stop(); World.Audio.Unregister(this); }
}
