/*
 * Checks what becomes of slices once the knife frees them: they fly as dynamic bodies, then turn
 * kinematic when they come to rest. One test chops for 25 seconds and samples all freed slices
 * once a second, measuring how they lie on the belt and how many are still moving. The other cuts
 * a single slice twice by index to show that a rested one can be set moving again.
 */
using ChopBelt.Engine.Physics;
using ChopBelt.Game.content;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

public class FreedSliceTests
{
    private static PlayFixture WithoutHazards()
    {
        var f = new PlayFixture();
        var row = LevelProperties.levelsDetails[0];
        // A board would come only after 100,000 items, far more than these tests spawn, so none
        // interrupts the chopping.
        row.strikeboardMinRange = 100_000;
        row.strikeboardMaxRange = 100_001;
        f.Game.Restart();
        f.Frames(2);
        return f;
    }

    private static IEnumerable<(BoxCollider collider, RigidBody body)> FreedSlices(PlayFixture f)
    {
        foreach (var c in f.World.Physics.Colliders)
        {
            var o = c.SceneObject;
            // A freed slice stays on the Slice layer but has lost the Slice tag; one that still
            // has the tag is part of its item and is skipped.
            if (o.Layer != Layers.Slice || o.CompareTag(Tags.Slice)) continue;
            var body = o.GetComponent<RigidBody>();
            if (body != null) yield return (c, body);
        }
    }

    [Fact]
    public void After_long_chopping_every_freed_slice_lies_on_top_of_the_belt_or_is_gone()
    {
        using var f = WithoutHazards();
        f.StartGame();
        f.Hold();
        int mostInFlight = 0;
        var restingBottoms = new List<float>();
        for (int second = 0; second < 25; second++)
        {
            f.Seconds(1);
            int inFlight = 0;
            foreach (var (collider, body) in FreedSlices(f))
            {
                if (!body.IsKinematic) inFlight++;
                var box = collider.WorldBounds;
                // Slices beside the belt or well below it are left out, since the height rules
                // concern only those above its surface.
                bool overBelt = MathF.Abs(box.Center.Z) < 0.28f && box.Max.Y > -0.2f;
                if (overBelt) Assert.True(box.Max.Y > GameplayScene.BeltTop + 0.005f, $"a freed slice lies in the belt: top at {box.Max.Y}");
                // Kept relative to the belt top: 0 is exactly on it, and a negative value is sunk
                // into it.
                if (body.IsKinematic && overBelt) restingBottoms.Add(box.Min.Y - GameplayScene.BeltTop);
            }
            mostInFlight = Math.Max(mostInFlight, inFlight);
        }
        // Guards against a hollow pass. These are samples, not distinct slices: one slice that
        // rests for three seconds counts about three times.
        Assert.True(restingBottoms.Count > 300, $"only {restingBottoms.Count} resting slices were seen");
        // Resting on the belt, bedded a few millimetres at most (slices are 30 mm thick).
        restingBottoms.Sort();
        // The median shows the usual resting height within a narrow band, while the lowest sample
        // below may be up to 15 mm deep.
        Assert.InRange(restingBottoms[restingBottoms.Count / 2], -0.005f, 0.002f);
        Assert.True(restingBottoms[0] > -0.015f, $"a resting slice is {-restingBottoms[0]} deep in the belt");
        // Slices come to rest soon after they land, so only the few in the air are simulated.
        Assert.InRange(mostInFlight, 1, 12);

        f.Release();
        f.Seconds(3);
        // After three seconds without chopping, no freed slice may still be simulated.
        Assert.DoesNotContain(FreedSlices(f), s => !s.body.IsKinematic);
    }

    [Fact]
    public void A_rested_slice_cut_again_by_index_flies_and_comes_to_rest_again()
    {
        using var f = WithoutHazards();
        f.StillBelt();
        var item = f.World.FindComponent<VegetableManager>()!;
        var body = item.sliceList[0].SceneObject.GetComponent<RigidBody>()!;

        // The body was fetched before this cut, so the same object is followed through both
        // flights.
        item.cutSlice(0);
        Assert.True(f.Until(() => body.IsKinematic, 600), "the slice came to rest");
        item.cutSlice(0);
        Assert.False(body.IsKinematic);
        // The second flight may also end off the belt, where the slice is destroyed, so a dead
        // body is accepted too.
        Assert.True(f.Until(() => body.IsKinematic || !body.IsAlive, 600), "the slice came to rest a second time");
    }
}
