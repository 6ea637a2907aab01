/*
 * Compares each probe's own log of calls with its State while it is created, enabled, started,
 * disabled and destroyed, also twice or in the middle of a pass. World.Step runs the waiting
 * starts, then the updates, then the queued destructions; DestroyImmediate acts on the spot.
 * Running hands out a probe that is past its first frame with an empty log, for tests that care
 * only about what comes later.
 */
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Core;

/// <summary>The lifecycle as one state, and what happens when code misuses it.</summary>
public class LifecycleStateTests
{
    private sealed class Probe : Component, IUpdatable
    {
        public List<string> Log = new();
        /// <summary>
        /// Runs inside Start, which lets a test disable or destroy other components while the start
        /// pass is still under way.
        /// </summary>
        public Action? OnStart;
        public override void OnCreated() => Log.Add("created");
        public override void OnEnable() => Log.Add("enable");
        public override void Start() { Log.Add("start"); OnStart?.Invoke(); }
        public void Update() => Log.Add("update");
        public override void OnDisable() => Log.Add("disable");
        public override void OnDestroy() => Log.Add("destroy");
    }

    /// <summary>Destroys its own object while it is being created, before its later siblings are.</summary>
    private sealed class SelfDestroyer : Component
    {
        public override void OnCreated() => World.DestroyImmediate(SceneObject);
    }

    private sealed class Plain : Component { }

    private static Probe Running(World w, string name = "p")
    {
        var p = w.CreateObject(name).AddComponent<Probe>();
        // One step takes the probe through its start and first update; clearing afterwards leaves
        // only the calls that the test itself causes.
        w.Step();
        p.Log.Clear();
        return p;
    }

    [Fact]
    public void The_state_walks_from_template_to_destroyed()
    {
        var w = new World();
        var template = w.CreateTemplate("t");
        Assert.Equal(ComponentState.NotCreated, template.AddComponent<Probe>().State);

        var panel = w.CreateObject("panel");
        panel.SetActive(false);
        // The copy goes under an inactive panel, so OnCreated runs but enabling waits until the
        // panel is active.
        var p = w.Instantiate(template, panel.Transform).GetComponent<Probe>()!;
        Assert.Equal(ComponentState.Created, p.State);
        Assert.Equal(0, w.PendingStartCount); // a hidden panel costs the start pass nothing
        panel.SetActive(true);
        Assert.Equal(ComponentState.Enabled, p.State);
        // Becoming enabled is what puts the component in line for its start; the next step takes
        // it out again.
        Assert.Equal(1, w.PendingStartCount);
        w.Step();
        Assert.Equal(ComponentState.Running, p.State);
        p.Enabled = false;
        Assert.Equal(ComponentState.Disabled, p.State);
        p.Enabled = true;
        // Start has already run, so enabling again leads straight back to Running. The log below
        // holds a single "start" for that reason, and a single "update" because only one step is
        // taken.
        Assert.Equal(ComponentState.Running, p.State);
        w.DestroyImmediate(panel);
        Assert.Equal(ComponentState.Destroyed, p.State);
        Assert.Equal(new[] { "created", "enable", "start", "update", "disable", "enable", "disable", "destroy" }, p.Log);
    }

    public enum SecondDestroy { ComponentQueuedTwice, ObjectNowTwice, ObjectQueuedThenNow, ComponentQueuedThenObjectNow, ComponentAfterObjectNow }

