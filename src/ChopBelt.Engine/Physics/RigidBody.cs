using System.Numerics;
using ChopBelt.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ChopBelt.Engine.Physics;

/// <summary>
/// A body. Kinematic (the default) it follows its transform and only makes its colliders count for triggers;
/// dynamic it is simulated under <see cref="PhysicsSystem.Gravity"/> against static colliders and other dynamic
/// bodies, and its world pose is written back to its transform every frame, so it stays in its parent's hierarchy
/// but no longer follows the parent. Turning dynamic keeps the world pose. The shape is the object's first solid
/// <see cref="BoxCollider"/>, or a small default box. Moving the transform of a dynamic body by hand teleports it.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Edge length of the box used when the object has no solid collider.</summary>
    public const float DefaultBoxSize = 0.1f;

    private bool _isKinematic = true;
    private bool _useGravity = true;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Owned by PhysicsSystem; reset on cloning.
    internal bool Registered;
    internal JBody? Simulated;
    internal BoxCollider? ShapeSource;
    internal Vector3 ShapeSize;
    internal Vector3 ShapeOffset;
    internal Vector3 WrittenLocalPosition;
    internal Quaternion WrittenLocalRotation;
    internal int WrittenVersion = -1;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Registered) World.Physics.OnKinematicChanged(this);
        }
    }

    /// <summary>Mass in kilograms; must be positive and finite.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            if (Simulated != null) Simulated.SetMassInertia(value);
        }
    }

    /// <summary>Whether gravity pulls this body while it is dynamic.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Simulated != null) Simulated.AffectedByGravity = value; }
    }

    /// <summary>World-space velocity, units per second. Kept while kinematic and used when the body turns dynamic.</summary>
    public Vector3 Velocity
    {
        get => Simulated != null ? PhysicsSystem.FromSim(Simulated.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Simulated == null) return;
            Simulated.Velocity = PhysicsSystem.ToSim(value);
            Simulated.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Simulated != null ? PhysicsSystem.ToVector(Simulated.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Simulated == null) return;
            Simulated.AngularVelocity = PhysicsSystem.ToJitter(value);
            Simulated.SetActivationState(true);
        }
    }

    /// <summary>True while the body is dynamic and in the simulation.</summary>
    public bool IsSimulated => Simulated != null;

    /// <summary>True while the body is simulated but at rest and asleep; a touch or an impulse wakes it.</summary>
    public bool IsSleeping => Simulated != null && !Simulated.IsActive;

    /// <summary>Changes momentum at once by <paramref name="impulse"/>: velocity grows by impulse / mass. Ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic || !IsAlive) return;
        Velocity += impulse / _mass;
    }

    /// <summary>Wakes a sleeping dynamic body.</summary>
    public void WakeUp() => Simulated?.SetActivationState(true);

    internal void StoreMotion(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    public override void OnEnable() => World.Physics.Register(this);
    public override void OnDisable() => World.Physics.Unregister(this);
    public override void OnDestroy() => World.Physics.Unregister(this);

    protected override void RemapReferences(CloneContext context)
    {
        if (Simulated != null) StoreMotion(Velocity, AngularVelocity);
        Registered = false;
        Simulated = null;
        ShapeSource = null;
        WrittenVersion = -1;
    }
}
