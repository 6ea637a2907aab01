/*
 * Plays whole runs through a FeedbackFixture and checks what follows a win or a loss: the popup's
 * stars and coin count, its sounds, the unlock cards and the retry button. Each test prepares a
 * save if it needs one, starts the game, stills the belt, then ends the run with ReachCarpet for a
 * win or ChopSpikes for a loss. From there it advances frames or seconds and reads labels, popup
 * state and the recorded sounds. Timing is counted in frames at 60 a second, so the steps that
 * move the clock must stay in order.
 */
using System.Globalization;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

public class GameOverPopupTests
{
    /// <summary>
    /// Builds a save holding only a coin balance, as JSON text under "c". The store goes to the
    /// fixture afterwards, so tests can add unlock progress to it first.
    /// </summary>
    private static PreferenceStore saveWithCoins(double coins)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("c", JsonText.Write(coins));
        return store;
    }

    [Fact]
    public void A_win_fills_the_stars_one_by_one_and_counts_the_coins_up_to_the_paid_balance()
    {
        using var f = new FeedbackFixture(saveWithCoins(100));
        f.Play.StartGame();
        f.Play.StillBelt();
        f.HitBoard(); // two stars left: 105 coins
        f.ReachCarpet();
        // The stored text is compared, so the expected 205 (100 + 105) goes through the same JSON
        // writer as the save.
        Assert.Equal(JsonText.Write(205.0), f.Play.Text("c"));
        // Paid, but the balance waits for the coins to land.
        Assert.Equal("100", f.Play.Game.coinsText!.Text);

        Assert.True(f.Play.Until(() => f.Play.Game.gameoverPopup!.ActiveSelf, 300));
        f.Play.Frames(1);
        Assert.Equal(0, f.Popup.starsFilled);
        // The extra 0.05 s steps just past the star's moment. The next wait is exactly one star
        // step, so it lands 0.05 s past the second star too.
        f.Play.Seconds(GameOverFeedback.FirstStarSeconds + 0.05f);
        Assert.Equal(1, f.Popup.starsFilled);
        f.Play.Seconds(GameOverFeedback.StarStepSeconds);
        Assert.Equal(2, f.Popup.starsFilled);
        // Stars are numbered from 0, so this is the third, lost to the board.
        Assert.False(f.Shown("PopupStar2"));

        // Mid-count: coins in the air, part of the amount counted, the balance on its way.
        f.Play.Seconds(0.45f);
        Assert.True(f.Popup.isCounting);
        int earnedMid = int.Parse(f.Text("Earned").TrimStart('+'), CultureInfo.CurrentCulture);
        double balanceMid = double.Parse(f.Play.Game.coinsText!.Text, CultureInfo.CurrentCulture);
        // Both ends are left out of the range: 0 would mean the count had not begun, 105 that it
        // was over.
        Assert.InRange(earnedMid, 1, 104);
        // The balance may still read 100 here, since it rises only as coins land, but it must not
        // have reached 205.
        Assert.InRange(balanceMid, 100, 204);
        Assert.Contains(f.Popup.flyers, c => c.SceneObject.ActiveSelf);

        Assert.True(f.Play.Until(() => f.Popup.isDone, 300));
        Assert.Equal("+105", f.Text("Earned"));
        Assert.Equal("205", f.Play.Game.coinsText!.Text);
        Assert.Equal(2, f.Popup.starsFilled);
        Assert.DoesNotContain(f.Popup.flyers, c => c.SceneObject.ActiveSelf);
        Assert.True(f.Popup.coinsLanded > 0);
        // One ting for each landed coin, counted over the whole run, so no other event may play
        // the "coin" clip.
        Assert.Equal(f.Popup.coinsLanded, f.Sounds.Count("coin"));
        Assert.False(f.Shown("TryAgainButton"));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    public void The_popup_opens_two_seconds_after_the_finish_and_rings_each_star_then_the_first_coin_within_0_8_s(int boards, int stars)
    {
        using var f = new FeedbackFixture(saveWithCoins(100));
        f.Play.StartGame();
        f.Play.StillBelt();
        for (int i = 0; i < boards; i++) f.HitBoard();
        // Drops the sounds of the run itself, so the counts and First below see only what plays
        // from the finish on.
        f.Sounds.Plays.Clear();
        f.ReachCarpet();
        long finish = f.World.Clock.FrameCount;
        Assert.True(f.Play.Until(() => f.Play.Game.gameoverPopup!.ActiveSelf, 300));
        long opened = f.World.Clock.FrameCount;
        // 2 s at 60 frames a second is 120 frames, with one frame allowed either way.
        Assert.InRange(opened - finish, 119, 121); // the popup's wait of 2 s is as it was
        Assert.True(f.Play.Until(() => f.Popup.isDone, 300));

        var starPlays = f.Sounds.Plays.Where(p => p.Clip == "star").ToList();
        var firstCoin = f.Sounds.Plays.First(p => p.Clip == "coin");
        Assert.Equal(stars, starPlays.Count);
        // 0.8 s is 48 frames from the opening. The next check allows 2.8 s, 168 frames, from the
        // finish, which is the 120 frames of waiting plus these 48.
        Assert.InRange(firstCoin.Frame - opened, 1, (long)(0.8f * 60));
        Assert.InRange(firstCoin.Frame - finish, 1, (long)(2.8f * 60));
        // With three boards hit there are no star plays, so this check and the two after it pass
        // with nothing to compare; the count above covers that case.
        Assert.All(starPlays, p => Assert.True(p.Frame >= opened && p.Frame < firstCoin.Frame, "each star rings between the opening and the first coin"));
        // Each star a step higher than the one before, each on a voice of its own, so they ring as a chord.
        for (int i = 1; i < starPlays.Count; i++) Assert.True(starPlays[i].Pitch > starPlays[i - 1].Pitch);
        Assert.Equal(starPlays.Count, starPlays.Select(p => p.Source).Distinct().Count());
        // The coins climb as the stars do, and no ting is cut off by the next: a voice is used again only once
        // its last ting has rung out.
        var coins = f.Sounds.Plays.Where(p => p.Clip == "coin").ToList();
        // Without a minimum, the pitch and voice checks below could pass on an almost empty list.
        Assert.True(coins.Count >= 3);
        for (int i = 1; i < coins.Count; i++) Assert.True(coins[i].Pitch > coins[i - 1].Pitch, $"coin {i} at {coins[i].Pitch} after {coins[i - 1].Pitch}");
        float ring = ChopBelt.Game.art.FeedbackSounds.CoinClip.LengthSeconds;
        // Only tings on the same voice can cut each other off, so gaps are measured within each
        // group, where the plays keep their order in time.
        foreach (var voice in coins.GroupBy(p => p.Source))
        {
            // A higher pitch shortens the ring: a 0.5 s clip at pitch 1.25 lasts 0.4 s, or 24
            // frames. One frame of slack is taken off the gap required.
            var plays = voice.ToList();
            for (int i = 1; i < plays.Count; i++)
                Assert.True((plays[i].Frame - plays[i - 1].Frame) / 60f >= ring / plays[i - 1].Pitch - 1 / 60f, "a ting cut off by the next");
        }
    }

    [Fact]
    public void A_loss_offers_the_same_level_again_beside_continue()
    {
        using var f = new FeedbackFixture(level: 2);
        f.Play.StartGame();
        f.Play.StillBelt();
        f.ChopSpikes();
        Assert.True(f.Play.Until(() => f.Play.Game.gameoverPopup!.ActiveSelf, 300));
        f.Play.Frames(1);
        Assert.Equal("You chopped into the spikes.", f.Text("FailOnly"));
        Assert.True(f.Shown("TryAgainButton"));
        Assert.True(f.Shown("ContinueButton"));
        Assert.False(f.Shown("CoinRow"));
        Assert.Equal(0, f.Popup.starsFilled);

        f.Play.Tap("TryAgainButton");
        f.Play.Frames(1);
        // The retry goes straight into play without passing the main menu, and the level index
        // stays 2.
        Assert.True(f.Play.Game.isGameStarted);
        Assert.False(f.Play.Game.mainMenu!.ActiveSelf);
        Assert.Equal(2, f.Play.Game.currentLevel!.levelIndex);
        Assert.False(f.Play.Game.gameoverPopup!.ActiveSelf);
    }

    [Fact]
    public void A_win_that_completes_unlock_tasks_shows_a_card_for_each_unlock_after_the_count_then_marks_them_new()
    {
        var store = saveWithCoins(100);
        store.SetText("kte_0", "1"); // one win more unlocks the second kitchen knife; the first win unlocks Pinapple
        using var f = new FeedbackFixture(store);
        f.Play.StartGame();
        f.Play.StillBelt();
        f.Sounds.Plays.Clear();
        f.ReachCarpet();
        // The 400 frames cover the popup's wait of about 120 frames as well as its stars and
        // count.
        Assert.True(f.Play.Until(() => f.Popup.isDone, 400));
        var celebration = f.World.FindComponent<UnlockCelebration>()!;
        var popup = f.Play.Game.unlockPopup!;
        var knifeIcon = ChopBelt.Game.content.KnifeProperties.knifes[Knife.KichenKnife2].image;
        var itemIcon = ChopBelt.Game.content.VegetableProperties.vegetables[Vegetable.Pinapple].image;

        // The stars and coins first, then one card at a time, each with its picture and words.
        var seen = new List<(string, object?)>();
        // Runs for 600 frames at most. After the second card it goes on until the popup closes,
        // which the check on ActiveSelf below relies on.
        for (int i = 0; i < 60 * 10 && (seen.Count < 2 || popup.ActiveSelf); i++)
        {
            f.Play.Frames(1);
            // A card stays up for many frames, so it is recorded only when its message differs
            // from the last one recorded.
            if (popup.ActiveSelf && (seen.Count == 0 || seen[^1].Item1 != f.Text("Message")))
                seen.Add((f.Text("Message"), celebration.picture!.Sprite));
        }
        // Both lists are sorted by message, so the test fixes which cards appear with which
        // picture, but not their order.
        Assert.Equal(new (string, object?)[] { ("Pinapple unlocked", itemIcon), ("knife unlocked", knifeIcon) }.OrderBy(c => c.Item1), seen.OrderBy(c => c.Item1));
        Assert.False(popup.ActiveSelf);
        Assert.Equal(0, f.Popup.cardsWaiting);
        Assert.Equal(2, f.Sounds.Count("unlock")); // the card's own chime, once each

        // Back on the menu the collection buttons say something new waits there.
        f.Play.Tap("ContinueButton");
        f.Play.Frames(2);
        Assert.True(f.Screens.BadgeShown(Collection.Knives));
        Assert.True(f.Screens.BadgeShown(Collection.Items));
    }

    [Fact]
    public void A_win_that_unlocks_nothing_shows_no_card()
    {
        var store = saveWithCoins(100);
        store.SetText("te_0", "1");
        store.SetText("vl_" + (int)Vegetable.Pinapple, "false");
        using var f = new FeedbackFixture(store); // Pinapple's task already done: the first win unlocks nothing
        f.Play.StartGame();
        f.Play.StillBelt();
        f.Sounds.Plays.Clear();
        f.ReachCarpet();
        Assert.True(f.Play.Until(() => f.Popup.isDone, 400));
        string shown = "";
        // Watches 180 frames, 3 s, after the count and keeps the message, so a failure names the
        // card that came up.
        for (int i = 0; i < 180; i++) { f.Play.Frames(1); if (f.Play.Game.unlockPopup!.ActiveSelf) shown = f.Text("Message"); }
        Assert.Equal("", shown);
        Assert.Equal(0, f.Sounds.Count("unlock"));
    }
}
