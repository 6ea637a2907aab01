/*
 * Checks when a sequence started by a component runs, waits and ends, by stepping a World by hand
 * and reading what the sequence recorded. Fixture supplies a world with one Runner, whose Timed
 * sequence adds a line before and after each wait. StartsInUpdate covers a start made from inside
 * a frame's own update.
 */
using System.Collections;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Sequences;

namespace ChopBelt.Engine.Tests.Sequences;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator Timed()
        {
            Steps.Add("first");
            yield return new WaitSeconds(1f);
            Steps.Add("after 1s");
            yield return null;
            Steps.Add("next frame");
        }
    }

    private static (World, Runner) Fixture()
    {
        var w = new World();
        var r = w.CreateObject("r").AddComponent<Runner>();
        // One frame has already passed when a test receives the world, so the step counts in the
        // tests begin after it.
        w.Step();
        return (w, r);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_then_waits_game_time()
    {
        var (w, r) = Fixture();
        var h = r.StartSequence(r.Timed());
        Assert.Equal(new[] { "first" }, r.Steps);
        // The one-second wait ends on the 60th step, so 59 steps must still leave it pending.
        for (int i = 0; i < 59; i++) w.Step();
        Assert.Equal(new[] { "first" }, r.Steps);
        w.Step();
        Assert.Equal(new[] { "first", "after 1s" }, r.Steps);
        Assert.True(h.IsRunning);
        w.Step();
        Assert.Equal("next frame", r.Steps[^1]);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Waits_follow_scaled_game_time()
    {
        var (w, r) = Fixture();
        r.StartSequence(r.Timed());
        w.Clock.TimeScale = 0;
        // Steps at time scale 0 add nothing to the wait, so a full 60 are still needed once the
        // scale is back at 1.
        for (int i = 0; i < 200; i++) w.Step();
        Assert.Single(r.Steps);
        w.Clock.TimeScale = 1;
        for (int i = 0; i < 60; i++) w.Step();
        Assert.Equal(2, r.Steps.Count);
    }

    [Fact]
    public void Stopping_ends_it_and_stopping_twice_is_harmless()
    {
        var (w, r) = Fixture();
        var h = r.StartSequence(r.Timed());
        h.Stop();
        h.Stop();
        for (int i = 0; i < 120; i++) w.Step();
        Assert.Single(r.Steps);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void A_sequence_ends_with_its_object()
    {
        var (w, r) = Fixture();
        var h = r.StartSequence(r.Timed());
        w.Destroy(r.SceneObject);
        for (int i = 0; i < 120; i++) w.Step();
        Assert.Single(r.Steps);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void A_sequence_started_during_update_does_not_step_twice_that_frame()
    {
        var w = new World();
        var s = w.CreateObject("s").AddComponent<StartsInUpdate>();
        w.Step();
        // The start call itself runs the loop to its first yield, giving 1; resuming it again in
        // the same frame would give 2.
        Assert.Equal(1, s.Count);
        w.Step();
        Assert.Equal(2, s.Count);
    }

    private sealed class StartsInUpdate : Component, IUpdatable
    {
        public int Count;
        private bool _started;
        public void Update()
        {
            // Without this guard each update would start another loop, and Count would no longer
            // show how often a single one stepped.
            if (_started) return;
            _started = true;
            StartSequence(Loop());
        }

        private IEnumerator Loop()
        {
            while (true) { Count++; yield return null; }
        }
    }
}
