using ChopBelt.Engine.Audio;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.device;

/// <summary>
/// Plays the slice sound unless the stored preference "music" turns it off. It plays on every chop, so it comes in
/// takes (<see cref="slice"/> and <see cref="takes"/>): each play is a take other than the last, a little higher or
/// lower and softer or louder, the variation drawn from the world's effects chance. A play still restarts the one
/// source, so two never overlap.
/// </summary>
public sealed class SoundController : Singleton<SoundController>
{
    public const string MUSIC_KEY = "music";
    /// <summary>How far a chop's pitch and level stray from the take as made.</summary>
    public const float PitchSpread = 0.05f, Quietest = 0.7f;

    public AudioClip? slice;
    /// <summary>Further takes of the slice sound, played in turn with it; none plays <see cref="slice"/> alone.</summary>
    public AudioClip[] takes = Array.Empty<AudioClip>();
    private AudioSource? audioSource;
    private int m_lastTake = -1;

    public override void Start() => audioSource = SceneObject.GetComponent<AudioSource>();

    public void sliceSound()
    {
        if (World.Preferences.GetInt(MUSIC_KEY, 1) != 1) return;
        if (audioSource == null) return;
        audioSource.Clip = nextTake();
        if (takes.Length > 0)
        {
            var random = World.EffectsRandom;
            audioSource.Pitch = 1f + random.Range(-PitchSpread, PitchSpread);
            audioSource.Volume = random.Range(Quietest, 1f);
        }
        audioSource.Play();
    }

    private AudioClip? nextTake()
    {
        int count = takes.Length + 1;
        if (count == 1) return slice;
        int take = World.EffectsRandom.Range(0, m_lastTake < 0 ? count : count - 1);
        if (m_lastTake >= 0 && take >= m_lastTake) take++;
        m_lastTake = take;
        return take == 0 ? slice : takes[take - 1];
    }

    protected override void RemapReferences(Engine.Core.CloneContext context)
    {
        takes = (AudioClip[])takes.Clone();
        audioSource = null;
    }
}
