using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Measures text against what is behind it on the screen as drawn: the world is drawn once with its labels and
/// once without, and each pixel a label covers fully (its colour over the pixel behind, as the renderer blends it)
/// is compared with the same pixel of the picture without it. An outlined label is read against its outline.
/// </summary>
internal static class TextContrast
{
    /// <summary>One label's reading: the contrast of its text against what is behind it, over its fully covered pixels.</summary>
    public readonly record struct Reading(string Name, string Text, float FontPx, float Contrast, float Worst, int Pixels, bool Disabled, bool Outlined)
    {
        public override string ToString() =>
            $"{Name,-28} {Contrast,6:0.00}:1 (least {Worst:0.00}) {FontPx,5:0.#} px {Pixels,6} px²{(Disabled ? " disabled" : "")}{(Outlined ? " outlined" : "")}  \"{Short(Text)}\"";

        private static string Short(string t) => t.Length > 40 ? t[..37] + "..." : t;
    }

    /// <summary>Labels with fewer fully covered pixels than this are not read (a glyph or two half off the screen).</summary>
    public const int LeastPixels = 12;

    public static List<Reading> Measure(GameWindow w, IReadOnlyList<Label> labels)
    {
        var with = w.Look();
        var enabled = labels.Select(l => l.Enabled).ToArray();
        foreach (var l in labels) l.Enabled = false;
        var without = w.Look();
        for (int i = 0; i < labels.Count; i++) labels[i].Enabled = enabled[i];

        var taken = new bool[with.Width * with.Height];
        var readings = new List<Reading>();
        // Topmost first: a pixel two labels cover belongs to the one drawn last.
        var order = w.World.Ui.DrawOrder.Select((rt, i) => (rt, i)).ToDictionary(p => p.rt, p => p.i);
        foreach (var label in labels.OrderByDescending(l => order.GetValueOrDefault(l.SceneObject.GetComponent<RectTransform>()!, -1)))
        {
            if (!label.Enabled) continue;
            var r = Read(label, with, without, taken);
            if (r != null) readings.Add(r.Value);
        }
        return readings;
    }

    private static Reading? Read(Label label, Pixels with, Pixels without, bool[] taken)
    {
        var rt = label.SceneObject.GetComponent<RectTransform>()!;
        var area = rt.ScreenRect.Intersect(rt.ClipRect).Intersect(new Rect(0, 0, with.Width, with.Height));
        if (area.Width <= 0 || area.Height <= 0) return null;
        bool dim = Dimmed(label.SceneObject);
        var c = UiRenderer.TextColor(label, dim);
        float a = c.A / 255f;
        int x0 = (int)MathF.Floor(area.X), y0 = (int)MathF.Floor(area.Y);
        int x1 = Math.Min(with.Width, (int)MathF.Ceiling(area.Right)), y1 = Math.Min(with.Height, (int)MathF.Ceiling(area.Bottom));
        float sizePx = label.FontSize * rt.Scale;
        var ratios = new List<float>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = y * with.Width + x;
                if (taken[i] || with.Difference(without, x, y) < 24 || !Covered(with, without, i * 4, c.R, c.G, c.B, a)) continue;
                taken[i] = true;
                float text = Pixels.Luminance(with.Rgba, i * 4);
                float behind = label.Outline ? Outline(without, i * 4) : Pixels.Luminance(without.Rgba, i * 4);
                ratios.Add(Pixels.Contrast(text, behind));
            }
        if (ratios.Count < LeastPixels) return null;
        ratios.Sort();
        // The twentieth of the text over its worst background: a stray highlight in the scene is no reading.
        float typical = ratios[ratios.Count / 20];
        return new Reading(label.SceneObject.Name, label.Text, sizePx, typical, ratios[0], ratios.Count, dim, label.Outline);
    }

    // As the renderer dims a disabled button and all on it.
    private static bool Dimmed(Engine.Core.SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { Enabled: true, Interactable: false, DimsWhenDisabled: true }) return true;
        return false;
    }

    // Whether the pixel is the text's colour laid fully over what was behind it.
    private static bool Covered(Pixels with, Pixels without, int i, byte r, byte g, byte b, float a)
    {
        const float Slack = 14;
        for (int k = 0; k < 3; k++)
        {
            float want = a * (k == 0 ? r : k == 1 ? g : b) + (1 - a) * without.Rgba[i + k];
            if (MathF.Abs(with.Rgba[i + k] - want) > Slack) return false;
        }
        return true;
    }

    // The outline as drawn under a text pixel: black at the outline's strength over what is behind it.
    private static float Outline(Pixels without, int i)
    {
        float keep = 1f - FontFace.OutlineAlpha;
        byte Dark(int k) => (byte)MathF.Round(without.Rgba[i + k] * keep);
        return Pixels.Luminance(Dark(0), Dark(1), Dark(2));
    }
}
