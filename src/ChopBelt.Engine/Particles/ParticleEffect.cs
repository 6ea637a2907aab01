using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Engine.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>A burst or stream of particles simulated on the CPU; the host draws <see cref="Particles"/>.</summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = new Particle[64];

    public Color StartColor { get; set; } = Color.White;
    public bool IsPlaying { get; private set; }
    /// <summary>The first <see cref="AliveCount"/> entries are live.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, AliveCount);
    public int AliveCount { get; private set; }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    protected override void RemapReferences(CloneContext context) => _particles = new Particle[_particles.Length];
}
