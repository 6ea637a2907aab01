using ChopBelt.Engine.Input;
using ChopBelt.Engine.UI;
using static ChopBelt.Engine.Input.NavigationAction;

namespace ChopBelt.Game.Tests.screens;

public class MenuFocusTests
{
    private static string focusName(FeedbackFixture f) => f.Focus.focused?.SceneObject.Name ?? "<none>";

    [Fact]
    public void Arrows_move_the_ring_through_the_main_menu_and_enter_plays()
    {
        using var f = new FeedbackFixture();
        f.Settle();
        Assert.True(f.World.Navigation.TakesSubmit);
        Assert.False(f.Focus.isRingShown);

        f.Key(Down); // the first key shows where the focus starts
        Assert.Equal("PlayButton", focusName(f));
        Assert.True(f.Focus.isRingShown);
        // The ring is placed under the focused button's transform, so its parent tells which
        // control it marks.
        Assert.Same(f.Named("PlayButton").Transform, f.Named("FocusRing").Transform.Parent);

        f.Key(Up);
        Assert.Equal("KnivesButton", focusName(f));
        f.Key(Right);
        Assert.Equal("ItemsButton", focusName(f));
        f.Key(Right); // nothing further that way
        Assert.Equal("ItemsButton", focusName(f));
        f.Key(Down);
        Assert.Equal("PlayButton", focusName(f));

        f.Key(Submit);
        Assert.True(f.Play.Game.isGameStarted);
        // In play there is no menu: the gamepad's A chops instead of pressing.
        Assert.False(f.World.Navigation.TakesSubmit);
        Assert.False(f.Focus.isRingShown);
    }

