/*
 * Checks that a navigation press waits for the next step of the world it was made in, and that the
 * display settings report only real changes of the fullscreen flag.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Input;

public class MenuNavigationTests
{
    [Fact]
    public void A_step_takes_effect_at_the_next_step_in_its_own_world_and_a_failing_handler_is_logged()
    {
        var world = new World();
        var other = new World();
        var heard = new List<(NavigationAction Action, long Frame)>();
        world.Navigation.Pressed.AddListener(a => heard.Add((a, world.Clock.FrameCount)));
        // Throws after the first listener has recorded the press; the exception must end up in the
        // log and not escape the step.
        world.Navigation.Pressed.AddListener(_ => throw new InvalidOperationException("boom"));
        using var log = world.Log.Capture();

        world.Navigation.Press(NavigationAction.Down);
        world.Navigation.Press((NavigationAction)42); // not a step: ignored
        other.Navigation.Press(NavigationAction.Submit);
        Assert.Empty(heard);

        world.Step();
        other.Step();
        Assert.Equal(new[] { (NavigationAction.Down, 1L) }, heard);
        // Each world counts only its own press, and the undefined action adds nothing to the first
        // count.
        Assert.Equal((1, 1), (world.Navigation.PressCount, other.Navigation.PressCount));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Display_settings_report_a_fullscreen_change_once()
    {
        var display = new World().Display;
        var changes = new List<bool>();
        display.FullscreenChanged.AddListener(changes.Add);
        display.Fullscreen = true;
        display.Fullscreen = true;
        display.Fullscreen = false;
        // Three assignments give two reports, because setting the value already held is silent.
        Assert.Equal(new[] { true, false }, changes);
        // The game's settings hold the screen shake's default; the engine asks for none until told.
        Assert.False(display.ScreenShake);
    }
}
