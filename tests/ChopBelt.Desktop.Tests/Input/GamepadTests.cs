using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>The gamepad and the menu keys, from the host's mapping through the world's input into the game.</summary>
public sealed class GamepadTests
{
    private readonly World _world;
    private readonly PadMapper _pad = new();
    private long _frame;

    public GamepadTests()
    {
        _world = new World(new WorldOptions { Preferences = new PreferenceStore(SaveKeys.storeOptions()) });
        GameScenes.registerAll(_world);
        _world.LoadScene(GameScenes.Gameplay);
        _world.Step();
    }

    private GameplayManager Game => GameplayManager.instance!;

    /// <summary>One host frame: the pad as it is now, then the world's step.</summary>
    private void Frame(PadState pad, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame++;
            _pad.Update(_frame, pad, _world.Navigation.TakesSubmit, new Vector2(640, 400), _world.Input);
            _world.Step();
        }
    }

    private static readonly PadState Idle = new(true, false, false, false, false, false, false, false, -1f, Vector2.Zero);
    private static PadState A => Idle with { A = true };

    [Fact]
    public void A_presses_play_on_the_menu_then_chops_in_play()
    {
        Frame(Idle, 30); // the menu has just come up
        Frame(Idle);
        Frame(A); // on the menu: Play
        Frame(Idle);
        Assert.True(Game.isGameStarted);
        Assert.False(Game.knifeManager!.m_IsCutting);

        Frame(A, 3);
        Assert.True(Game.knifeManager.m_IsCutting);
        Assert.True(_pad.IsChopping);
        Frame(Idle);
        Assert.False(Game.knifeManager.m_IsCutting);
    }

    [Fact]
    public void The_right_trigger_chops_and_start_pauses_and_resumes()
    {
        Frame(Idle, 30);
        Frame(A);
        Frame(Idle);
        Frame(Idle with { RightTrigger = 0.9f }, 2);
        Assert.True(Game.knifeManager!.m_IsCutting);
        Frame(Idle with { RightTrigger = 0.2f }); // between the two thresholds: still held
        Assert.True(Game.knifeManager.m_IsCutting);
        Frame(Idle);
        Assert.False(Game.knifeManager.m_IsCutting);

        Frame(Idle with { Start = true });
        Assert.Equal(0f, _world.Clock.TimeScale);
        Frame(Idle);
        Frame(Idle with { B = true }); // B goes back: out of the pause
        Assert.Equal(1f, _world.Clock.TimeScale);
    }

    [Fact]
    public void The_d_pad_steps_and_repeats_while_held()
    {
        var log = new EventLog();
        var pad = new PadMapper();
        var down = Idle with { Down = true };
        for (long f = 1; f <= PadMapper.FirstRepeatFrames + 2 * PadMapper.RepeatFrames; f++) pad.Update(f, down, true, Vector2.Zero, log);
        pad.Update(99, Idle with { Stick = new Vector2(0.1f, -0.9f) }, true, Vector2.Zero, log);
        Assert.Equal(new[] { NavigationAction.Down, NavigationAction.Down, NavigationAction.Down, NavigationAction.Up },
            log.Events.Select(e => e.Action));
    }

    [Fact]
    public void A_pad_lost_while_chopping_lets_go()
    {
        var log = new EventLog();
        var pad = new PadMapper();
        pad.Update(1, A, false, Vector2.Zero, log);
        pad.Update(2, default, false, Vector2.Zero, log);
        Assert.Equal(new[] { InputKind.Press, InputKind.Release }, log.Events.Select(e => e.Kind));
        Assert.True(log.Events[0].IgnoresWidgets);
        Assert.Equal(FingerIds.PadA, log.Events[1].Finger);
    }

    [Theory]
    [InlineData(KeyboardKey.Down, false, NavigationAction.Down)]
    [InlineData(KeyboardKey.Enter, false, NavigationAction.Submit)]
    [InlineData(KeyboardKey.KpEnter, false, NavigationAction.Submit)]
    [InlineData(KeyboardKey.Enter, true, null)] // Alt+Enter is the fullscreen key
    [InlineData(KeyboardKey.Space, false, null)]
    public void Menu_keys_become_steps(KeyboardKey key, bool alt, NavigationAction? step)
    {
        var log = new EventLog();
        MenuKeyInput.Feed(7, new[] { (int)key }, alt, log);
        Assert.Equal(step is { } s ? new[] { s } : Array.Empty<NavigationAction>(), log.Events.Select(e => e.Action));
    }
}
