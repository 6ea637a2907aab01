using System.Numerics;
using System.Reflection;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Tests.UI;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.Rendering;

/// <summary>
/// Keeps the picture's fingerprint from going stale: every property a program may set on every component of the
/// engine, on every transform and on the render settings, changed alone in one of two twin worlds, must move the
/// digest, unless it is listed below as something no renderer reads, with the reason. A property the renderers
/// come to read that the fingerprint leaves out, or a hashing line dropped, fails here. The properties are found by
/// reflection so that a new one cannot be missed.
/// </summary>
public sealed class FingerprintCoverageTests
{
    private static readonly Sprite Picture = new("p", 4, 4, new GradientRecipe(Color.White, Color.Black));

    /// <summary>Components that draw nothing themselves; what they move (a transform, a sound) is covered where it is drawn.</summary>
    private static readonly Dictionary<Type, string> NotDrawnTypes = new()
    {
        [typeof(Engine.Animation.Animator)] = "moves transforms, which are covered",
        [typeof(Engine.Physics.RigidBody)] = "moves transforms, which are covered",
        [typeof(Engine.Physics.BoxCollider)] = "collides and triggers; never drawn",
        [typeof(Engine.Audio.AudioSource)] = "sound",
    };

    /// <summary>Properties no renderer reads: a change to one alone draws nothing new.</summary>
    private static readonly Dictionary<string, string> NotDrawn = new()
    {
        ["RectTransform.BlocksInput"] = "which widget catches a finger",
        ["RectTransform.Enabled"] = "a widget is laid out and drawn whatever its rectangle's enabled flag says",
        ["ScrollView.WheelStep"] = "how far a wheel notch scrolls; the position it comes to is covered",
        // A particle effect's settings make and move its particles; the renderers draw the live particles themselves,
        // each one hashed, and read of the effect only whether it shows and how long its streaks are.
        ["ParticleEffect.MaxParticles"] = "particles", ["ParticleEffect.BurstCount"] = "particles",
        ["ParticleEffect.EmissionRate"] = "particles", ["ParticleEffect.Loop"] = "particles",
        ["ParticleEffect.Duration"] = "particles", ["ParticleEffect.LifetimeMin"] = "particles",
        ["ParticleEffect.LifetimeMax"] = "particles", ["ParticleEffect.StartSpeedMin"] = "particles",
        ["ParticleEffect.StartSpeedMax"] = "particles", ["ParticleEffect.Shape"] = "particles",
        ["ParticleEffect.SpreadAngle"] = "particles", ["ParticleEffect.GravityMultiplier"] = "particles",
        ["ParticleEffect.StartSize"] = "particles", ["ParticleEffect.EndSize"] = "particles",
        ["ParticleEffect.StartColor"] = "particles", ["ParticleEffect.EndAlpha"] = "particles",
        ["ParticleEffect.DrawsFromEffectsRandom"] = "particles", ["ParticleEffect.PlayOnStart"] = "particles",
    };

    /// <summary>
    /// One of everything that draws: a camera, a light, a mesh, a sprite, live particles; a scroll view over a grid of
    /// cells wider and taller than its viewport, scrolled a quarter across and halfway down; a panel with a picture, a label, a disabled
    /// button and a widget too wide for it that shrinks to fit; a second canvas on top. The screen is not the
    /// canvases' shape, so how they match it shows.
    /// </summary>
    private sealed class Drawn
    {
        public Drawn()
        {
            Ui = new UiScene(1000, 700);
            var world = Ui.World;
            world.CreateObject("camera").Transform.LocalPosition = new Vector3(0, 2, 8);
            world.Find("camera")!.AddComponent<Camera>();
            world.CreateObject("sun").AddComponent<DirectionalLight>();
            world.CreateObject("box").AddComponent<MeshRenderer>();
            world.CreateObject("picture").AddComponent<SpriteRenderer>().Sprite = Picture;
            var sparks = world.CreateObject("sparks").AddComponent<ParticleEffect>();
            sparks.Loop = true;
            sparks.EmissionRate = 60;
            sparks.Play();

            var view = Ui.Widget("scroll", Ui.Root, new Vector2(0.3f, 0.5f), new Vector2(300, 300));
            var scroll = view.SceneObject.AddComponent<ScrollView>();
            var viewport = Ui.Stretch("viewport", view.Transform);
            var content = Ui.Stretch("content", viewport.Transform);
            content.AnchorMax = new Vector2(1, 0);
            content.Pivot = new Vector2(0.5f, 0);
            content.Size = new Vector2(200, 0);
            var grid = content.SceneObject.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(90, 120);
            grid.Columns = 3;
            scroll.Content = content;
            scroll.Viewport = viewport;
            scroll.NormalizedPosition = new Vector2(0.25f, 0.5f);
            for (int i = 0; i < 7; i++)
                Ui.Widget("cell" + i, content.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10)).SceneObject.AddComponent<Image>();

            var panel = Ui.Widget("panel", Ui.Root, new Vector2(0.75f, 0.5f), new Vector2(300, 200));
            panel.SceneObject.AddComponent<Image>().Sprite = Picture;
            Ui.Widget("label", panel.Transform, new Vector2(0.5f, 0.3f), new Vector2(200, 60)).SceneObject.AddComponent<Label>().Text = "PAUSED";
            var unlock = Ui.ButtonAt("unlock", panel.Transform, new Vector2(0.5f, 1f), new Vector2(120, 40));
            unlock.SceneObject.AddComponent<Image>();
            unlock.Interactable = false;
            var fit = Ui.Widget("fit", panel.Transform, new Vector2(0.5f, 0.6f), new Vector2(500, 40));
            fit.FitWithin = true;
            fit.SceneObject.AddComponent<Image>();

