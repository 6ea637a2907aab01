using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Physics;

/// <summary>Rigid bodies and trigger overlaps, stepped once per frame on the main thread.</summary>
public sealed class PhysicsSystem
{
    private readonly World _world;

    internal PhysicsSystem(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Register(BoxCollider collider) { }
    internal void Unregister(BoxCollider collider) { }
    internal void Register(RigidBody body) { }
    internal void Unregister(RigidBody body) { }
    internal void OnKinematicChanged(RigidBody body) { }
    internal void ApplyImpulse(RigidBody body, Vector3 impulse) => body.Velocity += impulse / body.Mass;

    internal void Step(float dt) { _ = _world; }
}
