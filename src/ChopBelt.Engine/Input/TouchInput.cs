using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Input;

/// <summary>
/// Fingers, fed by the host at any time (<see cref="Press(int, Vector2, bool)"/>, <see cref="Release(int, Vector2)"/>,
/// <see cref="Move(int, Vector2)"/>, <see cref="Wheel"/>) through the world's <see cref="InputQueue"/>, and applied in
/// arrival order at the next step, so a press and release that arrive within one frame make a whole tap.
/// A finger going down is hit-tested against the user interface (<see cref="UiSystem.HitTest"/>); going down
/// and up on the same clickable <see cref="Button"/> clicks it; dragging inside a <see cref="ScrollView"/>
/// scrolls it and cancels the click. <see cref="OnFingerDown"/> and <see cref="OnFingerUp"/> are raised for
/// every finger, over a widget or not; handlers ask <see cref="IsOverWidget"/>.
/// </summary>
public sealed class TouchInput
{
    /// <summary>Pixels a finger may travel and still tap.</summary>
    public const float DragThresholdPixels = 10f;

    private readonly World _world;
    private readonly Dictionary<int, Finger> _fingers = new();
    private readonly List<Finger> _down = new();

    internal TouchInput(World world) => _world = world;

    public GameEvent<Finger> OnFingerDown { get; } = new();
    public GameEvent<Finger> OnFingerUp { get; } = new();

    /// <summary>Fingers currently down, in the order they went down.</summary>
    public IReadOnlyList<Finger> Fingers => _down;

    public void Press(int id, Vector2 screenPoint, bool ignoresWidgets = false) => Feed(InputKind.Press, id, screenPoint, ignoresWidgets, 0);
    public void Release(int id, Vector2 screenPoint) => Feed(InputKind.Release, id, screenPoint, false, 0);
    public void Move(int id, Vector2 screenPoint) => Feed(InputKind.Move, id, screenPoint, false, 0);

    public void Press(int id, Vector3 screenPosition, bool ignoresWidgets = false) => Press(id, new Vector2(screenPosition.X, screenPosition.Y), ignoresWidgets);
    public void Release(int id, Vector3 screenPosition) => Release(id, new Vector2(screenPosition.X, screenPosition.Y));
    public void Move(int id, Vector3 screenPosition) => Move(id, new Vector2(screenPosition.X, screenPosition.Y));

    /// <summary>Mouse wheel at a point: positive notches scroll toward the top (or left) of the content under it.</summary>
    public void Wheel(Vector2 screenPoint, float notches)
    {
        if (!float.IsFinite(notches) || notches == 0) return;
        Feed(InputKind.Wheel, 0, screenPoint, false, notches);
    }

    /// <summary>
    /// Whether the finger is over an input-blocking widget now (false for a finger that ignores widgets).
    /// In a finger-down handler this is where it went down.
    /// </summary>
    public bool IsOverWidget(Finger finger)
    {
        ArgumentNullException.ThrowIfNull(finger);
        return !finger.IgnoresWidgets && _world.Ui.IsOverWidget(finger.ScreenPoint);
    }

    /// <summary>The finger with this id, if it has ever been seen.</summary>
    public Finger? GetFinger(int id) => _fingers.TryGetValue(id, out var f) ? f : null;

    private void Feed(InputKind kind, int id, Vector2 point, bool ignoresWidgets, float amount) =>
        _world.Input.Feed(new InputEvent(0, kind, id, point, ignoresWidgets, amount));

    /// <summary>One finger event taking effect, from the world's input queue.</summary>
    internal void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.Press: Down(e.Finger, e.Position, e.IgnoresWidgets); break;
            case InputKind.Release: Up(e.Finger, e.Position); break;
            case InputKind.Move: Moved(e.Finger, e.Position); break;
            case InputKind.Wheel: Wheeled(e.Position, e.Amount); break;
        }
    }

    private Finger FingerFor(int id)
    {
        if (!_fingers.TryGetValue(id, out var f))
        {
            f = new Finger(id);
            _fingers.Add(id, f);
        }
        return f;
    }

    private void Down(int id, Vector2 point, bool ignoresWidgets)
    {
        var f = FingerFor(id);
        if (f.IsDown)
        {
            // A second press without a release (a lost release from the host): treat it as a move.
            Moved(id, point);
            return;
        }
        f.IsDown = true;
        f.IsDragging = false;
        f.ScreenPoint = point;
        f.StartScreenPoint = point;
        f.IgnoresWidgets = ignoresWidgets;
        f.PressedButton = null;
        f.DragScroll = null;
        var hit = ignoresWidgets ? null : _world.Ui.HitTest(point);
        f.StartedOverGui = hit != null;
        if (hit != null)
        {
            var button = hit.SceneObject.GetComponent<Button>();
            if (button != null && button.CanClick)
            {
                f.PressedButton = button;
                button.IsPressed = true;
            }
            f.DragScroll = EnclosingScroll(hit);
            if (f.DragScroll != null) f.ScrollStart = f.DragScroll.NormalizedPosition;
        }
        _down.Add(f);
        Raise(OnFingerDown, f);
    }

    private void Moved(int id, Vector2 point)
    {
        if (!_fingers.TryGetValue(id, out var f) || !f.IsDown) return;
        f.ScreenPoint = point;
        var travel = point - f.StartScreenPoint;
        if (!f.IsDragging && travel.LengthSquared() > DragThresholdPixels * DragThresholdPixels)
        {
            f.IsDragging = true;
            ReleaseButton(f);
        }
        var scroll = f.DragScroll;
        if (f.IsDragging && scroll != null && scroll.IsActiveAndEnabled)
        {
            // The content follows the finger from where it went down.
            scroll.NormalizedPosition = f.ScrollStart;
            scroll.ScrollByPixels(-travel);
        }
    }

    private void Up(int id, Vector2 point)
    {
        if (!_fingers.TryGetValue(id, out var f) || !f.IsDown) return;
        Moved(id, point);
        f.IsDown = false;
        _down.Remove(f);
        var pressed = f.PressedButton;
        ReleaseButton(f);
        f.DragScroll = null;
        if (pressed != null && pressed.CanClick && !f.IsDragging)
        {
            var hit = _world.Ui.HitTest(point);
            if (hit != null && ReferenceEquals(hit.SceneObject.GetComponent<Button>(), pressed))
            {
                pressed.Click();
                // A click may open or close panels; later events this frame must see them.
                _world.Ui.Layout();
            }
        }
        Raise(OnFingerUp, f);
    }

    private void Wheeled(Vector2 point, float notches)
    {
        var hit = _world.Ui.HitTest(point);
        var scroll = hit != null ? EnclosingScroll(hit) : null;
        if (scroll == null) return;
        float pixels = notches * scroll.WheelStep * hit!.Scale;
        // Wheel up shows the top; a scroll view that only scrolls sideways takes the wheel as left and right.
        scroll.ScrollByPixels(scroll.Vertical ? new Vector2(0, -pixels) : new Vector2(-pixels, 0));
    }

    private static void ReleaseButton(Finger f)
    {
        if (f.PressedButton != null) f.PressedButton.IsPressed = false;
        f.PressedButton = null;
    }

    private static ScrollView? EnclosingScroll(RectTransform hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var s = t.SceneObject.GetComponent<ScrollView>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private void Raise(GameEvent<Finger> e, Finger f)
    {
        try { e.Raise(f); }
        catch (Exception ex) { _world.Log.Error($"A finger handler failed: {ex}"); }
    }
}
