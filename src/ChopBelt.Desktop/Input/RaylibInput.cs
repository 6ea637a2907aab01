using System.Numerics;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// Reads the window's mouse and touch points once per frame and feeds finger events: left mouse is finger 0,
/// further touch points fingers 1 to 9 (the keyboard is <see cref="KeyboardInput"/>'s).
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private readonly X11ButtonWatcher? _watcher;
    private readonly List<bool> _heard = new();
    private bool _watcherHeard;
    private readonly PointerTracker _mouse = new(FingerIds.Mouse, ignoresWidgets: false);
    private readonly int[] _touchIds = new int[FingerIds.MaxTouches];
    private readonly bool[] _touchDown = new bool[FingerIds.MaxTouches];
    private readonly bool[] _touchSeen = new bool[FingerIds.MaxTouches];
    private readonly Vector2[] _touchLast = new Vector2[FingerIds.MaxTouches];

    /// <param name="libraries">Where the quick-click watcher looks for X11; without them the mouse is raylib's alone.</param>
    public RaylibInput(Log log, X11ButtonWatcher.Libraries libraries) => _watcher = X11ButtonWatcher.TryOpen(log, libraries);

    /// <summary>Whether clicks come from the X server's own events rather than raylib's per-frame state.</summary>
    public bool HearsRawClicks => _watcher != null;

    /// <param name="scale">Window coordinates to framebuffer pixels (above 1 on high-density screens).</param>
    /// <returns>Where the pointer is, in framebuffer pixels.</returns>
    public Vector2 Poll(long frame, Vector2 scale, IInputSink sink)
    {
        var mouse = Raylib.GetMousePosition() * scale;
        Vector2 pointer = default;
        _watcher?.Drain(_heard, out pointer);
        if (_heard.Count > 0) _watcherHeard = true;
        if (_watcherHeard)
        {
            // The X server's own events: none lost, whatever happens within a frame.
            var at = mouse;
            if (_heard.Count > 0 && pointer != default) at = (pointer - Raylib.GetWindowPosition()) * scale;
            bool over = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetRenderWidth() && at.Y < Raylib.GetRenderHeight();
            _mouse.Apply(frame, _heard, at, over, sink);
        }
        else
        {
            _mouse.Update(frame,
                Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonReleased(MouseButton.Left),
                Raylib.IsMouseButtonDown(MouseButton.Left),
                mouse, sink);
        }

        PollTouches(frame, scale, sink);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) sink.Feed(new InputEvent(frame, InputKind.Wheel, FingerIds.Mouse, mouse, Amount: wheel));
        return mouse;
    }

    // raylib reports the mouse as touch point 0 on the desktop; the others are extra fingers.
    private void PollTouches(long frame, Vector2 scale, IInputSink sink)
    {
        Array.Clear(_touchSeen);
        int count = Raylib.GetTouchPointCount();
        for (int i = 1; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var pos = Raylib.GetTouchPosition(i) * scale;
            int slot = SlotOf(id);
            if (slot < 0) slot = FreeSlot();
            if (slot < 0) continue;
            _touchSeen[slot] = true;
            if (!_touchDown[slot])
            {
                _touchDown[slot] = true;
                _touchIds[slot] = id;
                _touchLast[slot] = pos;
                sink.Feed(new InputEvent(frame, InputKind.Press, FingerIds.FirstTouch + slot, pos));
            }
            else if (pos != _touchLast[slot])
            {
                _touchLast[slot] = pos;
                sink.Feed(new InputEvent(frame, InputKind.Move, FingerIds.FirstTouch + slot, pos));
            }
        }
        for (int s = 0; s < _touchDown.Length; s++)
            if (_touchDown[s] && !_touchSeen[s])
            {
                _touchDown[s] = false;
                sink.Feed(new InputEvent(frame, InputKind.Release, FingerIds.FirstTouch + s, _touchLast[s]));
            }
    }

    private int SlotOf(int id)
    {
        for (int s = 0; s < _touchIds.Length; s++)
            if (_touchDown[s] && _touchIds[s] == id) return s;
        return -1;
    }

    private int FreeSlot()
    {
        for (int s = 0; s < _touchDown.Length; s++)
            if (!_touchDown[s]) return s;
        return -1;
    }

    public void Dispose() => _watcher?.Dispose();
}
