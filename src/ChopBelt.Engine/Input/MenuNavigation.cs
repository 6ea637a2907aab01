using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Input;

/// <summary>A step through a menu: a direction, or pressing the focused control.</summary>
public enum NavigationAction { Up, Down, Left, Right, Submit }

/// <summary>
/// Moving through menus without a pointer (the arrow keys and Enter, a gamepad's d-pad and A), as
/// <see cref="World.Navigation"/>. A step waits in the world's <see cref="InputQueue"/> like any other input and is
/// raised at the step it is applied. The game listens to <see cref="Pressed"/> and says through
/// <see cref="TakesSubmit"/> whether a menu is up, so the host can tell a gamepad's A meant for a button from one
/// meant to play.
/// </summary>
public sealed class MenuNavigation
{
    private readonly World _world;

    internal MenuNavigation(World world) => _world = world;

    /// <summary>Raised once per step that takes effect, on the main thread.</summary>
    public GameEvent<NavigationAction> Pressed { get; } = new();

    /// <summary>Set by the game while a menu with buttons is up; the host then sends a gamepad's A as <see cref="NavigationAction.Submit"/>.</summary>
    public bool TakesSubmit { get; set; }

    /// <summary>How many steps have taken effect.</summary>
    public int PressCount { get; private set; }

    /// <summary>The host's report of one step; it takes effect at the next step. One that is no step is ignored.</summary>
    public void Press(NavigationAction action)
    {
        if (Enum.IsDefined(action)) _world.Input.Feed(InputEvent.Navigate(0, action));
    }

    // A failing handler is logged and the step goes no further.
    internal void Raise(NavigationAction action)
    {
        if (!Enum.IsDefined(action)) return;
        PressCount++;
        try { Pressed.Raise(action); }
        catch (Exception ex) { _world.Log.Error($"A menu navigation handler failed: {ex}"); }
    }
}
