/*
 * Checks when the first start's choice takes the title's place, what its controls change and when
 * it counts as done. Two saved things are kept apart: each setting is stored as it is tapped,
 * while the firstStart mark is written only when play begins. A later start on the same store
 * reads that mark and shows the title instead. The remaining tests cover a store that refuses
 * writes, a start where no choice is offered, and reaching the choice with the keys.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

/// <summary>The first start's choice: short, once, kept.</summary>
public class FirstStartTests
{
    /// <summary>
    /// Raises offerFirstChoice and runs one frame before a test looks at the screen. The flag is
    /// only an offer: a store that already holds the mark, or one that cannot be written, still
    /// gets no choice.
    /// </summary>
    private static FeedbackFixture offered(PreferenceStore store)
    {
        var f = new FeedbackFixture(store, beforeLoad: w => GameState.get(w).offerFirstChoice = true);
        f.Play.Frames(1);
        return f;
    }

    [Fact]
    public void The_choice_shows_once_on_the_first_start_its_changes_hold_at_once_and_play_keeps_them()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using (var f = offered(store))
        {
            Assert.True(f.Shown("FirstStart"));
            Assert.False(f.Shown("Title"));
            f.Play.Tap(FirstStartScene.buttonOf(GameSettings.hazardMarks));
            f.Play.Tap(FirstStartScene.buttonOf(GameSettings.calmEffects));
            // One step up takes the size to 125%, which is read below both as the label's text and
            // as the layout's factor of 1.25.
            f.Play.Tap(FirstStartScene.buttonOf(GameSettings.interfaceSize, up: true));
            Assert.Equal(SettingsPanel.OnText, f.Named(FirstStartScene.buttonOf(GameSettings.hazardMarks)).GetComponentInChildren<Engine.UI.Label>()!.Text);
            Assert.Equal("125%", f.Text("First" + GameSettings.interfaceSize.valueLabel));
            // In force at once, as from the settings.
            Assert.True(f.World.Display.CalmEffects);
            Assert.Equal(1.25f, f.World.FindComponent<PortraitLayout>()!.interfaceSize);
            Assert.Equal(1, store.GetInt(GameSettings.hazardMarks.key, 0));
            // The settings are already stored, but the choice is not yet marked as made; leaving
            // before PLAY would bring it up again.
            Assert.Equal(0, store.GetInt(SaveKeys.firstStart.name, 0));

            // PLAY, right under it, plays and keeps the choice.
            f.Play.StartGame();
            f.Play.Frames(1);
            Assert.True(f.Play.Game.isGameStarted);
            Assert.False(f.Shown("FirstStart"));
            Assert.Equal(1, store.GetInt(SaveKeys.firstStart.name, 0));
        }
        // The first fixture is disposed by now, so what this one knows of the earlier start comes
        // from the shared store.
        using (var again = offered(store))
        {
            Assert.False(again.Shown("FirstStart"));
            Assert.True(again.Shown("Title"));
            Assert.True(again.World.Display.CalmEffects);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_kept_says_so_in_its_place_and_the_choice_waits()
    {
        // With WritesRefused set, the mark could not be kept and the choice would return at each
        // start, so the save notice is shown in its place.
        var store = new PreferenceStore(new PreferenceStoreOptions
        {
            IsKnownKey = SaveKeys.isKnown, WritesRefused = "the save folder is in use", WritesRefusedCause = UnsavedCause.InUse,
        });
        using var f = offered(store);
        Assert.False(f.Shown("FirstStart"));
        Assert.True(f.Named(SaveNoticeScene.MenuNoticeName).Descendant("Body").ActiveInHierarchy);
    }

    [Fact]
    public void A_run_with_no_player_at_the_window_never_meets_it()
    {
        using var f = new FeedbackFixture();
        f.Play.Frames(1);
        Assert.False(f.Shown("FirstStart"));
        Assert.True(f.Shown("Title"));
    }

    [Fact]
    public void The_keys_reach_the_choice_from_play_and_enter_still_plays()
    {
        using var f = offered(new PreferenceStore(SaveKeys.storeOptions()));
        // A menu that has just come up takes no press until FreshMenuSeconds have passed, so the
        // first key would be lost without this wait.
        f.Settle();
        f.Key(NavigationAction.Down);
        Assert.Equal("PlayButton", f.Focus.focused?.SceneObject.Name);
        // Moves up until a control of the choice has the focus, at most four presses. No focus
        // counts as an empty name, so the loop goes on, and the check after it fails if the choice
        // was not reached.
        for (int i = 0; i < 4 && !(f.Focus.focused?.SceneObject.Name ?? "").StartsWith("First", StringComparison.Ordinal); i++)
            f.Key(NavigationAction.Up);
        Assert.StartsWith("First", f.Focus.focused?.SceneObject.Name);
        f.Key(NavigationAction.Submit);
        f.Play.Frames(1);
        Assert.False(f.Play.Game.isGameStarted, "enter pressed the choice's control, not PLAY");
    }
}
