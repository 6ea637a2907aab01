using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Input;

/// <summary>
/// The platform's "go back" action (Escape on the desktop, the back button on a phone), as <see cref="World.Back"/>.
/// A press waits in the world's <see cref="InputQueue"/> like any other input and is raised at the step it is applied.
/// </summary>
public sealed class BackKey
{
    private readonly World _world;

    internal BackKey(World world) => _world = world;

    /// <summary>Raised once per press, in the step the press takes effect, on the main thread.</summary>
    public GameEvent Pressed { get; } = new();

    /// <summary>How many presses have taken effect.</summary>
    public int PressCount { get; private set; }

    /// <summary>The host's report of one press; it takes effect at the next step.</summary>
    public void Press() => _world.Input.Feed(InputEvent.Back(0));

    // A failing handler is logged and the press goes no further.
    internal void Raise()
    {
        PressCount++;
        try { Pressed.Raise(); }
        catch (Exception ex) { _world.Log.Error($"A back key handler failed: {ex}"); }
    }
}
