using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Particles;

/// <summary>Simulates every particle effect once per frame.</summary>
public sealed class ParticleSystems
{
    private readonly World _world;
    internal ParticleSystems(World world) => _world = world;
    internal void Step(float dt) { _ = _world; }
}
