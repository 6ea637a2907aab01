/*
 * Runs the game without pressing PLAY while the key is held, and checks that cuts, boards and
 * spikes leave the game state and the save untouched. Two tests then start a game to show that it
 * begins afresh. Tests that need a later level write "ln" into a store before the fixture is built
 * on it.
 */
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

/// <summary>The belt and the knife run behind the main menu; nothing done there counts toward a game.</summary>
public class BehindTheMenuTests
{
    [Fact]
    public void A_slice_cut_behind_the_menu_neither_counts_nor_meets_the_goal()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        // Level 20 asks for a thousand slices, so the single cut made later cannot meet its goal.
        store.SetText("ln", JsonText.Write(20));
        using var f = new PlayFixture(store);
        f.HoldKey();
        // A slice that no longer carries the Slice tag has been cut off its item, so this waits
        // for real chopping before the counters are checked.
        Assert.True(f.Until(() => f.World.FindComponent<VegetableManager>()?.sliceList.Any(s => !s.SceneObject.CompareTag(Tags.Slice)) == true, 600),
            "the knife chops behind the menu");
        f.ReleaseKey();
        Assert.False(f.Game.isTargetAchieved);
        Assert.Equal(0, f.Slices());

        f.Game.cutBoardStrikesCount = 2; // boards struck behind the menu
        f.StartGame();
        // Strikes gathered before PLAY must be cleared on start, or they would cost stars in the
        // game that follows.
        Assert.Equal(0, f.Game.cutBoardStrikesCount);
        f.Game.cutSlice(Vegetable.Carrot);
        Assert.False(f.Game.isTargetAchieved, "one slice of a thousand does not meet the goal");
        Assert.Equal(1, f.Slices());
    }

    [Fact]
    public void Space_held_from_the_first_frame_without_pressing_play_wins_nothing()
    {
        using var f = new PlayFixture();
        f.HoldKey();
        f.Seconds(90);
        Assert.False(f.Game.isTargetAchieved);
        Assert.False(f.Game.isCarpetCreated);
        Assert.False(f.Game.isGameOver);
        // Level and coins still hold their starting values, so 90 seconds of chopping saved no
        // progress.
        Assert.Equal("0", f.Text("ln"));
        Assert.Equal(JsonText.Write(0.0), f.Text("c"));
    }

    [Fact]
    public void Spikes_chopped_behind_the_menu_lose_no_game()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", JsonText.Write(2)); // spikes after 15 items
        using var f = new PlayFixture(store);
        var games = new List<GameOverStatus>();
        UnifiedEvents.onGameOver.AddListener(e => games.Add(e.wonStatus));
        f.HoldKey();
        // Allows 18,000 frames, five minutes at 60 a second, because the spikes come only after 15
        // items.
        Assert.True(f.Until(() => f.Game.cutterCollider?.triggeredObject?.CompareTag(Tags.Spikes) == true, 60 * 300),
            "spikes reach the knife behind the menu");
        // A board on the way stops the knife until the next press: press again with the spikes under it.
        f.ReleaseKey();
        // One frame passes with the key up, so that the next HoldKey counts as a new press.
        f.Frames(1);
        f.HoldKey();
        f.Frames(30);

        // Both signs of a loss are checked, the controller's flag and the event, and then the
        // saved level.
        Assert.False(f.Game.isGameOver);
        Assert.Empty(games);
        Assert.Equal("2", f.Text("ln"));

        f.ReleaseKey();
        f.StartGame();
        Assert.False(f.Game.isGameOver, "the game that PLAY starts is still to be played");
    }
}
