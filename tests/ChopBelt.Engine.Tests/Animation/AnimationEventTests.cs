/*
 * Checks when clip events fire, who hears them, and what happens when a receiver throws, changes
 * state or switches objects off during a step. Each test builds a small controller, steps a world
 * through AnimationRig and reads the calls its recorder kept. Speeds, lengths and steps are binary
 * fractions wherever an exact time matters, so a frame lands precisely on an event or on the end
 * of a pass. A receiver must be added before the frame in which its event is due.
 */
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Builds a controller with a single state, which is also where the animator starts. Clip time
    /// covered per frame is stepSeconds times speed.
    /// </summary>
    private static AnimationRig Rig(bool loop, float length, float eventTime, float speed, float stepSeconds, string name = "tick")
    {
        var clip = new AnimationClip("clip", length, loop).Event(eventTime, name);
        var controller = AnimatorController.Create("c").State("play", clip, speed).Build();
        return new AnimationRig(controller, stepSeconds);
    }

    /// <summary>
    /// The columns are loop, length, event time, speed, step, frames and expected count. A frame
    /// counts events at its end but not again at its start; time 0 counts on entry. For example,
    /// one step of 1 s at speed 3.5 covers 0 to 3.5, so an event at 0.5 fires at 0.5, 1.5, 2.5 and
    /// 3.5, while one at 1 fires only at 1, 2 and 3.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.5f, 1f, 0.25f, 8, 2)]      // two passes
    [InlineData(true, 1f, 0.5f, 1f, 0.25f, 2, 1)]      // lands exactly on the event
    [InlineData(true, 1f, 0.5f, 1f, 0.25f, 3, 1)]      // ... and does not fire again from there
    [InlineData(true, 1f, 0f, 1f, 0.25f, 4, 2)]        // at entry and at the wrap
    [InlineData(true, 1f, 1f, 1f, 0.25f, 4, 1)]        // at the end of the pass
    [InlineData(true, 1f, 0.5f, 3.5f, 1f, 1, 4)]       // 3.5 passes in one frame
    [InlineData(true, 1f, 0f, 3.5f, 1f, 1, 4)]
    [InlineData(true, 1f, 1f, 3.5f, 1f, 1, 3)]
    [InlineData(true, 0.5f, 0.25f, 10f, 0.25f, 3, 15)] // 7.5 s of a 0.5 s loop
    [InlineData(false, 1f, 0.5f, 1f, 0.25f, 20, 1)]    // a clip that ends fires once
    [InlineData(false, 1f, 1f, 4f, 0.25f, 10, 1)]      // its last moment too, while it holds there
    [InlineData(false, 1f, 0.5f, 100f, 1f, 3, 1)]
    public void An_event_fires_once_per_pass_over_its_time(bool loop, float length, float eventTime, float speed, float step, int frames, int expected)
    {
        var rig = Rig(loop, length, eventTime, speed, step);
        rig.Frames(frames);
        Assert.Equal(expected, rig.Events.Count("tick"));
    }

    [Fact]
    public void Several_passes_in_one_frame_each_fire_in_that_frame()
    {
        // The first frame covers 0 to 2.5 and ends exactly on an event, which belongs to that
        // frame and is not repeated in the next.
        var rig = Rig(true, 1f, 0.5f, 2.5f, 1f);
        rig.Frames(2);
        var perFrame = rig.Events.Calls.GroupBy(c => c.Frame).Select(g => g.Count()).ToArray();
        Assert.Equal([3, 2], perFrame); // 0.5, 1.5, 2.5 | 3.5, 4.5
    }

    [Fact]
    public void Events_of_one_frame_come_in_clip_order()
    {
        // The events are added out of order on purpose. Sorting by time must keep the two at 0.25
        // in the order they were added.
        var clip = new AnimationClip("c", 1f, loop: true).Event(0.75f, "late").Event(0.25f, "early").Event(0.25f, "early2");
        var rig = new AnimationRig(AnimatorController.Create("c").State("s", clip).Build(), stepSeconds: 1f);
        rig.Frames(1);
        Assert.Equal(["early", "early2", "late"], rig.Events.Calls.Select(c => c.Name));
    }

    private sealed class Listener(List<string> log, string me) : Component, IAnimationEventReceiver
    {
        public bool OnAnimationEvent(string functionName)
        {
            // The call is logged before the answer is given, so the log shows who was asked,
            // whether or not they handled the event.
            log.Add(me + ":" + functionName);
            return functionName == "mine";
        }
    }

    [Fact]
    public void Every_enabled_receiver_on_the_object_is_offered_the_event_in_component_order()
    {
        // One step of 0.5 s lands on the event. The disabled "b" and the listener on the child
        // object must stay out of the log.
        var rig = Rig(true, 1f, 0.5f, 1f, 0.5f, "mine");
        var log = new List<string>();
        rig.Root.AddComponent(new Listener(log, "a"));
        rig.Root.AddComponent(new Listener(log, "b")).Enabled = false;
        rig.Root.AddComponent(new Listener(log, "c"));
        rig.Arm.AddComponent(new Listener(log, "child"));
        rig.Frames(1);
        Assert.Equal(["a:mine", "c:mine"], log);
        // The rig's own recorder comes first and answers true, yet "a" and "c" still hear the
        // event: a handled event is not withheld from later receivers.
        Assert.Single(rig.Events.Calls);
    }

    [Fact]
    public void An_event_nobody_handles_is_logged_once_per_name()
    {
        // Each 1 s frame is a whole pass, so every event fires five times. Only the warning is
        // limited to one per name; delivery goes on.
        var clip = new AnimationClip("c", 1f, loop: true).Event(0.2f, "nobody").Event(0.4f, "noone").Event(0.6f, "known");
        var rig = new AnimationRig(AnimatorController.Create("c").State("s", clip).Build(), stepSeconds: 1f);
        rig.Events.Handler = name => name == "known";
        using var capture = rig.World.Log.Capture();
        rig.Frames(5);
        var warnings = capture.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'nobody'"));
        Assert.Contains(warnings, w => w.Contains("'noone'"));
        Assert.Equal(5, rig.Events.Count("nobody"));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        var rig = Rig(true, 1f, 0.5f, 1f, 0.5f);
        // The recorder was added before the listener, so its exception comes first and "after" is
        // heard only if the dispatch carries on.
        rig.Events.Handler = _ => throw new InvalidOperationException("boom");
        var log = new List<string>();
        rig.Root.AddComponent(new Listener(log, "after"));
        using var capture = rig.World.Log.Capture();
        rig.Frames(1);
        Assert.Equal(["after:tick"], log);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void An_event_that_changes_the_state_ends_the_old_state_events_in_that_frame()
    {
        // At speed 4 the first frame would cross the event four times. The first call moves to
        // "rest", which has no clip, so the remaining three must be dropped.
        var clip = new AnimationClip("spin", 1f, loop: true).Event(0.5f, "tick");
        var controller = AnimatorController.Create("c").State("spin", clip, 4f).State("rest", null).Build();
        var rig = new AnimationRig(controller, stepSeconds: 1f);
        rig.Events.Handler = _ => { rig.Animator.Play("rest"); return true; };
        rig.Frames(3);
        Assert.Single(rig.Events.Calls);
        Assert.Equal("rest", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_a_destroyed_one_leaves_the_system()
    {
        var rig = Rig(true, 1f, 0.5f, 1f, 0.25f);
        rig.Frames(1);
        Assert.Equal(1, rig.World.Animation.Count);
        rig.Animator.Enabled = false;
        rig.Frames(8);
        // Time spent disabled is not made up later: the next enabled frame goes from 0.25 to 0.5.
        Assert.Equal(0.25f, rig.Animator.NormalizedTime);
        Assert.Empty(rig.Events.Calls);

        rig.Animator.Enabled = true;
        rig.Frames(1);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime);
        rig.World.Destroy(rig.Root);
        rig.Frames(1);
        Assert.Equal(0, rig.World.Animation.Count);
    }

    [Fact]
    public void An_event_that_disables_another_animator_does_not_upset_the_step()
    {
        var first = Rig(true, 1f, 0.5f, 1f, 0.5f);
        var world = first.World;
        var other = world.CreateObject("Other");
        var otherAnimator = other.AddComponent<Animator>();
        otherAnimator.Controller = AnimatorController.Create("o").State("s", new AnimationClip("s", 1f, loop: true)).Build();
        var third = world.CreateObject("Third").AddComponent<Animator>();
        third.Controller = AnimatorController.Create("t").State("s", new AnimationClip("s", 1f, loop: true)).Build();
        // The handler runs in the middle of the animation step and takes away an animator whose
        // turn has not come. The third must still advance by its 0.5 s, and the count drops to the
        // two that remain active.
        first.Events.Handler = _ => { other.SetActive(false); return true; };

        world.Step();
        Assert.Equal(0.5f, third.NormalizedTime);
        Assert.Equal(0f, otherAnimator.NormalizedTime);
        Assert.Equal(2, world.Animation.Count);
    }
}
