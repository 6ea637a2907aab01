/*
 * Drives a fake keyboard through KeyPresses and KeyboardInput and compares the events that come
 * out with those expected under the current bindings. Each test changes keys or bindings and then
 * calls Frame, which reads, maps and advances once and returns only that frame's events. The
 * fields are shared by these steps, so expected frame numbers depend on how many times Frame has
 * run in the test. The fullscreen test asks KeyPresses directly instead, and the last test
 * compares key and button codes with raylib's enums.
 */
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>The keyboard by the player's bindings, from what the window library reports to the events the world takes.</summary>
public sealed class KeyboardTests
{
    private readonly FakeKeyboard _keyboard = new();
    /// <summary>
    /// Read must run before each Poll or fullscreen query, because KeyboardInput and the tests both
    /// look at the state this object took from the fake keyboard.
    /// </summary>
    private readonly KeyPresses _keys;
    private readonly KeyboardInput _input;
    /// <summary>
    /// Only the bindings of this world are used, with their defaults. The world itself is never
    /// stepped here.
    /// </summary>
    private readonly InputBindings _bindings = new World().Bindings;
    private readonly EventLog _fed = new();
    private long _frame;

    public KeyboardTests()
    {
        _keys = new KeyPresses(_keyboard);
        _input = new KeyboardInput(_keys);
    }

    /// <summary>One host frame: the keys as the test left them, read and mapped; then the next frame's state begins.</summary>
    private List<InputEvent> Frame()
    {
        // The log grows over the whole test, so the count taken here lets the return value skip
        // the events of earlier frames.
        int before = _fed.Events.Count;
        _keys.Read();
        // The counter goes up before use, so the first call to Frame is frame 1. The position is
        // fixed and matches the one in Finger.
        _input.Poll(++_frame, _bindings, new Vector2(100, 200), _fed);
        _keyboard.NextFrame();
        return _fed.Events.Skip(before).ToList();
    }

    /// <summary>
    /// Builds the event a chop key should give. InputEvent is compared by value, so frame, position
    /// and the ignore mark all have to match; only presses are expected to carry the mark.
    /// </summary>
    private static InputEvent Finger(long frame, InputKind kind, bool ignores = false) =>
        new(frame, kind, FingerIds.Key, new Vector2(100, 200), IgnoresWidgets: ignores);

    [Fact]
    public void A_chop_key_moved_to_K_chops_and_space_no_longer_does()
    {
        _bindings[BoundInput.FingerKey] = 'K';
        _keyboard.Down(KeyCodes.Space);
        Assert.Empty(Frame());
        _keyboard.Up(KeyCodes.Space);
        Frame();
        _keyboard.Down('K');
        // This is the third call to Frame, hence frame 3. The next call, with K still held, gives
        // nothing, because a press is fed on the change and not while the key stays down.
        Assert.Equal([Finger(3, InputKind.Press, ignores: true)], Frame());
        Assert.Empty(Frame());
        _keyboard.Up('K');
        Assert.Equal([Finger(5, InputKind.Release)], Frame());
        // A tap quicker than a frame shows only in the key queue, and is still one whole chop.
        _keyboard.Tap('K');
        Assert.Equal([Finger(6, InputKind.Press, ignores: true), Finger(6, InputKind.Release)], Frame());
    }

    [Theory]
    [InlineData(BoundInput.BackKey, 'P', KeyCodes.Escape)]
    [InlineData(BoundInput.MenuUpKey, 'W', KeyCodes.Up)]
    [InlineData(BoundInput.MenuSelectKey, KeyCodes.Space, KeyCodes.Enter)]
    public void A_moved_key_does_its_work_and_the_old_one_does_nothing(BoundInput input, int key, int old)
    {
        // The chop key makes way, or Space would be on two controls.
        if (key == KeyCodes.Space) _bindings[BoundInput.FingerKey] = 'C';
        // Set after the chop key has moved, so that Space is free when it becomes the select key.
        _bindings[input] = key;
        _keyboard.Tap(old);
        Assert.Empty(Frame());
        _keyboard.Tap(key);
        var e = Assert.Single(Frame());
        Assert.Equal(input == BoundInput.BackKey ? InputKind.Back : InputKind.Navigate, e.Kind);
        // The theory has two navigating rows, so anything that is not the up key must be the
        // select key and give Submit.
        if (e.Kind == InputKind.Navigate) Assert.Equal(input == BoundInput.MenuUpKey ? NavigationAction.Up : NavigationAction.Submit, e.Action);
    }

