using System.Numerics;
using ChopBelt.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace ChopBelt.Engine.Physics;

/// <summary>
/// Rigid bodies and trigger overlaps, stepped once per frame on the main thread by <see cref="World.Step"/>.
/// <para>
/// One step: colliders and bodies registered or changed since the last step join the simulation; static colliders
/// follow their transforms; dynamic <see cref="RigidBody"/> bodies are simulated (Jitter2, single-threaded) and their
/// poses written back; then trigger events are computed and delivered.
/// </para>
/// <para>
/// Triggers. A pair is a trigger <see cref="BoxCollider"/> and another enabled collider on a different object whose
/// world boxes (<see cref="BoxCollider.WorldBounds"/>) overlap, where at least one of the two objects has an enabled
/// <see cref="RigidBody"/> (kinematic or dynamic) and their layers are not ignored (<see cref="IgnoreLayerCollision"/>).
/// Pairs are listed by trigger in registration order (the order colliders were enabled), and for each trigger by the
/// other collider in registration order; two triggers form one pair, led by the one registered first. Each step
/// compares this list with the previous step's: first every pair that ended gets <see cref="Component.OnTriggerExit"/>,
/// in last step's order, then every new pair gets <see cref="Component.OnTriggerEnter"/>, in this step's order. For a
/// pair, the trigger's object is called first, then the other object; each call goes to every live component of the
/// object (enabled or not) and passes the collider of the other side.
/// </para>
/// <para>
/// A pair ends for any reason: the boxes part, either collider is disabled, destroyed or its object deactivated, the
/// body that made the pair count goes away, or the layers become ignored. Each ending gives one exit, delivered at the
/// next step to each side whose object is still alive and active; the gone collider is passed as it is, so the
/// surviving side always hears about it. Overlaps are sampled once per step, so a collider that passes through a
/// trigger between two steps produces nothing.
/// </para>
/// <para>
/// Simulation. Kinematic bodies are not in the simulation at all: dynamic bodies pass through them, so a body turned
/// dynamic inside its kinematic neighbours falls free. Solid colliders on objects without a body are static
/// obstacles; those with a <see cref="BoxCollider.SurfaceVelocity"/> carry resting bodies like a conveyor.
/// Ignored layer pairs do not collide either (pairs already touching keep their contact until they part).
/// </para>
/// </summary>
public sealed class PhysicsSystem
{
    private const float MaxSubstepSeconds = 1f / 60f + 1e-5f;
    private const int MaxSubsteps = 8;

    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly uint[] _ignoreMask = new uint[32];
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _nextPairs = new();
    private HashSet<long> _pairKeys = new();
    private HashSet<long> _nextPairKeys = new();
    private JitterWorld? _jitter;
    private JBody? _anchor;
    private readonly List<(JBody Body, int Count)> _reservations = new();
    private readonly List<(ulong Id0, ulong Id1)> _placeholders = new();
    private int _nextColliderId;
    private bool _topologyDirty;
    private bool _stepping;

    internal PhysicsSystem(World world) => _world = world;

