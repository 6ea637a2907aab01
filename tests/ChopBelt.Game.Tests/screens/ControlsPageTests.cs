/*
 * Drives the Controls page of the settings as a player would and checks what a new binding
 * changes: the live bindings, the button's text, the status line and the saved preferences. A test
 * taps a row's button, which puts the bindings into listening, then hands a raw code to
 * Bindings.Hear and runs a frame before it reads the page. That order matters, because a code
 * heard while nothing listens changes nothing. Tests that look at what was saved create the store
 * themselves and pass it in, so that they can read it beside the fixture.
 */
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

/// <summary>The Controls page: press a row's button, then the new key; a key in use or kept by the game is refused with a word.</summary>
public class ControlsPageTests
{
    /// <summary>
    /// Leaves the fixture on the Controls tab, ready for a row to be tapped. With a null store the
    /// fixture makes its own, which is enough for tests that look only at the screen and the live
    /// bindings.
    /// </summary>
    private static FeedbackFixture open(PreferenceStore? store = null)
    {
        var f = new FeedbackFixture(store);
        f.OpenSettings("ControlsTab");
        return f;
    }

    private static string status(FeedbackFixture f) => f.Text("ControlsPageStatus");

    /// <summary>Presses a row's button, then a key (or pad button) as the host hands it over while listening.</summary>
    private static void bind(FeedbackFixture f, BoundInput input, bool pad, int code)
    {
        f.TapSetting(ControlsPage.objectName(input));
        // Without this check a tap that missed its row would let the refusal cases pass for the
        // wrong reason, since the heard code would be dropped and the default would stay in place.
        Assert.True(f.World.Bindings.IsListening);
        f.World.Bindings.Hear(pad, code);
        f.Play.Frames(1);
    }

