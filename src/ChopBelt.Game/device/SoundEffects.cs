using System.Collections;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.device;

/// <summary>The feedback sounds beside the chop.</summary>
public enum Sfx { BoardHit, Loss, Win, CoinLand, Click, Unlock, Goal, Swish, Star, SpeedUp, SpeedMax, Focus, Back, Ready, Milestone, Streak }

/// <summary>
/// Plays the feedback sounds, the cuts and the optional music. It hears the strike-board and game-over events and
/// every button click itself; the screens ask for the rest. Every sound obeys the stored sound toggle "music" (1
/// lets them play, as for the slice sound) and the effects volume; the music plays at the music volume, only while
/// its own setting is on as well, and a change of either volume reaches what plays as it plays.
/// <para>
/// Sounds meant to ring out have voices enough: the three stars of a win one each, so they sound as a chord, and
/// the coins of a count-up four in turn. A cut plays one of its kind's takes, never the one before, a little higher
/// or lower and louder or softer each time, on a few voices in turn so quick cuts ring over each other; cuts of one
/// kind that come fast take the short form of their take, and a long run of them grows a little softer, so a belt
/// full of gold bars does not tire the ear. The variation draws from the world's effects chance, never the game's.
/// </para>
/// <para>
/// The music is a few layers of one piece in step (<see cref="MusicLayer"/>), joining and leaving with the play: the
/// pad and a calm phrase on the menu, the groove once a game is on, the drive from x3, the top line at x5, the lift
/// as the finish nears; it steps back under a win's or a loss's fanfare. Its object outlives scene loads, so a click
/// that reloads the scene still rings out and the music runs on across games.
/// </para>
/// </summary>
public sealed class SoundEffects : Singleton<SoundEffects>, IUpdatable
{
    /// <summary>Samples of the music rendered per frame while it is being made.</summary>
    public const int MusicSamplesPerFrame = 11025;

    /// <summary>Makers of one clip per <see cref="Sfx"/>, in its order; the clips are made a frame apart after start.</summary>
    public Func<AudioClip>?[] makeClips = new Func<AudioClip>?[SfxCount];
    /// <summary>Renders up to the given number of samples of the music; the layers whole so far, by <see cref="MusicLayer"/>.</summary>
    public Func<int, IReadOnlyList<AudioClip?>>? renderMusic;

    public const int SfxCount = (int)Sfx.Streak + 1;
    public const int CutKinds = (int)CutSound.Cake + 1;
    public static readonly int MusicLayers = Enum.GetValues<MusicLayer>().Length;
    /// <summary>Takes of each cut sound, and the voices cuts take turns on.</summary>
    public const int CutTakes = 4, CutVoices = 4;
    /// <summary>How far a cut's pitch and level stray from the take as made.</summary>
    public const float CutPitchSpread = 0.07f, CutQuietest = 0.78f;
    /// <summary>A cut of a kind this soon after the last of that kind takes its take's short form.</summary>
    public const float QuickCutSeconds = 0.3f;
    /// <summary>
    /// How dense a run of one kind of cut is: each cut adds one, and what has gathered fades away over
    /// <see cref="RunMemorySeconds"/>. Past <see cref="RunFreeCuts"/> each more makes its cuts
    /// <see cref="RunSoftenPerCut"/> softer, down to <see cref="RunQuietest"/> of their level: a steady three a
    /// second comes to about 13, five a second to about 20.
    /// </summary>
    public const float RunMemorySeconds = 4f, RunFreeCuts = 6f, RunSoftenPerCut = 0.02f, RunQuietest = 0.6f;
    /// <summary>Voices of the sounds that ring over their next: the stars, the coins.</summary>
    public const int StarVoices = 3, CoinVoices = 4;
    /// <summary>How fast a music layer comes in and goes, in seconds from nothing to full.</summary>
    public const float LayerJoinSeconds = 0.8f, LayerLeaveSeconds = 1.6f;
    /// <summary>How far the music steps back under a fanfare, and for how long.</summary>
    public const float DuckLevel = 0.4f, DuckSeconds = 1.6f;
    /// <summary>The share of the goal from which the lift joins.</summary>
    public const float LiftFrom = 0.85f;

