/*
 * Pins the rule of the input queue: presses, resizes and fullscreen changes wait for the next
 * step, which applies them in the order they were queued. The tests queue input through Touch,
 * Back and Input, call Step, and compare what the handlers or a logging observer saw and in which
 * frame.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Tests.UI;

namespace ChopBelt.Engine.Tests.Input;

public class InputQueueTests
{
    private sealed class Log : IInputSink
    {
        public List<InputEvent> Events { get; } = new();
        public void Feed(in InputEvent e) => Events.Add(e);
    }

    [Fact]
    public void A_back_press_and_a_resize_take_effect_at_the_step_they_were_queued_for()
    {
        var ui = new UiScene();
        var world = ui.World;
        world.Step();
        var backAt = new List<long>();
        world.Back.Pressed.AddListener(() => backAt.Add(world.Clock.FrameCount));
        var screenAt = new List<(long, float, float)>();
        // Notes the screen size at the moment the finger lands, which tells whether the resize
        // queued before it has already been applied.
        world.Touch.OnFingerDown.AddListener(_ => screenAt.Add((world.Clock.FrameCount, world.Ui.ScreenWidth, world.Ui.ScreenHeight)));

        // Step moves the clock on before it applies input, so the handlers will see one more than
        // the current frame.
        long queuedBefore = world.Clock.FrameCount + 1;
        world.Back.Press();
        world.Input.Resize(900, 400);
        world.Touch.Press(0, new Vector2(10, 10));
        // Nothing happens between steps.
        Assert.Empty(backAt);
        Assert.Equal((1280f, 720f), (world.Ui.ScreenWidth, world.Ui.ScreenHeight));

        world.Step();
        Assert.Equal([queuedBefore], backAt);
        // The finger that followed the resize in the queue met the new size, in the same step.
        Assert.Equal([(queuedBefore, 900f, 400f)], screenAt);
        world.Step();
        Assert.Single(backAt);
    }

    [Fact]
    public void The_fullscreen_key_sets_the_display_inside_the_step_it_was_queued_for()
    {
        var world = new World();
        world.Step();
        var changes = new List<(long Frame, bool On, bool InFrame)>();
        world.Display.FullscreenChanged.AddListener(on => changes.Add((world.Clock.FrameCount, on, world.InFrame)));

        // The frame 0 given here doesn't matter: the change comes in the next step, which is frame
        // 2.
        world.Input.Feed(InputEvent.Fullscreen(0, on: true));
        Assert.False(world.Display.Fullscreen);
        world.Step();
        // Fullscreen is already on, so frame 3 reports nothing and the expected list goes from 2
        // to 4.
        world.Input.Feed(InputEvent.Fullscreen(0, on: true));
        world.Step();
        world.Input.Feed(InputEvent.Fullscreen(0, on: false));
        world.Step();

        Assert.Equal([(2L, true, true), (4L, false, true)], changes);
    }

    [Fact]
    public void Every_input_reaches_the_observers_in_order_stamped_with_its_step()
    {
        var world = new World();
        var log = new Log();
        world.Input.AddObserver(log);
        world.Touch.Press(3, new Vector2(1, 2), ignoresWidgets: true);
        world.Back.Press();
        world.Step();
        world.Input.Resize(640, 360);
        world.Touch.Wheel(new Vector2(5, 6), -2);
        // A position that is not a number is dropped before it reaches the observers: five inputs
        // are fed, four are logged.
        world.Touch.Move(3, new Vector2(float.NaN, 0));
        world.Step();

        Assert.Equal(
        [
            new InputEvent(1, InputKind.Press, 3, new Vector2(1, 2), IgnoresWidgets: true),
            InputEvent.Back(1),
            InputEvent.Resize(2, 640, 360),
            new InputEvent(2, InputKind.Wheel, 0, new Vector2(5, 6), Amount: -2),
        ], log.Events);
        world.Input.RemoveObserver(log);
        world.Back.Press();
        world.Step();
        Assert.Equal(4, log.Events.Count);
    }

    [Fact]
    public void Input_fed_by_a_handler_waits_for_the_next_step()
    {
        var world = new World();
        int presses = 0;
        // Presses again on the first call only. If a step ran the queue until it was empty,
        // presses would already be 2 after the first step.
        world.Back.Pressed.AddListener(() => { if (++presses == 1) world.Back.Press(); });
        world.Back.Press();
        world.Step();
        Assert.Equal(1, presses);
        world.Step();
        Assert.Equal(2, presses);
    }
}