            var top = Ui.AddCanvas("popup", 1);
            Ui.Widget("toast", top.Transform, new Vector2(0.75f, 0.5f), new Vector2(200, 80)).SceneObject.AddComponent<Image>();

            for (int i = 0; i < 10; i++) world.Step();
        }

        public UiScene Ui { get; }
        public World World => Ui.World;

        /// <summary>Every object that holds some of <paramref name="type"/>'s settings, in a fixed order.</summary>
        public List<object> Instances(Type type)
        {
            if (type == typeof(RenderSettings)) return [World.Render];
            var all = new List<object>();
            Collect(World.RootObjects, type, all);
            return all;
        }

        private static void Collect(IReadOnlyList<SceneObject> objects, Type type, List<object> into)
        {
            foreach (var o in objects)
            {
                if (type == typeof(Transform)) into.Add(o.Transform);
                else into.AddRange(o.Components.Where(c => c.GetType() == type));
                Collect(o.Transform.Children.Select(t => t.SceneObject).ToList(), type, into);
            }
        }
    }

    public static TheoryData<string> DrawnTypes()
    {
        var data = new TheoryData<string>();
        foreach (var t in SettableTypes()) data.Add(t.Name);
        return data;
    }

    private static IEnumerable<Type> SettableTypes() =>
        typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !NotDrawnTypes.ContainsKey(t))
            .Append(typeof(Transform)).Append(typeof(RenderSettings))
            .OrderBy(t => t.Name);

    private static IEnumerable<PropertyInfo> Settable(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.Name);

    [Theory]
    [MemberData(nameof(DrawnTypes))]
    public void Every_drawn_setting_moves_the_fingerprint(string typeName)
    {
        var type = SettableTypes().Single(t => t.Name == typeName);
        int instances = new Drawn().Instances(type).Count;
        Assert.True(instances > 0, $"the twin worlds hold no {typeName}: add one to them");

        var unmoved = new List<string>();
        foreach (var property in Settable(type))
        {
            if (NotDrawn.ContainsKey($"{typeName}.{property.Name}")) continue;
            bool moved = false;
            for (int i = 0; i < instances && !moved; i++) moved = Moves(type, property, i);
            if (!moved) unmoved.Add(property.Name);
        }

        Assert.True(unmoved.Count == 0,
            $"changing {typeName}.{string.Join(", ", unmoved)} leaves the picture's fingerprint as it was: hash it in "
            + "PictureFingerprint, or list it here as something no renderer reads");
    }

    [Fact]
    public void Every_property_said_to_be_undrawn_exists()
    {
        var known = SettableTypes().Concat(NotDrawnTypes.Keys)
            .SelectMany(t => Settable(t).Select(p => $"{t.Name}.{p.Name}")).ToHashSet();
        var stale = NotDrawn.Keys.Where(k => !known.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "no such property: " + string.Join(", ", stale));
    }

    /// <summary>
    /// Whether changing <paramref name="property"/> on the <paramref name="index"/>th instance alone moves the digest,
    /// for one of the values tried (a value the layout clamps back, say, moves nothing).
    /// </summary>
    private static bool Moves(Type type, PropertyInfo property, int index)
    {
        bool changedAny = false;
        var probe = new Drawn().Instances(type)[index];
        foreach (var candidate in Candidates(property.PropertyType, property.GetValue(probe)))
        {
            var same = new Drawn();
            var changed = new Drawn();
            var target = changed.Instances(type)[index];
            var before = property.GetValue(target);
            property.SetValue(target, candidate);
            if (Equals(property.GetValue(target), before)) continue;
            changedAny = true;
            same.World.Step();
            changed.World.Step();
            if (new PictureFingerprint().Of(same.World) != new PictureFingerprint().Of(changed.World)) return true;
        }
        Assert.True(changedAny, $"the test cannot change {type.Name}.{property.Name} ({property.PropertyType.Name}): teach Candidates its type");
        return false;
    }

    private static IEnumerable<object?> Candidates(Type type, object? value)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) { yield return null; type = nullable; value ??= Activator.CreateInstance(type); }
        switch (value)
        {
            case bool b: yield return !b; break;
            case Enum e:
                foreach (var other in Enum.GetValues(type)) if (!other.Equals(e)) yield return other;
                break;
            case int i: yield return i + 7; yield return i - 7; yield return i + 1; break;
            case float f: yield return f * 1.5f + 0.25f; yield return f * 0.5f; yield return f - 0.25f; break;
            case Vector2 v: yield return v + new Vector2(37, 23); yield return v * 0.5f; yield return v - new Vector2(0.25f, 0.25f); break;
            case Vector3 v: yield return v + new Vector3(0.25f, 0.5f, 0.75f); break;
            case Quaternion q: yield return Quaternion.Normalize(q * Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f)); break;
            case Color c:
                yield return new Color(c.R * 0.5f + 0.1f, c.G * 0.5f + 0.2f, c.B * 0.5f + 0.3f, c.A);
                yield return c.WithAlpha(c.A * 0.5f);
                break;
            case string s: yield return s + "x"; break;
            case MeshShape shape: yield return shape == MeshShape.Sphere ? MeshShape.Cone : MeshShape.Sphere; break;
        }
        if (type == typeof(Sprite)) yield return new Sprite("other", 4, 4, new GradientRecipe(Color.Black, Color.White));
        if (!type.IsValueType && value != null) yield return null;
    }
}