    /// <summary>Acceleration of dynamic bodies, toward -y by default.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Contact solver passes per step (velocity, then relaxation); fewer are cheaper and a little softer.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set { _solverIterations = Math.Max(1, value); if (_jitter != null) _jitter.World.SolverIterations = (_solverIterations, _relaxIterations); }
    }

    /// <summary>Relaxation passes per step.</summary>
    public int RelaxIterations
    {
        get => _relaxIterations;
        set { _relaxIterations = Math.Max(0, value); if (_jitter != null) _jitter.World.SolverIterations = (_solverIterations, _relaxIterations); }
    }

    private int _solverIterations = 6, _relaxIterations = 4;

    /// <summary>Enabled colliders, in registration order.</summary>
    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    /// <summary>Number of trigger pairs overlapping after the last step.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>Bodies and obstacles currently in the simulation.</summary>
    internal int SimulatedBodyCount => _jitter == null ? 0 : _jitter.World.RigidBodies.Count - 1 - (_anchor != null ? 1 : 0); // minus Jitter's own null body and the anchor

    /// <summary>
    /// Makes colliders on layers <paramref name="layerA"/> and <paramref name="layerB"/> (0 to 31) ignore each other:
    /// no trigger pairs and no contacts between them. Layers outside 0 to 31 never ignore anything.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            _ignoreMask[layerA] |= 1u << layerB;
            _ignoreMask[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoreMask[layerA] &= ~(1u << layerB);
            _ignoreMask[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_ignoreMask[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>True when the two layers interact (the default for every pair).</summary>
    public bool LayersInteract(int layerA, int layerB) =>
        (uint)layerA >= 32 || (uint)layerB >= 32 || (_ignoreMask[layerA] & (1u << layerB)) == 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    // ---- registration ---------------------------------------------------------------------------

    internal void Register(BoxCollider collider)
    {
        if (collider.Registered) return;
        collider.Registered = true;
        if (collider.PhysicsId == 0) collider.PhysicsId = ++_nextColliderId;
        _colliders.Add(collider);
        _topologyDirty = true;
    }

    internal void Unregister(BoxCollider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        _colliders.Remove(collider);
        RemoveObstacle(collider);
        collider.Body = null;
        _topologyDirty = true;
    }

    internal void Register(RigidBody body)
    {
        if (body.Registered) return;
        body.Registered = true;
        _bodies.Add(body);
        _topologyDirty = true;
        if (!body.IsKinematic) StartSimulating(body);
    }

    internal void Unregister(RigidBody body)
    {
        if (!body.Registered) return;
        body.Registered = false;
        _bodies.Remove(body);
        StopSimulating(body);
        _topologyDirty = true;
    }

    internal void OnKinematicChanged(RigidBody body)
    {
        if (body.IsKinematic) StopSimulating(body);
        else StartSimulating(body);
        _topologyDirty = true;
    }

    internal void OnColliderChanged(BoxCollider collider)
    {
        collider.ObstacleVersion = -1;
        _topologyDirty = true;
    }

    /// <summary>The enabled body on <paramref name="obj"/>, if any.</summary>
    internal static RigidBody? FindBody(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RigidBody { Registered: true } b) return b;
        return null;
    }

    private static BoxCollider? FindShapeSource(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BoxCollider { Registered: true, IsTrigger: false } c) return c;
        return null;
    }

    // ---- step -----------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_stepping) throw new InvalidOperationException("The physics step cannot run inside itself.");
        _stepping = true;
        try
        {
            if (_topologyDirty) ResolveTopology();
            if (_jitter != null && dt > 0f) Simulate(dt);
            UpdateTriggers();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void ResolveTopology()
    {
        _topologyDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Body = FindBody(c.SceneObject);
            bool obstacle = !c.IsTrigger && c.Body == null;
            if (!obstacle) RemoveObstacle(c);
            else if (c.Obstacle == null) CreateObstacle(c);
            else if (c.ObstacleVersion < 0) SyncObstacle(c, force: true);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Simulated == null) continue;
            var source = FindShapeSource(b.SceneObject);
            var size = ShapeSizeOf(source);
            if (source != b.ShapeSource || size != b.ShapeSize || (source != null && source.ScaledCenter != b.ShapeOffset))
            {
                b.ShapeSource = source;
                ReplaceShape(b, size, source?.ScaledCenter ?? Vector3.Zero);
            }
            if (source != null) b.Simulated.Friction = source.Friction;
        }
    }

    private void Simulate(float dt)
    {
        var jw = _jitter!.World;
        bool obstacleMoved = false;
        // Static obstacles follow their transforms; moving surfaces take up their speed every step.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Obstacle == null) continue;
            bool moved = c.ObstacleVersion != c.Transform.Version;
            if (moved) obstacleMoved = true;
            if (moved || c.SurfaceVelocity != Vector3.Zero) SyncObstacle(c, force: false);
        }
        // Dynamic bodies whose transform was set by hand since the last write-back are teleported there.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Simulated == null) continue;
            var t = b.Transform;
            if (t.LocalPosition != b.WrittenLocalPosition || t.LocalRotation != b.WrittenLocalRotation)
            {
                PlaceFromTransform(b);
                b.Simulated.SetActivationState(true);
            }
        }

        // Reservations for bodies gone again before a step are dropped, not kept until one comes.
        if (_reservations.Count > 0) _reservations.RemoveAll(static r => !r.Body.IsValid);
        // A world with nothing awake and no obstacle moved needs no step: Jitter's fixed cost per step is tens of microseconds.
        bool anyAwake = obstacleMoved;
        for (int i = 0; i < _bodies.Count && !anyAwake; i++)
            anyAwake = _bodies[i].Simulated is { IsActive: true };
        if (!anyAwake) return;

        jw.Gravity = ToSim(Gravity);
        int steps = (int)MathF.Ceiling(dt / MaxSubstepSeconds);
        if (steps < 1) steps = 1;
        if (steps > MaxSubsteps) steps = MaxSubsteps;
        float h = dt / steps;
        AddPlaceholders(jw);
        for (int s = 0; s < steps; s++) jw.Step(h, false);
        RemovePlaceholders(jw);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.Simulated;
            if (jb == null) continue;
            var t = b.Transform;
            if (!jb.IsActive && t.Version == b.WrittenVersion) continue;
            var rot = ToQuaternion(jb.Orientation);
            t.Rotation = rot;
            t.Position = FromSim(jb.Position) - Vector3.Transform(b.ShapeOffset, rot);
            RememberWritten(b);
        }
    }

    // ---- Jitter bodies --------------------------------------------------------------------------

    private const int PrepareBodies = 128;
    private const int ContactsPerBody = 4;
    private const int ContactsPerObstacle = 64;
    // Far below anything a scene holds.
    private const float ParkingDepth = -10000f;

    /// <summary>
    /// Sizes Jitter's pools up front, so the contacts a game makes allocate nothing when they first touch: a pile
    /// of boxes far below the scene is stepped once and removed, which leaves arbiters, contact records and islands
    /// behind to be reused. A host calls it while it builds the scene; without it the pools grow in the first games.
    /// </summary>
    public void PrepareContacts()
    {
        var jw = Jitter();
        var ground = jw.CreateRigidBody();
        ground.AddShape(new BoxShape(40, 1, 40));
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, ParkingDepth / 2 - 0.5f, 0);
        var pile = new JBody[PrepareBodies];
        const int columns = 12;
        for (int i = 0; i < pile.Length; i++)
        {
            // Overlapping their neighbours and the ground, so each makes several contacts.
            var b = pile[i] = jw.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            b.Position = new JVector(i % columns * 0.95f - 6, ParkingDepth / 2 + 0.45f, i / columns * 0.95f - 6);
        }
        jw.Step(1f / 60f, false);
        foreach (var b in pile) jw.Remove(b);
        jw.Remove(ground);
    }

    // Jitter keeps each body's contacts in a set that it grows when the body first touches something, which is
    // rarely the frame the body was made in. Placeholder contacts with a parked anchor, made just before the
    // step after the body was made and removed right after it, grow the set then instead; ids from Jitter's own
    // counter keep them apart from real contacts.
    private void ReserveContacts(JBody body, int count) => _reservations.Add((body, count));

    private void AddPlaceholders(JWorld jw)
    {
        if (_reservations.Count == 0) return;
        if (_anchor == null)
        {
            _anchor = jw.CreateRigidBody();
            _anchor.AddShape(new BoxShape(0.01f));
            _anchor.MotionType = MotionType.Static;
            _anchor.Position = new JVector(0, ParkingDepth, 0);
        }
        foreach (var (body, count) in _reservations)
        {
            var (first, _) = JWorld.RequestId(count);
            for (int i = 0; i < count; i++)
            {
                ulong id0 = first + (ulong)i;
                jw.GetOrCreateArbiter(id0, body.RigidBodyId, _anchor, body, out _);
                _placeholders.Add((id0, body.RigidBodyId));
            }
        }
        _reservations.Clear();
    }

    private void RemovePlaceholders(JWorld jw)
    {
        foreach (var (id0, id1) in _placeholders)
            if (jw.GetArbiter(id0, id1, out var arbiter)) jw.Remove(arbiter);
        _placeholders.Clear();
    }

    private JWorld Jitter()
    {
        if (_jitter == null)
        {
            _jitter = new JitterWorld();
            _jitter.World.BroadPhaseFilter = new LayerFilter(this);
            _jitter.World.SolverIterations = (SolverIterations, RelaxIterations);
        }
        return _jitter.World;
    }

    private void StartSimulating(RigidBody b)
    {
        if (b.Simulated != null) return;
        var jb = Jitter().CreateRigidBody();
        jb.Tag = b;
        b.Simulated = jb;
        var source = FindShapeSource(b.SceneObject);
        b.ShapeSource = source;
        var size = ShapeSizeOf(source);
        b.ShapeSize = size;
        b.ShapeOffset = source?.ScaledCenter ?? Vector3.Zero;
        jb.AddShape(new BoxShape(ToSim(size)));
        jb.SetMassInertia(b.Mass);
        // Sleeps at the same speed in scene units as an unscaled body would.
        var (angularRest, linearRest) = jb.DeactivationThreshold;
        jb.DeactivationThreshold = (angularRest, linearRest * SimulationScale);
        jb.Friction = source?.Friction ?? 0.6f;
        jb.AffectedByGravity = b.UseGravity;
        jb.MotionType = MotionType.Dynamic;
        PlaceFromTransform(b);
        jb.Velocity = ToSim(b.StoredVelocity);
        jb.AngularVelocity = ToJitter(b.StoredAngularVelocity);
        jb.SetActivationState(true);
        ReserveContacts(jb, ContactsPerBody);
    }

    private void StopSimulating(RigidBody b)
    {
        var jb = b.Simulated;
        if (jb == null) return;
        b.Simulated = null;
        b.ShapeSource = null;
        if (!jb.IsValid) return;
        b.StoreMotion(FromSim(jb.Velocity), ToVector(jb.AngularVelocity));
        _jitter!.World.Remove(jb);
    }

    private static void ReplaceShape(RigidBody b, Vector3 size, Vector3 offset)
    {
        var jb = b.Simulated!;
        b.ShapeSize = size;
        b.ShapeOffset = offset;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        jb.AddShape(new BoxShape(ToSim(size)), MassInertiaUpdateMode.Preserve);
        jb.SetMassInertia(b.Mass);
        if (b.ShapeSource != null) jb.Friction = b.ShapeSource.Friction;
        PlaceFromTransform(b);
        jb.SetActivationState(true);
    }

    private static void PlaceFromTransform(RigidBody b)
    {
        var jb = b.Simulated!;
        var t = b.Transform;
        var rot = t.Rotation;
        jb.Orientation = ToJitter(rot);
        jb.Position = ToSim(t.Position + Vector3.Transform(b.ShapeOffset, rot));
        RememberWritten(b);
    }

    private static void RememberWritten(RigidBody b)
    {
        var t = b.Transform;
        b.WrittenLocalPosition = t.LocalPosition;
        b.WrittenLocalRotation = t.LocalRotation;
        b.WrittenVersion = t.Version;
    }

    private static Vector3 ShapeSizeOf(BoxCollider? source)
    {
        var size = source?.ScaledSize ?? new Vector3(RigidBody.DefaultBoxSize);
        return Vector3.Max(size, new Vector3(1e-4f));
    }

    private void CreateObstacle(BoxCollider c)
    {
        var jb = Jitter().CreateRigidBody();
        jb.Tag = c;
        c.Obstacle = jb;
        c.ObstacleSize = ObstacleSizeOf(c, c.Transform.Rotation, c.SurfaceVelocity != Vector3.Zero);
        jb.AddShape(new BoxShape(ToSim(c.ObstacleSize)));
        jb.MotionType = MotionType.Static;
        SyncObstacle(c, force: true);
        ReserveContacts(jb, ContactsPerObstacle);
    }

    // Placing a Jitter body drops every contact it has, and a box that starts each step from one fresh contact
    // point rocks and sinks into what it rests on. So a moving surface is not put back every step: it runs
    // free at its velocity inside a box grown along its motion, and is put back only once it has drifted
    // MaxSurfaceDrift, which keeps the surface under everything that rests on it the whole time.
    private void SyncObstacle(BoxCollider c, bool force)
    {
        var jb = c.Obstacle!;
        var t = c.Transform;
        var velocity = c.SurfaceVelocity;
        bool moving = velocity != Vector3.Zero;
        var rot = t.Rotation;
        var centre = t.TransformPoint(c.Center);
        bool place = force || c.ObstacleVersion != t.Version;
        var size = ObstacleSizeOf(c, rot, moving);
        if (size != c.ObstacleSize)
        {
            c.ObstacleSize = size;
            jb.ClearShapes(MassInertiaUpdateMode.Preserve);
            jb.AddShape(new BoxShape(ToSim(size)), MassInertiaUpdateMode.Preserve);
            place = true;
        }
        if (place) jb.Friction = c.Friction;
        var motion = moving ? MotionType.Kinematic : MotionType.Static;
        if (jb.MotionType != motion)
        {
            jb.MotionType = motion;
            place = true;
        }
        if (place)
        {
            jb.Orientation = ToJitter(rot);
            jb.Position = ToSim(centre);
        }
        else if (moving && Vector3.DistanceSquared(FromSim(jb.Position), centre) > MaxSurfaceDrift * MaxSurfaceDrift)
        {
            jb.Position = ToSim(centre);
        }
        if (moving) jb.Velocity = ToSim(velocity);
        c.ObstacleVersion = t.Version;
    }

    /// <summary>How far a moving surface's simulated box may run ahead of its transform before it is put back.</summary>
    internal const float MaxSurfaceDrift = 0.5f;

    private static Vector3 ObstacleSizeOf(BoxCollider c, Quaternion rotation, bool moving)
    {
        var size = Vector3.Max(c.ScaledSize, new Vector3(1e-4f));
        if (!moving) return size;
        // Longer by the drift at both ends along each of its own axes the surface moves along.
        var local = Vector3.Transform(c.SurfaceVelocity, Quaternion.Inverse(rotation));
        const float along = 1e-6f;
        float grow = 2f * MaxSurfaceDrift;
        return new Vector3(
            MathF.Abs(local.X) > along ? size.X + grow : size.X,
            MathF.Abs(local.Y) > along ? size.Y + grow : size.Y,
            MathF.Abs(local.Z) > along ? size.Z + grow : size.Z);
    }

    private void RemoveObstacle(BoxCollider c)
    {
        var jb = c.Obstacle;
        if (jb == null) return;
        c.Obstacle = null;
        c.ObstacleVersion = -1;
        if (jb.IsValid) _jitter!.World.Remove(jb);
    }

    // ---- triggers -------------------------------------------------------------------------------

    private void UpdateTriggers()
    {
        var next = _nextPairs;
        var nextKeys = _nextPairKeys;
        next.Clear();
        nextKeys.Clear();
        int count = _colliders.Count;
        for (int i = 0; i < count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger) continue;
            var triggerObj = trigger.SceneObject;
            bool triggerHasBody = trigger.Body != null;
            int triggerLayer = triggerObj.Layer;
            bool boundsReady = false;
            Bounds triggerBox = default;
            for (int j = 0; j < count; j++)
            {
                if (j == i) continue;
                var other = _colliders[j];
                if (other.IsTrigger && j < i) continue; // that pair was listed under the earlier trigger
                var otherObj = other.SceneObject;
                if (otherObj == triggerObj) continue;
                if (!triggerHasBody && other.Body == null) continue;
                if (!LayersInteract(triggerLayer, otherObj.Layer)) continue;
                if (!boundsReady) { triggerBox = trigger.WorldBounds; boundsReady = true; }
                if (!triggerBox.Overlaps(other.WorldBounds)) continue;
                long key = ((long)trigger.PhysicsId << 32) | (uint)other.PhysicsId;
                next.Add(new TriggerPair(trigger, other, key));
                nextKeys.Add(key);
            }
        }

        var previous = _pairs;
        var previousKeys = _pairKeys;
        _pairs = next;
        _pairKeys = nextKeys;
        _nextPairs = previous;
        _nextPairKeys = previousKeys;

        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (nextKeys.Contains(p.Key)) continue;
            Deliver(p.Trigger.SceneObjectOrNull, p.Other, enter: false);
            Deliver(p.Other.SceneObjectOrNull, p.Trigger, enter: false);
        }
        for (int i = 0; i < next.Count; i++)
        {
            var p = next[i];
            if (previousKeys.Contains(p.Key)) continue;
            Deliver(p.Trigger.SceneObjectOrNull, p.Other, enter: true);
            Deliver(p.Other.SceneObjectOrNull, p.Trigger, enter: true);
        }
    }

    private void Deliver(SceneObject? obj, BoxCollider other, bool enter)
    {
        if (obj == null || !obj.IsAlive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} failed: {ex}", c);
            }
        }
    }

    // ---- conversions ----------------------------------------------------------------------------

    /// <summary>
    /// Jitter's contact tolerances are fixed lengths sized for bodies about a metre across (1 cm of penetration
    /// is left alone, contacts part at 2 cm); the scene's slices are 3 cm thick and sank a third of that into the
    /// belt. So Jitter simulates the scene at four times its size (a resting slice then sits about 3 mm deep; ten
    /// times gave 1.5 mm but doubled the slowest frames): lengths and linear velocities are scaled on the way in
    /// and out, angles are not.
    /// </summary>
    internal const float SimulationScale = 4f;

    /// <summary>A scene length or linear velocity in the simulation's units.</summary>
    internal static JVector ToSim(Vector3 v) => new(v.X * SimulationScale, v.Y * SimulationScale, v.Z * SimulationScale);
    internal static Vector3 FromSim(JVector v) => new(v.X / SimulationScale, v.Y / SimulationScale, v.Z / SimulationScale);
    internal static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    private readonly record struct TriggerPair(BoxCollider Trigger, BoxCollider Other, long Key);

    /// <summary>Keeps ignored layer pairs out of Jitter's contact generation.</summary>
    private sealed class LayerFilter(PhysicsSystem owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ca = a.RigidBody?.Tag as Component;
            var cb = b.RigidBody?.Tag as Component;
            var oa = ca?.SceneObjectOrNull;
            var ob = cb?.SceneObjectOrNull;
            return oa == null || ob == null || owner.LayersInteract(oa.Layer, ob.Layer);
        }
    }

    /// <summary>Owns the Jitter world; frees its native buffers when the engine world is gone.</summary>
    private sealed class JitterWorld
    {
        public readonly JWorld World = new();

        ~JitterWorld()
        {
            // A throw here would take the process down; a failed free only leaks.
            try { World.Dispose(); }
            catch (Exception) { }
        }
    }
}