    [Fact]
    public void A_free_key_is_the_controls_at_once_stored_and_shown()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = open(store);
        Assert.Equal(ControlsPage.ChooseText, status(f));
        Assert.Equal("Space", f.Text("FingerKeyButton"));
        f.TapSetting("FingerKeyButton");
        Assert.Equal(ControlsPage.ListenKeyText, f.Text("FingerKeyButton"));
        Assert.Equal("Press the key for Chop. Click anywhere else to keep Space.", status(f));
        f.World.Bindings.Hear(pad: false, 'K');
        f.Play.Frames(1);
        Assert.Equal("Chop is now K.", status(f));
        Assert.Equal("K", f.Text("FingerKeyButton"));
        Assert.Equal('K', f.World.Bindings[BoundInput.FingerKey]);
        // The fallback of -1 is no key's code here, so a binding that was not written fails the
        // check. The char 'K' compares as its number, 75.
        Assert.Equal('K', store.GetInt("key_chop", -1));
        Assert.False(f.World.Bindings.IsListening);
    }

    /// <summary>
    /// Each row holds the control, whether the code comes from the pad, the code, and the exact
    /// sentence expected. The rows cover a code another control holds, a pad button with a fixed
    /// use, a code from the wrong kind of device, and the control's own current key, which is
    /// answered with "stays on" rather than "already".
    /// </summary>
    public static TheoryData<BoundInput, bool, int, string> Refusals => new()
    {
        { BoundInput.FingerKey, false, KeyCodes.Escape, "Escape is already Pause / back: choose another." },
        { BoundInput.MenuUpKey, false, KeyCodes.Enter, "Enter is already Menu select: choose another." },
        { BoundInput.PadPauseButton, true, PadButtons.A, "A is already Pad chop: choose another." },
        { BoundInput.PadFingerButton, true, PadButtons.DpadLeft, "The d-pad moves through the menus: choose another button." },
        { BoundInput.PadBackButton, true, PadButtons.RightTrigger, "RT always chops: choose another button." },
        { BoundInput.PadBackButton, true, PadButtons.Guide, "The system keeps the Guide button: choose another." },
        { BoundInput.FingerKey, true, PadButtons.X, "That was a gamepad button: Chop is a key. Chop stays on Space." },
        { BoundInput.PadFingerButton, false, 'K', "That was a key: Pad chop is a gamepad button. Pad chop stays on A." },
        { BoundInput.FullscreenKey, false, KeyCodes.F11, "Fullscreen stays on F11." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_key_that_cannot_be_the_controls_is_refused_with_a_word_and_nothing_changes(BoundInput input, bool pad, int code, string said)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = open(store);
        bind(f, input, pad, code);
        Assert.Equal(said, status(f));
        // The store starts empty, so the control's default is also what it held before the
        // attempt.
        Assert.Equal(InputBindings.DefaultCode(input), f.World.Bindings[input]);
        // A refusal must leave no entry at all; writing the unchanged default back would fail
        // here.
        Assert.False(store.HasInt(GameSettings.bindingOf(input).key));
        Assert.False(f.World.Bindings.IsListening);
    }

    [Fact]
    public void A_click_anywhere_else_keeps_the_key_and_a_key_heard_after_is_nobodys()
    {
        using var f = open();
        f.TapSetting("BackKeyButton");
        // The status label is not a control, so a tap on it counts as a click elsewhere and ends
        // the listening with the old key kept.
        f.Play.Tap("ControlsPageStatus");
        Assert.Equal("Pause / back stays on Escape.", status(f));
        Assert.False(f.World.Bindings.IsListening);
        // Nothing listens any more, so this P must be dropped rather than given to the row that
        // was tapped before.
        f.World.Bindings.Hear(pad: false, 'P');
        f.Play.Frames(1);
        Assert.Equal(KeyCodes.Escape, f.World.Bindings[BoundInput.BackKey]);
        // Leaving the page, or the panel, stops listening too.
        f.TapSetting("BackKeyButton");
        f.Play.Tap("GeneralTab");
        Assert.False(f.World.Bindings.IsListening);
    }

    [Fact]
    public void Reset_to_defaults_puts_every_control_back_and_stores_it()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        using var f = open(store);
        // Two keys and one pad button are moved off their defaults, so the reset has to work for
        // both kinds of device.
        bind(f, BoundInput.FingerKey, false, 'K');
        bind(f, BoundInput.BackKey, false, 'P');
        bind(f, BoundInput.PadFingerButton, true, PadButtons.X);
        f.TapSetting("ResetControlsButton");
        Assert.Equal(ControlsPage.ResetText, status(f));
        for (int i = 0; i < InputBindings.Count; i++)
        {
            // The cast relies on the BoundInput values running from 0 to Count - 1 without a gap.
            var input = (BoundInput)i;
            Assert.Equal(InputBindings.DefaultCode(input), f.World.Bindings[input]);
            // With -1 as the fallback, a reset that merely deleted the entries would fail. The
            // default has to be written for each control, also for those this test did not change.
            Assert.Equal(InputBindings.DefaultCode(input), store.GetInt(GameSettings.bindingOf(input).key, -1));
        }
        Assert.Equal(("Space", "Escape", "A"), (f.Text("FingerKeyButton"), f.Text("BackKeyButton"), f.Text("PadFingerButtonButton")));
    }

    [Fact]
    public void The_hints_name_the_keys_as_bound_and_say_press_with_toggle_chop()
    {
        using var f = open();
        Assert.Equal("Hold the mouse button or Space to chop. Let go before boards and spikes!", f.Text("Hint"));
        // The key and the pad button are both changed because the hints differ in what they name:
        // the menu's hint shows only the key, while the hint in play shows the pad button too.
        bind(f, BoundInput.FingerKey, false, 'K');
        bind(f, BoundInput.PadFingerButton, true, PadButtons.X);
        f.Play.Tap("AccessibilityTab");
        // Toggle chop changes the wording from hold and let go to press and stop, apart from the
        // key names, so the two settings are checked together in one sentence.
        f.TapSetting("ToggleChopButton");
        f.Play.Tap("SettingsDoneButton");
        Assert.Equal("Click or press K to chop, again to stop. Stop before boards and spikes!", f.Text("Hint"));
        f.Play.StartGame();
        f.Play.Frames(1);
        Assert.Equal("Press to chop!", f.Named("HoldHint").Descendant("Title").GetComponent<Engine.UI.Label>()!.Text);
        Assert.Equal("Mouse button, K or gamepad X", f.Named("HoldHint").Descendant("Keys").GetComponent<Engine.UI.Label>()!.Text);
    }
}
