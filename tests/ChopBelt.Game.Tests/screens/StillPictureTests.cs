using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.Tests.screens;

/// <summary>
/// What the window keeps on screen instead of drawing again: the game's screens where nothing moves give the same
/// picture fingerprint step after step, and those where something moves do not.
/// </summary>
public class StillPictureTests
{
    private static int distinctPictures(ScreensFixture f, int steps)
    {
        var fingerprint = new PictureFingerprint();
        var seen = new HashSet<ulong>();
        for (int i = 0; i < steps; i++)
        {
            f.Play.Frames(1);
            seen.Add(fingerprint.Of(f.World));
        }
        return seen.Count;
    }

    [Fact]
    public void A_paused_game_and_a_popup_over_it_hold_still_while_the_menu_and_the_game_in_play_move()
    {
        using var f = new ScreensFixture();
        Assert.True(distinctPictures(f, 30) > 20, "the main menu's belt runs");

        f.Play.StartGame();
        f.Play.Frames(120);
        Assert.True(distinctPictures(f, 30) > 20, "a game in play moves");

        f.Escape();
        f.Play.Frames(60); // the panel settles
        Assert.Equal(1, distinctPictures(f, 120));

        f.Play.Tap("PauseSettingsButton");
        f.Play.Frames(60);
        Assert.Equal(1, distinctPictures(f, 120));

        f.Escape();
        f.Escape();
        Assert.True(distinctPictures(f, 30) > 20, "the resumed game moves again");
    }
}
