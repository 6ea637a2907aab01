/*
 * Pins which codes may be bound to which input, what the defaults are, and how a code leads back
 * to its input. Key codes and pad button codes overlap as numbers, so BoundTo and Hear take the
 * device along with the code. Further tests follow a heard code from Hear through the world's
 * input queue to the Heard handlers in the next step, and check the names shown for codes.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;

namespace ChopBelt.Engine.Tests.Input;

public class InputBindingsTests
{
    [Theory]
    [InlineData(BoundInput.FingerKey, 'K', true)]
    [InlineData(BoundInput.FingerKey, KeyCodes.F12, true)]
    [InlineData(BoundInput.FingerKey, 0, false)]
    [InlineData(BoundInput.FingerKey, 1000, false)]
    [InlineData(BoundInput.BackKey, PadButtons.A, false)] // 7 is a pad button, no key
    [InlineData(BoundInput.PadFingerButton, PadButtons.X, true)]
    [InlineData(BoundInput.PadFingerButton, PadButtons.DpadUp, false)] // the d-pad steps through menus
    [InlineData(BoundInput.PadPauseButton, PadButtons.RightTrigger, false)] // the right trigger always chops
    [InlineData(BoundInput.PadBackButton, PadButtons.Guide, false)]
    [InlineData(BoundInput.PadBackButton, KeyCodes.Space, false)]
    public void Only_a_key_goes_on_a_key_and_only_a_free_button_on_a_pad_button(BoundInput input, int code, bool bindable)
    {
        // CanBind and the indexer must agree: the setter throws for the codes CanBind refuses, and
        // a refused code leaves the default binding in place.
        Assert.Equal(bindable, InputBindings.CanBind(input, code));
        var bindings = new World().Bindings;
        if (bindable) bindings[input] = code;
        else Assert.Throws<ArgumentOutOfRangeException>(() => bindings[input] = code);
        Assert.Equal(bindable ? code : InputBindings.DefaultCode(input), bindings[input]);
    }

    [Fact]
    public void The_defaults_are_the_keys_of_old_and_none_shares_a_key()
    {
        var b = new World().Bindings;
        Assert.Equal((KeyCodes.Space, KeyCodes.Escape, KeyCodes.F11, KeyCodes.Enter), (b[BoundInput.FingerKey], b[BoundInput.BackKey], b[BoundInput.FullscreenKey], b[BoundInput.MenuSelectKey]));
        Assert.Equal((PadButtons.A, PadButtons.Start, PadButtons.B), (b[BoundInput.PadFingerButton], b[BoundInput.PadPauseButton], b[BoundInput.PadBackButton]));
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var input = (BoundInput)i;
            Assert.True(InputBindings.CanBind(input, b[input]), $"{input}");
            // Going from input to code and back exposes a shared default. BoundTo gives one input
            // per code, so if two inputs on a device had the same code, at least one would not get
            // itself back.
            Assert.Equal(input, b.BoundTo(InputBindings.IsPad(input), b[input]));
        }
    }

    [Fact]
    public void What_a_key_is_bound_to_is_asked_per_device_and_reset_puts_every_one_back()
    {
        var b = new World().Bindings;
        b[BoundInput.FingerKey] = 'K';
        b[BoundInput.PadFingerButton] = PadButtons.X;
        Assert.Equal(BoundInput.FingerKey, b.BoundTo(pad: false, 'K'));
        // Space was the finger key's default. Binding K replaces it, so the old code leads nowhere
        // until Reset.
        Assert.Null(b.BoundTo(pad: false, KeyCodes.Space));
        // 6 is no key, but it is the pad's B.
        Assert.Null(b.BoundTo(pad: false, PadButtons.B));
        Assert.Equal(BoundInput.PadBackButton, b.BoundTo(pad: true, PadButtons.B));
        b.Reset();
        Assert.Equal((KeyCodes.Space, PadButtons.A), (b[BoundInput.FingerKey], b[BoundInput.PadFingerButton]));
    }

    [Fact]
    public void A_key_heard_waits_in_the_queue_for_its_step_and_is_raised_once_there()
    {
        var world = new World();
        var heard = new List<(long frame, HeardInput input)>();
        // Records the clock's frame with each input, so the 1 expected below shows that it was
        // raised inside the first step and not by Hear itself.
        world.Bindings.Heard.AddListener(h => heard.Add((world.Clock.FrameCount, h)));
        var applied = new List<InputEvent>();
        world.Input.AddObserver(new Sink(applied));
        world.Bindings.Hear(pad: false, 'K');
        world.Bindings.Hear(pad: true, PadButtons.X);
        Assert.Empty(heard);
        world.Step();
        Assert.Equal([(1L, new HeardInput(false, 'K')), (1L, new HeardInput(true, PadButtons.X))], heard);
        Assert.Equal([InputEvent.Key(1, 'K'), InputEvent.PadButton(1, PadButtons.X)], applied);
        Assert.Equal(2, world.Bindings.HeardCount);
        // Raises nothing more, because the first step has emptied the queue.
        world.Step();
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_step_goes_on()
    {
        var world = new World();
        using var said = world.Log.Capture();
        int later = 0;
        world.Bindings.Heard.AddListener(_ => throw new InvalidOperationException("boom"));
        world.Navigation.Pressed.AddListener(_ => later++);
        // Queued ahead of the menu press, so the throwing handler runs first and later reaches 1
        // only if the step carries on past it.
        world.Bindings.Hear(pad: false, 'K');
        world.Navigation.Press(NavigationAction.Down);
        world.Step();
        Assert.Single(said.Messages(Logging.LogLevel.Error), m => m.Contains("key binding handler failed", StringComparison.Ordinal));
        Assert.Equal(1, later);
    }

    [Fact]
    public void Every_known_key_and_button_has_a_short_name_and_unknown_codes_read_as_numbers()
    {
        Assert.Equal(("Space", "F11", "K", "Keypad Enter", "Left Shift"), (KeyCodes.Name(KeyCodes.Space), KeyCodes.Name(KeyCodes.F11), KeyCodes.Name('K'), KeyCodes.Name(KeyCodes.KeypadEnter), KeyCodes.Name(KeyCodes.LeftShift)));
        Assert.Equal(("A", "B", "Start", "RT", "D-pad up"), (PadButtons.Name(PadButtons.A), PadButtons.Name(PadButtons.B), PadButtons.Name(PadButtons.Start), PadButtons.Name(PadButtons.RightTrigger), PadButtons.Name(PadButtons.DpadUp)));
        Assert.Equal(("key 999", "button 40"), (KeyCodes.Name(999), PadButtons.Name(40)));
        // Name answers even for an unknown code, so telling a real key from a mere number takes
        // IsKnown.
        Assert.False(KeyCodes.IsKnown(999));
    }

    /// <summary>
    /// Appends to the list it is given, so the test can compare what the queue applied, in order,
    /// with what was heard.
    /// </summary>
    private sealed class Sink(List<InputEvent> events) : IInputSink
    {
        public void Feed(in InputEvent e) => events.Add(e);
    }
}
