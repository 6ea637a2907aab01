using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

using ChopBelt.Game.device;

namespace ChopBelt.Game.screens;

/// <summary>
/// Moves through the open menu's buttons with the arrow keys or a gamepad's d-pad and presses the focused one
/// with Enter or A, showing a ring round it. The open menu is the first of <see cref="scopes"/> that is
/// shown; each remembers its last focus. A mouse press hides the ring until the next key. A menu that comes
/// up out of play (the game-over popup, the pause) takes no press for its first moments, so a button pressed
/// to chop as it appears does not press one of its buttons.
/// </summary>
public sealed class MenuFocus : Component, IUpdatable
{
    /// <summary>The menus, topmost first: the first one shown takes the keys.</summary>
    public SceneObject[] scopes = Array.Empty<SceneObject>();
    /// <summary>The ring; it moves in under the focused button as its last child, so it draws over it.</summary>
    public SceneObject? ring;
    /// <summary>The ring's light band, which pulses; its dark frame stays as it is. The whole ring when unset.</summary>
    public SceneObject? ringLight;
    public Color ringColor = Color.Hex("#ffd54f");
    public const float FreshMenuSeconds = 0.35f;

    private Button?[] m_last = Array.Empty<Button?>();
    private Button? m_focus;
    private int m_scope = -1;
    private double m_openedAt = double.NegativeInfinity;
    private bool m_ringShown;
    private float m_pulse;
    private List<Button> m_candidates = new();
    private List<FocusFirst> m_marks = new();
    private List<Image> m_ringImages = new();
    private Action<NavigationAction>? m_onNavigate;
    private Action<Finger>? m_onFinger;

    public Button? focused => m_focus;
    public bool isRingShown => m_ringShown && ring != null && ring.ActiveInHierarchy;

    public override void Start()
    {
        m_last = new Button?[scopes.Length];
        if (ring != null)
        {
            m_ringImages.Clear();
            (ringLight ?? ring).GetComponentsInChildren(m_ringImages, includeInactive: true);
            ring.SetActive(false);
        }
    }

    public override void OnEnable()
    {
        // Navigation and the touch layer outlive the scene: owned by this object and dropped when disabled.
        m_onNavigate ??= onNavigate;
        m_onFinger ??= onFinger;
        World.Navigation.Pressed.AddListener(m_onNavigate, SceneObject);
        World.Touch.OnFingerDown.AddListener(m_onFinger, SceneObject);
    }

    public override void OnDisable()
    {
        if (m_onNavigate != null) World.Navigation.Pressed.RemoveListener(m_onNavigate);
        if (m_onFinger != null) World.Touch.OnFingerDown.RemoveListener(m_onFinger);
        World.Navigation.TakesSubmit = false;
    }

    public void Update()
    {
        int scope = topScope();
        World.Navigation.TakesSubmit = scope >= 0;
        if (scope != m_scope)
        {
            enter(scope);
            // Into another menu while keys are in use: carry on there.
            m_focus = scope >= 0 && m_ringShown ? entryFocus(scope) : null;
            if (m_focus == null) m_ringShown = false;
            showRing();
        }
        else if (m_focus != null && !isFocusable(m_focus, scope))
        {
            m_focus = m_ringShown && scope >= 0 ? entryFocus(scope) : null;
            if (m_focus == null) m_ringShown = false;
            showRing();
        }
        if (isRingShown) pulse();
    }

    private void onNavigate(NavigationAction action)
    {
        int scope = topScope();
        if (scope < 0) return;
        if (scope != m_scope)
        {
            enter(scope);
            m_focus = null;
        }
        if (action == NavigationAction.Submit && Clock.RealTime - m_openedAt < FreshMenuSeconds) return;
        if (m_focus == null || !isFocusable(m_focus, scope))
        {
            m_focus = entryFocus(scope);
            if (m_focus == null) return;
            m_ringShown = true;
            showRing();
            // Enter with nothing focused presses the menu's first choice (Play, Resume, ...).
            if (action == NavigationAction.Submit) press();
            else moved();
            return;
        }
        if (!m_ringShown)
        {
            // The first key after the mouse shows where the focus is.
            m_ringShown = true;
            showRing();
            if (action == NavigationAction.Submit) press();
            else moved();
            return;
        }
        if (action == NavigationAction.Submit) { press(); return; }
        var next = neighbour(scope, m_focus, action);
        if (next == null) return;
        m_focus = next;
        scrollIntoView(next);
        showRing();
        moved();
    }

    // The ring lands on a button: the smallest tick, so keys and pads are heard as well as seen.
    private static void moved() => SoundEffects.instance?.play(Sfx.Focus);

    private void enter(int scope)
    {
        if (m_scope >= 0 && m_scope < m_last.Length) m_last[m_scope] = m_focus;
        if (m_scope < 0) m_openedAt = Clock.RealTime;
        m_scope = scope;
    }

    private void press()
    {
        var b = m_focus;
        if (b == null) return;
        if (m_scope >= 0 && m_scope < m_last.Length) m_last[m_scope] = b;
        b.Click();
    }

    private void onFinger(Finger finger)
    {
        if (finger.IgnoresWidgets || !m_ringShown) return;
        m_ringShown = false;
        showRing();
    }

