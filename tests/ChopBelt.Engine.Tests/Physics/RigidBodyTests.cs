/*
 * Checks how RigidBody and BoxCollider behave when the World is stepped: falling, resting, being
 * carried by a moving surface, and entering or leaving the simulation. Body and Floor build boxes
 * in a World that is new for each case, and Run turns seconds into steps. Positions are box
 * centres, so a 0.2 box at rest on a floor whose top is at 0 has Y = 0.1, the figure many checks
 * use. SimulatedBodyCount includes static boxes such as the floor, but not kinematic bodies.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;

namespace ChopBelt.Engine.Tests.Physics;

public sealed class RigidBodyTests
{
    /// <summary>
    /// Has to equal the time one World step advances, or Run would cover the wrong span and the
    /// free-fall ranges would be off.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly World _world = new();

    /// <summary>
    /// The position is set after parenting and in world space, so the parent's pose does not shift
    /// it. IsKinematic is written either way, so no test depends on its default.
    /// </summary>
    private RigidBody Body(Vector3 position, float size = 0.2f, Transform? parent = null, bool dynamic = true)
    {
        var o = _world.CreateObject("body", parent);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var b = o.AddComponent<RigidBody>();
        b.IsKinematic = !dynamic;
        return b;
    }

    private BoxCollider Floor(float top = 0f)
    {
        var o = _world.CreateObject("floor");
        // The box is 1 high, so its centre lies half a unit below the wanted top. It gets no
        // RigidBody and is therefore static.
        o.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(20, 1, 20);
        return c;
    }

    private void Run(float seconds)
    {
        // Rounding matters: 0.5 / Dt may come out just under 30, and a bare cast would then drop a
        // step.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) _world.Step();
    }

    [Fact]
    public void TurningDynamicKeepsTheWorldPoseThenFallsFreeOfTheParent()
    {
        var item = _world.CreateObject("item");
        item.Transform.Position = new Vector3(3, 2, 1);
        // The parent is turned as well as moved, so the slice's local and world poses differ and
        // mixing them up would show.
        item.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var slice = Body(new Vector3(3.5f, 2.2f, 1), parent: item.Transform, dynamic: false);
        _world.Step();
        var pose = slice.Transform.Position;
        var rotation = slice.Transform.Rotation;

        slice.IsKinematic = false;
        Assert.Equal(pose, slice.Transform.Position);
        _world.Step();
        Assert.Equal(pose.X, slice.Transform.Position.X, 3);
        // One frame of fall is about 9.81 / 3600 = 0.003, well inside the limit.
        Assert.InRange(pose.Y - slice.Transform.Position.Y, 0f, 0.01f); // one frame of free fall
        // Abs is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, slice.Transform.Rotation)) > 0.9999f);

        item.Transform.Position += new Vector3(-1, 0, 0); // the item rides on; the freed slice does not
        _world.Step();
        Assert.Equal(pose.X, slice.Transform.Position.X, 3);
        // The parent link survives; only the pose stops following it.
        Assert.Same(item.Transform, slice.Transform.Parent);
    }

    [Fact]
    public void FreeFallFollowsGravity()
    {
        var b = Body(new Vector3(0, 10, 0));
        Run(0.5f);
        // Within a few frames of the exact fall (the solver lags gravity by a step and damps slightly).
        Assert.InRange(b.Transform.Position.Y, 10f - 0.5f * 9.81f * 0.25f, 10f - 0.5f * 9.81f * 0.2f);
        Assert.InRange(b.Velocity.Y, -9.81f * 0.5f, -9.81f * 0.45f);

        _world.Physics.Gravity = Vector3.Zero;
        var y = b.Transform.Position.Y;
        var vy = b.Velocity.Y;
        Run(0.5f);
        // With gravity gone the body coasts at its last speed, so it should cover nearly vy * 0.5;
        // the 0.45 end leaves room for damping.
        Assert.InRange(b.Transform.Position.Y, y + vy * 0.5f - 0.1f, y + vy * 0.45f);
    }

    [Theory]
    [InlineData(1f, 0f, 2f, 0f)]
    [InlineData(2f, -0.7f, 1.2f, 0.4f)]
    [InlineData(0.25f, 1f, 0f, -1f)]
    public void ImpulseChangesVelocityByImpulseOverMassAtOnce(float mass, float x, float y, float z)
    {
        var b = Body(new Vector3(0, 5, 0), dynamic: false);
        b.Mass = mass;
        var impulse = new Vector3(x, y, z);
        b.AddImpulse(impulse); // ignored while kinematic
        Assert.Equal(Vector3.Zero, b.Velocity);

        b.IsKinematic = false;
        b.AddImpulse(impulse);
        // Read before any step, so the new velocity is exact: mass 0.25 and impulse (1, 0, -1)
        // give (4, 0, -4).
        Assert.Equal(impulse / mass, b.Velocity);
        _world.Step();
        var v = b.Velocity; // a step later: only damping and at most one frame of gravity on top
        Assert.InRange(v.X, x / mass - 0.01f * MathF.Abs(x / mass), x / mass + 0.01f * MathF.Abs(x / mass));
        Assert.InRange(v.Z, z / mass - 0.01f * MathF.Abs(z / mass), z / mass + 0.01f * MathF.Abs(z / mass));
        Assert.InRange(v.Y, y / mass - 9.81f * Dt - 0.01f * MathF.Abs(y / mass), y / mass);
    }

    [Fact]
    public void DroppedBodySettlesOnAStaticFloorAndSleeps()
    {
        Floor();
        var b = Body(new Vector3(0, 1, 0));
        b.AddImpulse(new Vector3(0.5f, 0, 0.3f));
        Run(4f);
        Assert.Equal(0.1f, b.Transform.Position.Y, 1);
        Assert.True(b.Velocity.Length() < 0.05f);
        Assert.True(b.IsSleeping);

        // The floor moving away wakes it.
        var floor = _world.Find("floor")!;
        floor.Transform.Position += new Vector3(0, -2, 0);
        // Falling 2 units takes about 0.64 s, so after 0.5 s the body is still in the air, awake
        // and about 1.2 lower than it was.
        Run(0.5f);
        Assert.False(b.IsSleeping);
        Assert.True(b.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void DynamicBodiesStackOnEachOther()
    {
        Floor();
        var low = Body(new Vector3(0, 0.2f, 0));
        var high = Body(new Vector3(0, 0.6f, 0));
        Run(3f);
        Assert.Equal(0.1f, low.Transform.Position.Y, 1);
        // The upper centre is one box height, 0.2, above the lower one at 0.1.
        Assert.Equal(0.3f, high.Transform.Position.Y, 1);
    }

    [Fact]
    public void SurfaceVelocityCarriesRestingBodiesWhileTheBeltStays()
    {
        var belt = Floor();
        belt.SurfaceVelocity = new Vector3(-1, 0, 0);
        var b = Body(new Vector3(0, 0.1f, 0));
        Run(2f);
        Assert.Equal(-1f, b.Velocity.X, 1);
        Assert.Equal(0.1f, b.Transform.Position.Y, 1);
        // The surface velocity acts on what touches the belt; the belt's own transform must not
        // drift.
        Assert.Equal(-0.5f, belt.Transform.Position.Y);
        Assert.Equal(0f, belt.Transform.Position.X);
    }

    // A thin slab (a slice of an item) on a belt as thin as the game's: it must lie on top the whole time, at
    // the belt's speed, however long the belt runs and however often its speed changes.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.12f)]
    [InlineData(-6f)]
    public void A_thin_slab_rests_on_top_of_a_moving_belt_and_rides_with_it(float speed)
    {
        var beltObject = _world.CreateObject("belt");
        var belt = beltObject.AddComponent<BoxCollider>();
        // Half the thickness below the origin puts the belt's top at Y = 0, so the bounds checked
        // below read directly as height above it.
        belt.Center = new Vector3(0, -0.05f, 0);
        // At a speed of -6 for 11 s the slab travels about 66 units, well short of the 200 the
        // belt has on each side.
        belt.Size = new Vector3(400f, 0.1f, 0.56f);
        belt.SurfaceVelocity = new Vector3(speed, 0, 0);
        var slab = _world.CreateObject("slab");
        slab.Transform.Position = new Vector3(0, 0.08f, 0);
        // Tilted 1.2 rad, the slab starts with its lowest edge about 0.05 above the belt and has
        // to land and tip over, not start in a resting pose.
        slab.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        var shape = slab.AddComponent<BoxCollider>();
        shape.Size = new Vector3(0.028f, 0.09f, 0.09f);
        var body = slab.AddComponent<RigidBody>();
        body.Mass = 3f;
        body.IsKinematic = false;

        // Landing is left out of the measurement; only the 600 steps after it count towards the
        // lowest point.
        Run(1f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            // The game sets the belt's speed every frame, and it wavers as the speed gauge runs.
            belt.SurfaceVelocity = new Vector3(speed * (1f + 0.01f * (i % 2)), 0, 0);
            _world.Step();
            // The minimum is kept for every step, so sinking in for a single frame fails the test
            // even if the slab comes back up.
            lowest = MathF.Min(lowest, shape.WorldBounds.Min.Y);
        }
        Assert.InRange(lowest, -0.003f, 0.001f);
        // The slab's top is at 0.028 when it lies flat and 0.09 when it stands on edge; both pass,
        // while sinking in or being thrown up does not.
        Assert.InRange(shape.WorldBounds.Max.Y, 0.02f, 0.1f);
        // The tolerance is 5% of the speed, which covers the 1% waver. A stopped belt needs a
        // fixed figure, since 5% of 0 would allow nothing.
        Assert.Equal(speed, body.Velocity.X, speed == 0 ? 0.01f : MathF.Abs(speed) * 0.05f);
        Assert.Equal(0f, beltObject.Transform.Position.X);
    }

    [Fact]
    public void IgnoredLayersFallThroughEachOther()
    {
        var floor = Floor();
        floor.SceneObject.Layer = 4;
        var b = Body(new Vector3(0, 0.5f, 0));
        b.SceneObject.Layer = 9;
        _world.Physics.IgnoreLayerCollision(4, 9);
        Run(1f);
        Assert.True(b.Transform.Position.Y < -1f);
    }

    [Fact]
    public void KinematicNeighboursDoNotWedgeABodyTurnedDynamic()
    {
        Floor();
        // Boxes of 0.2 placed 0.15 apart overlap by 0.05, so the middle one starts inside both
        // neighbours and must still drop out between them.
        var left = Body(new Vector3(-0.15f, 0.5f, 0), dynamic: false);
        var middle = Body(new Vector3(0, 0.5f, 0), dynamic: false);
        var right = Body(new Vector3(0.15f, 0.5f, 0), dynamic: false);
        _world.Step();
        middle.IsKinematic = false;
        Run(1f);
        Assert.Equal(0.1f, middle.Transform.Position.Y, 1);
        Assert.Equal(0.5f, left.Transform.Position.Y);
        Assert.Equal(0.5f, right.Transform.Position.Y);
    }

    [Fact]
    public void SettingTheTransformOfADynamicBodyTeleportsIt()
    {
        Floor();
        var b = Body(new Vector3(0, 0.1f, 0));
        Run(0.5f);
        b.Transform.Position = new Vector3(4, 3, 0);
        _world.Step();
        Assert.Equal(4f, b.Transform.Position.X, 2);
        // One step after the move only a frame of fall may show; a body still simulated at its old
        // place would be near Y = 0.1.
        Assert.InRange(b.Transform.Position.Y, 2.9f, 3f);
    }

    /// <summary>
    /// The ways a body can stop being dynamic, each run through the same test.
    /// </summary>
    public enum Removal { Destroy, DestroyImmediate, Deactivate, DisableBody, DestroyBody, BackToKinematic }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyImmediate)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableBody)]
    [InlineData(Removal.DestroyBody)]
    [InlineData(Removal.BackToKinematic)]
    public void RemovedBodiesLeaveTheSimulationOnce(Removal removal)
    {
        Floor();
        var b = Body(new Vector3(0, 1, 0));
        _world.Step();
        // The floor and the body.
        Assert.Equal(2, _world.Physics.SimulatedBodyCount);
        var o = b.SceneObject;
        switch (removal)
        {
            case Removal.Destroy: _world.Destroy(o); break;
            case Removal.DestroyImmediate: _world.DestroyImmediate(o); break;
            case Removal.Deactivate: o.SetActive(false); break;
            case Removal.DisableBody: b.Enabled = false; break;
            case Removal.DestroyBody: _world.Destroy(b); break;
            case Removal.BackToKinematic: b.IsKinematic = true; break;
        }
        // Gives a deferred Destroy time to take effect before the count is read.
        Run(0.5f);
        // A body that lost its dynamic part leaves its box behind as a static obstacle, unless the object went.
        bool boxStays = removal is Removal.DisableBody or Removal.DestroyBody;
        // When the count is 1 only the floor is left. That includes BackToKinematic, where the
        // object still exists but its body is no longer simulated.
        Assert.Equal(boxStays ? 2 : 1, _world.Physics.SimulatedBodyCount);
        var y = b.Transform.Position.Y;
        Run(0.5f);
        // Exact equality: anything still simulating the body would have moved it in half a second.
        Assert.Equal(y, b.Transform.Position.Y);

        if (removal == Removal.Deactivate)
        {
            o.SetActive(true); // back in, from where it was
            Run(2f);
            Assert.Equal(0.1f, b.Transform.Position.Y, 1);
        }
        // After Destroy or DestroyImmediate this removes the same object again, and the count must
        // still stay at the floor alone.
        _world.DestroyImmediate(o);
        _world.Step();
        Assert.Equal(1, _world.Physics.SimulatedBodyCount);
    }

    [Fact]
    public void ClonedDynamicBodyGetsItsOwnSimulation()
    {
        Floor();
        var b = Body(new Vector3(0, 2, 0));
        b.Mass = 3f;
        _world.Step();
        var clone = _world.Instantiate(b.SceneObject, new Vector3(5, 2, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        // The clone counts as soon as it is made, before another step.
        Assert.Equal(3, _world.Physics.SimulatedBodyCount);
        clone.AddImpulse(new Vector3(0, 30, 0));
        _world.Step();
        // At mass 3 an impulse of 30 gives a speed of 10, and one frame of gravity takes only 0.16
        // off it.
        Assert.True(clone.Velocity.Y > 5f);
        Assert.True(b.Velocity.Y < 0f);
        Assert.Equal(5f, clone.Transform.Position.X, 3);
        Assert.Equal(0f, b.Transform.Position.X, 3);
    }

    [Fact]
    public void BadSettingsAreRejected()
    {
        var b = Body(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Mass = 0f);
        // NaN needs a check of its own, because a test such as value <= 0 is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Mass = float.NaN);
        var c = b.SceneObject.GetComponent<BoxCollider>()!;
        // Assert.Throws matches the exact type, so this setter must throw ArgumentException itself
        // and not a subclass.
        Assert.Throws<ArgumentException>(() => c.Size = new Vector3(float.NaN, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Friction = -1f);
    }
}
