/*
 * Builds models, icons, a sound and colour themes from primitive shapes and short drawing recipes,
 * and hands them out as one SceneAssets per World. A caller asks get, which runs build the first
 * time a World is seen and returns the cached set afterwards. build calls one helper per kind of
 * model; these make templates rather than live objects, and pass their roots through keep so that
 * the cached set outlasts a scene load. Item and knife icons are rendered from the templates, so a
 * template has to exist before its icon. The knives share one lazily built animation controller,
 * whose clips find the blade by its object name.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.scene;

/// <summary>Plain stand-in models: simple slice stacks and boxes with the structure the rules need.</summary>
public static class StandInArt
{
    /// <summary>
    /// The size of a slice along X and also the spacing between slices in a stack. The collider,
    /// skin and flesh are scaled from it, so changing it changes the length of an item: 14 slices
    /// at 0.03 make 0.42.
    /// </summary>
    public const float SliceThickness = 0.03f;
    /// <summary>Heavy enough that the cut's push keeps most slices on a belt this narrow.</summary>
    public const float SliceMass = 3f;
    /// <summary>
    /// Holds its keys weakly: once nothing else refers to a World, its entry can be collected, even
    /// though the cached templates belong to that World.
    /// </summary>
    private static readonly ConditionalWeakTable<World, SceneAssets> Cache = new();

    public static SceneAssets get(World world) => Cache.GetValue(world, build);

    /// <summary>
    /// Fills in only part of SceneAssets. Members not assigned here, such as starIcon,
    /// gradientEdge, cutSounds and renderMusic, keep their null or empty defaults, so code that
    /// reads them must allow for that.
    /// </summary>
    private static SceneAssets build(World w)
    {
        var a = new SceneAssets();
        int n = 0;
        foreach (var v in Enum.GetValues<Vegetable>())
        {
            // Mix gets no template and no entry in itemIcons, only the separate mixIcon, so
            // indexing items by it throws. Skipping before n++ also means it uses up no hue.
            if (v == Vegetable.Mix) continue;
            // Steps round the colour wheel so that neighbouring items differ clearly, and wraps to
            // stay below 1 as hsv expects: the first item gets 0, the second 0.137, the eighth
            // 0.959 and the ninth 0.096.
            var hue = (n++ * 0.137f) % 1f;
            var outer = hsv(hue, 0.75f, 0.85f);
            var inner = hsv(hue, 0.45f, 1f);
            a.items[v] = item(w, v, outer, inner);
            a.itemIcons[v] = new Sprite("icon-" + v, 96, 96, new TemplateRenderRecipe(a.items[v]));
        }
        foreach (var k in Enum.GetValues<Knife>())
        {
            a.knives[k] = knife(w, k);
            a.knifeIcons[k] = new Sprite("icon-" + k, 96, 96, new TemplateRenderRecipe(a.knives[k]));
        }
        a.strikeBoard = hazard(w, "StrikeBoard", Tags.StrikeBoard, new Vector3(0.12f, 0.03f, 0.42f), Color.Hex("#a87544"));
        a.spikes = hazard(w, "Spikes", Tags.Spikes, new Vector3(0.1f, 0.12f, 0.42f), Color.Hex("#9aa3ad"));
        a.carpet = carpet(w);
        a.pressureCooker = cooker(w);
        // The sprite is plain white; its tint, transparency and narrow shape come from the
        // renderer colour and the scale below.
        a.stripe = keep(w, w.CreateTemplate("Stripe"));
        var stripeSprite = new Sprite("stripe", 8, 64, new DrawingRecipe(c => c.Clear(Color.White)));
        var sr = a.stripe.AddComponent<SpriteRenderer>();
        sr.Sprite = stripeSprite;
        sr.Color = new Color(1, 1, 1, 0.8f);
        a.stripe.Transform.LocalScale = new Vector3(0.02f, 0.5f, 1);
        // A steady stream of 40 particles with no burst and no gravity, shrinking as they age.
        // PlayOnStart is off, so it stays still until something plays it.
        a.speedEffect = keep(w, w.CreateTemplate("SpeedEffect"));
        var streak = a.speedEffect.AddComponent<ChopBelt.Engine.Particles.ParticleEffect>();
        streak.Loop = true;
        streak.PlayOnStart = false;
        streak.BurstCount = 0;
        streak.EmissionRate = 40;
        streak.StartSpeedMin = 0.6f;
        streak.StartSpeedMax = 1.2f;
        streak.GravityMultiplier = 0;
        streak.StartSize = 0.012f;
        streak.EndSize = 0.004f;
        streak.StartColor = new Color(1, 1, 1, 0.8f);
        a.lockIcon = new Sprite("lock", 64, 64, new DrawingRecipe(c =>
        {
            c.StrokeCircle(32, 24, 14, 6, Color.Hex("#555555"));
            c.FillRoundedRect(12, 26, 40, 32, 6, Color.Hex("#777777"));
        }));
        a.mixIcon = new Sprite("mix", 64, 64, new DrawingRecipe(c =>
        {
            c.FillCircle(22, 38, 14, Color.Hex("#ff7b1c"));
            c.FillCircle(42, 36, 13, Color.Hex("#e5322d"));
            c.FillCircle(32, 22, 12, Color.Hex("#f3c620"));
        }));
        a.coinIcon = new Sprite("coin", 64, 64, new DrawingRecipe(c =>
        {
            c.FillCircle(32, 32, 28, Color.Hex("#f2b705"));
            c.FillCircle(32, 32, 20, Color.Hex("#ffd34d"));
        }));
        a.gradient = new Sprite("gradient", 4, 128, new GradientRecipe(Color.White, Color.White.WithAlpha(0f)));
        a.sliceSound = chop();
        a.themes = new[]
        {
            new EnvironmentColor(Color.Hex("#7ec8e3"), Color.Hex("#f6d6a8")),
            new EnvironmentColor(Color.Hex("#f7a8b8"), Color.Hex("#fbe3c0")),
            new EnvironmentColor(Color.Hex("#a8e6a1"), Color.Hex("#fff3b0")),
            new EnvironmentColor(Color.Hex("#c3b1e1"), Color.Hex("#ffd6e0")),
        };
        return a;
    }

    /// <summary>
    /// Marks a root to survive scene loads; without this the cache would go on returning templates
    /// that a load had destroyed. Children go with their root, so only roots are passed here.
    /// Returns its argument so that creation and marking fit in one expression.
    /// </summary>
    private static SceneObject keep(World w, SceneObject root)
    {
        w.DontDestroyOnLoad(root);
        return root;
    }

    private static SceneObject item(World w, Vegetable v, Color outer, Color inner)
    {
        var root = keep(w, w.CreateTemplate(v.ToString()));
        var vm = root.AddComponent<VegetableManager>();
        vm.vegetable = v;
        vm.particleColor = inner;
        var holder = w.CreateTemplate("Slices", root.Transform);
        const float radius = 0.06f;
        int count = 14;
        // Centres the stack on the root and rests it on the root's ground level: with 14 slices
        // the centres run from -0.195 to 0.195 in X, and lifting by the radius puts the lowest
        // point at Y 0.
        holder.Transform.LocalPosition = new Vector3(-(count - 1) * SliceThickness / 2, radius, 0);
        for (int i = 0; i < count; i++)
        {
            var s = slice(w, holder.Transform, radius, outer, inner);
            s.Transform.LocalPosition = new Vector3(i * SliceThickness, 0, 0);
        }
        // A single slice under a root of its own, not a child of the item, so it needs its own
        // keep call. The VegetableManager refers to it through its slice field.
        var loose = keep(w, w.CreateTemplate(v + " slice"));
        var looseSlice = slice(w, loose.Transform, radius, outer, inner);
        looseSlice.Transform.LocalPosition = Vector3.Zero;
        vm.slice = loose;
        return root;
    }

    /// <summary>
    /// Makes one disc with its axis along X, used both in the stack and as the loose slice. Tag,
    /// layer, collider and body sit on the slice itself, while the two meshes are children, so they
    /// can be turned and scaled without affecting the physics.
    /// </summary>
    private static SceneObject slice(World w, Transform parent, float radius, Color outer, Color inner)
    {
        var s = w.CreateTemplate("slice", parent);
        s.Tag = Tags.Slice;
        s.Layer = Layers.Slice;
        var col = s.AddComponent<BoxCollider>();
        // Slightly thinner than the spacing, 0.0294 against 0.03, so the colliders of neighbours
        // in a stack do not touch.
        col.Size = new Vector3(SliceThickness * 0.98f, radius * 2, radius * 2);
        var body = s.AddComponent<RigidBody>();
        // Kinematic, so the stack neither falls nor gets pushed apart while it is whole. The mass
        // has an effect only once a slice is made dynamic.
        body.IsKinematic = true;
        body.Mass = SliceMass;
        var skin = w.CreateTemplate("skin", s.Transform);
        skin.AddComponent<MeshRenderer>().Shape = MeshShape.Cylinder;
        skin.GetComponent<MeshRenderer>()!.Color = outer;
        // The cylinder's length is its local Y, so a quarter turn about Z lays it along X. That is
        // why the thickness goes in the Y scale below.
        skin.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 0, 90);
        skin.Transform.LocalScale = new Vector3(radius * 2, SliceThickness * 0.96f, radius * 2);
        var flesh = w.CreateTemplate("flesh", s.Transform);
        var fr = flesh.AddComponent<MeshRenderer>();
        fr.Shape = MeshShape.Cylinder;
        fr.Color = inner;
        flesh.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 0, 90);
        // Narrower than the skin but a little thicker, 0.03 against 0.0288, so the inner colour
        // stands proud of both faces and leaves a rim of skin around it. Equal thicknesses would
        // put the two faces in one plane and make them flicker.
        flesh.Transform.LocalScale = new Vector3(radius * 1.7f, SliceThickness, radius * 1.7f);
        return s;
    }

    private static SceneObject knife(World w, Knife k)
    {
        var root = keep(w, w.CreateTemplate(k.ToString()));
        root.AddComponent<Animator>().Controller = KnifeController.Value;
        root.AddComponent<KnifeRigEvents>();
        // Two glowing rings, 0.3 and 0.42 across, that start inactive and show only when switched
        // on.
        var waves = w.CreateTemplate("Waves", root.Transform);
        for (int i = 0; i < 2; i++)
        {
            var wave = w.CreateTemplate("wave" + i, waves.Transform);
            wave.SetActive(false);
            var mr = wave.AddComponent<MeshRenderer>();
            mr.Shape = MeshShape.Torus(0.08f);
            mr.Color = Color.Hex("#fff176");
            mr.Unlit = true;
            wave.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            wave.Transform.LocalScale = new Vector3(0.3f + i * 0.12f, 0.3f + i * 0.12f, 0.3f + i * 0.12f);
        }
        // The clips in KnifeController move this object by the name "Blade", so renaming it here
        // alone stops the animation. Collider, steel and handle hang on it and move with it. Its
        // rest height of 0.2 matches where chop and strike end.
        var blade = w.CreateTemplate("Blade", root.Transform);
        blade.Tag = Tags.Knife;
        blade.Layer = Layers.Knife;
        blade.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var col = blade.AddComponent<BoxCollider>();
        // Raised by half its height so that the cutting edge lies at the blade's own origin; when
        // the chop clip brings Y to 0, the edge is level with the knife's root.
        col.Center = new Vector3(0, 0.08f, 0);
        col.Size = new Vector3(0.01f, 0.16f, 0.45f);
        var steel = w.CreateTemplate("steel", blade.Transform);
        var sm = steel.AddComponent<MeshRenderer>();
        sm.Color = Color.Hex("#d6dde3");
        steel.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        steel.Transform.LocalScale = new Vector3(0.008f, 0.16f, 0.45f);
        var handle = w.CreateTemplate("handle", blade.Transform);
        var hm = handle.AddComponent<MeshRenderer>();
        hm.Shape = MeshShape.Cylinder;
        hm.Color = Color.Hex("#4a2c17");
        handle.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
        handle.Transform.LocalPosition = new Vector3(0, 0.13f, 0.3f);
        handle.Transform.LocalScale = new Vector3(0.035f, 0.16f, 0.035f);
        return root;
    }

    /// <summary>
    /// Built on first use and then shared by the knives of every World, so it must hold no state
    /// belonging to one knife.
    /// </summary>
    private static readonly Lazy<AnimatorController> KnifeController = new(() =>
    {
        // One cycle goes down and up in 0.3 seconds. Both events fire at 0.15, the lowest point,
        // so sound and vibration coincide with the cut; move them together with that keyframe.
        var chop = new AnimationClip("chop", 0.3f, loop: true)
            .Position("Blade", new Keyframe(0f, 0, 0.2f, 0), new Keyframe(0.15f, 0, 0f, 0), new Keyframe(0.3f, 0, 0.2f, 0))
            .Event(0.15f, KnifeRigEvents.VibrateOnCut)
            .Event(0.15f, KnifeRigEvents.SliceSound);
        // Kicks the blade up to 0.3, then settles at 0.2, the height at which chop starts, so
        // cutting can resume without a jump.
        var strike = new AnimationClip("strike", 0.35f)
            .Position("Blade", new Keyframe(0f, 0, 0.05f, 0), new Keyframe(0.12f, 0, 0.3f, 0), new Keyframe(0.35f, 0, 0.2f, 0));
        var win = new AnimationClip("win", 1f)
            .Rotation("Blade", new Keyframe(0f, 0, 0, 0), new Keyframe(0.5f, 0, 0, 20), new Keyframe(1f, 0, 0, 0));
        var fail = new AnimationClip("fail", 0.8f)
            .Rotation("Blade", new Keyframe(0f, 0, 0, 0), new Keyframe(0.8f, -25, 0, 0));
        // Chop goes back to idle only at the end of its clip, so letting go halfway still brings
        // the blade up to 0.2. Strike returns to idle by itself, whereas win and fail have no such
        // transition and are left only through a trigger that works from any state.
        return AnimatorController.Create("stand-in knife")
            .Bool(KnifeManager.IS_CUTTING).Float(KnifeManager.CUTTING_SPEED, 1f)
            .Trigger(KnifeManager.BOARD_STRIKE).Trigger(KnifeManager.WIN).Trigger(KnifeManager.FAIL)
            .State("idle", null)
            .State("chop", chop, speedParameter: KnifeManager.CUTTING_SPEED)
            .State("strike", strike).State("win", win).State("fail", fail)
            .Transition("idle", "chop", When.True(KnifeManager.IS_CUTTING))
            .TransitionAtEnd("chop", "idle", When.False(KnifeManager.IS_CUTTING))
            .TransitionFromAny("strike", When.Trigger(KnifeManager.BOARD_STRIKE))
            .TransitionAtEnd("strike", "idle")
            .TransitionFromAny("win", When.Trigger(KnifeManager.WIN))
            .TransitionFromAny("fail", When.Trigger(KnifeManager.FAIL))
            .Build();
    });

    /// <summary>
    /// Makes a box standing on its root: collider and mesh are both raised by half the height, so
    /// spikes 0.12 high are centred at 0.06. Boards and spikes share a layer, and the tag tells
    /// them apart.
    /// </summary>
    private static SceneObject hazard(World w, string name, string tag, Vector3 size, Color color)
    {
        var root = keep(w, w.CreateTemplate(name));
        root.Tag = tag;
        root.Layer = Layers.Hazard;
        var col = root.AddComponent<BoxCollider>();
        col.Center = new Vector3(0, size.Y / 2, 0);
        col.Size = size;
        root.AddComponent<RigidBody>().IsKinematic = true;
        var look = w.CreateTemplate("look", root.Transform);
        look.AddComponent<MeshRenderer>().Color = color;
        look.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        look.Transform.LocalScale = size;
        return root;
    }

    /// <summary>
    /// The root marks the finish: the trigger is centred on it, 0.1 deep and 0.6 high, while the
    /// visible carpet runs from X -0.1 to 0.9, mostly beyond it.
    /// </summary>
    private static SceneObject carpet(World w)
    {
        var root = keep(w, w.CreateTemplate("Carpet"));
        var look = w.CreateTemplate("carpet", root.Transform);
        look.AddComponent<MeshRenderer>().Color = Color.Hex("#c62828");
        look.Transform.LocalPosition = new Vector3(0.4f, 0.004f, 0);
        look.Transform.LocalScale = new Vector3(1.0f, 0.008f, 0.48f);
        var trigger = w.CreateTemplate("finish", root.Transform);
        trigger.Layer = Layers.Carpet;
        var col = trigger.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Center = new Vector3(0, 0.3f, 0);
        col.Size = new Vector3(0.1f, 0.6f, 0.5f);
        trigger.AddComponent<RigidBody>().IsKinematic = true;
        trigger.AddComponent<GameoverTrigger>();
        for (int i = 0; i < 2; i++)
        {
            // Starts hidden. The two flags stand at Z -0.3 and 0.3, just outside the carpet, whose
            // edges are at 0.24 either side.
            var flag = w.CreateTemplate("reveal" + i, root.Transform);
            flag.SetActive(false);
            var fm = flag.AddComponent<MeshRenderer>();
            fm.Color = i == 0 ? Color.Hex("#ffd54f") : Color.Hex("#66bb6a");
            flag.Transform.LocalPosition = new Vector3(0.2f, 0.1f, i == 0 ? -0.3f : 0.3f);
            flag.Transform.LocalScale = new Vector3(0.02f, 0.2f, 0.02f);
        }
        return root;
    }

    private static SceneObject cooker(World w)
    {
        var root = keep(w, w.CreateTemplate("PressureCooker"));
        root.AddComponent<CSPressureCooker>();
        var pot = w.CreateTemplate("pot", root.Transform);
        pot.AddComponent<MeshRenderer>().Shape = MeshShape.Cylinder;
        pot.GetComponent<MeshRenderer>()!.Color = Color.Hex("#b0bec5");
        pot.Transform.LocalScale = new Vector3(0.4f, 0.3f, 0.4f);
        pot.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var lid = w.CreateTemplate("lid", root.Transform);
        lid.AddComponent<MeshRenderer>().Shape = MeshShape.Cylinder;
        lid.GetComponent<MeshRenderer>()!.Color = Color.Hex("#78909c");
        lid.Transform.LocalScale = new Vector3(0.42f, 0.03f, 0.42f);
        lid.Transform.LocalPosition = new Vector3(0, 0.32f, 0);
        var slots = w.CreateTemplate("slots", root.Transform);
        for (int i = 0; i < 6; i++)
        {
            var slot = w.CreateTemplate("slot" + i, slots.Transform);
            // Empty markers in two rows of three above the lid: the remainder picks the column and
            // the whole-number division the row, so slot 4 lies at X 0, Y 0.48.
            slot.Transform.LocalPosition = new Vector3(-0.1f + (i % 3) * 0.1f, 0.4f + (i / 3) * 0.08f, 0);
        }
        return root;
    }

    /// <summary>
    /// Synthesises 0.15 seconds of noise mixed with a 180 Hz tone. The fixed seed makes the result
    /// the same on every run.
    /// </summary>
    private static AudioClip chop()
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * 0.15f)];
        uint noise = 12345;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // A linear congruential step that relies on uint overflow wrapping round. The next
            // line keeps the upper 24 bits and maps them to the range from -1 up to, but not
            // including, 1.
            noise = noise * 1664525 + 1013904223;
            float n = ((noise >> 8) / 16777216f) * 2 - 1;
            // Rises over 4 ms so that the sound does not begin with a click, then decays to about
            // 1 percent by the end.
            float env = t < 0.004f ? t / 0.004f : MathF.Exp(-(t - 0.004f) * 32f);
            // The weights 0.55 and 0.45 add up to 1, so no sample exceeds 0.6 in size and the mix
            // cannot clip.
            samples[i] = 0.6f * env * (0.55f * n + 0.45f * MathF.Sin(2 * MathF.PI * 180 * t));
        }
        return new AudioClip("chop", samples, rate);
    }

    /// <summary>
    /// Converts hue, saturation and value, each from 0 to 1, to RGB; a hue outside that range is
    /// not wrapped. The three ramps give the pure hue, which saturation blends with white and value
    /// then darkens. Hue 0 gives ramps 1, 0, 0, so with 0.75 and 0.85 the result is 0.85, 0.2125,
    /// 0.2125.
    /// </summary>
    private static Color hsv(float h, float s, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(((r - 1) * s + 1) * v, ((g - 1) * s + 1) * v, ((b - 1) * s + 1) * v);
    }
}
