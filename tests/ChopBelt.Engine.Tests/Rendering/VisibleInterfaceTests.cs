/*
 * Checks which widgets VisibleInterface.Walk hands to a sink, in what order, and with what
 * clipping, dimming, image and label. Each test builds a small interface, runs Layout so that the
 * rectangles are current, then walks the world and compares what the sink received. Seen stores
 * the widgets so that tests can look them up by object name, while Counting only counts them, for
 * the allocation test. Expected positions and clips are measured against the 1280 by 720 Screen
 * unless a test passes a rectangle of its own.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Tests.UI;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.Rendering;

public sealed class VisibleInterfaceTests
{
    private static readonly Rect Screen = new(0, 0, 1280, 720);

    private sealed class Seen : IInterfaceSink
    {
        public readonly List<VisibleWidget> Widgets = new();
        public void Widget(in VisibleWidget widget) => Widgets.Add(widget);
        public List<string> Names => Widgets.Select(w => w.Transform.SceneObject.Name).ToList();
        /// <summary>
        /// Single throws when the name was met twice or not at all, so a lookup also asserts that
        /// the widget was reported exactly once.
        /// </summary>
        public VisibleWidget Of(string name) => Widgets.Single(w => w.Transform.SceneObject.Name == name);
    }

    private static Seen Walk(World world, Rect? screen = null)
    {
        var seen = new Seen();
        VisibleInterface.Walk(world, screen ?? Screen, seen);
        return seen;
    }

    [Fact]
    public void Meets_what_shows_in_draw_order_each_with_its_clipping()
    {
        var s = new ScrollScene();
        s.Content.SceneObject.AddComponent<Label>().Text = "behind the cells";
        s.Ui.World.CreateObject("beside", s.Viewport.Transform).AddComponent<RectTransform>().Offset = new Vector2(1000, 0);
        s.Ui.Layout();

        var seen = Walk(s.Ui.World);

        // Parents before children, siblings in order; the widget far to the side of the viewport is left out.
        Assert.Equal(["canvas", "backdrop", "scroll", "viewport", "content"], seen.Names.Take(5));
        // The five containers come first and then the twelve cells, so nothing follows cell11 and
        // "beside" cannot have slipped in at the end.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "cell" + i), seen.Names.Skip(5));
        // The viewport cuts the third row: its cells are met with their whole rectangle and the viewport as clipping.
        var cut = seen.Of("cell7");
        Assert.Equal(s.Viewport.ScreenRect, cut.Clip);
        Assert.Equal(s.Cell(7).ScreenRect, cut.Rect);
        Assert.True(cut.Rect.Bottom > cut.Clip.Bottom);
        Assert.Equal(Screen, seen.Of("backdrop").Clip);
        Assert.Equal("behind the cells", seen.Of("content").Label!.Text);
    }

    [Fact]
    public void The_screen_bounds_what_shows()
    {
        var ui = new UiScene();
        ui.Widget("inside", ui.Root, new Vector2(0.25f, 0.5f), new Vector2(100, 100));
        ui.Widget("right half", ui.Root, new Vector2(0.75f, 0.5f), new Vector2(100, 100));
        // A widget of zero width is still reported as long as it lies on the screen; an empty
        // rectangle does not count as hidden.
        ui.Widget("no width", ui.Root, new Vector2(0.25f, 0.5f), new Vector2(0, 40));
        ui.Layout();

        Assert.Equal(["canvas", "inside", "right half", "no width"], Walk(ui.World).Names);
        // Halving the screen to 640 drops the widget centred three quarters across, and the
        // canvas's clip narrows to the same rectangle.
        var left = Walk(ui.World, new Rect(0, 0, 640, 720));
        Assert.Equal(["canvas", "inside", "no width"], left.Names);
        Assert.Equal(new Rect(0, 0, 640, 720), left.Of("canvas").Clip);
    }

    /// <summary>
    /// Each entry hides the label by another route; the action receives the label's object and
    /// reaches its parent, its world or its rectangle from there.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Hidden => new()
    {
        { "inactive", o => o.SetActive(false) },
        { "inactive parent", o => o.Transform.Parent!.SceneObject.SetActive(false) },
        { "destroyed", o => o.World.DestroyImmediate(o) },
        { "moved off the screen", o => o.GetComponent<RectTransform>()!.Offset = new Vector2(2000, 0) },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void Leaves_out_what_cannot_be_seen(string what, Action<SceneObject> hide)
    {
        var ui = new UiScene();
        var panel = ui.Widget("panel", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var label = ui.Widget("label", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(100, 40)).SceneObject;
        label.AddComponent<Label>().Text = "PAUSED";
        ui.Layout();
        // The label must show before it is hidden, or its absence afterwards would prove nothing.
        Assert.Contains("label", Walk(ui.World).Names);

        hide(label);
        ui.Layout();

        Assert.True(!Walk(ui.World).Names.Contains("label"), what);
    }

    [Fact]
    public void Gives_an_image_only_when_enabled_and_a_label_only_when_enabled_with_text()
    {
        var ui = new UiScene();
        var o = ui.Widget("badge", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(100, 40)).SceneObject;
        var image = o.AddComponent<Image>();
        var label = o.AddComponent<Label>();
        label.Text = "NEW";
        ui.Layout();

        var both = Walk(ui.World).Of("badge");
        Assert.Same(image, both.Image);
        Assert.Same(label, both.Label);

        // No layout runs after these changes: the walk reads the enabled flags and the text as
        // they stand when it is called. The widget itself is still met, only without its image and
        // label.
        image.Enabled = false;
        label.Text = "";
        var neither = Walk(ui.World).Of("badge");
        Assert.Null(neither.Image);
        Assert.Null(neither.Label);

        label.Text = "NEW";
        label.Enabled = false;
        Assert.Null(Walk(ui.World).Of("badge").Label);
    }

    /// <summary>
    /// Dimming needs all three at once: the component enabled, not interactable, and set to dim
    /// when disabled. Only the second row has them; each other row breaks one condition.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> Dimming => new()
    {
        // what, the button's enabled flag, interactable, dims when disabled, whether its label is dimmed
        { "an interactable button", true, true, true, false },
        { "a disabled button", true, false, true, true },
        { "a disabled button that keeps its look", true, false, false, false },
        { "a switched-off button component", false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Dimming))]
    public void A_disabled_button_dims_itself_and_all_under_it(string what, bool enabled, bool interactable, bool dims, bool dimmed)
    {
        var ui = new UiScene();
        var button = ui.ButtonAt("unlock", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        var inner = ui.Widget("caption", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(150, 40));
        // A sibling of the button, not a child, which shows that dimming goes down the tree and
        // not across it.
        ui.Widget("beside", ui.Root, new Vector2(0.2f, 0.5f), new Vector2(100, 40));
        button.Enabled = enabled;
        button.Interactable = interactable;
        button.DimsWhenDisabled = dims;
        ui.Layout();

        var seen = Walk(ui.World);

        Assert.True(seen.Of("unlock").Dimmed == dimmed, what);
        Assert.True(seen.Of("caption").Dimmed == dimmed, what + ", under it");
        Assert.False(seen.Of("beside").Dimmed);
        Assert.Equal(inner.Scale, seen.Of("caption").Scale);
    }

    [Fact]
    public void Walking_allocates_nothing()
    {
        var s = new ScrollScene();
        var sink = new Counting();
        // One walk before measuring gets one-time allocations, such as those of the first call,
        // out of the way.
        VisibleInterface.Walk(s.Ui.World, Screen, sink);

        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) VisibleInterface.Walk(s.Ui.World, Screen, sink);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up walk and 100 measured ones, each meeting 17 widgets: canvas, backdrop,
        // scroll, viewport, content and twelve cells. The count proves that the walks did their
        // work and did not return early.
        Assert.Equal(101 * 17, sink.Count);
    }

    /// <summary>
    /// Counts without storing, because a growing list would itself allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Counting : IInterfaceSink
    {
        public int Count;
        public void Widget(in VisibleWidget widget) => Count++;
    }
}
