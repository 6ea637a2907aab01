using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Audio;

/// <summary>Which of the player's volumes a source follows.</summary>
public enum AudioBus { Effects, Music }

/// <summary>Plays one <see cref="AudioClip"/> at a time from its object; playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Effects unless it is music; each follows its own volume of <see cref="AudioSystem"/>.</summary>
    public AudioBus Bus { get; set; }
    /// <summary>Starts the clip over each time it ends, until stopped (a music bed).</summary>
    public bool Loop { get; set; }
    /// <summary>Real seconds since the last play, while playing.</summary>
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
    }

    private void StopOnDestroy()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.Stop(this);
    }
}
