using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Rendering;

/// <summary>One widget that <see cref="VisibleInterface.Walk"/> meets, with all a renderer reads of it.</summary>
public readonly struct VisibleWidget
{
    public VisibleWidget(RectTransform transform, Rect rect, Rect clip, bool dimmed, Image? image, Label? label)
    {
        Transform = transform;
        Rect = rect;
        Clip = clip;
        Dimmed = dimmed;
        Image = image;
        Label = label;
    }

    public RectTransform Transform { get; }
    /// <summary>Its rectangle on screen, in pixels.</summary>
    public Rect Rect { get; }
    /// <summary>Where it may draw: its clipping, within the screen and never empty.</summary>
    public Rect Clip { get; }
    /// <summary>Canvas units to pixels where it was laid out.</summary>
    public float Scale => Transform.Scale;
    /// <summary>Under (or on) a button that is disabled and dims what it holds.</summary>
    public bool Dimmed { get; }
    /// <summary>Its image when that is enabled, else null.</summary>
    public Image? Image { get; }
    /// <summary>Its label when that is enabled and has text, else null.</summary>
    public Label? Label { get; }
}

/// <summary>Hears what <see cref="VisibleInterface.Walk"/> meets, in draw order.</summary>
public interface IInterfaceSink
{
    void Widget(in VisibleWidget widget);
}

/// <summary>
/// The one rule of what of the interface can be seen on a screen, for whatever draws it, writes it down or
/// fingerprints it: the widgets of the last layout in draw order (<see cref="UiSystem.DrawOrder"/>), each alive and
/// active, whose clipping leaves some of the screen and whose rectangle reaches across into it (one of no width is
/// kept: its label may still draw; one wholly above or below it is met, and its clipping cuts it away); each with
/// its enabled image and its enabled label with text, and whether a disabled button dims it. A widget with neither is
/// still met, so a sink sees every change of clipping. It allocates nothing.
/// </summary>
public static class VisibleInterface
{
    public static void Walk(World world, Rect screen, IInterfaceSink sink)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sink);
        var order = world.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rt = order[i];
            var o = rt.SceneObject;
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            var rect = rt.ScreenRect;
            var clip = rt.ClipRect.Intersect(screen);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            if (rect.Intersect(clip).Width <= 0 && rect.Width > 0) continue;
            var image = o.GetComponent<Image>();
            if (image != null && !image.Enabled) image = null;
            var label = o.GetComponent<Label>();
            if (label != null && (!label.Enabled || label.Text.Length == 0)) label = null;
            sink.Widget(new VisibleWidget(rt, rect, clip, IsDimmed(o), image, label));
        }
    }

    private static bool IsDimmed(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b != null && b.Enabled && !b.Interactable && b.DimsWhenDisabled) return true;
        }
        return false;
    }
}
