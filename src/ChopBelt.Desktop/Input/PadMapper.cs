using System.Numerics;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

/// <summary>What one gamepad shows in one frame: its buttons held (bit <c>n</c> for button code <c>n</c>), its right trigger and left stick.</summary>
internal readonly record struct PadState(bool Connected, uint Buttons, float RightTrigger, Vector2 Stick)
{
    /// <summary>A connected pad at rest.</summary>
    public static PadState Idle => new(true, 0, -1f, Vector2.Zero);

    public bool Holds(int button) => button is > 0 and <= PadButtons.Max && (Buttons & (1u << button)) != 0;

    /// <summary>This state with <paramref name="button"/> held as well.</summary>
    public PadState With(int button) => this with { Buttons = Buttons | (1u << button) };
}

/// <summary>
/// Turns a gamepad's frames into input events, by the player's bindings. The finger button (A unless bound
/// elsewhere) chops as a finger that is never over a widget (like the finger key) while no menu is up, and presses
/// the focused button while one is; the right trigger always chops; the pause and back buttons (Start and B) are
/// the back key (it pauses a game in play and resumes it); the d-pad and the left stick step through menus,
/// repeating while held. While the game listens for a button to bind, each button pressed is handed to it instead,
/// and held fingers are still let go.
/// </summary>
internal sealed class PadMapper
{
    public const int FirstRepeatFrames = 24;
    public const int RepeatFrames = 8;
    // Triggers rest at -1 on most pads and 0 on a few: both read as released.
    public const float TriggerDown = 0.3f;
    public const float TriggerUp = 0.1f;
    public const float StickDown = 0.6f;

    private PadState _last;
    private bool _buttonChops;
    private int _chopButton;
    private bool _triggerDown;
    private NavigationAction? _held;
    private int _heldFrames;

    public bool IsChopping => _buttonChops || _triggerDown;

    /// <param name="menuTakesSubmit">A menu with buttons is up (the game says so through its navigation).</param>
    /// <param name="bindings">Which buttons chop and go back, and whether the game listens for one to bind.</param>
    /// <param name="point">Where the fingers it makes are put; they ignore widgets, so any point of the view does.</param>
    public void Update(long frame, in PadState pad, bool menuTakesSubmit, InputBindings bindings, Vector2 point, IInputSink sink)
    {
        var s = pad.Connected ? pad : default;
        bool Pressed(int button) => s.Holds(button) && !_last.Holds(button);

        if (bindings.IsListening)
        {
            for (int b = PadButtons.DpadUp; b <= PadButtons.Max; b++)
                if (Pressed(b)) sink.Feed(InputEvent.PadButton(frame, b));
            LetGo(frame, s, point, sink);
            _held = null;
            _last = s;
            return;
        }

        int chop = bindings[BoundInput.PadFingerButton];
        if (_buttonChops && chop != _chopButton) LetGoOfButton(frame, point, sink);
        if (Pressed(chop))
        {
            if (menuTakesSubmit) sink.Feed(InputEvent.Navigate(frame, NavigationAction.Submit));
            else
            {
                _buttonChops = true;
                _chopButton = chop;
                sink.Feed(new InputEvent(frame, InputKind.Press, FingerIds.PadA, point, IgnoresWidgets: true));
            }
        }
        else if (_buttonChops && !s.Holds(_chopButton)) LetGoOfButton(frame, point, sink);

        bool trigger = _triggerDown ? s.RightTrigger > TriggerUp : s.RightTrigger > TriggerDown;
        if (trigger != _triggerDown)
        {
            _triggerDown = trigger;
            sink.Feed(trigger
                ? new InputEvent(frame, InputKind.Press, FingerIds.PadTrigger, point, IgnoresWidgets: true)
                : new InputEvent(frame, InputKind.Release, FingerIds.PadTrigger, point));
        }

        if (Pressed(bindings[BoundInput.PadBackButton]) || Pressed(bindings[BoundInput.PadPauseButton])) sink.Feed(InputEvent.Back(frame));

        var dir = DirectionOf(s);
        if (dir != _held)
        {
            _held = dir;
            _heldFrames = 0;
            if (dir is { } d) sink.Feed(InputEvent.Navigate(frame, d));
        }
        else if (dir is { } d)
        {
            _heldFrames++;
            if (_heldFrames >= FirstRepeatFrames && (_heldFrames - FirstRepeatFrames) % RepeatFrames == 0)
                sink.Feed(InputEvent.Navigate(frame, d));
        }
        _last = s;
    }

    // While listening nothing chops: a chop button or trigger already held is let go once released.
    private void LetGo(long frame, in PadState s, Vector2 point, IInputSink sink)
    {
        if (_buttonChops && !s.Holds(_chopButton)) LetGoOfButton(frame, point, sink);
        if (_triggerDown && !(s.RightTrigger > TriggerUp))
        {
            _triggerDown = false;
            sink.Feed(new InputEvent(frame, InputKind.Release, FingerIds.PadTrigger, point));
        }
    }

    private void LetGoOfButton(long frame, Vector2 point, IInputSink sink)
    {
        _buttonChops = false;
        sink.Feed(new InputEvent(frame, InputKind.Release, FingerIds.PadA, point));
    }

    private static NavigationAction? DirectionOf(in PadState s)
    {
        if (s.Holds(PadButtons.DpadUp)) return NavigationAction.Up;
        if (s.Holds(PadButtons.DpadDown)) return NavigationAction.Down;
        if (s.Holds(PadButtons.DpadLeft)) return NavigationAction.Left;
        if (s.Holds(PadButtons.DpadRight)) return NavigationAction.Right;
        var v = s.Stick;
        if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) < StickDown) return null;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? NavigationAction.Right : NavigationAction.Left;
        return v.Y > 0 ? NavigationAction.Down : NavigationAction.Up;
    }
}