    [Fact]
    public void The_keypads_enter_is_enter()
    {
        _keyboard.Tap(KeyCodes.KeypadEnter);
        Assert.Equal([InputEvent.Navigate(1, NavigationAction.Submit)], Frame());
    }

    [Fact]
    public void The_fullscreen_key_follows_its_binding_and_alt_enter_stays()
    {
        _bindings[BoundInput.FullscreenKey] = 'F';
        _keyboard.Tap(KeyCodes.F11);
        _keys.Read();
        Assert.False(_keys.FullscreenPressed(_bindings[BoundInput.FullscreenKey]));
        _keyboard.Tap('F');
        _keys.Read();
        Assert.True(_keys.FullscreenPressed(_bindings[BoundInput.FullscreenKey]));
        // Alt is held while Enter is tapped, and the answer must be true even though the binding
        // names F.
        _keyboard.Down(KeyCodes.LeftAlt);
        _keyboard.Tap(KeyCodes.Enter);
        _keys.Read();
        Assert.True(_keys.FullscreenPressed(_bindings[BoundInput.FullscreenKey]));
    }

    [Fact]
    public void While_the_game_listens_every_key_is_heard_and_does_nothing_else()
    {
        _keyboard.Down(KeyCodes.Space);
        Assert.Equal(InputKind.Press, Assert.Single(Frame()).Kind);
        // Changed between frames, so the Space press of frame 1 is already fed and its finger is
        // still down when listening starts.
        _bindings.IsListening = true;
        _keyboard.Tap(KeyCodes.Escape);
        _keyboard.Tap(KeyCodes.Up);
        _keyboard.Tap('K');
        // Escape and Up would otherwise give Back and Navigate. While listening they come out as
        // plain Key events, in the order they were tapped.
        Assert.Equal([InputEvent.Key(2, KeyCodes.Escape), InputEvent.Key(2, KeyCodes.Up), InputEvent.Key(2, 'K')], Frame());
        // The chop held when listening began is still let go.
        _keyboard.Up(KeyCodes.Space);
        Assert.Equal([Finger(3, InputKind.Release)], Frame());

        // K is bound; the key is still held as listening ends, and chops only once pressed again.
        _keyboard.Down('K');
        Assert.Equal([InputEvent.Key(4, 'K')], Frame());
        _bindings.IsListening = false;
        _bindings[BoundInput.FingerKey] = 'K';
        // K is now the chop key and is still down, but it went down in frame 4, before the
        // binding. Frame 5 gives no press, and frame 6 therefore has no release to give either.
        Assert.Empty(Frame());
        _keyboard.Up('K');
        Assert.Empty(Frame());
        _keyboard.Down('K');
        Assert.Equal([Finger(7, InputKind.Press, ignores: true)], Frame());
    }

    [Fact]
    public void The_codes_the_save_holds_are_the_window_librarys()
    {
        // Every raylib key from Space upwards needs a name in KeyCodes, so a library update that
        // adds a key fails here and names it.
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // The phone's own keys (back, menu, volume) are no desktop keys.
            if ((int)key < KeyCodes.Space) continue;
            Assert.True(KeyCodes.IsKnown((int)key), $"{key} ({(int)key}) has no name");
        }
        Assert.Equal((int)KeyboardKey.Space, KeyCodes.Space);
        Assert.Equal((int)KeyboardKey.F11, KeyCodes.F11);
        Assert.Equal((int)KeyboardKey.KpEnter, KeyCodes.KeypadEnter);
        Assert.Equal((int)KeyboardKey.Escape, KeyCodes.Escape);
        // Compared as tuples, so one failing button shows all four values of its group.
        Assert.Equal(((int)GamepadButton.RightFaceDown, (int)GamepadButton.RightFaceRight, (int)GamepadButton.RightFaceLeft, (int)GamepadButton.RightFaceUp),
            (PadButtons.A, PadButtons.B, PadButtons.X, PadButtons.Y));
        Assert.Equal(((int)GamepadButton.MiddleRight, (int)GamepadButton.RightTrigger2, (int)GamepadButton.LeftFaceUp, (int)GamepadButton.Middle),
            (PadButtons.Start, PadButtons.RightTrigger, PadButtons.DpadUp, PadButtons.Guide));
        // Ties the top of the accepted button range to raylib's last button, so a longer enum is
        // noticed.
        Assert.Equal((int)GamepadButton.RightThumb, PadButtons.Max);
    }
}
