using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Input;

public class MenuNavigationTests
{
    [Fact]
    public void Each_world_has_its_own_navigation_and_a_failing_handler_is_logged()
    {
        var world = new World();
        var other = new World();
        var heard = new List<NavigationAction>();
        MenuNavigation.For(world).Pressed.AddListener(heard.Add);
        MenuNavigation.For(world).Pressed.AddListener(_ => throw new InvalidOperationException("boom"));
        using var log = world.Log.Capture();

        MenuNavigation.For(world).Press(NavigationAction.Down);
        MenuNavigation.For(world).Press((NavigationAction)42); // not a step: ignored
        MenuNavigation.For(other).Press(NavigationAction.Submit);

        Assert.Same(MenuNavigation.For(world), MenuNavigation.For(world));
        Assert.Equal(new[] { NavigationAction.Down }, heard);
        Assert.Equal(1, MenuNavigation.For(world).PressCount);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Display_settings_report_a_fullscreen_change_once()
    {
        var display = DisplaySettings.For(new World());
        var changes = new List<bool>();
        display.FullscreenChanged.AddListener(changes.Add);
        display.Fullscreen = true;
        display.Fullscreen = true;
        display.Fullscreen = false;
        Assert.Equal(new[] { true, false }, changes);
        Assert.True(display.ScreenShake);
    }
}
