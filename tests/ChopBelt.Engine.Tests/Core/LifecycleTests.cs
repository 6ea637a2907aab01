/*
 * Checks the order of component calls within a step, the moment at which destruction and scene
 * loads take effect, and how transforms combine. Probes write to one static list, so each test
 * that reads it holds a lock on the list and clears it before use. Worlds here use the default
 * step, sixty to a second of game time. The two small classes at the end cover which templates
 * outlive a scene load and how the local matrix is composed.
 */
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component, IUpdatable
    {
        /// <summary>
        /// Static so that the calls of several probes fall into one sequence and their order
        /// against each other can be compared.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public int Order;
        public override int ExecutionOrder => Order;
        public override void OnCreated() => Calls.Add(Label + ".created");
        public override void OnEnable() => Calls.Add(Label + ".enable");
        public override void Start() => Calls.Add(Label + ".start");
        public void Update() => Calls.Add(Label + ".update");
        public override void OnDisable() => Calls.Add(Label + ".disable");
        public override void OnDestroy() => Calls.Add(Label + ".destroy");
    }

    private static Probe Add(World w, string label, int order = 0, Transform? parent = null)
    {
        // Label and Order are set before the probe is added, because AddComponent calls OnCreated
        // and OnEnable at once and both write the label.
        var p = new Probe { Label = label, Order = order };
        w.CreateObject(label, parent).AddComponent(p);
        return p;
    }

    [Fact]
    public void Created_and_enabled_at_once_then_started_by_execution_order_before_the_first_update()
    {
        lock (Probe.Calls)
        {
            Probe.Calls.Clear();
            var w = new World();
            Add(w, "late", order: 10);
            Add(w, "early", order: -5);
            Assert.Equal(new[] { "late.created", "late.enable", "early.created", "early.enable" }, Probe.Calls);
            Probe.Calls.Clear();
            w.Step();
            // Starts are sorted by execution order, so -5 goes before 10. Updates are not: they
            // keep the order in which the probes were added, so "late" comes first.
            Assert.Equal(new[] { "early.start", "late.start", "late.update", "early.update" }, Probe.Calls);
        }
    }

    [Fact]
    public void Inactive_objects_start_when_activated_and_stop_updating_when_deactivated()
    {
        lock (Probe.Calls)
        {
            Probe.Calls.Clear();
            var w = new World();
            var parent = w.CreateObject("panel");
            parent.SetActive(false);
            Add(w, "child", parent: parent.Transform);
            w.Step();
            // Under an inactive parent only OnCreated runs; the step brings neither a start nor an
            // update.
            Assert.Equal(new[] { "child.created" }, Probe.Calls);
            Probe.Calls.Clear();
            parent.SetActive(true);
            w.Step();
            Assert.Equal(new[] { "child.enable", "child.start", "child.update" }, Probe.Calls);
            Probe.Calls.Clear();
            parent.SetActive(false);
            w.Step();
            // A step was run after the panel was switched off, so the missing update is part of
            // the check.
            Assert.Equal(new[] { "child.disable" }, Probe.Calls);
        }
    }

    [Fact]
    public void Deferred_destruction_keeps_the_child_counted_until_the_end_of_the_frame()
    {
        var w = new World();
        var parent = w.CreateObject("list");
        var a = w.CreateObject("a", parent.Transform);
        w.CreateObject("b", parent.Transform);
        w.Destroy(a);
        // Destroy only queues the object. Code that counts or indexes children straight afterwards
        // still meets the dying one, and "b" moves to index 0 only once the step has ended.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.True(a.IsAlive);
        w.Step();
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.False(a.IsAlive);
        Assert.Equal("b", parent.Transform.GetChild(0).Name);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_calls_disable_then_destroy()
    {
        lock (Probe.Calls)
        {
            Probe.Calls.Clear();
            var w = new World();
            var root = Add(w, "root");
            var child = Add(w, "kid", parent: root.Transform);
            w.Step();
            Probe.Calls.Clear();
            w.DestroyImmediate(root.SceneObject);
            // The whole tree is disabled before the first OnDestroy, parent before child in both
            // rounds, so no OnDestroy meets a component of the tree that is still enabled.
            Assert.Equal(new[] { "root.disable", "kid.disable", "root.destroy", "kid.destroy" }, Probe.Calls);
            Assert.False(child.IsAlive);
            Assert.False(child.SceneObject.IsAlive);
        }
    }

    [Fact]
    public void Delayed_destruction_waits_game_time()
    {
        var w = new World();
        var o = w.CreateObject("o");
        w.Destroy(o, 1f);
        // 59 steps make about 0.983 s, still short of the delay; the 60th completes the second.
        for (int i = 0; i < 59; i++) w.Step();
        Assert.True(o.IsAlive);
        w.Step();
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Scene_load_destroys_all_but_survivors_and_builds_anew()
    {
        var w = new World();
        int builds = 0;
        w.RegisterScene("s", world => { builds++; world.CreateObject("thing"); });
        w.LoadScene("s");
        var kept = w.CreateObject("kept");
        w.DontDestroyOnLoad(kept);
        var first = w.Find("thing")!;
        // Asked for outside a step, the load happens at once, so the results can be checked on the
        // next line. "kept" lives on only because it was marked.
        w.LoadScene("s");
        Assert.Equal(2, builds);
        Assert.False(first.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.NotSame(first, w.Find("thing"));
    }

    [Fact]
    public void A_load_asked_for_inside_a_frame_happens_at_its_end()
    {
        var w = new World();
        w.RegisterScene("s", world => world.CreateObject("thing").AddComponent<Reloader>());
        w.LoadScene("s");
        var before = w.Find("thing")!;
        var reloader = before.GetComponent<Reloader>()!;
        // The reload is asked for during this step's update and carried out before Step returns,
        // so afterwards the old "thing" is dead and Find gives its successor.
        w.Step();
        Assert.True(reloader.Asked);
        Assert.False(before.IsAlive);
        Assert.True(w.Find("thing")!.IsAlive);
    }

    private sealed class Reloader : Component, IUpdatable
    {
        /// <summary>
        /// Belongs to one instance: the rebuilt scene has a new Reloader with this false, which
        /// would ask for a reload again on the next step. The test takes only one.
        /// </summary>
        public bool Asked;
        public void Update()
        {
            if (Asked) return;
            Asked = true;
            World.ReloadActiveScene();
            Assert.True(SceneObject.IsAlive); // still here until the frame ends
        }
    }

    [Fact]
    public void Transform_world_pose_follows_parent_and_reparenting_keeps_it()
    {
        var w = new World();
        var parent = w.CreateObject("p");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = w.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
        var world = child.Transform.Position;
        // A turn of 90 degrees about Y carries local +Z onto world +X, so the child sits at 10 + 1
        // = 11 on X and 0 on Z.
        Assert.Equal(11f, world.X, 3);
        Assert.Equal(0f, world.Z, 3);
        // Leaving the parent keeps the world place, so the local position has to change from (0,
        // 0, 1) to about (11, 0, 0).
        child.Transform.SetParent(null);
        Assert.Equal(world.X, child.Transform.Position.X, 3);
        Assert.Equal(world.Z, child.Transform.Position.Z, 3);
    }
}

public class TemplateSurvivalTests
{
    [Fact]
    public void Templates_are_dropped_on_load_unless_kept_like_assets()
    {
        var w = new World();
        SceneObject? kept = null, dropped = null;
        w.RegisterScene("s", world =>
        {
            // The builder runs on each load; the null check makes the marked template just once,
            // while "scene-only" is made anew each time.
            if (kept == null) { kept = world.CreateTemplate("asset"); world.DontDestroyOnLoad(kept); }
            dropped = world.CreateTemplate("scene-only");
        });
        w.LoadScene("s");
        // Saved now because the second load makes the builder overwrite the variable with the new
        // template.
        var firstDropped = dropped!;
        w.LoadScene("s");
        Assert.True(kept!.IsAlive);
        Assert.False(firstDropped.IsAlive);
        Assert.True(w.Instantiate(kept).IsAlive);
    }
}

public class TransformMatrixTests
{
    [Fact]
    public void The_composed_local_matrix_equals_scale_rotation_translation()
    {
        var w = new World();
        var o = w.CreateObject("o");
        // Uneven scale and a turn about all three axes make a wrong order of the factors visible;
        // an even scale would give the same result before or after the rotation.
        o.Transform.LocalScale = new System.Numerics.Vector3(2, 3, 0.5f);
        o.Transform.LocalEulerAngles = new System.Numerics.Vector3(30, 70, -20);
        o.Transform.LocalPosition = new System.Numerics.Vector3(1, -2, 5);
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, then rotation, then translation.
        var expected = System.Numerics.Matrix4x4.CreateScale(o.Transform.LocalScale)
            * System.Numerics.Matrix4x4.CreateFromQuaternion(o.Transform.LocalRotation)
            * System.Numerics.Matrix4x4.CreateTranslation(o.Transform.LocalPosition);
        var m = o.Transform.LocalMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], m[r, c], 4);
    }
}
