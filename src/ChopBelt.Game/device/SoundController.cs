/*
 * Plays one slice clip through the audio source on its own object, which Start looks up, so
 * sliceSound stays silent until then.
 */
using ChopBelt.Engine.Audio;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.device;

/// <summary>Plays the slice sound unless the stored preference "music" turns it off.</summary>
public sealed class SoundController : Singleton<SoundController>
{
    public const string MUSIC_KEY = "music";

    public AudioClip? slice;
    private AudioSource? audioSource;

    public override void Start() => audioSource = SceneObject.GetComponent<AudioSource>();

    public void sliceSound()
    {
        // A missing preference counts as 1 and plays; any other stored number silences the slice.
        if (World.Preferences.GetInt(MUSIC_KEY, 1) != 1) return;
        if (audioSource == null) return;
        audioSource.Clip = slice;
        audioSource.Play();
    }
}
