using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.UI;

/// <summary>A clipped viewport over a taller content rectangle; its first child is the content.</summary>
public sealed class ScrollView : Component
{
    private Vector2 _normalizedPosition = new(0, 1);

    /// <summary>(0, 1) is the top left; y 0 is the bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get => _normalizedPosition;
        set => _normalizedPosition = new Vector2(Math.Clamp(value.X, 0, 1), Math.Clamp(value.Y, 0, 1));
    }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 80;
    /// <summary>How far the content reaches past the viewport, in pixels, from the last layout.</summary>
    public Vector2 ContentOverflow { get; internal set; }
}
