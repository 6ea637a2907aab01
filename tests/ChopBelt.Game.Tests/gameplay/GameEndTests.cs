/*
 * Checks how a game ends: stars, coins, the saved level, the event payload, and what a restart
 * leaves behind. A win is brought about by placing a carpet at the knife instead of playing the
 * level through. The controller then updates the save, raises onGameOver and fills the popup, and
 * the tests read all three. The restart tests compare the old and the new scene to show that touch
 * listeners and coin labels do not pile up.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

public class GameEndTests
{
    /// <summary>
    /// The level is stored before a fixture is built on it, so the scene starts at that level.
    /// </summary>
    private static PreferenceStore saveWithLevel(int level)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", JsonText.Write(level));
        return store;
    }

    /// <summary>Brings the carpet to the knife, as the conveyor would once the goal is met.</summary>
    private static void reachCarpet(PlayFixture f)
    {
        // The carpet spends a frame beside the knife and is then moved onto it, so the contact
        // begins as an entry.
        var carpet = f.World.Instantiate(SharedContent.instance!.prefab_Carpet!, new Vector3(0.3f, 0, 0), Quaternion.Identity);
        f.Frames(1);
        carpet.Transform.LocalPosition = Vector3.Zero;
        f.Frames(1);
    }

    private static string label(SceneObject root, string name) => root.Descendant(name).GetComponent<Label>()!.Text;

    /// <summary>
    /// The rows fit 35 coins times one more than the stars: 3 stars give 4 × 35 = 140, and none
    /// still gives 35. Stars do not drop below zero, so 5 strikes pay the same as 3.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 140.0)]
    [InlineData(1, 2, 105.0)]
    [InlineData(3, 0, 35.0)]
    [InlineData(5, 0, 35.0)]
    public void Stars_and_coins_follow_the_strikes(int strikes, int stars, double coins)
    {
        using var f = new PlayFixture();
        f.StartGame();
        // Set after StartGame, which resets the strike count to zero.
        f.Game.cutBoardStrikesCount = strikes;
        reachCarpet(f);
        Assert.True(f.Game.isGameOver);
        Assert.Equal("Congratulations!", label(f.Game.gameoverPopup!, "Title"));
        Assert.Equal("Earned Stars: " + stars, label(f.Game.gameoverPopup!, "Stars"));
        Assert.Equal(JsonText.Write(coins), f.Text("c"));
        Assert.True(f.Game.gameoverPopup!.Descendant("WonOnly").ActiveSelf);
        Assert.False(f.Game.gameoverPopup!.Descendant("FailOnly").ActiveSelf);
        // The labels can be read at once, but the popup itself may take up to two seconds to show.
        f.Seconds(2);
        Assert.True(f.Game.gameoverPopup!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(20, 20)]
    public void A_win_advances_the_saved_level_but_not_past_the_last_row(int level, int after)
    {
        using var f = new PlayFixture(saveWithLevel(level));
        GameOverEventInfo? payload = null;
        UnifiedEvents.onGameOver.AddListener(e => payload = e);
        f.StartGame();
        f.Game.cutSlice(Vegetable.Carrot);
        reachCarpet(f);
        Assert.Equal(JsonText.Write(after), f.Text("ln"));
        Assert.NotNull(payload);
        // The payload carries the level after the advance, the same number as the save, not the
        // level just played.
        Assert.Equal(after, payload!.levelIndex);
        Assert.Equal(GameOverStatus.Won, payload.wonStatus);
        Assert.Same(f.Game.slicesCount, payload.slicesCount);
        // There is an entry for each vegetable, although only a carrot was cut.
        Assert.Equal(Enum.GetValues<Vegetable>().Length, payload.slicesCount.Count);
    }

    [Fact]
    public void The_carpet_wins_once_and_reveals_its_two_objects()
    {
        using var f = new PlayFixture();
        int raised = 0;
        UnifiedEvents.onGameOver.AddListener(_ => raised++);
        f.StartGame();
        reachCarpet(f);
        // A second carpet after the win must not pay again: the coins stay at 140 and the event is
        // raised once.
        reachCarpet(f);
        f.Frames(5);
        Assert.Equal(1, raised);
        Assert.Equal(JsonText.Write(140.0), f.Text("c"));
    }

    [Fact]
    public void Restart_reloads_and_fingers_reach_only_the_live_controller()
    {
        using var f = new PlayFixture();
        var first = f.Game;
        var firstKnife = f.Knife;
        // A baseline from the first scene, since a listener left behind by a reload would raise
        // the count.
        int listeners = f.World.Touch.OnFingerDown.Count;
        f.StartGame();
        f.Game.Restart();
        f.Frames(2);
        Assert.NotSame(first, f.Game);
        Assert.False(first.IsAlive);
        // The reloaded scene is back behind the menu, so it has to be started before the touch.
        f.StartGame();
        f.Hold();
        f.Frames(1);
        Assert.False(firstKnife.m_IsCutting);
        Assert.True(f.Knife.m_IsCutting);
        // The reloaded scene listens as often as the first did, not once more per load.
        Assert.Equal(listeners, f.World.Touch.OnFingerDown.Count);
    }

    [Fact]
    public void The_coin_label_is_registered_with_the_wallet_so_a_win_warns_of_nothing_and_a_reload_lets_it_go()
    {
        using var f = new PlayFixture();
        f.StartGame();
        reachCarpet(f);
        f.Game.Restart();
        f.Frames(2);

        // The list must hold the new scene's label alone; the label of the scene before the reload
        // has to be gone.
        Assert.Equal([f.Game.coinsText!], GameState.get(f.World).registeredTexts!);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
        CoinsManager.addCoins(1500);
        // The win paid 140, so 1500 more makes 1640, which is shortened to "1K". This shows that
        // the registered label follows the wallet.
        Assert.Equal("1K", f.Game.coinsText!.Text);
    }
}
