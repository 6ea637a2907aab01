namespace ChopBelt.Engine.Audio;

/// <summary>The host's sound device. Headless runs use <see cref="SilentAudioOutput"/>.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
}

/// <summary>Plays nothing; counts what it was asked.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public int Plays { get; private set; }
    public int Stops { get; private set; }
    public void Play(AudioSource source, AudioClip clip, float volume) => Plays++;
    public void Stop(AudioSource source) => Stops++;
}
