using System.Numerics;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// Turns one button's per-frame state into finger events. raylib misses a press and release that land in the
/// same frame (quick touchpad taps, synthetic clicks) and reports only the release: that becomes a whole tap.
/// </summary>
internal sealed class PointerTracker
{
    private readonly int _finger;
    private readonly bool _ignoresWidgets;
    private Vector2 _last;

    public PointerTracker(int finger, bool ignoresWidgets)
    {
        _finger = finger;
        _ignoresWidgets = ignoresWidgets;
    }

    public bool IsDown { get; private set; }

    /// <param name="pressed">Went down this frame.</param>
    /// <param name="released">Went up this frame.</param>
    /// <param name="down">Is down now.</param>
    public void Update(long frame, bool pressed, bool released, bool down, Vector2 position, IInputSink sink)
    {
        if (IsDown)
        {
            if (position != _last)
            {
                sink.Feed(new InputEvent(frame, InputKind.Move, _finger, position));
                _last = position;
            }
            if (released || !down)
            {
                sink.Feed(new InputEvent(frame, InputKind.Release, _finger, position));
                IsDown = false;
                // Up and down again within the frame.
                if (pressed && down) Press(frame, position, sink);
            }
            return;
        }
        if (pressed || down)
        {
            Press(frame, position, sink);
            if (released && !down)
            {
                sink.Feed(new InputEvent(frame, InputKind.Release, _finger, position));
                IsDown = false;
            }
        }
        else if (released)
        {
            Press(frame, position, sink);
            sink.Feed(new InputEvent(frame, InputKind.Release, _finger, position));
            IsDown = false;
        }
    }

    /// <summary>Lets go without a release event from the device (window lost focus, host closing).</summary>
    public void ForceRelease(long frame, IInputSink sink)
    {
        if (!IsDown) return;
        sink.Feed(new InputEvent(frame, InputKind.Release, _finger, _last));
        IsDown = false;
    }

    private void Press(long frame, Vector2 position, IInputSink sink)
    {
        sink.Feed(new InputEvent(frame, InputKind.Press, _finger, position, _ignoresWidgets));
        IsDown = true;
        _last = position;
    }
}
