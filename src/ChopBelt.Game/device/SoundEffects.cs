using System.Collections;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.device;

/// <summary>The feedback sounds beside the chop.</summary>
public enum Sfx { BoardHit, Loss, Win, CoinLand, Click, Unlock, Goal, Swish, Star, SpeedUp, SpeedMax, Focus, Back, Ready }

/// <summary>
/// Plays the feedback sounds, the cuts and the optional music loop. It hears the strike-board and game-over events
/// and every button click itself; the screens ask for the rest. Every sound obeys the stored sound toggle
/// "music" (1 lets them play, as for the slice sound) and the effects volume; the loop plays at the music volume,
/// only while its own setting is on as well, and a change of either volume reaches what plays as it plays. A cut
/// plays one of its kind's takes, never the one before, a little higher or lower and louder or softer each time, on
/// a few voices in turn so quick cuts ring over each other; the variation draws from the world's effects chance,
/// never the game's. Its object outlives scene loads, so a click that reloads the scene still rings out and the
/// music runs on across games.
/// </summary>
public sealed class SoundEffects : Singleton<SoundEffects>
{
    /// <summary>Samples of the music loop rendered per frame while it is being made.</summary>
    public const int MusicSamplesPerFrame = 5512;

    /// <summary>Makers of one clip per <see cref="Sfx"/>, in its order; the clips are made a frame apart after start.</summary>
    public Func<AudioClip>?[] makeClips = new Func<AudioClip>?[SfxCount];
    /// <summary>Renders up to the given number of samples of the music loop; the clip once it is whole.</summary>
    public Func<int, AudioClip?>? renderMusic;

    public const int SfxCount = (int)Sfx.Ready + 1;
    public const int CutKinds = (int)CutSound.Cake + 1;
    /// <summary>Takes of each cut sound, and the voices cuts take turns on.</summary>
    public const int CutTakes = 4, CutVoices = 4;
    /// <summary>How far a cut's pitch and level stray from the take as made.</summary>
    public const float CutPitchSpread = 0.07f, CutQuietest = 0.78f;

    /// <summary>Makes take t of a kind of cut sound.</summary>
    public Func<CutSound, int, AudioClip>? makeCutClip;

    private AudioClip?[] m_clips = new AudioClip?[SfxCount];
    private AudioSource?[] m_sources = new AudioSource?[SfxCount];
    private AudioClip?[] m_cutClips = new AudioClip?[CutKinds * CutTakes];
    private AudioSource?[] m_cutVoices = new AudioSource?[CutVoices];
    private int[] m_lastTake = { -1, -1, -1, -1, -1 };
    private int m_nextCutVoice;
    // Coins land in quick runs: two voices take turns so each ting rings out.
    private AudioSource? m_coinEcho;
    private bool m_coinTurn;
    private AudioSource? m_music;
    private Engine.Sequences.SequenceHandle? m_making;
    private Action? m_onBoard;
    private Action<GameOverEventInfo>? m_onGameOver;
    private Action<Button>? m_onClick;

    public bool isMusicPlaying => m_music is { IsPlaying: true };

    /// <summary>Whether the stored sound toggle lets sounds play: "music" absent or exactly 1.</summary>
    public bool soundOn => World.Preferences.GetInt(SoundController.MUSIC_KEY, 1) == 1;

    public override void Start()
    {
        World.DontDestroyOnLoad(SceneObject);
        for (int i = 0; i < SfxCount; i++) m_sources[i] = source("Sfx " + (Sfx)i);
        m_coinEcho = source("Sfx CoinLand echo");
        for (int i = 0; i < CutVoices; i++) m_cutVoices[i] = source("Cut " + i);
        m_music = source("Music");
        m_music.Loop = true;
        m_music.Bus = AudioBus.Music;

        m_onBoard ??= () => play(Sfx.BoardHit);
        m_onGameOver ??= info => play(info.wonStatus == GameOverStatus.Won ? Sfx.Win : Sfx.Loss);
        m_onClick ??= onClick;
        UnifiedEvents.onStrikeWithBoard.AddListener(m_onBoard, SceneObject);
        UnifiedEvents.onGameOver.AddListener(m_onGameOver, SceneObject);
        World.Ui.Clicked.AddListener(m_onClick, SceneObject);
        GameSettings.applyVolume(World);
        refreshMusic();
        StartSequence(makeAll());
    }

    // Made one a frame, so start-up does not wait for them; a sound wanted sooner is made when wanted.
    private IEnumerator makeAll()
    {
        for (int i = 0; i < SfxCount; i++)
        {
            yield return null;
            clipOf(i);
        }
        for (int i = 0; i < m_cutClips.Length; i++)
        {
            yield return null;
            cutClipOf((CutSound)(i / CutTakes), i % CutTakes);
        }
    }

