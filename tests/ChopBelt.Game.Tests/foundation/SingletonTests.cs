/*
 * Checks which component Singleton<T>.instance returns as components are created and destroyed.
 * The slot is filled during AddComponent, and a live holder is not displaced by a later one. A
 * small Probe component records that its awake hook ran.
 */
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.foundation;

public sealed class SingletonTests : IDisposable
{
    private readonly GameFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class Probe : Singleton<Probe>
    {
        public bool awoke;
        protected override void awake() => awoke = true;
    }

    [Fact]
    public void The_first_component_takes_the_slot_at_creation_before_any_start()
    {
        // Holds only if no Probe created by another test is still in the slot.
        Assert.Null(Singleton<Probe>.instance);

        var first = f.World.CreateObject("a").AddComponent<Probe>();

        Assert.Same(first, Singleton<Probe>.instance);
        Assert.True(first.awoke);
    }

    [Fact]
    public void A_second_component_leaves_a_live_first_in_the_slot_and_still_works()
    {
        var first = f.World.CreateObject("a").AddComponent<Probe>();

        var second = f.World.CreateObject("b").AddComponent<Probe>();

        Assert.Same(first, Singleton<Probe>.instance);
        // Losing the slot neither skips awake nor destroys the newcomer.
        Assert.True(second.awoke);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void The_slot_keeps_a_destroyed_component_until_a_newer_one_is_created()
    {
        var first = f.World.CreateObject("a").AddComponent<Probe>();
        f.World.DestroyImmediate(first.SceneObject);

        // Destruction does not empty the slot, so instance can return a dead component; callers
        // cannot take non-null to mean alive.
        Assert.Same(first, Singleton<Probe>.instance);

        var next = f.World.CreateObject("b").AddComponent<Probe>();
        Assert.Same(next, Singleton<Probe>.instance);
    }
}
