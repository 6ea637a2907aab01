/*
 * Checks the display shown during play against the state of the game: the level text, stars, goal
 * bars, goal banner, finish cue and hold hint. Each test starts a game on a FeedbackFixture,
 * brings about events by striking the board, holding the knife or calling cutSlice directly, and
 * then reads the Hud or named scene objects. After direct cutSlice calls a frame is stepped before
 * the display is read. Animated parts are sampled midway and again once their time has run out.
 */
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

public class PlayHudTests
{
    [Fact]
    public void The_hud_shows_the_level_and_a_star_drops_away_at_each_board_hit()
    {
        // The level passed in counts from zero and the text from one, so 4 is shown as "Level 5".
        using var f = new FeedbackFixture(level: 4);
        f.Play.StartGame();
        f.Play.StillBelt();
        Assert.Equal("Level 5", f.Text("LevelText"));
        Assert.Equal(3, f.Hud.starsShown);

        for (int strikes = 1; strikes <= 4; strikes++)
        {
            f.HitBoard();
            Assert.Equal(strikes, f.Play.Game.cutBoardStrikesCount);
            // Strikes 1 to 4 leave 2, 1, 0 and 0 stars; Max keeps the fourth from expecting -1.
            Assert.Equal(Math.Max(0, 3 - strikes), f.Hud.starsShown);
        }
        // Each lost star has fallen out of sight; the empty slots stay.
        Assert.False(f.Shown("Star0"));
        Assert.False(f.Shown("Star2"));
        Assert.True(f.Shown("StarSlot0"));
    }

    [Fact]
    public void A_falling_star_moves_and_fades_before_it_goes()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.StillBelt();
        // Stars go from the highest index down, so the first strike takes Star2 and leaves two.
        var star = f.Named("Star2");
        var rest = star.GetComponent<RectTransform>()!.Offset;
        f.StrikeBoard();
        // Stops partway through the drop: the star is still active and moving, though starsShown
        // has already stopped counting it.
        f.Play.Frames(20);
        Assert.Equal(2, f.Hud.starsShown);
        Assert.True(star.ActiveSelf);
        Assert.True(star.GetComponent<RectTransform>()!.Offset.Y > rest.Y);
        Assert.True(star.GetComponent<Image>()!.Color.A < 1f);
        f.Play.Seconds(PlayHud.StarDropSeconds);
        Assert.False(star.ActiveSelf);
    }

    [Fact]
    public void Each_goal_bar_shows_its_numbers_and_stops_at_the_goal()
    {
        // Level 2: 60 carrots and 40 pineapples.
        using var f = new FeedbackFixture(level: 1);
        f.Play.StartGame();
        f.Play.Frames(1);
        Assert.Equal("0 / 60", f.GoalNumbers(0));
        Assert.Equal("0 / 40", f.GoalNumbers(1));

        for (int i = 0; i < 37; i++) f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Game.cutSlice(Vegetable.Tomato); // no goal of this level
        f.Play.Frames(1);
        Assert.Equal("37 / 60", f.GoalNumbers(0));
        Assert.Equal("0 / 40", f.GoalNumbers(1));

        // 37 + 30 makes 67 carrots, above the goal of 60, so the text has to stop at "60 / 60".
        for (int i = 0; i < 30; i++) f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Frames(1);
        Assert.Equal("60 / 60", f.GoalNumbers(0));
    }

    [Fact]
    public void Meeting_the_goal_shows_the_banner_then_follows_the_carpet_in()
    {
        using var f = new FeedbackFixture();
        f.Play.StartGame();
        f.Play.Frames(1);
        Assert.False(f.Hud.isBannerShown);
        for (int i = 0; i < 50; i++) f.Play.Game.cutSlice(Vegetable.Carrot);
        f.Play.Frames(1);
        Assert.True(f.Hud.isBannerShown);
        Assert.Equal(1, f.Sounds.Count("goal"));

        // The extra 0.1 seconds steps past the end of the banner, after which the finish cue must
        // have taken over.
        f.Play.Seconds(PlayHud.BannerSeconds + 0.1f);
        Assert.False(f.Hud.isBannerShown);
        Assert.True(f.Hud.isFinishCueShown);
        Assert.True(f.Play.Until(() => f.Play.Game.isCarpetCreated, 3000));
        // The bar is found as the first child of Track, so a child placed ahead of it would break
        // this lookup.
        var bar = f.Named("Track").Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        f.Play.Seconds(3);
        float early = bar.FillAmount;
        f.Play.Seconds(3);
        // The first sample must be neither empty nor full and the second larger, which shows the
        // bar filling gradually instead of jumping to its end.
        Assert.InRange(early, 0.01f, 0.99f);
        Assert.True(bar.FillAmount > early);

        // The knife reaches the carpet: the cue has done its work.
        Assert.True(f.Play.Until(() => f.Play.Game.isGameOver, 6000));
        f.Play.Frames(1);
        Assert.False(f.Hud.isFinishCueShown);
        Assert.Equal(1, f.Sounds.Count("goal"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_hold_hint_shows_on_the_first_level_until_a_slice_is_cut(int level, bool shown)
    {
        using var f = new FeedbackFixture(level: level);
        Assert.False(f.Hud.isHintShown); // not on the menu
        f.Play.StartGame();
        f.Play.Frames(1);
        Assert.Equal(shown, f.Hud.isHintShown);
        f.Play.Hold();
        // On level index 1 the hint was not up before, so there the last check only shows that
        // cutting does not bring it up.
        Assert.True(f.Play.Until(() => f.Play.Slices() > 0, 1200));
        f.Play.Frames(1);
        Assert.False(f.Hud.isHintShown);
    }
}
