using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Physics;

/// <summary>A body: kinematic ones follow their transform; dynamic ones are simulated and write their pose back.</summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic = true;

    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Created && IsAlive) World.Physics.OnKinematicChanged(this);
        }
    }

    /// <summary>Changes momentum at once by <paramref name="impulse"/>: velocity grows by impulse / mass. Ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        World.Physics.ApplyImpulse(this, impulse);
    }

    public override void OnEnable() => World.Physics.Register(this);
    public override void OnDisable() => World.Physics.Unregister(this);
    public override void OnDestroy() => World.Physics.Unregister(this);
}
