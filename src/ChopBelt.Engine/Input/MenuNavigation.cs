using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Input;

/// <summary>A step through a menu: a direction, or pressing the focused control.</summary>
public enum NavigationAction { Up, Down, Left, Right, Submit }

/// <summary>
/// Moving through menus without a pointer (the arrow keys and Enter, a gamepad's d-pad and A) for one
/// <see cref="World"/>. The host calls <see cref="Press"/>; the game listens to <see cref="Pressed"/> and
/// says through <see cref="TakesSubmit"/> whether a menu is up, so the host can tell a gamepad's A meant for
/// a button from one meant to play. Reached through <see cref="For"/>, one per world, and gone with it.
/// </summary>
public sealed class MenuNavigation
{
    private static readonly ConditionalWeakTable<World, MenuNavigation> All = new();
    private readonly World _world;

    private MenuNavigation(World world) => _world = world;

    /// <summary>The navigation of <paramref name="world"/>, made on first use.</summary>
    public static MenuNavigation For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return All.GetValue(world, static w => new MenuNavigation(w));
    }

    /// <summary>Raised once per <see cref="Press"/>, at once, on the caller's thread (the main thread).</summary>
    public GameEvent<NavigationAction> Pressed { get; } = new();

    /// <summary>Set by the game while a menu with buttons is up; the host then sends a gamepad's A as <see cref="NavigationAction.Submit"/>.</summary>
    public bool TakesSubmit { get; set; }

    public int PressCount { get; private set; }

    /// <summary>The host's report of one step; a failing handler is logged and the step goes no further.</summary>
    public void Press(NavigationAction action)
    {
        if (!Enum.IsDefined(action)) return;
        PressCount++;
        try { Pressed.Raise(action); }
        catch (Exception ex) { _world.Log.Error($"A menu navigation handler failed: {ex}"); }
    }
}
