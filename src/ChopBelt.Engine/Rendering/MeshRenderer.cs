using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Rendering;

/// <summary>Draws a <see cref="MeshShape"/> in one colour at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Color Color { get; set; } = Color.White;
    /// <summary>Unlit draws ignore the light (stripes, glows).</summary>
    public bool Unlit { get; set; }
}
