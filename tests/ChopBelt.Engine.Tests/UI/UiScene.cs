/*
 * Builds the smallest world in which interface tests can run and hides the steps of making a
 * widget. The constructor creates the world, sets the window size and adds a first canvas, whose
 * transform is the Root that tests hang widgets on. The helpers only create objects and set
 * properties; a test has to call Layout, or step the world, before it reads a screen rectangle.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

/// <summary>A world with one canvas at the reference resolution and short ways to add widgets.</summary>
internal sealed class UiScene
{
    public UiScene(float width = 1280, float height = 720)
    {
        World = new World();
        World.Ui.SetScreenSize(width, height);
        Canvas = AddCanvas("canvas", 0);
    }

    public World World { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var o = World.CreateObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A widget with equal anchors at <paramref name="anchor"/> (y down), its pivot there too.</summary>
    public RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default, bool blocks = false)
    {
        var o = World.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // Sharing one point keeps the widget against that part of its parent: (1, 0) puts its top
        // right corner on the parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.Size = size;
        rt.Offset = offset;
        rt.BlocksInput = blocks;
        return rt;
    }

    public RectTransform Stretch(string name, Transform parent, Vector2 inset = default, bool blocks = false)
    {
        var o = World.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With anchors on opposite corners, Size is added to the parent's size, so an inset of 10
        // gives -20 and leaves 10 free on each side.
        rt.Size = -2 * inset;
        rt.BlocksInput = blocks;
        return rt;
    }

    /// <summary>
    /// No blocking flag is passed on: adding the Button is enough for hit tests to find the widget.
    /// </summary>
    public Button ButtonAt(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default) =>
        Widget(name, parent, anchor, size, offset).SceneObject.AddComponent<Button>();

    public void Layout() => World.Ui.Layout();
}
