using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Game.screens;

/// <summary>
/// The interface in high contrast while the player has it on: the dark panels go solid black, the buttons and marks deeper,
/// and every light text white (a bright yellow where it was gold), so each text stands 7:1 or more from what is
/// behind it. It works on the colours as the other components leave them at the end of each frame, so a colour
/// set anew (a pulse, a button turned on) is taken up at once; turned off, everything has its own colours back.
/// </summary>
public sealed class HighContrast : Component
{
    public static readonly Color Yellow = Color.Hex("#ffee33");
    /// <summary>A dark panel is one darker than this (relative luminance) with rounded corners: a pill, a box, a card.</summary>
    public const float DarkPanel = 0.08f;
    /// <summary>A coloured panel (a button, a mark) is one lighter than a dark one and darker than this.</summary>
    public const float ColouredPanel = 0.35f;
    /// <summary>How much of a button's colour is kept: deep enough for white text at 7:1.</summary>
    public const float ButtonShade = 0.62f;

    private Dictionary<Component, (Color own, Color shown)> m_changed = new();
    private Action? m_onFrameEnded;
    private bool m_on;

    public bool isOn => m_on;

    public override void OnEnable()
    {
        m_onFrameEnded ??= onFrameEnded;
        World.FrameEnded += m_onFrameEnded;
        onFrameEnded();
    }

    public override void OnDisable()
    {
        if (m_onFrameEnded != null) World.FrameEnded -= m_onFrameEnded;
        restore();
    }

    private void onFrameEnded()
    {
        bool on = GameSettings.highContrast.isOn(World.Preferences);
        if (!on)
        {
            if (m_on) restore();
            m_on = false;
            return;
        }
        m_on = true;
        var order = World.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i].SceneObject;
            if (!o.IsAlive) continue;
            if (o.GetComponent<Image>() is { } image) show(image, image.Color);
            if (o.GetComponent<Label>() is { } label) show(label, label.Color);
        }
    }

    private void show(Component c, Color now)
    {
        if (m_changed.TryGetValue(c, out var was) && now == was.shown) return;
        // A colour of its own: new, or set anew since it was last changed here.
        var mapped = c is Image img ? panelColor(img, now) : textColor(now);
        if (mapped == now)
        {
            m_changed.Remove(c);
            return;
        }
        m_changed[c] = (now, mapped);
        set(c, mapped);
    }

    private static Color panelColor(Image image, Color c)
    {
        if (image.Sprite != null || image.CornerRadius <= 0 || c.A <= 0.05f) return c;
        float l = luminance(c);
        if (l < DarkPanel) return new Color(0, 0, 0, MathF.Max(c.A, 0.96f));
        // A coloured button or mark: deeper, for the white on it.
        return l < ColouredPanel ? new Color(c.R * ButtonShade, c.G * ButtonShade, c.B * ButtonShade, c.A) : c;
    }

    private static Color textColor(Color c)
    {
        if (luminance(c) < 0.3f) return c;
        bool gold = c.R > 0.85f && c.G > 0.6f && c.B < 0.6f;
        return (gold ? Yellow : Color.White).WithAlpha(c.A);
    }

    private static float luminance(Color c) => 0.2126f * linear(c.R) + 0.7152f * linear(c.G) + 0.0722f * linear(c.B);

    private static float linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static void set(Component c, Color color)
    {
        if (c is Image image) image.Color = color;
        else if (c is Label label) label.Color = color;
    }

    // Each back to its own colour, unless something has set another meanwhile.
    private void restore()
    {
        foreach (var (c, (own, shown)) in m_changed)
        {
            if (!c.IsAlive) continue;
            var now = c is Image i ? i.Color : c is Label l ? l.Color : own;
            if (now == shown) set(c, own);
        }
        m_changed.Clear();
    }

    public override void OnDestroy() => m_changed.Clear();

    protected override void RemapReferences(CloneContext context)
    {
        m_onFrameEnded = null;
        m_on = false;
        m_changed = new Dictionary<Component, (Color own, Color shown)>();
    }
}
