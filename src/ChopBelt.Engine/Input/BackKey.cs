using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Input;

/// <summary>
/// The platform's "go back" action for one <see cref="World"/> (Escape on the desktop, the back button on a
/// phone). The host calls <see cref="Press"/>; the game listens to <see cref="Pressed"/>. Reached through
/// <see cref="For"/>, one per world, and gone with its world.
/// </summary>
public sealed class BackKey
{
    private static readonly ConditionalWeakTable<World, BackKey> Keys = new();
    private readonly World _world;

    private BackKey(World world) => _world = world;

    /// <summary>The back key of <paramref name="world"/>, made on first use.</summary>
    public static BackKey For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Keys.GetValue(world, static w => new BackKey(w));
    }

    /// <summary>Raised once per <see cref="Press"/>, at once, on the caller's thread (the main thread).</summary>
    public GameEvent Pressed { get; } = new();

    /// <summary>How many times the key has been pressed.</summary>
    public int PressCount { get; private set; }

    /// <summary>The host's report of one press; a failing handler is logged and the press goes no further.</summary>
    public void Press()
    {
        PressCount++;
        try { Pressed.Raise(); }
        catch (Exception ex) { _world.Log.Error($"A back key handler failed: {ex}"); }
    }
}
