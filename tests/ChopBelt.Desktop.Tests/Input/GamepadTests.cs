/*
 * Drives `PadMapper` and `MenuKeyInput` with made-up pad states and key codes and checks what
 * comes out. Some tests go the whole way: `Frame` feeds the mapper into a real world's input,
 * steps the world, and the test reads the game's state. The others feed a mapper of their own into
 * an `EventLog` and compare the events. The mapper remembers what was held in earlier frames, so
 * the order of the frames, and the idle ones between presses, are part of each scenario.
 */
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>The gamepad and the menu keys, from the host's mapping through the world's input into the game.</summary>
public sealed class GamepadTests
{
    private readonly World _world;
    private readonly PadMapper _pad = new();
    /// <summary>
    /// Counts on across calls to `Frame`, so the mapper sees frame numbers that rise by one through
    /// a whole test.
    /// </summary>
    private long _frame;

    public GamepadTests()
    {
        _world = new World(new WorldOptions { Preferences = new PreferenceStore(SaveKeys.storeOptions()) });
        GameScenes.registerAll(_world);
        _world.LoadScene(GameScenes.Gameplay);
        // One step after loading, before a test reads the game through `GameplayManager.instance`,
        // which is static and not tied to `_world`.
        _world.Step();
    }

    private GameplayManager Game => GameplayManager.instance!;

