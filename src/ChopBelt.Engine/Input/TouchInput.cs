using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Input;

/// <summary>One finger: an id and a screen position in window pixels (origin top left).</summary>
public sealed class Finger
{
    internal Finger(int id) => Id = id;
    public int Id { get; }
    public Vector3 ScreenPosition { get; internal set; }
    public bool IsDown { get; internal set; }
    /// <summary>Whether the finger went down over an input-blocking widget.</summary>
    public bool StartedOverGui { get; internal set; }
    /// <summary>Never over a widget (a keyboard key standing in for a finger).</summary>
    public bool IgnoresWidgets { get; internal set; }
}

/// <summary>Fingers fed by the host; finger-down and finger-up events are raised at the start of the frame.</summary>
public sealed class TouchInput
{
    private readonly World _world;
    internal TouchInput(World world) => _world = world;

    public GameEvent<Finger> OnFingerDown { get; } = new();
    public GameEvent<Finger> OnFingerUp { get; } = new();

    public void Press(int id, Vector3 screenPosition, bool ignoresWidgets = false) { }
    public void Release(int id, Vector3 screenPosition) { }
    public void Move(int id, Vector3 screenPosition) { }
    internal void Dispatch() { _ = _world; }
}