    [Fact]
    public void Enter_with_no_focus_presses_the_menus_first_choice()
    {
        using var f = new FeedbackFixture();
        f.Settle();
        // No arrow key came first, so Submit has to fall back on the menu's default choice, which
        // here starts the game.
        f.Key(Submit);
        Assert.True(f.Play.Game.isGameStarted);
        f.Screens.Escape();
        // Waits out the time in which the new pause menu ignores presses; without it the next
        // Submit could be dropped and the panel would stay up.
        f.Settle();
        f.Key(Submit); // Resume
        Assert.False(f.Shown("PausePanel"));
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void A_menu_that_comes_up_out_of_play_takes_no_press_at_first()
    {
        using var f = new FeedbackFixture();
        loseFromKeyboard(f);
        // Sent with no Settle after the popup appears, so it falls in the time when presses are
        // ignored and the popup must survive it.
        f.Key(Submit); // meant for the knife, as the popup came up
        Assert.True(f.Shown("GameOverPopup"));
        f.Settle();
        f.Key(Submit);
        f.Play.Frames(1);
        Assert.True(f.Play.Game.isGameStarted); // Try again, straight into the level
        Assert.False(f.Shown("GameOverPopup"));
    }

    [Fact]
    public void The_pause_menu_and_its_settings_work_by_keys_alone()
    {
        using var f = new FeedbackFixture();
        f.Settle();
        f.Key(Submit);
        f.Screens.Escape();
        f.Settle();
        f.Key(Down);
        Assert.Equal("ResumeButton", focusName(f));
        // The first Down landed on ResumeButton, so three more reach the fourth entry. A button
        // added between them would change this count.
        f.Key(Down); f.Key(Down); f.Key(Down);
        Assert.Equal("PauseSettingsButton", focusName(f));
        f.Key(Submit);
        Assert.True(f.Settings.isShown);
        // Keys in use carry into the panel: its first tab has the focus at once, and the keys reach every page.
        Assert.Equal("GeneralTab", focusName(f));
        f.Key(Down);
        Assert.Equal("MusicButton", focusName(f));
        // Moves are not mirror images: Down from GeneralTab reached MusicButton, yet Up from there
        // lands on AccessibilityTab.
        f.Key(Up);
        Assert.Equal("AccessibilityTab", focusName(f));
        f.Key(Submit);
        // Submit on the tab has switched the page, so the same Down that led to MusicButton before
        // now enters the accessibility page.
        f.Key(Down);
        Assert.Equal("ToggleChopButton", focusName(f));
        f.Key(Down);
        f.Key(Left);
        Assert.Equal("VolumeDownButton", focusName(f));
        // The volume stands at 10 on a fresh save, so one press of the down button gives 9.
        f.Key(Submit);
        Assert.Equal("9", f.Text("VolumeValue"));
        f.Screens.Escape();
        Assert.False(f.Settings.isShown);
        // Back in the pause menu where the keys left it.
        Assert.Equal("PauseSettingsButton", focusName(f));
        f.Key(Up);
        Assert.Equal("MainMenuButton", focusName(f));
        f.Key(Submit);
        f.Play.Frames(1);
        Assert.False(f.Play.Game.isGameStarted);
        Assert.True(f.Play.Game.mainMenu!.ActiveSelf);
    }

    [Fact]
    public void A_mouse_press_hides_the_ring_and_the_next_key_brings_it_back_in_place()
    {
        using var f = new FeedbackFixture();
        f.Key(Down);
        f.Key(Up);
        Assert.Equal("KnivesButton", focusName(f));
        f.Play.World.Touch.Press(0, new System.Numerics.Vector3(5, 700, 0));
        f.Play.World.Touch.Release(0, new System.Numerics.Vector3(5, 700, 0));
        f.Play.Frames(1);
        Assert.False(f.Focus.isRingShown);
        // With the ring hidden, this key only reveals it. The focus stays on KnivesButton, whereas
        // a Right with the ring showing would move on to ItemsButton.
        f.Key(Right);
        Assert.True(f.Focus.isRingShown);
        Assert.Equal("KnivesButton", focusName(f));
    }

    [Fact]
    public void The_loss_popup_focuses_try_again_and_a_disabled_button_is_passed_over()
    {
        using var f = new FeedbackFixture();
        loseFromKeyboard(f);
        f.Key(Down);
        Assert.Equal("TryAgainButton", focusName(f));
        f.Key(Right);
        Assert.Equal("ContinueButton", focusName(f));

        // The knife screen with too few coins: unlock is off, so the keys land on the close button or a cell.
        f.Settle();
        // The focus is still on ContinueButton, and pressing it leaves the popup so that the knife
        // screen can be opened from its menu button.
        f.Key(Submit);
        f.Play.Frames(1);
        f.Screens.Open(Collection.Knives);
        f.Key(Down);
        var focus = f.Focus.focused!;
        Assert.NotEqual(ScreensFixture.UnlockButton(Collection.Knives), focus.SceneObject.Name);
        Assert.True(focus.Interactable);
        // The exact landing place is left open, since only the disabled unlock button is ruled
        // out.
        for (int i = 0; i < 6; i++) f.Key(Down);
        Assert.NotEqual(ScreensFixture.UnlockButton(Collection.Knives), focusName(f));
    }

    [Fact]
    public void Moving_down_the_item_grid_scrolls_the_focus_into_view()
    {
        using var f = new FeedbackFixture();
        f.Screens.Open(Collection.Items);
        var scroll = f.Named("ItemScroll").GetComponent<ScrollView>()!;
        // A vertical position of 1 is the top of the list, so a value below 1 later on means that
        // the view has scrolled down.
        Assert.Equal(1f, scroll.NormalizedPosition.Y);
        f.Key(Down);
        for (int i = 0; i < 8; i++) f.Key(Down);
        var cell = f.Focus.focused!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(scroll.NormalizedPosition.Y < 1f, "the view never scrolled");
        // Y grows downwards, so Bottom is the larger edge. The cell must lie between both edges of
        // the view, with one unit of slack at each for rounding.
        Assert.True(cell.Bottom <= scroll.ViewRect.Bottom + 1 && cell.Y >= scroll.ViewRect.Y - 1, "the focused cell is out of sight");
    }

    /// <summary>
    /// On the Accessibility page the keys follow the rows: right from a row's last control stays there (it never
    /// jumps to DONE), down runs row by row to DONE, and down from DONE goes nowhere back up the page.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void Keys_on_the_accessibility_page_follow_its_rows(int size)
    {
        var store = new Engine.Storage.PreferenceStore(Game.foundation.SaveKeys.storeOptions());
        store.SetInt(Game.screens.GameSettings.interfaceSize.key, size);
        using var f = new FeedbackFixture(store);
        f.Play.Frames(1);
        f.OpenSettings("AccessibilityTab");
        f.Key(Down);
        var seen = new List<string>();
        for (int i = 0; i < 30 && focusName(f) != "SizeUpButton" && focusName(f) != "SizeDownButton"; i++)
        {
            seen.Add(focusName(f));
            f.Key(Down);
        }
        Assert.True(focusName(f) is "SizeUpButton" or "SizeDownButton", "down never reached the size row: " + string.Join(", ", seen));
        f.Key(Right);
        Assert.Equal("SizeUpButton", focusName(f));
        // Beyond the row's last control: the row beside it where the page has two columns, else nowhere; never DONE.
        f.Key(Right);
        Assert.Equal(size == 100 ? "HazardMarksButton" : "SizeUpButton", focusName(f));
        if (size == 100) f.Key(Left);
        f.Key(Left);
        Assert.Equal("SizeDownButton", focusName(f));

        // Down row by row: every row of the page once, in order, then DONE (below the page, or, compact, nowhere).
        var order = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            f.Key(Down);
            if (order.Count > 0 && order[^1] == focusName(f)) break;
            order.Add(focusName(f));
        }
        Assert.Equal(order.Distinct().Count(), order.Count);
        if (size == 100)
        {
            Assert.Equal("SettingsDoneButton", order[^1]);
            f.Key(Down);
            Assert.Equal("SettingsDoneButton", focusName(f));
        }
        else Assert.DoesNotContain("SettingsDoneButton", order);
    }

    /// <summary>Starts a game with the keyboard and chops into spikes until the loss popup shows.</summary>
    private static void loseFromKeyboard(FeedbackFixture f)
    {
        f.Settle();
        // Submit on the main menu starts the game, so no mouse input is involved on the way to the
        // popup.
        f.Key(Submit);
        f.Play.StillBelt();
        f.ChopSpikes();
        // The wait is limited to 300. If the popup does not come, the helper fails here and the
        // calling test does not go on with a game still in play.
        Assert.True(f.Play.Until(() => f.Shown("GameOverPopup"), 300));
    }
}
