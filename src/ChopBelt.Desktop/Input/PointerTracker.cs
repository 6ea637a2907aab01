using System.Numerics;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// Turns one button into finger events, from raylib's per-frame state or from exact transitions heard
/// elsewhere. raylib's state loses a press and release that land in the same frame (quick touchpad taps,
/// synthetic clicks): where only the release shows, it becomes a whole tap; where nothing shows, only the
/// exact transitions can tell.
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

    /// <summary>
    /// Applies exact presses and releases (true, false) heard this frame, in order. A press counts only when
    /// <paramref name="overWindow"/>; a release always ends a finger that is down.
    /// </summary>
    public void Apply(long frame, List<bool> transitions, Vector2 position, bool overWindow, IInputSink sink)
    {
        if (IsDown && position != _last)
        {
            sink.Feed(new InputEvent(frame, InputKind.Move, _finger, position));
            _last = position;
        }
        for (int i = 0; i < transitions.Count; i++)
        {
            if (transitions[i])
            {
                if (!IsDown && overWindow) Press(frame, position, sink);
            }
            else if (IsDown)
            {
                sink.Feed(new InputEvent(frame, InputKind.Release, _finger, position));
                IsDown = false;
            }
        }
    }

    private void Press(long frame, Vector2 position, IInputSink sink)
    {
        sink.Feed(new InputEvent(frame, InputKind.Press, _finger, position, _ignoresWidgets));
        IsDown = true;
        _last = position;
    }
}
