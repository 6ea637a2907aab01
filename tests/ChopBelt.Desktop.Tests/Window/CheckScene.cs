/*
 * Builds the scene that the window tests draw, click and measure. Register gives the world the
 * Build method under Name; Build sets the render settings, then adds the camera and light, the
 * meshes, the canvas with its widgets, a templated icon and a particle burst. The public colours,
 * positions and sizes feed both Build and the tests, so expected pixels follow from the same
 * values. Project, Cube and Widget are shared with tests that add objects or look up pixels. The
 * components at the end record input for tests to read, or make the scene depend on the random
 * seed.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using Color = ChopBelt.Engine.Rendering.Color;
using Image = ChopBelt.Engine.UI.Image;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// A small scene that shows every kind of thing the window draws, for the window tests:
/// a lit cube near the camera, a cube deep in the fog, a wandering cube driven by the seeded random source,
/// a title label, a button that counts clicks, a half-full radial image and a part-filled flat disc.
/// </summary>
internal static class CheckScene
{
    public const string Name = "DesktopTest";

    /// <summary>
    /// These are the colours given to the objects. Light and fog still alter what the cubes show on
    /// screen.
    /// </summary>
    public static readonly Color NearCubeColor = new(0.85f, 0.4f, 0.2f);
    public static readonly Color FarCubeColor = new(0.9f, 0.1f, 0.1f);
    public static readonly Color ButtonColor = new(0.15f, 0.65f, 0.3f);
    public static readonly Color RadialColor = new(1f, 0.85f, 0.15f);
    public static readonly Color RowColor = new(0.85f, 0.25f, 0.55f);
    public static readonly Color IconColor = new(1f, 0.55f, 0.1f);
    public static readonly Vector3 NearCubePosition = new(-1.2f, 0f, -4f);
    public static readonly Vector3 FarCubePosition = new(3f, 0f, -28f);
    public const float FieldOfView = 50f;
    public static readonly Color GaugeColor = new(0.1f, 0.85f, 0.95f);
    /// <summary>
    /// Used for the widget's size and, halved, for its corner radius, so the gauge stays a circle
    /// if this changes.
    /// </summary>
    public const float GaugeSize = 160f;
    public const float GaugeFill = 0.3f;

    public static void Register(World world) => world.RegisterScene(Name, Build);

    private static void Build(World world)
    {
        var rs = world.Render;
        rs.FogEnabled = true;
        rs.FogColor = new Color(0.62f, 0.72f, 0.86f);
        // The near cube, at depth 4, stands in front of the fog, while the far cube, at depth 28,
        // is close to where the fog ends.
        rs.FogStart = 10f;
        rs.FogEnd = 30f;
        rs.AmbientColor = new Color(0.3f, 0.3f, 0.35f);
        rs.ClearColor = new Color(0.1f, 0.12f, 0.2f);

        // The camera's transform is left untouched. Project does not read it, so moving or turning
        // the camera would make every projected point wrong.
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = FieldOfView;

        var light = world.CreateObject("Sun");
        light.Transform.LocalEulerAngles = new Vector3(-35f, 25f, 0f);
        light.AddComponent<DirectionalLight>().Intensity = 0.8f;

        Cube(world, "NearCube", NearCubePosition, Vector3.One, NearCubeColor);
        Cube(world, "FarCube", FarCubePosition, new Vector3(4f), FarCubeColor);
        // The starting point lies inside the range Wanderer clamps to; outside it, the first
        // update would make the cube jump.
        var wanderer = Cube(world, "Wanderer", new Vector3(1.6f, -1.1f, -6f), new Vector3(0.5f), new Color(0.3f, 0.5f, 0.95f));
        wanderer.AddComponent<Wanderer>();
        // Shapes in a row, for a look at every mesh kind.
        MeshShape[] shapes = { MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Cone, MeshShape.Torus(), MeshShape.Wedge, new MeshShape { Kind = ShapeKind.Capsule }, MeshShape.Frustum(0.5f) };
        for (int i = 0; i < shapes.Length; i++)
        {
            var o = world.CreateObject("Shape" + i);
            // Seven shapes, one unit apart, run from x = -3 to x = 3. An eighth would make the row
            // uneven about the centre.
            o.Transform.LocalPosition = new Vector3(-3f + i * 1f, -1.6f, -7f);
            o.Transform.LocalScale = new Vector3(0.7f);
            o.Transform.LocalEulerAngles = new Vector3(20f, 30f, 0f);
            o.AddComponent<MeshRenderer>().Shape = shapes[i];
            o.GetComponent<MeshRenderer>()!.Color = new Color(0.9f, 0.9f, 0.85f);
        }
        // Several cubes of one colour, drawn as one instanced batch.
        for (int i = 0; i < 6; i++)
            Cube(world, "Purple" + i, new Vector3(-2.5f + i, 1.8f, -9f), new Vector3(0.4f), new Color(0.6f, 0.3f, 0.8f));

        var card = world.CreateObject("Card");
        card.Transform.LocalPosition = new Vector3(1.8f, 1.1f, -6f);
        card.Transform.LocalScale = new Vector3(1.6f, 0.9f, 1f);
        card.AddComponent<SpriteRenderer>().Sprite = new Sprite("card", 64, 64, new GradientRecipe(new Color(1f, 0.8f, 0.3f), new Color(0.9f, 0.3f, 0.5f)));

        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        // The canvas root covers the whole window, so the widgets' anchors are fractions of the
        // window.
        Stretch(canvasObj.AddComponent<RectTransform>());

        var title = Widget(world, canvasObj, "Title", new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 20), new Vector2(460, 80));
        var label = title.AddComponent<Label>();
        label.Text = "ChopBelt test";
        label.FontSize = 56;
        label.Align = TextAlign.Left;
        label.Bold = true;
        label.Outline = true;

        var button = Widget(world, canvasObj, "PlayButton", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(260, 96));
        button.GetComponent<RectTransform>()!.BlocksInput = true;
        var bg = button.AddComponent<Image>();
        bg.Color = ButtonColor;
        bg.CornerRadius = 20;
        // The counter is added before the button's listener because the listener is a method of
        // that very instance; tests read the clicks from it.
        var counter = button.AddComponent<ClickCounter>();
        button.AddComponent<Button>().AddListener(counter.Count);
        var text = world.CreateObject("Text", button.Transform);
        Stretch(text.AddComponent<RectTransform>());
        var t = text.AddComponent<Label>();
        t.Text = "Play";
        t.FontSize = 44;

        var radial = Widget(world, canvasObj, "Radial", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), new Vector2(160, 160));
        var img = radial.AddComponent<Image>();
        // A radius of 62 around the centre of a 128 pixel picture leaves 2 pixels clear on each
        // side, so the disc's edge is not cut off.
        img.Sprite = new Sprite("disc", 128, 128, new DrawingRecipe(static c => c.FillCircle(64, 64, 62, Color.White)));
        img.Color = RadialColor;
        img.Fill = FillKind.Radial;
        img.FillAmount = 0.5f;

        // A flat disc part filled, as the speed gauge is drawn: the fill keeps to the disc.
        var gauge = Widget(world, canvasObj, "Gauge", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-60, 40), new Vector2(GaugeSize, GaugeSize));
        var gaugeFill = gauge.AddComponent<Image>();
        gaugeFill.Color = GaugeColor;
        // A corner radius of half the side, 80 of 160, rounds the square into a full circle with
        // no sprite.
        gaugeFill.CornerRadius = GaugeSize / 2;
        gaugeFill.PreserveAspect = false;
        gaugeFill.Fill = FillKind.Radial;
        gaugeFill.FillAmount = GaugeFill;

        var locked = Widget(world, canvasObj, "LockedButton", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, 80));
        locked.GetComponent<RectTransform>()!.BlocksInput = true;
        var lockedBg = locked.AddComponent<Image>();
        // The colour is the same as PlayButton's, so a difference between the two backgrounds
        // comes from the button not being interactable.
        lockedBg.Color = ButtonColor;
        lockedBg.CornerRadius = 12;
        locked.AddComponent<Button>().Interactable = false;
        var lockedText = world.CreateObject("Text", locked.Transform);
        Stretch(lockedText.AddComponent<RectTransform>());
        lockedText.AddComponent<Label>().Text = "Locked";

        // A list taller than its view: rows past the bottom are clipped.
        var list = Widget(world, canvasObj, "List", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 40), new Vector2(180, 200));
        list.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        list.AddComponent<ScrollView>();
        var content = world.CreateObject("Content", list.Transform);
        var contentRt = content.AddComponent<RectTransform>();
        // The anchors span the list's width along its top edge. A width of 0 therefore means as
        // wide as the list, while the height of 400 is the content's own, twice the list's 200.
        // The pivot at the top makes it hang down from that edge.
        contentRt.AnchorMin = new Vector2(0, 0);
        contentRt.AnchorMax = new Vector2(1, 0);
        contentRt.Pivot = new Vector2(0.5f, 0);
        contentRt.Size = new Vector2(0, 400);
        for (int i = 0; i < 4; i++)
        {
            // Rows start at 5, 85, 165 and 245 and are 70 high. Unscrolled, the first two show
            // whole, the third is cut at 200 and the last lies entirely below the view.
            var row = Widget(world, content, "Row" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 5 + 80 * i), new Vector2(160, 70));
            row.AddComponent<Image>().Color = RowColor;
        }

        // An icon pictured from a template, which itself is never drawn in the scene.
        var model = world.CreateTemplate("IconModel");
        var body = world.CreateTemplate("Body", model.Transform);
        // Scaled to 1.4, the cone reaches from y = -0.7 to 0.7, and the half turn about Z stands
        // it upside down.
        body.Transform.LocalScale = new Vector3(0.5f, 1.4f, 0.5f);
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        var bodyMr = body.AddComponent<MeshRenderer>();
        bodyMr.Shape = MeshShape.Cone;
        bodyMr.Color = IconColor;
        var leaf = world.CreateTemplate("Leaf", model.Transform);
        // The leaf is 0.35 high around y = 0.85, so it starts at 0.675 and dips slightly into the
        // body, leaving no gap in the icon.
        leaf.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        leaf.Transform.LocalScale = new Vector3(0.25f, 0.35f, 0.25f);
        var leafMr = leaf.AddComponent<MeshRenderer>();
        leafMr.Shape = MeshShape.Sphere;
        leafMr.Color = new Color(0.2f, 0.7f, 0.25f);
        var icon = Widget(world, canvasObj, "Icon", new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(150, 150));
        // The recipe is given the template's root, so the body and the leaf are pictured together
        // as its children.
        icon.AddComponent<Image>().Sprite = new Sprite("carrot icon", 128, 128, new TemplateRenderRecipe(model));

        world.CreateObject("FingerProbe").AddComponent<FingerProbe>();
        // A small burst off to the right, clear of the pixels the checks read.
        var sparks = world.CreateObject("Sparks");
        sparks.Transform.LocalPosition = new Vector3(3.6f, -0.4f, -7f);
        var burst = sparks.AddComponent<ParticleEffect>();
        // Looping keeps sparks coming, so the burst does not run out before a picture is taken.
        burst.Loop = true;
        burst.EmissionRate = 30;
        burst.StartSpeedMin = 0.2f;
        burst.StartSpeedMax = 0.4f;
        burst.GravityMultiplier = 0.1f;
        burst.StartSize = 0.08f;
        burst.StartColor = new Color(1f, 0.9f, 0.3f);
    }

    /// <summary>Where a world point lands in a window of the given size, for the scene's camera at the origin looking down -Z.</summary>
    public static Vector2 Project(Vector3 p, int width, int height)
    {
        // The field of view is vertical and in degrees; dividing by 360 instead of 180 halves the
        // angle on the way to radians.
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = width / (float)height;
        // Dividing by -Z gives the perspective, so the point must lie in front of the camera with
        // a negative Z; zero would divide by zero.
        float ndcX = p.X / -p.Z / (t * aspect), ndcY = p.Y / -p.Z / t;
        // Maps -1..1 to pixels and flips Y, since rows count downward. The near cube's centre,
        // (-1.2, 0, -4), lands at about (408, 360) in a 1280x720 window.
        return new Vector2((ndcX + 1) / 2 * width, (1 - ndcY) / 2 * height);
    }

    internal static SceneObject Cube(World world, string name, Vector3 position, Vector3 scale, Color color)
    {
        var o = world.CreateObject(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Box;
        mr.Color = color;
        return o;
    }

    /// <summary>
    /// Both anchors are set to the same point, so size is the widget's own size and not an addition
    /// to a stretched span. Y runs downward: anchor and pivot (1, 1) with offset (-24, -24) put the
    /// widget's bottom right corner 24 units in from its parent's.
    /// </summary>
    internal static SceneObject Widget(World world, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var o = world.CreateObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.Offset = offset;
        rt.Size = size;
        return o;
    }

    /// <summary>
    /// Anchors at opposite corners with a size of zero make the rectangle match its parent's and
    /// follow it when it is resized.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Size = Vector2.Zero;
    }
}

/// <summary>Counts its button's clicks.</summary>
internal sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }
    /// <summary>
    /// Stays 0 until the first click, so it means something only when Clicks is above zero.
    /// </summary>
    public long LastClickFrame { get; private set; }

    public void Count()
    {
        Clicks++;
        LastClickFrame = Clock.FrameCount;
    }
}

/// <summary>Remembers every finger that went down, with whether it was over a widget.</summary>
internal sealed class FingerProbe : Component
{
    private List<(int Finger, bool OverGui, long Frame)> _downs = new();
    private Action<Finger>? _handler;

    public IReadOnlyList<(int Finger, bool OverGui, long Frame)> Downs => _downs;

    public override void OnEnable()
    {
        // The delegate is kept in a field so OnDisable removes the very one that was added, and
        // enabling again reuses it. It notes the frame at which the finger went down, which tests
        // can compare with other events.
        _handler ??= f => _downs.Add((f.Id, f.StartedOverGui, Clock.FrameCount));
        World.Touch.OnFingerDown.AddListener(_handler, SceneObject);
    }

    public override void OnDisable()
    {
        // The handler is null if the component was never enabled, and then there is nothing to
        // remove.
        if (_handler != null) World.Touch.OnFingerDown.RemoveListener(_handler);
    }

    protected override void RemapReferences(CloneContext context)
    {
        // A clone gets a list of its own. Its handler is cleared so OnEnable makes a new one: the
        // lambda captures its component, and one carried over would write to the source's list.
        _downs = new List<(int, bool, long)>();
        _handler = null;
    }
}

/// <summary>Drifts by the seeded random source, so a run's end state depends on its seed.</summary>
internal sealed class Wanderer : Component, IUpdatable
{
    public void Update()
    {
        var p = Transform.LocalPosition;
        // X is drawn before Y, two draws per update from the world's shared source. Another draw,
        // or another order, would change the end state that a given seed leads to.
        p.X += World.Random.Range(-0.02f, 0.02f);
        p.Y += World.Random.Range(-0.02f, 0.02f);
        // The clamp keeps the cube within its own patch of the scene, x 0.5 to 2.5 and y -1.5 to
        // -0.5, however long the run. Z is never changed.
        Transform.LocalPosition = new Vector3(Math.Clamp(p.X, 0.5f, 2.5f), Math.Clamp(p.Y, -1.5f, -0.5f), p.Z);
        // The turn is a fixed step for each update and uses no randomness, so it depends on the
        // number of updates alone and not on the seed.
        Transform.Rotate(new Vector3(0f, 1.5f, 0f));
    }
}