    /// <summary>Makes take t of a kind of cut sound, or its short form.</summary>
    public Func<CutSound, int, bool, AudioClip>? makeCutClip;

    private AudioClip?[] m_clips = new AudioClip?[SfxCount];
    private AudioSource?[] m_sources = new AudioSource?[SfxCount];
    // Further voices of a sound, played in turn with its own source; empty for most.
    private AudioSource?[][] m_moreVoices = new AudioSource?[SfxCount][];
    private int[] m_nextVoice = new int[SfxCount];
    private AudioClip?[] m_cutClips = new AudioClip?[CutKinds * CutTakes * 2];
    private AudioSource?[] m_cutVoices = new AudioSource?[CutVoices];
    private int[] m_lastTake = { -1, -1, -1, -1, -1 };
    private double[] m_lastCutAt = { -9, -9, -9, -9, -9 };
    private float[] m_run = new float[CutKinds];
    private int m_nextCutVoice;
    private AudioSource?[] m_layers = new AudioSource?[MusicLayers];
    private float[] m_layerLevel = new float[MusicLayers];
    private IReadOnlyList<AudioClip?>? m_layerClips;
    private bool m_musicWanted;
    private float m_duck;
    private Engine.Sequences.SequenceHandle? m_making;
    private Action? m_onBoard;
    private Action<GameOverEventInfo>? m_onGameOver;
    private Action<Button>? m_onClick;

    /// <summary>Whether the music plays: its pad, which every other layer follows.</summary>
    public bool isMusicPlaying => m_layers[0] is { IsPlaying: true };

    /// <summary>The source of one music layer.</summary>
    public AudioSource? layer(MusicLayer l) => m_layers[(int)l];

    /// <summary>How loud a music layer is now, 0 to 1 of its part, before the music volume.</summary>
    public float layerLevel(MusicLayer l) => m_layerLevel[(int)l];

    /// <summary>Whether the stored sound toggle lets sounds play: "music" absent or exactly 1.</summary>
    public bool soundOn => World.Preferences.GetInt(SoundController.MUSIC_KEY, 1) == 1;

    public override void Start()
    {
        World.DontDestroyOnLoad(SceneObject);
        // Each sound's own source first, in the order of Sfx: it is child number Sfx of this object.
        for (int i = 0; i < SfxCount; i++)
        {
            m_sources[i] = source("Sfx " + (Sfx)i);
            m_moreVoices[i] = Array.Empty<AudioSource?>();
        }
        m_moreVoices[(int)Sfx.Star] = moreVoices(Sfx.Star, StarVoices - 1);
        m_moreVoices[(int)Sfx.CoinLand] = moreVoices(Sfx.CoinLand, CoinVoices - 1);
        m_moreVoices[(int)Sfx.Milestone] = moreVoices(Sfx.Milestone, 1);
        for (int i = 0; i < CutVoices; i++) m_cutVoices[i] = source("Cut " + i);
        for (int i = 0; i < MusicLayers; i++)
        {
            var s = source(i == 0 ? "Music" : "Music " + (MusicLayer)i);
            s.Loop = true;
            s.Bus = AudioBus.Music;
            if (i > 0) s.SyncWith = m_layers[0];
            m_layers[i] = s;
        }

        m_onBoard ??= () => play(Sfx.BoardHit);
        m_onGameOver ??= onGameOver;
        m_onClick ??= onClick;
        UnifiedEvents.onStrikeWithBoard.AddListener(m_onBoard, SceneObject);
        UnifiedEvents.onGameOver.AddListener(m_onGameOver, SceneObject);
        World.Ui.Clicked.AddListener(m_onClick, SceneObject);
        GameSettings.applyVolume(World);
        refreshMusic();
        StartSequence(makeAll());
    }

    private AudioSource?[] moreVoices(Sfx sfx, int count)
    {
        var voices = new AudioSource?[count];
        for (int i = 0; i < count; i++) voices[i] = source("Sfx " + sfx + " " + (i + 2));
        return voices;
    }

