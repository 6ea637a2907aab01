using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Rendering;

/// <summary>The scene's one directional light, shining along its object's forward axis (-Z).</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
}
