using System.Numerics;
using ChopBelt.Desktop.Audio;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Bench;

/// <summary>One clip started on the sound device: when (in frames of the capture), what, and how.</summary>
internal readonly record struct CapturedPlay(long Frame, AudioClip Clip, float Volume, float Pitch, AudioBus Bus, string Source);

/// <summary>
/// The game's sound as the desktop's own mixer makes it, sample for sample: the whole mix (through the limiter, as
/// the device gets it), and the effects and the music each on their own, one step of frames after each step of the
/// game, with every clip started written down.
/// </summary>
internal sealed class CaptureOutput : IAudioOutput
{
    public const int Rate = AlsaAudioOutput.SampleRate;
    public const int FramesPerStep = Rate / 60;

    public readonly Mixer All = new(Rate), Effects = new(Rate), Music = new(Rate);
    public readonly List<CapturedPlay> Plays = new();
    public readonly FloatStream Mix = new(), EffectsOnly = new(), MusicOnly = new();
    private readonly float[] _buffer = new float[FramesPerStep * Mixer.Channels];

    public long Frame => Mix.Frames;

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        Plays.Add(new CapturedPlay(Frame, clip, volume, source.Pitch, source.Bus, source.SceneObject.Name));
        All.Play(source, clip, volume);
        (source.Bus == AudioBus.Music ? Music : Effects).Play(source, clip, volume);
    }

    public void Stop(AudioSource source)
    {
        All.Stop(source);
        Effects.Stop(source);
        Music.Stop(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        All.SetVolume(source, volume);
        Effects.SetVolume(source, volume);
        Music.SetVolume(source, volume);
    }

    /// <summary>One step's worth of sound from each mixer.</summary>
    public void Advance()
    {
        All.Mix(_buffer);
        Mix.Append(_buffer);
        Effects.Mix(_buffer);
        EffectsOnly.Append(_buffer);
        Music.Mix(_buffer);
        MusicOnly.Append(_buffer);
    }
}

/// <summary>A growing buffer of interleaved stereo samples.</summary>
internal sealed class FloatStream
{
    private float[] _data = new float[1 << 20];
    private long _count;

    public long Frames => _count / Mixer.Channels;
    public ReadOnlySpan<float> Samples => _data.AsSpan(0, (int)_count);

    public void Append(ReadOnlySpan<float> s)
    {
        if (_count + s.Length > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, (int)(_count + s.Length)));
        s.CopyTo(_data.AsSpan((int)_count));
        _count += s.Length;
    }
}

/// <summary>
/// A player for measuring: it plays as the built-in one does, and with <see cref="HitBoards"/> keeps chopping into
/// strike boards, letting go only while the knife is stunned and before spikes, so every board is heard against the
/// cutting it interrupts. It presses Play once and leaves the game-over popup up, so its stars and coins play out.
/// </summary>
internal sealed class MeasuringPlayer : Component, IUpdatable
{
    private const int FingerId = 7;
    public bool HitBoards;
    private readonly List<SceneObject> _hazards = new();
    private bool _played;
    private bool _waitingOut;
    private bool _holding;
    private int _wait;

    public void Update()
    {
        if (_wait > 0) { _wait--; return; }
        var gm = GameplayManager.instance;
        _played |= gm is { isGameStarted: true };
        if (!_played && Tap("PlayButton")) { _holding = false; _wait = 30; return; }
        var zone = World.Find("CutZone")?.GetComponent<BoxCollider>();
        var hud = World.Find("Gameplay");
        if (gm == null || zone == null || hud == null || !hud.ActiveInHierarchy || gm.isGameOver) { Release(); return; }
        // A person who chopped into a board waits for it to ride on before chopping again.
        bool stunned = gm.knifeManager is { canCut: false };
        _waitingOut = stunned || (_waitingOut && BoardNear(zone.WorldBounds));
        if (_waitingOut || HazardNear(zone.WorldBounds)) Release();
        else Hold();
    }

    private bool HazardNear(Bounds zone)
    {
        _hazards.Clear();
        World.FindObjectsWithTag("spikes", _hazards);
        if (!HitBoards) World.FindObjectsWithTag("strikeboard", _hazards);
        foreach (var h in _hazards)
        {
            var b = h.GetComponent<BoxCollider>()?.WorldBounds;
            if (b is { } box && box.Min.X < zone.Max.X + 0.03f && box.Max.X > zone.Min.X - 0.005f) return true;
        }
        return false;
    }

    private bool BoardNear(Bounds zone)
    {
        _hazards.Clear();
        World.FindObjectsWithTag("strikeboard", _hazards);
        foreach (var h in _hazards)
        {
            var b = h.GetComponent<BoxCollider>()?.WorldBounds;
            if (b is { } box && box.Min.X < zone.Max.X + 0.03f && box.Max.X > zone.Min.X - 0.02f) return true;
        }
        return false;
    }

    private Vector3 Spot => new(World.Ui.ScreenWidth * 0.5f, World.Ui.ScreenHeight * 0.55f, 0);

    private void Hold()
    {
        if (_holding) return;
        _holding = true;
        World.Touch.Press(FingerId, Spot);
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        World.Touch.Release(FingerId, Spot);
    }

    private bool Tap(string name)
    {
        var o = World.Find(name);
        if (o == null || !o.ActiveInHierarchy || o.GetComponent<RectTransform>() is not { } rt) return false;
        Release();
        var c = rt.ScreenRect.Center;
        World.Touch.Press(FingerId, new Vector3(c.X, c.Y, 0));
        World.Touch.Release(FingerId, new Vector3(c.X, c.Y, 0));
        return true;
    }
}

/// <summary>Plays one level of the real game headless through <see cref="CaptureOutput"/>.</summary>
internal static class LevelCapture
{
    public sealed record Result(CaptureOutput Output, long StartFrame, long EndFrame, long GameOverFrame, string Line);

    /// <param name="level">The level as the game shows it, from 1.</param>
    public static Result Run(int level, bool music, bool hitBoards, int seed, double tailSeconds = 6, int maxSteps = 60 * 60 * 12)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", JsonText.Write(level - 1));
        // A player who has come this far has the items of the levels before unlocked.
        for (int v = (int)ChopBelt.Game.foundation.Vegetable.Carrot; v <= (int)ChopBelt.Game.foundation.Vegetable.Donut; v++)
            store.SetText("vl_" + v, JsonText.Write(false));
        if (music) store.SetInt(GameSettings.musicLoop.key, 1);
        var lines = new RecordingOutputSink();
        var world = new World(new WorldOptions { Seed = seed, Preferences = store, Output = lines });
        var output = new CaptureOutput();
        world.Audio.Output = output;
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        var o = world.CreateObject("MeasuringPlayer");
        world.DontDestroyOnLoad(o);
        o.AddComponent<MeasuringPlayer>().HitBoards = hitBoards;

        long start = -1, over = -1;
        int tail = (int)(tailSeconds * 60);
        for (int step = 0; step < maxSteps; step++)
        {
            world.Step();
            output.Advance();
            if (start < 0 && GameplayManager.instance is { isGameStarted: true }) start = output.Frame;
            if (over < 0 && lines.Count > 0) over = output.Frame;
            if (over >= 0 && tail-- <= 0) break;
        }
        return new Result(output, Math.Max(0, start), output.Frame, over, lines.Count > 0 ? lines.Lines[0] : "(no game over)");
    }
}