    private int topScope()
    {
        for (int i = 0; i < scopes.Length; i++)
        {
            var s = scopes[i];
            if (s != null && s.IsAlive && s.ActiveInHierarchy) return i;
        }
        return -1;
    }

    private bool isFocusable(Button b, int scope)
    {
        if (!b.IsAlive || !b.CanClick || scope < 0) return false;
        var root = scopes[scope].Transform;
        for (var t = b.Transform; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    // Where the keys land on entering a menu: its last focus, else its marked first choice, else its top-left button.
    private Button? entryFocus(int scope)
    {
        var last = scope < m_last.Length ? m_last[scope] : null;
        if (last != null && isFocusable(last, scope)) return last;
        var root = scopes[scope];
        m_marks.Clear();
        root.GetComponentsInChildren(m_marks);
        Button? best = null;
        int bestPriority = int.MinValue;
        foreach (var mark in m_marks)
        {
            var b = mark.SceneObject.GetComponent<Button>();
            if (b == null || !isFocusable(b, scope) || mark.priority <= bestPriority) continue;
            best = b;
            bestPriority = mark.priority;
        }
        if (best != null) return best;
        collect(scope);
        foreach (var b in m_candidates)
        {
            if (best == null) { best = b; continue; }
            var r = rectOf(b);
            var br = rectOf(best);
            if (r.Y + 1 < br.Y || (MathF.Abs(r.Y - br.Y) <= 1 && r.X < br.X)) best = b;
        }
        return best;
    }

    private void collect(int scope)
    {
        m_candidates.Clear();
        scopes[scope].GetComponentsInChildren(m_candidates);
        for (int i = m_candidates.Count - 1; i >= 0; i--)
            if (!isFocusable(m_candidates[i], scope)) m_candidates.RemoveAt(i);
    }

    /// <summary>
    /// The nearest button in the direction: its centre must lie that way, and distance across the direction
    /// counts more than along it, so a move up or down keeps to its column where it can. Left and right keep to the
    /// row: a button beside nothing that way stays focused. A button scrolled out of its page's sight is reached only
    /// from inside that page, so a move from outside it lands on what the player sees.
    /// </summary>
    private Button? neighbour(int scope, Button from, NavigationAction action)
    {
        collect(scope);
        var fromRect = rectOf(from);
        var fromScroll = scrollOf(from);
        bool sideways = action is NavigationAction.Left or NavigationAction.Right;
        var c = fromRect.Center;
        var dir = action switch
        {
            NavigationAction.Up => new Vector2(0, -1),
            NavigationAction.Down => new Vector2(0, 1),
            NavigationAction.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in m_candidates)
        {
            if (ReferenceEquals(b, from)) continue;
            var r = rectOf(b);
            if (sideways && (r.Center.Y < fromRect.Y || r.Center.Y > fromRect.Bottom) && (c.Y < r.Y || c.Y > r.Bottom)) continue;
            var scroll = scrollOf(b);
            if (scroll != null && !ReferenceEquals(scroll, fromScroll) && !scroll.ViewRect.Contains(r.Center)) continue;
            var d = r.Center - c;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static Rect rectOf(Button b) => b.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;

    // The scroll view a button scrolls in, if any.
    private static ScrollView? scrollOf(Button b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollView>() is { } scroll && scroll.IsActiveAndEnabled) return scroll;
        return null;
    }

    // A focus moved outside a scroll view's window scrolls it into sight.
    private static void scrollIntoView(Button b)
    {
        var rect = rectOf(b);
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            var scroll = t.SceneObject.GetComponent<ScrollView>();
            if (scroll == null || !scroll.IsActiveAndEnabled) continue;
            var view = scroll.ViewRect;
            float margin = 12f * (b.SceneObject.GetComponent<RectTransform>()?.Scale ?? 1f);
            if (rect.Y < view.Y) scroll.ScrollByPixels(new Vector2(0, rect.Y - view.Y - margin));
            else if (rect.Bottom > view.Bottom) scroll.ScrollByPixels(new Vector2(0, rect.Bottom - view.Bottom + margin));
            return;
        }
    }

    private void showRing()
    {
        if (ring == null || !ring.IsAlive) return;
        bool show = m_ringShown && m_focus != null && m_focus.IsAlive;
        if (show && ring.Transform.Parent != m_focus!.Transform)
            ring.Transform.SetParent(m_focus.Transform, worldPositionStays: false);
        if (ring.ActiveSelf != show) ring.SetActive(show);
        m_pulse = 0f;
    }

    private void pulse()
    {
        m_pulse += World.Clock.StepSeconds;
        // A soft pulse; steady with calm effects.
        var c = ringColor.WithAlpha(World.Display.CalmEffects ? 1f : 0.8f + 0.2f * MathF.Sin(m_pulse * 6f));
        foreach (var img in m_ringImages) img.Color = c;
    }

    protected override void RemapReferences(CloneContext context)
    {
        scopes = Array.ConvertAll(scopes, s => context.Map(s)!);
        ring = context.Map(ring);
        ringLight = context.Map(ringLight);
        m_last = Array.Empty<Button?>();
        m_focus = null;
        m_candidates = new List<Button>();
        m_marks = new List<FocusFirst>();
        m_ringImages = new List<Image>();
        m_onNavigate = null;
        m_onFinger = null;
    }
}
