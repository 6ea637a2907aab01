/*
 * Checks when the World reports trigger enters and exits, to whom, and in what order. Box gives
 * its objects a Recorder that writes to the one shared _journal, so a test can compare the order
 * of calls across objects as a single list. Pairs are judged once per step from where the
 * colliders then stand, and only count if at least one side has a RigidBody. In a pair of trigger
 * and solid box the trigger's side is told first. Entries start with the frame number, and the
 * first step is frame 1.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Physics;

namespace ChopBelt.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>Writes "frame enter|exit self&lt;-other" into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Starts as a private list; Box swaps in the shared one before any step can raise an
        /// event.
        /// </summary>
        public List<string> Journal = new();
        public override void OnTriggerEnter(BoxCollider other) => Journal.Add($"{Clock.FrameCount} enter {SceneObject.Name}<-{other.SceneObject.Name}");
        public override void OnTriggerExit(BoxCollider other) => Journal.Add($"{Clock.FrameCount} exit {SceneObject.Name}<-{other.SceneObject.Name}");
    }

    private readonly World _world = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// A body added here keeps its default IsKinematic; a test that wants it dynamic clears the
    /// flag itself.
    /// </summary>
    private BoxCollider Box(string name, Vector3 position, float size = 1f, bool trigger = false, bool body = false)
    {
        var o = _world.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<Recorder>().Journal = _journal;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size);
        c.IsTrigger = trigger;
        if (body) o.AddComponent<RigidBody>();
        return c;
    }

    private BoxCollider Zone() => Box("zone", Vector3.Zero, trigger: true);

    [Fact]
    public void ObjectCrossingTriggerEntersOnFirstOverlappingFrameAndLeavesOnFirstClearFrame()
    {
        Zone();
        var slice = Box("slice", new Vector3(-2, 0, 0), size: 0.2f, body: true);
        long enterFrame = -1, exitFrame = -1;
        for (int i = 0; i < 20; i++)
        {
            var x = -2f + 0.25f * i;
            slice.Transform.Position = new Vector3(x, 0, 0);
            _world.Step();
            // The half sizes 0.5 and 0.1 add up to 0.6. Moving by 0.25, the slice is first inside
            // at x = -0.5 in frame 7 and first clear at x = 0.75 in frame 12; no position lands on
            // the edge itself.
            bool inside = MathF.Abs(x) < 0.6f;
            // Read after the step, so it is the same number the handlers saw during it.
            if (inside && enterFrame < 0) enterFrame = _world.Clock.FrameCount;
            if (!inside && enterFrame >= 0 && exitFrame < 0) exitFrame = _world.Clock.FrameCount;
        }
        Assert.Equal(new[]
        {
            $"{enterFrame} enter zone<-slice", $"{enterFrame} enter slice<-zone",
            $"{exitFrame} exit zone<-slice", $"{exitFrame} exit slice<-zone",
        }, _journal);
    }

    [Fact]
    public void EnterAndLeaveInConsecutiveFramesAndPassingBetweenFramesGivesNothing()
    {
        Zone();
        var slice = Box("slice", new Vector3(5, 0, 0), size: 0.2f, body: true);
        _world.Step();
        slice.Transform.Position = Vector3.Zero;
        _world.Step();
        slice.Transform.Position = new Vector3(-5, 0, 0);
        _world.Step();
        slice.Transform.Position = Vector3.Zero;
        slice.Transform.Position = new Vector3(5, 0, 0); // in and out within one frame
        _world.Step();
        Assert.Equal(new[] { "2 enter zone<-slice", "2 enter slice<-zone", "3 exit zone<-slice", "3 exit slice<-zone" }, _journal);
    }

    [Fact]
    public void SeveralPairsChangingInOneFrameFollowRegistrationOrderWithLeavesFirst()
    {
        // Registration order here is b, zone, a, c, chosen so that it differs from the order of
        // the moves below.
        var b = Box("b", new Vector3(5, 0, 0), size: 0.2f, body: true);
        Zone();
        var a = Box("a", new Vector3(5, 0, 0), size: 0.2f, body: true);
        var c = Box("c", Vector3.Zero, size: 0.2f, body: true);
        _world.Step();
        // Drops c's enter from the first step, leaving only the events of frame 2.
        _journal.Clear();

        // a is moved before b on purpose: the events must still list b first.
        a.Transform.Position = Vector3.Zero;
        b.Transform.Position = Vector3.Zero;
        c.Transform.Position = new Vector3(5, 0, 0);
        _world.Step();
        Assert.Equal(new[]
        {
            "2 exit zone<-c", "2 exit c<-zone",
            "2 enter zone<-b", "2 enter b<-zone", // b was registered before a
            "2 enter zone<-a", "2 enter a<-zone",
        }, _journal);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void PairsCountOnlyWhenOneSideHasABody(bool triggerBody, bool otherBody, bool expectEvents)
    {
        Box("zone", Vector3.Zero, trigger: true, body: triggerBody);
        Box("knife", Vector3.Zero, size: 0.2f, body: otherBody);
        _world.Step();
        // One entry for each side of the pair, or none.
        Assert.Equal(expectEvents ? 2 : 0, _journal.Count);
    }

    [Fact]
    public void DynamicBodiesCountAndStaticCollidersNeverDo()
    {
        Zone();
        // The floor spans -0.9 to 0.1 in height and so lies well inside the zone, but neither has
        // a body.
        Box("floor", new Vector3(0, -0.4f, 0), size: 1f); // static, overlaps the zone
        var falling = Box("falling", new Vector3(0, 0.3f, 0), size: 0.2f, body: true);
        // A single step of falling moves it by about 0.003, so it is still in the zone when pairs
        // are judged.
        falling.SceneObject.GetComponent<RigidBody>()!.IsKinematic = false;
        _world.Step();
        Assert.Equal(new[] { "1 enter zone<-falling", "1 enter falling<-zone" }, _journal);
    }

    [Fact]
    public void IgnoredLayersProduceNoEventsUntilTheyInteractAgain()
    {
        var zone = Zone();
        zone.SceneObject.Layer = 3;
        var slice = Box("slice", Vector3.Zero, size: 0.2f, body: true);
        slice.SceneObject.Layer = 5;
        _world.Physics.IgnoreLayerCollision(5, 3);
        _world.Step();
        Assert.Empty(_journal);
        // Set as (5, 3) and asked as (3, 5): the order of the two layers does not matter.
        Assert.True(_world.Physics.GetIgnoreLayerCollision(3, 5));

        _world.Physics.IgnoreLayerCollision(3, 5, ignore: false);
        // The boxes have overlapped all along, yet allowing the layers again counts as a fresh
        // enter.
        _world.Step();
        Assert.Equal(new[] { "2 enter zone<-slice", "2 enter slice<-zone" }, _journal);
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Physics.IgnoreLayerCollision(32, 0));
    }

    /// <summary>
    /// The ways a pair can end without either box moving away.
    /// </summary>
    public enum Removal { DeactivateObject, DisableCollider, DestroyObject, DestroyImmediate, DestroyCollider, DestroyBody, DeactivateTrigger }

    /// <summary>
    /// A side hears the exit only if its object is still active. Turning off or destroying just the
    /// collider or the body leaves the slice's Recorder alive, so both sides are told; removing the
    /// whole object silences its own side.
    /// </summary>
    [Theory]
    [InlineData(Removal.DeactivateObject, "exit zone<-slice")]
    [InlineData(Removal.DestroyObject, "exit zone<-slice")]
    [InlineData(Removal.DestroyImmediate, "exit zone<-slice")]
    [InlineData(Removal.DisableCollider, "exit zone<-slice|exit slice<-zone")]
    [InlineData(Removal.DestroyCollider, "exit zone<-slice|exit slice<-zone")]
    [InlineData(Removal.DestroyBody, "exit zone<-slice|exit slice<-zone")]
    [InlineData(Removal.DeactivateTrigger, "exit slice<-zone")]
    public void PairEndingByRemovalGivesOneExitToEachSurvivingSideAtTheNextStep(Removal removal, string expected)
    {
        var zone = Zone();
        var slice = Box("slice", Vector3.Zero, size: 0.2f, body: true);
        _world.Step();
        _journal.Clear();

        var o = slice.SceneObject;
        switch (removal)
        {
            case Removal.DeactivateObject: o.SetActive(false); break;
            case Removal.DisableCollider: slice.Enabled = false; break;
            case Removal.DestroyObject: _world.Destroy(o); break;
            case Removal.DestroyImmediate: _world.DestroyImmediate(o); break;
            case Removal.DestroyCollider: _world.Destroy(slice); break;
            // With the slice's body gone neither side has one, so the pair ends although the boxes
            // still overlap.
            case Removal.DestroyBody: _world.Destroy(o.GetComponent<RigidBody>()); break;
            case Removal.DeactivateTrigger: zone.SceneObject.SetActive(false); break;
        }
        // Deferred destruction lands at the end of this frame, so its exit comes one frame later.
        _world.Step();
        // The extra steps would expose a second exit for the same pair.
        _world.Step();
        _world.Step();
        // Cuts the frame number off, because immediate and deferred removal end the pair in
        // different frames: "2 exit zone<-slice" becomes "exit zone<-slice".
        var exits = _journal.Select(e => e[(e.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(expected.Split('|'), exits);
        Assert.Equal(0, _world.Physics.TriggerPairCount);
    }

    [Fact]
    public void RemovingTheOtherColliderInsideEnterFiresOnceAndLeavesCleanly()
    {
        // The end-of-level pattern: the trigger removes the entering collider so it cannot fire again.
        var zone = Box("carpet", Vector3.Zero, trigger: true, body: true);
        var hits = new List<string>();
        // Destroying the collider from inside the callback changes the set of colliders while
        // events are being delivered, which the step has to survive.
        zone.SceneObject.AddComponent(new OnEnter(other => { hits.Add(other.SceneObject.Name); _world.Destroy(other); }));
        Box("knife", new Vector3(0.2f, 0, 0), size: 0.2f);
        // Several steps, so that a repeated enter would add a second name to hits.
        for (int i = 0; i < 5; i++) _world.Step();
        Assert.Equal(new[] { "knife" }, hits);
        Assert.Equal(0, _world.Physics.TriggerPairCount);
    }

    /// <summary>
    /// Lets a test pass its handler as a lambda. Its constructor needs an argument, so it is added
    /// as a finished instance, not by type.
    /// </summary>
    private sealed class OnEnter(Action<BoxCollider> action) : Component
    {
        public override void OnTriggerEnter(BoxCollider other) => action(other);
    }

    private sealed class Throws : Component
    {
        public override void OnTriggerEnter(BoxCollider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void TwoTriggersPairOnceSameObjectNeverPairsAndAThrowingHandlerIsLogged()
    {
        var zone = Box("zone", Vector3.Zero, trigger: true, body: true);
        // The object has a trigger and a body and the boxes overlap, so only the rule against
        // pairing an object with itself keeps the journal empty.
        var inner = zone.SceneObject.AddComponent<BoxCollider>(); // a solid box inside its own trigger
        inner.Size = new Vector3(0.2f);
        _world.Step();
        Assert.Empty(_journal);

        // Spans x from 0.3 to 0.7: it reaches into the zone, which ends at 0.5, but not the inner
        // box, which ends at 0.1, so just one pair can form.
        var other = Box("other", new Vector3(0.5f, 0, 0), size: 0.4f, trigger: true);
        // Shares the object with a Recorder, so the journal shows that the exception did not cost
        // the other handlers their call.
        other.SceneObject.AddComponent<Throws>();
        using var log = _world.Log.Capture();
        _world.Step();
        Assert.Equal(new[] { "2 enter zone<-other", "2 enter other<-zone" }, _journal);
        // The exception ends up as one logged error and does not come out of Step, which would
        // fail the test earlier.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal(1, _world.Physics.TriggerPairCount);
    }

    [Fact]
    public void ScaledAndRotatedParentsShapeTheWorldBox()
    {
        var parent = _world.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = _world.CreateObject("child", parent.Transform);
        var c = child.AddComponent<BoxCollider>();
        // Scaled by 2 the centre becomes (2, 0, 0), the quarter turn makes it (0, 0, -2), and the
        // parent's position brings it to (10, 0, -2).
        c.Center = new Vector3(1, 0, 0);
        c.Size = new Vector3(1, 2, 3);
        var b = c.WorldBounds;
        // Local x (scaled 2) turns onto -z; local z onto x.
        Assert.Equal(new Vector3(10, 0, -2), b.Center, new Vec3Tolerance(1e-4f));
        // The scaled size (2, 2, 3) has its x and z swapped by the quarter turn.
        Assert.Equal(new Vector3(3, 2, 2), b.Size, new Vec3Tolerance(1e-4f));
    }
}

/// <summary>
/// Compares vectors by distance, for results that carry rounding error from rotations. A NaN
/// component makes the comparison false.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and close ones can differ in any bit, so a
    /// constant is the simple choice that keeps the contract.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
