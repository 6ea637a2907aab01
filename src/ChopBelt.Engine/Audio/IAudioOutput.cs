namespace ChopBelt.Engine.Audio;

/// <summary>
/// The host's sound device. Headless runs use <see cref="SilentAudioOutput"/>. A play starts the clip from its
/// beginning at the source's <see cref="AudioSource.Pitch"/>, read at that moment; a source that loops
/// (<see cref="AudioSource.Loop"/>) goes round its clip until stopped, and one that follows another
/// (<see cref="AudioSource.SyncWith"/>) starts where that one's loop is.
/// </summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    /// <summary>The source's sound, if it plays, goes on at <paramref name="volume"/> from where it is.</summary>
    void SetVolume(AudioSource source, float volume);
}

/// <summary>Plays nothing; counts what it was asked.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public int Plays { get; private set; }
    public int Stops { get; private set; }
    public void Play(AudioSource source, AudioClip clip, float volume) => Plays++;
    public void Stop(AudioSource source) => Stops++;
    public void SetVolume(AudioSource source, float volume) { }
}