    [Theory]
    [InlineData(SecondDestroy.ComponentQueuedTwice)]
    [InlineData(SecondDestroy.ObjectNowTwice)]
    [InlineData(SecondDestroy.ObjectQueuedThenNow)]
    [InlineData(SecondDestroy.ComponentQueuedThenObjectNow)]
    [InlineData(SecondDestroy.ComponentAfterObjectNow)]
    public void Destroying_twice_disables_and_destroys_once(SecondDestroy how)
    {
        var w = new World();
        var p = Running(w);
        var o = p.SceneObject;
        // Each case ends the same probe by two routes, mixing queued with immediate and component
        // with whole object. Where the immediate call comes second, the queue still holds
        // something already destroyed when the step reaches it.
        switch (how)
        {
            case SecondDestroy.ComponentQueuedTwice: w.Destroy(p); w.Destroy(p); break;
            case SecondDestroy.ObjectNowTwice: w.DestroyImmediate(o); w.DestroyImmediate(o); break;
            case SecondDestroy.ObjectQueuedThenNow: w.Destroy(o); w.DestroyImmediate(o); break;
            case SecondDestroy.ComponentQueuedThenObjectNow: w.Destroy(p); w.DestroyImmediate(o); break;
            case SecondDestroy.ComponentAfterObjectNow: w.DestroyImmediate(o); w.Destroy(p); break;
        }
        w.Step();
        // By now everything is dead; further requests must be ignored and must not throw or log
        // again.
        w.Destroy(p);
        w.DestroyImmediate(o);
        w.Step();
        // A queued destruction lets the frame run on, its update included.
        Assert.Equal(new[] { "disable", "destroy" }, p.Log.Where(call => call != "update"));
        Assert.Equal(ComponentState.Destroyed, p.State);
        Assert.DoesNotContain(p, w.LiveComponents);
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts()
    {
        var w = new World();
        var p = w.CreateObject("p").AddComponent<Probe>();
        w.DestroyImmediate(p.SceneObject);
        w.Step();
        Assert.Equal(new[] { "created", "enable", "disable", "destroy" }, p.Log);
        // Enabling had put the probe in line for its start, so destroying it must also take it out
        // of the line.
        Assert.Equal(0, w.PendingStartCount);
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_start_of_the_same_pass_is_not_started()
    {
        var w = new World();
        var first = w.CreateObject("first").AddComponent<Probe>();
        var second = w.CreateObject("second").AddComponent<Probe>();
        // Both have the same execution order and "first" was added first, so "second" is still
        // waiting in the same pass when it is destroyed.
        first.OnStart = () => w.DestroyImmediate(second.SceneObject);
        w.Step();
        Assert.Equal(new[] { "created", "enable", "disable", "destroy" }, second.Log);
        Assert.Equal(new[] { "created", "enable", "start", "update" }, first.Log);
    }

    [Fact]
    public void One_disabled_by_an_earlier_start_of_the_same_pass_still_starts_once()
    {
        var w = new World();
        var first = w.CreateObject("first").AddComponent<Probe>();
        var second = w.CreateObject("second").AddComponent<Probe>();
        // Leaves "second" disabled after a full off and on again, which could put it in line
        // twice; the log must still show one start.
        first.OnStart = () => { second.Enabled = false; second.Enabled = true; second.Enabled = false; };
        w.Step();
        second.Enabled = true;
        w.Step();
        // The start stands before the last enable: the probe gets it although it is disabled, but
        // no update until it is enabled again.
        Assert.Equal(new[] { "created", "enable", "disable", "enable", "disable", "start", "enable", "update" }, second.Log);
    }

    [Fact]
    public void Enabling_a_destroyed_component_throws_and_disabling_it_does_nothing()
    {
        var w = new World();
        var p = Running(w);
        // Disabled beforehand, so that the later Enabled = true is a real change and not a repeat
        // of the present value.
        p.Enabled = false;
        w.DestroyImmediate(p.SceneObject);
        p.Log.Clear();
        var error = Assert.Throws<InvalidOperationException>(() => p.Enabled = true);
        Assert.Contains("destroyed", error.Message);
        p.Enabled = false;
        w.Step();
        Assert.Empty(p.Log);
        Assert.Equal(ComponentState.Destroyed, p.State);
    }

    [Fact]
    public void A_clone_that_destroys_itself_while_being_created_leaves_its_later_components_uncreated()
    {
        var w = new World();
        var template = w.CreateTemplate("t");
        template.AddComponent<SelfDestroyer>();
        template.AddComponent<Probe>();
        var clone = w.Instantiate(template);
        var p = clone.Components.OfType<Probe>().Single();
        w.Step();
        // The probe was copied, but the component before it destroyed the object first. What was
        // never created gets no OnDestroy either, though its state still ends as Destroyed.
        Assert.Empty(p.Log);
        Assert.Equal(ComponentState.Destroyed, p.State);
        Assert.Empty(w.LiveComponents);
    }

    [Fact]
    public void A_component_removed_from_a_template_is_never_called_and_not_cloned()
    {
        var w = new World();
        var template = w.CreateTemplate("t");
        var p = template.AddComponent<Probe>();
        template.AddComponent<Plain>();
        w.Destroy(p);
        w.Step();
        // Components on a template never had OnCreated, so removing one changes its state without
        // calling OnDisable or OnDestroy.
        Assert.Empty(p.Log);
        Assert.Equal(ComponentState.Destroyed, p.State);
        Assert.Null(w.Instantiate(template).GetComponent<Probe>());
    }
}
