using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Input;

/// <summary>
/// One finger (or the mouse button, or a key standing in for one): an id and a screen position in window
/// pixels (origin top left). <see cref="TouchInput"/> keeps one object per id and reuses it for every touch.
/// </summary>
public sealed class Finger
{
    internal Finger(int id) => Id = id;

    public int Id { get; }
    /// <summary>Where the finger is, in window pixels; z is always 0.</summary>
    public Vector3 ScreenPosition => new(ScreenPoint, 0);
    /// <summary>Where the finger is, in window pixels.</summary>
    public Vector2 ScreenPoint { get; internal set; }
    /// <summary>Where it last went down.</summary>
    public Vector2 StartScreenPoint { get; internal set; }
    public bool IsDown { get; internal set; }
    /// <summary>Whether the finger went down over an input-blocking widget.</summary>
    public bool StartedOverGui { get; internal set; }
    /// <summary>Never over a widget (a keyboard key standing in for a finger).</summary>
    public bool IgnoresWidgets { get; internal set; }
    /// <summary>Moved further than a tap allows since it went down; a drag clicks no button.</summary>
    public bool IsDragging { get; internal set; }

    internal Button? PressedButton;
    internal ScrollView? DragScroll;
    internal Vector2 ScrollStart;
}
