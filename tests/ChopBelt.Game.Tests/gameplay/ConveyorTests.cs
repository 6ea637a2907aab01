/*
 * Checks what the conveyor spawns, in what order and how fast it moves. The tests steer it through
 * level rows, through the check point that lets the next object spawn and through the destroy
 * point that removes objects. They read the outcome from conveyorObjects, which lists objects in
 * spawn order.
 */
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

public class ConveyorTests
{
    /// <summary>
    /// Tags are tested before the component, and anything else falls back to its object name, so a
    /// carpet reads as "Carpet".
    /// </summary>
    private static string kind(ChopBelt.Engine.Core.Transform t) =>
        t.SceneObject.CompareTag(Tags.StrikeBoard) ? "board" : t.SceneObject.CompareTag(Tags.Spikes) ? "spikes"
        : t.SceneObject.GetComponent<VegetableManager>() != null ? "item" : t.SceneObject.Name;

    [Fact]
    public void The_fast_approach_ends_the_frame_after_the_first_object_passes_the_slow_point()
    {
        using var f = new PlayFixture();
        Assert.Equal(GameplayScene.FastSpeed, f.Game.vegetablesSpeed);
        Assert.True(f.Until(() => f.Game.conveyorObjects[0].Position.X < GameplayScene.SlowX, 200));
        // The speed changes one frame after the crossing, so checking it at once would still find
        // the fast value.
        f.Frames(1);
        Assert.Equal(f.Game.normalVegetablesSpeed, f.Game.vegetablesSpeed);
        Assert.True(f.Frame < 60, "the first item reaches the knife within a second");
    }

    [Fact]
    public void A_strike_board_comes_before_spikes_when_both_fall_due()
    {
        using var f = new PlayFixture();
        var row = LevelProperties.levelsDetails[0];
        row.strikeboardMinRange = 2;
        row.strikeboardMaxRange = 2;
        row.spikesAfter = 2;
        // The changed row takes effect through a restart, and the frame after it lets the new
        // scene come up.
        f.Game.Restart();
        f.Frames(1);
        Assert.True(f.Until(() => f.Game.conveyorObjects.Count >= 5, 600));
        var order = f.Game.conveyorObjects.Take(5).Select(kind).ToArray();
        // With both limits at 2, a board and spikes fall due together after the second item. The
        // board goes first, the spikes follow, and the next board comes without another item
        // between.
        Assert.Equal(new[] { "item", "item", "board", "spikes", "board" }, order);
    }

    [Fact]
    public void At_most_fifteen_objects_ride_the_conveyor()
    {
        using var f = new PlayFixture();
        // Spawn as fast as the rules allow and never remove.
        f.Game.checkPoint!.LocalPosition = new System.Numerics.Vector3(GameplayScene.SpawnX + 1, 0, 0);
        // Objects travel towards lower x, so a destroy point at -1000 is out of reach for this
        // test.
        f.Game.destroyPoint!.LocalPosition = new System.Numerics.Vector3(-1000, 0, 0);
        // Sixty frames leave room for far more than 15 spawns, so the cap is what stops the count.
        f.Frames(60);
        Assert.Equal(15, f.Game.conveyorObjects.Count);
    }

    [Fact]
    public void Once_the_goal_is_met_one_carpet_comes_and_an_empty_belt_still_gets_an_item()
    {
        using var f = new PlayFixture();
        f.StartGame();
        // Fifty slices are enough for level 0; cutSlice is called directly so that no chopping is
        // needed.
        for (int i = 0; i < 50; i++) f.Game.cutSlice(Vegetable.Carrot);
        Assert.True(f.Game.isTargetAchieved);
        Assert.True(f.Until(() => f.Game.isCarpetCreated, 3000));
        int carpets() => f.Game.conveyorObjects.Count(t => t.SceneObject.Name == "Carpet");
        Assert.Equal(1, carpets());
        // Clear the belt: the empty-belt rule spawns an item at once.
        f.Game.destroyPoint!.LocalPosition = new System.Numerics.Vector3(1000, 0, 0);
        f.Frames(30);
        // The destroy point goes back out of reach, or the new item would be removed as well.
        f.Game.destroyPoint.LocalPosition = new System.Numerics.Vector3(-1000, 0, 0);
        f.Frames(1);
        Assert.Single(f.Game.conveyorObjects);
        // The newcomer must be an item and not a second carpet, although the goal is still met.
        Assert.Equal("item", kind(f.Game.conveyorObjects[0]));
        Assert.True(f.Log.Contains(ChopBelt.Engine.Logging.LogLevel.Information, "GameComplete ()"));
    }
}