    /// <summary>One host frame: the pad as it is now, then the world's step.</summary>
    private void Frame(PadState pad, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _frame++;
            // The pad is fed before the step, so the step acts on this frame's buttons.
            // `TakesSubmit` is read anew each time because it decides whether the A button presses
            // a menu or chops.
            _pad.Update(_frame, pad, _world.Navigation.TakesSubmit, _world.Bindings, new Vector2(640, 400), _world.Input);
            _world.Step();
        }
    }

    private static readonly PadState Idle = PadState.Idle;
    private static PadState A => Idle.With(PadButtons.A);
    /// <summary>
    /// Shared by the tests that keep the standard buttons. A test that rebinds or listens takes
    /// bindings from a new world instead, or its changes would reach the others.
    /// </summary>
    private static readonly InputBindings Defaults = new World().Bindings;

    [Fact]
    public void A_presses_play_on_the_menu_then_chops_in_play()
    {
        Frame(Idle, 30); // the menu has just come up
        Frame(Idle);
        Frame(A); // on the menu: Play
        // Lets go of A, so that the next `Frame(A, 3)` is a new press. The press that started the
        // game must not chop as well.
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
        // With the trigger back at rest the chop ends; at 0.2 it went on only because the pull had
        // already begun.
        Frame(Idle);
        Assert.False(Game.knifeManager.m_IsCutting);

        Frame(Idle.With(PadButtons.Start));
        Assert.Equal(0f, _world.Clock.TimeScale);
        // The world is still stepped at time scale 0, so the pad keeps working in the pause. This
        // idle frame separates Start from B.
        Frame(Idle);
        Frame(Idle.With(PadButtons.B)); // B goes back: out of the pause
        Assert.Equal(1f, _world.Clock.TimeScale);
    }

    [Fact]
    public void The_d_pad_steps_and_repeats_while_held()
    {
        var log = new EventLog();
        var pad = new PadMapper();
        var down = Idle.With(PadButtons.DpadDown);
        // Counted from the press in frame 1, the repeats come `FirstRepeatFrames` later and
        // `RepeatFrames` after that, three steps in all. The next would fall one frame past the
        // loop's end.
        for (long f = 1; f <= PadMapper.FirstRepeatFrames + 2 * PadMapper.RepeatFrames; f++) pad.Update(f, down, true, Defaults, Vector2.Zero, log);
        // The stick pushed to y = -0.9 means up and steps at once, being a new direction; its
        // slight lean of 0.1 in x gives no sideways step.
        pad.Update(99, Idle with { Stick = new Vector2(0.1f, -0.9f) }, true, Defaults, Vector2.Zero, log);
        Assert.Equal(new[] { NavigationAction.Down, NavigationAction.Down, NavigationAction.Down, NavigationAction.Up },
            log.Events.Select(e => e.Action));
    }

    [Fact]
    public void A_pad_lost_while_chopping_lets_go()
    {
        var log = new EventLog();
        var pad = new PadMapper();
        pad.Update(1, A, false, Defaults, Vector2.Zero, log);
        // The default state, unlike `Idle`, stands for no pad at all. The mapper must still send
        // the release, or the chop's finger would stay down.
        pad.Update(2, default, false, Defaults, Vector2.Zero, log);
        Assert.Equal(new[] { InputKind.Press, InputKind.Release }, log.Events.Select(e => e.Kind));
        Assert.True(log.Events[0].IgnoresWidgets);
        Assert.Equal(FingerIds.PadA, log.Events[1].Finger);
    }

    [Fact]
    public void A_pad_chop_moved_to_x_chops_and_presses_menus_while_a_no_longer_does_and_back_follows_its_button()
    {
        var log = new EventLog();
        var pad = new PadMapper();
        var bindings = new World().Bindings;
        bindings[BoundInput.PadFingerButton] = PadButtons.X;
        bindings[BoundInput.PadBackButton] = PadButtons.Y;
        var frames = new[] { A, Idle, Idle.With(PadButtons.X), Idle, Idle.With(PadButtons.B), Idle.With(PadButtons.Y) };
        // The array index plus one is the frame: A in 1, X in 3, B in 5, Y in 6. Frames 1 and 5
        // are missing from the expected events because A and B are no longer bound to chop and
        // back.
        for (int f = 0; f < frames.Length; f++) pad.Update(f + 1, frames[f], false, bindings, Vector2.Zero, log);
        pad.Update(7, Idle.With(PadButtons.X), true, bindings, Vector2.Zero, log);
        Assert.Equal(new[] { (3L, InputKind.Press), (4L, InputKind.Release), (6L, InputKind.Back), (7L, InputKind.Navigate) },
            log.Events.Select(e => (e.Frame, e.Kind)));
        // The finger id names the pad's chop and not the button, so it stays `PadA` with the chop
        // on X.
        Assert.Equal(FingerIds.PadA, log.Events[0].Finger);
        Assert.Equal(NavigationAction.Submit, log.Events[3].Action);
    }

    [Fact]
    public void While_the_game_listens_each_button_pressed_is_heard_and_a_held_chop_is_still_let_go()
    {
        var log = new EventLog();
        var pad = new PadMapper();
        var bindings = new World().Bindings;
        pad.Update(1, A, false, bindings, Vector2.Zero, log);
        bindings.IsListening = true;
        pad.Update(2, A.With(PadButtons.DpadDown), false, bindings, Vector2.Zero, log);
        // The d-pad is still down from frame 2 and is not heard again; Y is new. A is up now,
        // which releases the chop begun before listening.
        pad.Update(3, Idle.With(PadButtons.DpadDown).With(PadButtons.Y), false, bindings, Vector2.Zero, log);
        // Skips the press of frame 1, which came before the listening.
        Assert.Equal([$"2 PadButton {PadButtons.DpadDown}", $"3 PadButton {PadButtons.Y}", $"3 Release {FingerIds.PadA}"], log.Events.Skip(1).Select(Describe));
        Assert.False(pad.IsChopping);
    }

    private static string Describe(InputEvent e) => $"{e.Frame} {e.Kind} {e.Code}";

    [Theory]
    [InlineData(KeyboardKey.Down, false, NavigationAction.Down)]
    [InlineData(KeyboardKey.Enter, false, NavigationAction.Submit)]
    [InlineData(KeyboardKey.KpEnter, false, NavigationAction.Submit)]
    [InlineData(KeyboardKey.Enter, true, null)] // Alt+Enter is the fullscreen key
    [InlineData(KeyboardKey.Space, false, null)]
    public void Menu_keys_become_steps(KeyboardKey key, bool alt, NavigationAction? step)
    {
        var log = new EventLog();
        MenuKeyInput.Feed(7, new[] { (int)key }, alt, Defaults, log);
        // A null step expects an empty log, so a key that is no menu step must add no event.
        Assert.Equal(step is { } s ? new[] { s } : Array.Empty<NavigationAction>(), log.Events.Select(e => e.Action));
    }
}
