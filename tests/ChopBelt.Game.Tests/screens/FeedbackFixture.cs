using System.Numerics;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.Tests.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

/// <summary>One clip started: its name, the pitch and volume it was started at, and the game's frame.</summary>
internal readonly record struct SoundPlay(string Clip, float Pitch, float Volume, long Frame, AudioSource Source);

/// <summary>Hears what the game asks of the sound device: each clip started, by name, in order.</summary>
internal sealed class SoundLog : IAudioOutput
{
    public List<string> Played { get; } = new();
    public List<SoundPlay> Plays { get; } = new();
    public List<(AudioSource Source, float Volume)> VolumeChanges { get; } = new();

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        Played.Add(clip.Name);
        Plays.Add(new SoundPlay(clip.Name, source.Pitch, volume, source.World.Clock.FrameCount, source));
    }

    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) => VolumeChanges.Add((source, volume));
    public int Count(string clip) => Played.Count(c => c == clip);
}

/// <summary>The gameplay scene with the sound device, the HUD and the popups at hand, driven as a player would.</summary>
internal sealed class FeedbackFixture : IDisposable
{
    public FeedbackFixture(PreferenceStore? store = null, int level = 0)
    {
        store ??= new PreferenceStore(SaveKeys.storeOptions());
        if (level != 0) store.SetText("ln", JsonText.Write(level));
        Screens = new ScreensFixture(store);
        Sounds = new SoundLog();
        World.Audio.Output = Sounds;
    }

    public ScreensFixture Screens { get; }
    public PlayFixture Play => Screens.Play;
    public World World => Screens.World;
    public PreferenceStore Store => Play.Store;
    public SoundLog Sounds { get; }

    public PlayHud Hud => World.FindComponent<PlayHud>()!;
    public GameOverFeedback Popup => World.FindComponent<GameOverFeedback>()!;
    public SettingsPanel Settings => World.FindComponent<SettingsPanel>()!;
    public MenuFocus Focus => World.FindComponent<MenuFocus>()!;

    public SceneObject Named(string name) => Screens.Named(name);
    public string Text(string name) => Screens.LabelText(name);
    public bool Shown(string name) => Named(name).ActiveInHierarchy;

    /// <summary>The numbers of goal widget <paramref name="i"/>, as the bar shows them.</summary>
    public string GoalNumbers(int i)
    {
        var widget = Named("Targets").Transform.GetChild(i);
        foreach (var c in widget.Children)
            if (c.Name == PlayHud.CountName) return c.SceneObject.GetComponent<Label>()!.Text;
        throw new InvalidOperationException("The goal widget has no numbers.");
    }

    /// <summary>
    /// A strike board rides into the knife while Space is held; then the key is let go, the halt waits out and
    /// the board is cleared. Call <see cref="PlayFixture.StillBelt"/> first so nothing else arrives.
    /// </summary>
    public void HitBoard()
    {
        var board = StrikeBoard();
        Play.ReleaseKey();
        World.Destroy(board);
        Play.Seconds(Play.Knife.strikeHaltDelay + 0.1f);
    }

    /// <summary>A strike board rides into the knife while Space is held, and stays there.</summary>
    public SceneObject StrikeBoard()
    {
        var board = Instantiate(SharedContent.instance!.prefab_StrikeBoard!, 0.6f);
        Play.Frames(1);
        Play.HoldKey();
        Play.Frames(2);
        board.Transform.LocalPosition = Vector3.Zero;
        Play.Frames(1);
        return board;
    }

    /// <summary>Brings the carpet to the knife, as the conveyor would once the goal is met.</summary>
    public void ReachCarpet()
    {
        var carpet = Instantiate(SharedContent.instance!.prefab_Carpet!, 0.3f);
        Play.Frames(1);
        carpet.Transform.LocalPosition = Vector3.Zero;
        Play.Frames(1);
    }

    /// <summary>Chops into spikes.</summary>
    public void ChopSpikes()
    {
        var spikes = Instantiate(SharedContent.instance!.prefab_Spikes!, 0.6f);
        Play.Hold();
        Play.Frames(2);
        spikes.Transform.LocalPosition = Vector3.Zero;
        Play.Frames(1);
        Play.Release();
    }

    private SceneObject Instantiate(SceneObject template, float x) =>
        World.Instantiate(template, new Vector3(x, 0, 0), System.Numerics.Quaternion.Identity);

    /// <summary>Opens the settings from the main menu at one of its tabs ("GeneralTab", "AccessibilityTab", "ControlsTab").</summary>
    public void OpenSettings(string tab = "GeneralTab")
    {
        Play.Tap("SettingsButton");
        Play.Tap(tab);
    }

    /// <summary>Taps a control of the open settings page, scrolling the page to it first as a player would.</summary>
    public void TapSetting(string name) => Play.TapScrolled(name);

    /// <summary>A moment to read a menu that has just come up, long enough for it to take a press.</summary>
    public void Settle() => Play.Seconds(MenuFocus.FreshMenuSeconds + 0.05f);

    public void Key(NavigationAction action)
    {
        World.Navigation.Press(action);
        Play.Frames(1);
    }

    public void Dispose() => Screens.Dispose();
}