    private void onGameOver(GameOverEventInfo info)
    {
        play(info.wonStatus == GameOverStatus.Won ? Sfx.Win : Sfx.Loss);
        m_duck = DuckSeconds;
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
            cutClipOf((CutSound)(i / (CutTakes * 2)), i % CutTakes, i / CutTakes % 2 == 1);
        }
    }

    private AudioClip? cutClipOf(CutSound kind, int take, bool quick)
    {
        int i = ((int)kind * 2 + (quick ? 1 : 0)) * CutTakes + take;
        if (i < 0 || i >= m_cutClips.Length) return null;
        if (m_cutClips[i] == null && makeCutClip != null) m_cutClips[i] = makeCutClip(kind, take, quick);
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
    /// toggle or a volume of 0 silences it. A sound with voices to spare plays on the next of them.
    /// </summary>
    public void play(Sfx sfx, float pitch = 1f, float volume = 1f)
    {
        int i = (int)sfx;
        if (i < 0 || i >= SfxCount || !canPlay) return;
        var s = m_sources[i];
        var more = m_moreVoices[i];
        if (more is { Length: > 0 })
        {
            int turn = m_nextVoice[i];
            m_nextVoice[i] = (turn + 1) % (more.Length + 1);
            if (turn > 0) s = more[turn - 1];
        }
        if (s == null || !s.IsAlive) return;
        s.Clip = clipOf(i);
        s.Pitch = pitch;
        s.Volume = volume;
        s.Play();
    }

    /// <summary>The take of <paramref name="kind"/> the last cut of that kind played; -1 before the first.</summary>
    public int lastTake(CutSound kind) => (int)kind >= 0 && (int)kind < CutKinds ? m_lastTake[(int)kind] : -1;

    /// <summary>How dense the run of <paramref name="kind"/> is, as of its last cut (see <see cref="RunMemorySeconds"/>).</summary>
    public float runDensity(CutSound kind) => (int)kind >= 0 && (int)kind < CutKinds ? m_run[(int)kind] : 0f;

    /// <summary>
    /// A slice coming off: a take of its kind other than the last, a little off in pitch and level; the take's short
    /// form when it follows the last cut of its kind closely, and softer deep in a run.
    /// </summary>
    public void playCut(CutSound kind)
    {
        int k = (int)kind;
        if (k < 0 || k >= CutKinds || !canPlay) return;
        var random = World.EffectsRandom;
        int take = random.Range(0, CutTakes - 1);
        if (take >= m_lastTake[k]) take++;
        if (m_lastTake[k] < 0) take = random.Range(0, CutTakes);
        m_lastTake[k] = take;

        double now = World.Clock.RealTime;
        double gap = now - m_lastCutAt[k];
        m_lastCutAt[k] = now;
        m_run[k] = m_run[k] * MathF.Exp(-(float)gap / RunMemorySeconds) + 1f;
        float soften = MathF.Max(RunQuietest, 1f - RunSoftenPerCut * MathF.Max(0f, m_run[k] - RunFreeCuts));

        var voice = m_cutVoices[m_nextCutVoice];
        m_nextCutVoice = (m_nextCutVoice + 1) % CutVoices;
        if (voice == null || !voice.IsAlive) return;
        voice.Clip = cutClipOf(kind, take, gap < QuickCutSeconds);
        voice.Pitch = 1f + random.Range(-CutPitchSpread, CutPitchSpread);
        voice.Volume = random.Range(CutQuietest, 1f) * soften;
        voice.Play();
    }

    /// <summary>
    /// Starts or stops the music as the settings now say. Music that plays plays on: the engine's music volume has
    /// already taken it to its new level.
    /// </summary>
    public void refreshMusic()
    {
        if (m_layers[0] == null || !m_layers[0]!.IsAlive) return;
        m_musicWanted = soundOn && GameSettings.musicLoop.isOn(World.Preferences) && GameSettings.musicVolume.read(World.Preferences) > 0;
        if (!m_musicWanted)
        {
            foreach (var l in m_layers) l?.Stop();
            return;
        }
        if (m_layerClips == null)
        {
            if (m_making is { IsRunning: true } || renderMusic == null) return;
            m_making = StartSequence(makeMusic());
            return;
        }
        startLayers();
    }

    // The layers are rendered a slice per frame; each starts once whole, if music is still wanted.
    private IEnumerator makeMusic()
    {
        while (true)
        {
            var clips = renderMusic!(MusicSamplesPerFrame);
            m_layerClips = clips;
            if (m_musicWanted) startLayers();
            if (clips.Count == 0 || clips[^1] != null) yield break;
            yield return null;
        }
    }

    // Every layer whose clip is whole plays, the pad first and the rest in step with it; those not wanted now at
    // nothing, ready to come in.
    private void startLayers()
    {
        if (m_layerClips == null) return;
        for (int i = 0; i < MusicLayers && i < m_layerClips.Count; i++)
        {
            var s = m_layers[i];
            var clip = m_layerClips[i];
            if (s == null || !s.IsAlive || clip == null || s.IsPlaying) continue;
            if (i > 0 && !isMusicPlaying) break;
            if (i == 0) m_layerLevel[0] = target(MusicLayer.Pad, playState());
            s.Clip = clip;
            s.Volume = m_layerLevel[i];
            s.Play();
        }
    }

    private enum PlayState { Menu, Playing, Over }

    private static PlayState playState()
    {
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive || !gm.isGameStarted) return PlayState.Menu;
        return gm.isGameOver ? PlayState.Over : PlayState.Playing;
    }

    private static float target(MusicLayer layer, PlayState state)
    {
        var gm = GameplayManager.instance;
        if (state != PlayState.Playing || gm == null)
            return layer switch { MusicLayer.Pad => 1f, MusicLayer.Calm => state == PlayState.Over ? 0.7f : 1f, _ => 0f };
        int step = gm.speedText != null ? SpeedFeedback.stepOf(gm.speedText.Text) : 1;
        return layer switch
        {
            MusicLayer.Pad => 0.8f,
            MusicLayer.Groove => 1f,
            MusicLayer.Drive => step >= 3 ? 1f : 0f,
            MusicLayer.Top => step >= SpeedFeedback.TopStep ? 1f : 0f,
            MusicLayer.Lift => PlayProgress.fraction(gm) >= LiftFrom ? 1f : 0f,
            _ => 0f,
        };
    }

    public void Update()
    {
        if (!m_musicWanted || !isMusicPlaying) return;
        // The music moves in real time: a paused game's music steps back but goes on.
        float dt = Clock.StepSeconds;
        m_duck = MathF.Max(0f, m_duck - dt);
        var state = playState();
        float scale = (m_duck > 0f ? DuckLevel : 1f) * (Clock.TimeScale == 0f && state == PlayState.Playing ? 0.6f : 1f);
        for (int i = 0; i < MusicLayers; i++)
        {
            float want = target((MusicLayer)i, state) * scale;
            float now = m_layerLevel[i];
            now = want > now ? MathF.Min(want, now + dt / LayerJoinSeconds) : MathF.Max(want, now - dt / LayerLeaveSeconds);
            m_layerLevel[i] = now;
            var s = m_layers[i];
            if (s != null && s.IsAlive) s.Volume = now;
        }
    }

    protected override void RemapReferences(CloneContext context)
    {
        makeClips = (Func<AudioClip>?[])makeClips.Clone();
        m_clips = (AudioClip?[])m_clips.Clone();
        m_sources = Array.ConvertAll(m_sources, s => context.Map(s));
        m_moreVoices = Array.ConvertAll(m_moreVoices, v => v == null ? Array.Empty<AudioSource?>() : Array.ConvertAll(v, s => context.Map(s)));
        m_nextVoice = (int[])m_nextVoice.Clone();
        m_cutClips = (AudioClip?[])m_cutClips.Clone();
        m_cutVoices = Array.ConvertAll(m_cutVoices, s => context.Map(s));
        m_lastTake = (int[])m_lastTake.Clone();
        m_lastCutAt = (double[])m_lastCutAt.Clone();
        m_run = (float[])m_run.Clone();
        m_layers = Array.ConvertAll(m_layers, s => context.Map(s));
        m_layerLevel = (float[])m_layerLevel.Clone();
        m_making = null;
        m_onBoard = null;
        m_onGameOver = null;
        m_onClick = null;
    }
}
