using System.Numerics;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

/// <summary>What one gamepad shows in one frame.</summary>
internal readonly record struct PadState(
    bool Connected, bool A, bool B, bool Start, bool Up, bool Down, bool Left, bool Right, float RightTrigger, Vector2 Stick);

/// <summary>
/// Turns a gamepad's frames into input events. A chops as a finger that is never over a widget (like Space)
/// while no menu is up, and presses the focused button while one is; the right trigger always chops; B and
/// Start are the back key (Start pauses a game in play and resumes it); the d-pad and the left stick step
/// through menus, repeating while held.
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
    private bool _aChops;
    private bool _triggerDown;
    private NavigationAction? _held;
    private int _heldFrames;

    public bool IsChopping => _aChops || _triggerDown;

    /// <param name="menuTakesSubmit">A menu with buttons is up (the game says so through its navigation).</param>
    /// <param name="point">Where the fingers it makes are put; they ignore widgets, so any point of the view does.</param>
    public void Update(long frame, in PadState pad, bool menuTakesSubmit, Vector2 point, IInputSink sink)
    {
        var s = pad.Connected ? pad : default;

        if (s.A && !_last.A)
        {
            if (menuTakesSubmit) sink.Feed(InputEvent.Navigate(frame, NavigationAction.Submit));
            else
            {
                _aChops = true;
                sink.Feed(new InputEvent(frame, InputKind.Press, FingerIds.PadA, point, IgnoresWidgets: true));
            }
        }
        else if (!s.A && _aChops)
        {
            _aChops = false;
            sink.Feed(new InputEvent(frame, InputKind.Release, FingerIds.PadA, point));
        }

        bool trigger = _triggerDown ? s.RightTrigger > TriggerUp : s.RightTrigger > TriggerDown;
        if (trigger != _triggerDown)
        {
            _triggerDown = trigger;
            sink.Feed(trigger
                ? new InputEvent(frame, InputKind.Press, FingerIds.PadTrigger, point, IgnoresWidgets: true)
                : new InputEvent(frame, InputKind.Release, FingerIds.PadTrigger, point));
        }

        if ((s.B && !_last.B) || (s.Start && !_last.Start)) sink.Feed(InputEvent.Back(frame));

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

    private static NavigationAction? DirectionOf(in PadState s)
    {
        if (s.Up) return NavigationAction.Up;
        if (s.Down) return NavigationAction.Down;
        if (s.Left) return NavigationAction.Left;
        if (s.Right) return NavigationAction.Right;
        var v = s.Stick;
        if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) < StickDown) return null;
        if (MathF.Abs(v.X) > MathF.Abs(v.Y)) return v.X > 0 ? NavigationAction.Right : NavigationAction.Left;
        return v.Y > 0 ? NavigationAction.Down : NavigationAction.Up;
    }
}