    private AudioClip? cutClipOf(CutSound kind, int take)
    {
        int i = (int)kind * CutTakes + take;
        if (i < 0 || i >= m_cutClips.Length) return null;
        if (m_cutClips[i] == null && makeCutClip != null) m_cutClips[i] = makeCutClip(kind, take);
        return m_cutClips[i];
    }

    private AudioClip? clipOf(int i)
    {
        if (m_clips[i] == null && makeClips[i] is { } make) m_clips[i] = make();
        return m_clips[i];
    }

    public override void OnDestroy()
    {
        if (m_onBoard != null) UnifiedEvents.onStrikeWithBoard.RemoveListener(m_onBoard);
        if (m_onGameOver != null) UnifiedEvents.onGameOver.RemoveListener(m_onGameOver);
        if (m_onClick != null) World.Ui.Clicked.RemoveListener(m_onClick);
    }

    private AudioSource source(string name)
    {
        var o = World.CreateObject(name, Transform);
        return o.AddComponent<AudioSource>();
    }

    // A button that does nothing (an item cell) stays quiet.
    private void onClick(Button button)
    {
        if (button.ActionCount > 0) play(Sfx.Click);
    }

    private bool canPlay => soundOn && GameSettings.soundVolume.read(World.Preferences) > 0;

    /// <summary>
    /// Plays one sound from the start at <paramref name="pitch"/> and <paramref name="volume"/>, unless the sound
    /// toggle or a volume of 0 silences it.
    /// </summary>
    public void play(Sfx sfx, float pitch = 1f, float volume = 1f)
    {
        int i = (int)sfx;
        if (i < 0 || i >= SfxCount || !canPlay) return;
        var s = m_sources[i];
        if (sfx == Sfx.CoinLand && m_coinEcho != null)
        {
            m_coinTurn = !m_coinTurn;
            if (m_coinTurn) s = m_coinEcho;
        }
        if (s == null || !s.IsAlive) return;
        s.Clip = clipOf(i);
        s.Pitch = pitch;
        s.Volume = volume;
        s.Play();
    }

    /// <summary>The take of <paramref name="kind"/> the last cut of that kind played; -1 before the first.</summary>
    public int lastTake(CutSound kind) => (int)kind >= 0 && (int)kind < CutKinds ? m_lastTake[(int)kind] : -1;

    /// <summary>A slice coming off: a take of its kind other than the last, a little off in pitch and level.</summary>
    public void playCut(CutSound kind)
    {
        int k = (int)kind;
        if (k < 0 || k >= CutKinds || !canPlay) return;
        var random = World.EffectsRandom;
        int take = random.Range(0, CutTakes - 1);
        if (take >= m_lastTake[k]) take++;
        if (m_lastTake[k] < 0) take = random.Range(0, CutTakes);
        m_lastTake[k] = take;
        var voice = m_cutVoices[m_nextCutVoice];
        m_nextCutVoice = (m_nextCutVoice + 1) % CutVoices;
        if (voice == null || !voice.IsAlive) return;
        voice.Clip = cutClipOf(kind, take);
        voice.Pitch = 1f + random.Range(-CutPitchSpread, CutPitchSpread);
        voice.Volume = random.Range(CutQuietest, 1f);
        voice.Play();
    }

    /// <summary>
    /// Starts or stops the loop as the settings now say. A playing loop plays on: the engine's music volume has
    /// already taken it to its new level.
    /// </summary>
    public void refreshMusic()
    {
        if (m_music == null || !m_music.IsAlive) return;
        bool wanted = soundOn && GameSettings.musicLoop.isOn(World.Preferences) && GameSettings.musicVolume.read(World.Preferences) > 0;
        if (!wanted)
        {
            m_music.Stop();
            return;
        }
        if (m_music.IsPlaying) return;
        if (m_music.Clip != null)
        {
            m_music.Play();
            return;
        }
        if (m_making is { IsRunning: true } || renderMusic == null) return;
        m_making = StartSequence(makeMusic());
    }

    // The loop is rendered a slice per frame; it starts once whole, if it is still wanted.
    private IEnumerator makeMusic()
    {
        AudioClip? clip;
        while ((clip = renderMusic!(MusicSamplesPerFrame)) == null) yield return null;
        if (m_music == null || !m_music.IsAlive) yield break;
        m_music.Clip = clip;
        refreshMusic();
    }

    protected override void RemapReferences(CloneContext context)
    {
        makeClips = (Func<AudioClip>?[])makeClips.Clone();
        m_clips = (AudioClip?[])m_clips.Clone();
        m_sources = Array.ConvertAll(m_sources, s => context.Map(s));
        m_cutClips = (AudioClip?[])m_cutClips.Clone();
        m_cutVoices = Array.ConvertAll(m_cutVoices, s => context.Map(s));
        m_lastTake = (int[])m_lastTake.Clone();
        m_coinEcho = context.Map(m_coinEcho);
        m_music = context.Map(m_music);
        m_making = null;
        m_onBoard = null;
        m_onGameOver = null;
        m_onClick = null;
    }
}
