using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Particles;

/// <summary>Simulates every enabled <see cref="ParticleEffect"/> once per frame, after physics.</summary>
public sealed class ParticleSystems
{
    private readonly World _world;
    private readonly List<ParticleEffect> _effects = new();

    internal ParticleSystems(World world) => _world = world;

    /// <summary>Enabled effects in the order they were enabled; the renderer draws their particles.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    internal void Register(ParticleEffect effect)
    {
        if (effect.Registered) return;
        effect.Registered = true;
        _effects.Add(effect);
    }

    internal void Unregister(ParticleEffect effect)
    {
        if (!effect.Registered) return;
        effect.Registered = false;
        _effects.Remove(effect);
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        var gravity = _world.Physics.Gravity;
        for (int i = 0; i < _effects.Count; i++)
        {
            var effect = _effects[i];
            effect.Simulate(dt, effect.DrawsFromEffectsRandom ? _world.EffectsRandom : _world.Random, gravity);
        }
    }
}
