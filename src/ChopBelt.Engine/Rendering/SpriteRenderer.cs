using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Rendering;

/// <summary>Draws a sprite as a textured quad of 1×1 units in the object's XY plane, tinted.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>
    /// Part of the backdrop: drawn behind everything else in the scene whatever its depth, as a sky is, so a
    /// renderer may draw it first and cheaply.
    /// </summary>
    public bool Backdrop { get; set; }
}
