using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Input;

/// <summary>
/// The one way host input reaches a <see cref="World"/>: fingers, the wheel, the back key, menu steps, the fullscreen key, keys heard
/// for binding and the screen size all
/// wait here in arrival order and take effect together at one point of <see cref="World.Step"/> (after the clock,
/// before starts and updates), each stamped with that step's frame. So a recording of what was applied, fed back
/// step by step, replays exactly. Events fed while the queue is being applied wait for the next step.
/// </summary>
public sealed class InputQueue : IInputSink
{
    private readonly World _world;
    private readonly List<IInputSink> _observers = new();
    private InputEvent[] _queue = new InputEvent[16];
    private InputEvent[] _applying = new InputEvent[16];
    private int _queued;

    internal InputQueue(World world) => _world = world;

    /// <summary>Events waiting for the next step.</summary>
    public int PendingCount => _queued;

    /// <summary>Queues an event for the next step; one with a position that is not finite is dropped.</summary>
    public void Feed(in InputEvent e)
    {
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y) || !float.IsFinite(e.Amount)) return;
        if (_queued == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        _queue[_queued++] = e;
    }

    /// <summary>The host's window (or screen) now has this size in pixels; the layout follows at the next step.</summary>
    public void Resize(int width, int height) => Feed(InputEvent.Resize(0, width, height));

    /// <summary>Also hands every event to <paramref name="observer"/> as it takes effect, stamped with its step.</summary>
    public void AddObserver(IInputSink observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        _observers.Add(observer);
    }

    public void RemoveObserver(IInputSink observer) => _observers.Remove(observer);

    internal void Apply()
    {
        if (_queued == 0) return;
        (_queue, _applying) = (_applying, _queue);
        int count = _queued;
        _queued = 0;
        long frame = _world.Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var e = _applying[i] with { Frame = frame };
            for (int o = 0; o < _observers.Count; o++) _observers[o].Feed(e);
            switch (e.Kind)
            {
                case InputKind.Resize:
                    _world.Ui.SetScreenSize(e.Position.X, e.Position.Y);
                    // Later fingers of this step hit the new layout.
                    _world.Ui.Layout();
                    break;
                case InputKind.Back:
                    _world.Back.Raise();
                    break;
                case InputKind.Navigate:
                    _world.Navigation.Raise(e.Action);
                    break;
                case InputKind.Fullscreen:
                    _world.Display.Fullscreen = e.FullscreenOn;
                    break;
                case InputKind.Key:
                case InputKind.PadButton:
                    _world.Bindings.Raise(e);
                    break;
                default:
                    _world.Touch.Apply(e);
                    break;
            }
        }
    }
}
