using System.Numerics;
using ChopBelt.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ChopBelt.Engine.Physics;

/// <summary>
/// A box in its object's local space: <see cref="Center"/> and <see cref="Size"/>, scaled and turned with the object.
/// A trigger (<see cref="IsTrigger"/>) reports overlaps as <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/> (rules on <see cref="PhysicsSystem"/>); a solid box on an object without a
/// <see cref="RigidBody"/> is a static obstacle for dynamic bodies, and with a non-zero <see cref="SurfaceVelocity"/>
/// it carries what rests on it like a conveyor. On an object with a dynamic <see cref="RigidBody"/> the first solid
/// box is the body's shape.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;
    private Vector3 _surfaceVelocity;
    private float _friction = 0.6f;

    // Owned by PhysicsSystem; reset on cloning so a copy never shares the source's simulation state.
    internal int PhysicsId;
    internal bool Registered;
    internal RigidBody? Body;
    internal JBody? Obstacle;
    internal Vector3 ObstacleSize;
    internal int ObstacleVersion = -1;
    private int _boundsVersion = -1;
    private int _boundsShape = -1;
    private int _shapeVersion;
    private Bounds _bounds;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { Finite(value, nameof(Center)); _center = value; Changed(); }
    }

    /// <summary>Edge lengths in the object's local space (signs are ignored); the object's lossy scale applies on top.</summary>
    public Vector3 Size
    {
        get => _size;
        set { Finite(value, nameof(Size)); _size = Vector3.Abs(value); Changed(); }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>
    /// World-space velocity of the surface of a static box: bodies resting on it are carried along by friction while
    /// the box itself stays where its transform puts it. Zero (the default) for an ordinary obstacle.
    /// </summary>
    public Vector3 SurfaceVelocity
    {
        get => _surfaceVelocity;
        set
        {
            Finite(value, nameof(SurfaceVelocity));
            if (value == _surfaceVelocity) return;
            // A new speed is picked up by the next step; starting or stopping changes the simulated body.
            bool startsOrStops = (value == Vector3.Zero) != (_surfaceVelocity == Vector3.Zero);
            _surfaceVelocity = value;
            if (startsOrStops) Changed();
        }
    }

    /// <summary>Friction coefficient of this box in the simulation (0 slides freely); 0.6 by default.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be zero or more.");
            _friction = value;
            Changed();
        }
    }

    /// <summary>The enabled <see cref="RigidBody"/> on this object, if any.</summary>
    public RigidBody? AttachedRigidBody => PhysicsSystem.FindBody(SceneObject);

    /// <summary>The world-space box that encloses this collider (turned boxes give their enclosing axis-aligned box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            if (_boundsVersion != t.Version || _boundsShape != _shapeVersion)
            {
                _bounds = ComputeBounds(t.LocalToWorld);
                _boundsVersion = t.Version;
                _boundsShape = _shapeVersion;
            }
            return _bounds;
        }
    }

    /// <summary>Edge lengths in world units: <see cref="Size"/> times the object's lossy scale.</summary>
    public Vector3 ScaledSize => _size * Vector3.Abs(Transform.LossyScale);

    /// <summary><see cref="Center"/> scaled by the object's lossy scale, still in the object's orientation.</summary>
    internal Vector3 ScaledCenter => _center * Transform.LossyScale;

    public override void OnEnable() => World.Physics.Register(this);
    public override void OnDisable() => World.Physics.Unregister(this);
    public override void OnDestroy() => World.Physics.Unregister(this);

    protected override void RemapReferences(CloneContext context)
    {
        PhysicsId = 0;
        Registered = false;
        Body = null;
        Obstacle = null;
        ObstacleVersion = -1;
        _boundsVersion = -1;
    }

    private Bounds ComputeBounds(in Matrix4x4 m)
    {
        var c = Vector3.Transform(_center, m);
        var h = _size * 0.5f;
        // Row-vector matrices: row i is where local axis i goes.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(c - e, c + e);
    }

    private void Changed()
    {
        _shapeVersion++;
        if (Registered) World.Physics.OnColliderChanged(this);
    }

    private static void Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{name} must be finite, got {v}.", name);
    }
}
