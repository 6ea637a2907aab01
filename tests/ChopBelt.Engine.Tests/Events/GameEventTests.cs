/*
 * Pins how GameEvent calls its handlers: in the order added, once per registration, leaving out
 * those added during the raise or whose owner is destroyed. Each test builds its own event and
 * counts or lists the calls.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Tests.Events;

public class GameEventTests
{
    [Fact]
    public void Handlers_run_in_order_and_a_duplicate_runs_twice()
    {
        var e = new GameEvent<int>();
        var calls = new List<string>();
        Action<int> a = v => calls.Add("a" + v);
        e.AddListener(a);
        e.AddListener(v => calls.Add("b" + v));
        e.AddListener(a);
        e.Raise(1);
        Assert.Equal(new[] { "a1", "b1", "a1" }, calls);
    }

    [Fact]
    public void A_handler_added_during_a_raise_is_first_called_by_the_next_raise()
    {
        var e = new GameEvent();
        int late = 0;
        bool added = false;
        // The flag stops the second raise from adding another handler, so late counts the calls of
        // a single one.
        e.AddListener(() => { if (!added) { added = true; e.AddListener(() => late++); } });
        e.Raise();
        Assert.Equal(0, late);
        e.Raise();
        Assert.Equal(1, late);
    }

    private sealed class Listener : Component
    {
        public int Count;
        public void OnEvent() => Count++;
    }

    [Fact]
    public void Handlers_of_destroyed_owners_are_skipped()
    {
        var w = new World();
        var l = w.CreateObject("l").AddComponent<Listener>();
        var other = w.CreateObject("o");
        int owned = 0;
        var e = new GameEvent();
        // No owner is passed here, so the event has to find it through the delegate's target, the
        // component. The lambda below has no such target, so its owner is named.
        e.AddListener(l.OnEvent);
        e.AddListener(() => owned++, other);
        e.Raise();
        w.DestroyImmediate(l.SceneObject);
        w.DestroyImmediate(other);
        e.Raise();
        Assert.Equal(1, l.Count);
        Assert.Equal(1, owned);
        e.RemoveDeadListeners();
        Assert.Equal(0, e.Count);
    }
}
