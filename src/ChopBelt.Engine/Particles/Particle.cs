using System.Numerics;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.Particles;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>This particle's own share of the effect's size (see <see cref="ParticleEffect.SizeSpread"/>).</summary>
    public float SizeScale;
    /// <summary>Current colour: <see cref="StartColor"/> with its alpha faded by age.</summary>
    public Color Color;
    /// <summary>The effect's start colour when this particle was born.</summary>
    public Color StartColor;
}
