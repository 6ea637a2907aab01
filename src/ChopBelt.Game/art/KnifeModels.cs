/*
 * Builds the knife templates out of simple meshes and sizes their collider and halt effect from
 * the drawn blade. Build makes a root with two children, waves and blade, then hands a Rig to the
 * drawing routine of the knife's catalog row; the per-knife methods here, such as ChefKnife, have
 * that form. While it draws, the Rig's plates widen its ZMin, ZMax and YMax, and Build reads these
 * afterwards for the box collider and for Waves, so drawing has to come first. Outlines are
 * Vector2 lists holding z in X and y in Y, put together from V, Curve and EdgeBand.
 */
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>
/// Knife rigs: root with the animator and its event receiver, first child the halt waves, then the blade
/// object (tag "knife") that the chop moves. A blade is drawn in the (z, y) plane with its edge on y = 0,
/// tip toward -z and handle toward +z (the player's side), and is thin along x.
/// </summary>
internal static class KnifeModels
{
    public const string BladeName = "Blade";
    public const string WavesName = "Waves";
    /// <summary>Edge height at rest; the chop brings it down to the belt.</summary>
    public const float RestHeight = 0.2f;

    /// <summary>
    /// Base thickness of the steel along x. Parts lying over the steel take a larger multiple,
    /// since two faces at the same depth would flicker or hide one another: an edge at 1.15 is
    /// 0.0138 thick against 0.012.
    /// </summary>
    private const float Thick = 0.012f;

    /// <summary>
    /// Handed to one drawing routine for one knife: it carries the world and the parent for the
    /// parts, and gathers the extent of the blade as plates are added.
    /// </summary>
    internal sealed class Rig
    {
        public Rig(World world, Transform blade) { World = world; Blade = blade; }
        public World World { get; }
        public Transform Blade { get; }
        /// <summary>
        /// ZMin and ZMax start inverted so that the first point replaces both. A routine must draw
        /// at least one plate with collide on, or these extremes reach the collider and the waves.
        /// YMax starts at 0, and no lowest y is kept, because the blade is taken to stand on y = 0.
        /// </summary>
        public float ZMin = float.MaxValue, ZMax = float.MinValue, YMax;

        /// <summary>A flat plate from a (z, y) outline, <paramref name="thickness"/> thick along x.</summary>
        public SceneObject Plate(string name, string key, Color color, Vector2[] outline, float thickness, float x = 0f, bool collide = true)
        {

            // The flag adds no collider to the plate; it decides whether the outline counts toward
            // the shared bounds. Overlays such as edges and coats pass false, so the steel alone
            // sets the size.
            if (collide)
                foreach (var p in outline)
                {
                    // X of an outline point is z and Y is height. The x offset of the plate does
                    // not enter the bounds.
                    ZMin = MathF.Min(ZMin, p.X); ZMax = MathF.Max(ZMax, p.X); YMax = MathF.Max(YMax, p.Y);
                }
            // The outline is already in blade units, so y and z keep scale 1 and x alone is
            // stretched to the thickness. The key goes with the outline, so a new outline needs a
            // key of its own.
            return Parts.Mesh(World, Blade, name, "knife." + key, () => ShapeKit.PrismX(new[] { outline }), color, new Vector3(x, 0, 0), new Vector3(thickness, 1, 1));
        }

        /// <summary>
        /// Boxes, grips and pins leave the bounds alone, so handles, guards and rivets enlarge
        /// neither the collider nor the waves. Angles are in degrees.
        /// </summary>
        public SceneObject Box(string name, Color color, Vector3 centre, Vector3 size, Vector3 euler = default) =>
            Parts.Box(World, Blade, name, color, centre, size, euler);

        /// <summary>A round handle section along z.</summary>
        public SceneObject Grip(string name, Color color, float z0, float z1, float y, float radius, MeshShape? shape = null, float squashX = 1f)
        {
            // The cylinder stands along y and is turned 90 degrees about x to lie along z, so its
            // length goes into the y scale and its height on the knife into the z scale. squashX
            // narrows the width alone: radius 0.03 with 0.55 gives 0.06 high and 0.033 wide.
            var o = Parts.Add(World, Blade, name, shape ?? ShapeKit.Cylinder, color, new Vector3(0, y, (z0 + z1) / 2),
                new Vector3(2 * radius * squashX, z1 - z0, 2 * radius), new Vector3(90, 0, 0));
            return o;
        }

        /// <summary>A rivet or pin seen on both faces of a handle or blade.</summary>
        public void Pin(string name, Color color, float z, float y, float radius, float through) =>
            Parts.Add(World, Blade, name, ShapeKit.SmallCylinder, color, new Vector3(0, y, z), new Vector3(2 * radius, through, 2 * radius), new Vector3(0, 0, 90));
    }

    /// <summary>Points along a quadratic curve from <paramref name="a"/> to <paramref name="b"/>, pulled toward <paramref name="control"/>.</summary>
    private static IEnumerable<Vector2> Curve(Vector2 a, Vector2 b, Vector2 control, int steps = 6)
    {
        // Starts at 1, so the point a is left out and b is included. Callers already have a as the
        // last point of their list, and yielding it again would double that corner.
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            // At t = 0.5 the weights are 0.25, 0.5 and 0.25. For the chef's belly, from (-0.1, 0)
            // to (-0.33, 0.045) with control (-0.27, 0), that gives (-0.2425, 0.01125); the
            // control point pulls the curve but is not on it.
            yield return (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
    }

    private static Vector2 V(float z, float y) => new(z, y);

    /// <summary>A strip along the edge: the outline's lowest part between z0 and z1, given as the edge curve.</summary>
    private static Vector2[] EdgeBand(IReadOnlyList<Vector2> edge, float height)
    {
        var pts = new List<Vector2>(edge);
        // Walks the edge backwards, raised by height, so the points run round the strip without
        // crossing. Two points a, b become a, b, b + height, a + height.
        for (int i = edge.Count - 1; i >= 0; i--) pts.Add(edge[i] + new Vector2(0, height));
        return pts.ToArray();
    }

    public static SceneObject Build(World world, Knife knife, AnimatorController controller)
    {
        var root = world.CreateTemplate(knife.ToString());
        root.AddComponent<Animator>().Controller = controller;
        root.AddComponent<KnifeRigEvents>();
        var waves = world.CreateTemplate(WavesName, root.Transform);
        // The waves hang from the root beside the blade, at the same rest height, so moving the
        // blade does not carry them along.
        waves.Transform.LocalPosition = new Vector3(0, RestHeight, 0);
        var blade = world.CreateTemplate(BladeName, root.Transform);
        blade.Tag = Tags.Knife;
        blade.Layer = Layers.Knife;
        blade.Transform.LocalPosition = new Vector3(0, RestHeight, 0);
        var rig = new Rig(world, blade.Transform);
        var row = KnifeProperties.rowOf(knife) ?? throw new ArgumentOutOfRangeException(nameof(knife), knife, "The knife has no row in the catalog.");
        // Fills the rig's bounds as a side effect; the collider and the waves below depend on it.
        row.blade(rig);
        var collider = blade.AddComponent<BoxCollider>();
        collider.IsTrigger = false;
        // The box reaches from the edge line y = 0 up to YMax. For the chef's knife, with z from
        // -0.33 to 0.24 and YMax 0.115, the centre is (0, 0.0575, -0.045) and the size (0.02,
        // 0.115, 0.57).
        collider.Center = new Vector3(0, rig.YMax / 2, (rig.ZMin + rig.ZMax) / 2);
        collider.Size = new Vector3(0.02f, rig.YMax, rig.ZMax - rig.ZMin);
        // A kinematic body keeps the blade out of the slices' simulation (it only has to touch the finish
        // trigger); a plain collider would be a static obstacle re-placed every frame of the chop.
        blade.AddComponent<ChopBelt.Engine.Physics.RigidBody>().IsKinematic = true;
        Waves(world, waves.Transform, rig.YMax, rig.ZMin, rig.ZMax);
        world.DontDestroyOnLoad(root);
        return root;
    }

    // ---- the nine knives ---------------------------------------------------------------------

    private static readonly Color Steel = C("#B9C3CC"), SteelBright = C("#EEF3F7"), SteelDark = C("#7E8993");

    /// <summary>
    /// Sets the pattern the other knives follow: steel first, which fixes the bounds, then thicker
    /// overlays, then the handle parts.
    /// </summary>
    internal static void ChefKnife(Rig r)
    {
        // The edge runs from heel to tip. The outline copies it and goes back along the spine to
        // the heel, so the order of the points goes once round the blade.
        var edge = new List<Vector2> { V(0.24f, 0), V(-0.1f, 0) };
        // The control point lies at the height of the straight edge, so the belly leaves it
        // without a corner.
        edge.AddRange(Curve(V(-0.1f, 0), V(-0.33f, 0.045f), V(-0.27f, 0f)));
        var outline = new List<Vector2>(edge);
        // The control point has the height of the spine, 0.115, so the curve from the tip runs
        // into it level.
        outline.AddRange(Curve(V(-0.33f, 0.045f), V(-0.05f, 0.115f), V(-0.2f, 0.115f)));
        outline.Add(V(0.24f, 0.115f));
        r.Plate("Steel", "chef", Steel, outline.ToArray(), Thick);
        r.Plate("Edge", "chef.edge", SteelBright, EdgeBand(edge, 0.016f), Thick * 1.15f, collide: false);
        r.Box("Bolster", SteelDark, new Vector3(0, 0.072f, 0.252f), new Vector3(0.026f, 0.09f, 0.024f));
        var handle = C("#1C1D21");
        r.Box("Handle", handle, new Vector3(0, 0.07f, 0.36f), new Vector3(0.03f, 0.058f, 0.2f));
        r.Grip("Butt", handle, 0.445f, 0.475f, 0.068f, 0.03f, ShapeKit.Sphere, 0.55f);
        // The pins are 0.033 long through a handle 0.03 wide, so each head stands out 0.0015 on
        // either side.
        for (int i = 0; i < 3; i++) r.Pin("Rivet" + i, SteelBright, 0.3f + i * 0.06f, 0.07f, 0.009f, 0.033f);
    }

    internal static void Santoku(Rig r)
    {
        var edge = new List<Vector2> { V(0.24f, 0), V(-0.2f, 0) };
        edge.AddRange(Curve(V(-0.2f, 0), V(-0.3f, 0.016f), V(-0.27f, 0f), 3));
        var outline = new List<Vector2>(edge);
        outline.AddRange(Curve(V(-0.3f, 0.016f), V(-0.12f, 0.125f), V(-0.27f, 0.125f)));
        outline.Add(V(0.24f, 0.125f));
        var steel = C("#CBD4DC");
        r.Plate("Steel", "santoku", steel, outline.ToArray(), Thick);
        r.Plate("Edge", "santoku.edge", SteelBright, EdgeBand(edge, 0.02f), Thick * 1.15f, collide: false);
        var dimple = C("#98A4AF");
        // Seven flattened balls from z = -0.15 to 0.18. They are 1.2 times Thick across, so they
        // bulge a little out of both faces of the steel.
        for (int i = 0; i < 7; i++)
            Parts.Add(r.World, r.Blade, "Dimple" + i, ShapeKit.Sphere, dimple, new Vector3(0, 0.036f, -0.15f + i * 0.055f), new Vector3(Thick * 1.2f, 0.026f, 0.014f));
        var wood = C("#D2A66B"); var ferrule = C("#3A2416");
        r.Grip("Ferrule", ferrule, 0.24f, 0.275f, 0.072f, 0.024f, MeshShape.CylinderWith(8));
        r.Grip("Handle", wood, 0.275f, 0.47f, 0.072f, 0.022f, MeshShape.CylinderWith(8));
        // A radius slightly above the handle's 0.022 keeps the band visible round the wood.
        r.Grip("Band", C("#4A9BD6"), 0.3f, 0.31f, 0.072f, 0.0225f, MeshShape.CylinderWith(8));
    }

    internal static void Cleaver(Rig r)
    {
        var edge = new List<Vector2> { V(0.22f, 0.004f) };
        // The control point below zero gives the edge a slight belly: halfway along, y is 0.001 -
        // 0.003 + 0.0015 = -0.0005.
        edge.AddRange(Curve(V(0.22f, 0.004f), V(-0.3f, 0.006f), V(-0.04f, -0.006f), 6));
        var outline = new List<Vector2>(edge);
        // The front bows outward past both its ends. The bounds follow the sampled points, so ZMin
        // comes to about -0.303, neither -0.3 nor the control's -0.31.
        outline.AddRange(Curve(V(-0.3f, 0.006f), V(-0.285f, 0.17f), V(-0.31f, 0.1f), 4));
        outline.Add(V(0.22f, 0.17f));
        r.Plate("Steel", "cleaver", C("#AEB8C1"), outline.ToArray(), Thick * 1.2f);
        r.Plate("Edge", "cleaver.edge", SteelBright, EdgeBand(edge, 0.022f), Thick * 1.35f, collide: false);
        // The hanging hole: a rim and the dark through-hole seen from both faces.
        Parts.Add(r.World, r.Blade, "HoleRim", ShapeKit.Torus(0.3f), SteelDark, new Vector3(0, 0.135f, -0.245f), new Vector3(0.045f, 0.045f, 0.045f), new Vector3(0, 0, 90));
        // The outline has no opening; the hole is a dark pin slightly longer than the steel is
        // thick, so it shows on both faces.
        r.Pin("Hole", C("#22262B"), -0.245f, 0.135f, 0.016f, Thick * 1.3f);
        var wood = C("#7B4724");
        r.Box("Handle", wood, new Vector3(0, 0.12f, 0.335f), new Vector3(0.034f, 0.06f, 0.23f));
        r.Grip("Butt", wood, 0.43f, 0.47f, 0.12f, 0.032f, ShapeKit.Sphere, 0.55f);
        for (int i = 0; i < 3; i++) r.Pin("Rivet" + i, C("#D9A441"), 0.27f + i * 0.065f, 0.12f, 0.01f, 0.037f);
    }

    internal static void ChineseCleaver(Rig r)
    {
        var outline = new[] { V(0.2f, 0), V(-0.28f, 0), V(-0.285f, 0.2f), V(0.2f, 0.2f) };
        var carbon = C("#43484F");
        r.Plate("Steel", "chinese", carbon, outline, Thick * 1.1f);
        // Written out instead of using EdgeBand because the front leans: the upper corner moves to
        // -0.2805 to follow it.
        r.Plate("Edge", "chinese.edge", C("#DCE2E8"), new[] { V(0.2f, 0), V(-0.28f, 0), V(-0.2805f, 0.035f), V(0.2f, 0.035f) }, Thick * 1.25f, collide: false);
        r.Plate("Spine", "chinese.spine", C("#2C3035"), new[] { V(0.2f, 0.185f), V(-0.285f, 0.185f), V(-0.285f, 0.2f), V(0.2f, 0.2f) }, Thick * 1.25f, collide: false);
        // Spans z 0.2 to 0.25, joining the end of the steel at 0.2 to the ferrule, which begins at
        // 0.24.
        r.Box("Tang", carbon, new Vector3(0, 0.175f, 0.225f), new Vector3(0.014f, 0.02f, 0.05f));
        r.Grip("Ferrule", C("#C0C7CE"), 0.24f, 0.262f, 0.175f, 0.024f);
        r.Grip("Handle", C("#A0522D"), 0.262f, 0.45f, 0.175f, 0.022f);
        r.Grip("Cap", C("#C0C7CE"), 0.45f, 0.462f, 0.175f, 0.023f);
    }

    internal static void DamascusCleaver(Rig r)
    {
        var edge = new List<Vector2> { V(0.21f, 0.003f), V(-0.29f, 0.003f) };
        var outline = new List<Vector2>(edge) { V(-0.29f, 0.185f), V(0.21f, 0.14f) };
        r.Plate("Steel", "damascus", C("#8F99A4"), outline.ToArray(), Thick * 1.1f);
        r.Plate("Edge", "damascus.edge", SteelBright, EdgeBand(edge, 0.02f), Thick * 1.25f, collide: false);
        // Wavy folded-steel pattern on both faces.
        var wave = C("#5F6873");
        // Five lines of ten short boxes each, laid end to end; every box is tilted to follow its
        // stretch of a sine.
        for (int line = 0; line < 5; line++)
            for (int s = 0; s < 10; s++)
            {
                // Start of the segment. Boxes are 0.05 long on a step of 0.048, so neighbours
                // overlap and leave no gaps.
                float z = -0.27f + s * 0.048f;
                // Height of the sloping spine at this z, falling from 0.185 at z = -0.29 to 0.14
                // at 0.21; at -0.27 it is 0.1832. These numbers repeat the outline's and must
                // change with it.
                float top = 0.185f + (0.14f - 0.185f) * (z + 0.29f) / 0.5f;
                // Spreads the lines over the height available here, closer together toward the low
                // heel. The ripple of 0.012 keeps the lowest line at 0.028 or above, clear of the
                // edge strip that ends at 0.023. The phase of 1.3 per line keeps the ripples from
                // running in step.
                float y = 0.04f + line * (top - 0.05f) / 5f + 0.012f * MathF.Sin(z * 28f + line * 1.3f);
                // Derivative of the ripple, at most 0.336, which tilts a box by about 18.6
                // degrees. The slow slope of the spine is left out.
                float slope = 0.012f * 28f * MathF.Cos(z * 28f + line * 1.3f);
                Parts.Box(r.World, r.Blade, "Wave", wave, new Vector3(0, y, z + 0.024f), new Vector3(Thick * 1.16f, 0.0035f, 0.05f),
                    new Vector3(-Deg(MathF.Atan(slope)), 0, 0));
            }
        var red = C("#B3202A"); var black = C("#141416"); var gold = C("#E0B43A");
        r.Box("Bolster", black, new Vector3(0, 0.11f, 0.222f), new Vector3(0.032f, 0.062f, 0.026f));
        r.Box("Handle", red, new Vector3(0, 0.11f, 0.34f), new Vector3(0.032f, 0.055f, 0.21f));
        r.Box("BandA", black, new Vector3(0, 0.11f, 0.3f), new Vector3(0.034f, 0.057f, 0.012f));
        r.Box("BandB", black, new Vector3(0, 0.11f, 0.39f), new Vector3(0.034f, 0.057f, 0.012f));
        r.Box("Cap", gold, new Vector3(0, 0.11f, 0.452f), new Vector3(0.034f, 0.058f, 0.016f));
    }

    internal static void MeatCleaver(Rig r)
    {
        var edge = new List<Vector2> { V(0.2f, 0.02f) };
        // The control point far below zero makes a rocking edge, lowest near z = 0 at about y =
        // -0.0016, with heel and tip raised to 0.02 and 0.05.
        edge.AddRange(Curve(V(0.2f, 0.02f), V(-0.3f, 0.05f), V(-0.08f, -0.035f), 8));
        var outline = new List<Vector2>(edge);
        outline.AddRange(Curve(V(-0.3f, 0.05f), V(-0.25f, 0.17f), V(-0.31f, 0.15f), 4));
        outline.AddRange(Curve(V(-0.25f, 0.17f), V(0.2f, 0.13f), V(0f, 0.175f), 5));
        r.Plate("Steel", "meat", C("#C3CBD2"), outline.ToArray(), Thick * 1.3f);
        r.Plate("Edge", "meat.edge", SteelBright, EdgeBand(edge, 0.02f), Thick * 1.45f, collide: false);
        var coat = new List<Vector2> { V(0.2f, 0.1f) };
        coat.AddRange(Curve(V(0.2f, 0.1f), V(-0.27f, 0.125f), V(-0.02f, 0.135f), 5));
        coat.AddRange(Curve(V(-0.27f, 0.125f), V(-0.25f, 0.17f), V(-0.3f, 0.15f), 3));
        // Same end points, control and step count as the spine of the steel, so the two upper
        // borders coincide. Change both together.
        coat.AddRange(Curve(V(-0.25f, 0.17f), V(0.2f, 0.13f), V(0f, 0.175f), 5));
        // Thickness 1.4 lies between the steel's 1.3 and the edge's 1.45, and the hole's pin takes
        // 1.5 because it has to show through this coat.
        r.Plate("Coat", "meat.coat", C("#1D1E22"), coat.ToArray(), Thick * 1.4f, collide: false);
        Parts.Add(r.World, r.Blade, "HoleRim", ShapeKit.Torus(0.3f), C("#6C747C"), new Vector3(0, 0.14f, -0.22f), new Vector3(0.04f, 0.04f, 0.04f), new Vector3(0, 0, 90));
        r.Pin("Hole", C("#101114"), -0.22f, 0.14f, 0.014f, Thick * 1.5f);
        var orange = C("#EE7A1C"); var rubber = C("#2A2A2E");
        r.Box("Handle", orange, new Vector3(0, 0.11f, 0.33f), new Vector3(0.036f, 0.062f, 0.25f));
        // Wider than the handle but lower, 0.05 against 0.062, so the rubber shows on the sides
        // and not above or below.
        for (int i = 0; i < 3; i++) r.Box("Grip" + i, rubber, new Vector3(0, 0.11f, 0.27f + i * 0.06f), new Vector3(0.038f, 0.05f, 0.03f));
        r.Grip("Butt", orange, 0.44f, 0.475f, 0.11f, 0.034f, ShapeKit.Sphere, 0.55f);
    }

    internal static void HuntingKnife(Rig r)
    {
        var edge = new List<Vector2> { V(0.18f, 0.01f), V(-0.12f, 0.0f) };
        edge.AddRange(Curve(V(-0.12f, 0f), V(-0.28f, 0.06f), V(-0.24f, 0f)));
        var outline = new List<Vector2>(edge);
        // Clip point: the spine dips in a concave line toward the tip.
        outline.AddRange(Curve(V(-0.28f, 0.06f), V(-0.14f, 0.085f), V(-0.2f, 0.06f), 4));
        outline.Add(V(0.18f, 0.085f));
        r.Plate("Steel", "hunter", C("#C5CDD5"), outline.ToArray(), Thick);
        r.Plate("Edge", "hunter.edge", SteelBright, EdgeBand(edge, 0.014f), Thick * 1.15f, collide: false);
        r.Plate("Swedge", "hunter.swedge", C("#909BA6"), new[] { V(-0.27f, 0.062f), V(-0.2f, 0.066f), V(-0.14f, 0.08f), V(-0.14f, 0.085f), V(-0.2f, 0.074f) }, Thick * 1.2f, collide: false);
        var brass = C("#D6A640"); var leather = C("#7A4A2A"); var leatherDark = C("#4E2E18");
        r.Box("Guard", brass, new Vector3(0, 0.045f, 0.19f), new Vector3(0.03f, 0.12f, 0.016f));
        // Eight rings of 0.03 fill z 0.2 to 0.44 end to end, up to the pommel. The sine varies the
        // radius between about 0.019 and 0.023 for an uneven, wrapped look.
        for (int i = 0; i < 8; i++)
            r.Grip("Ring" + i, i % 2 == 0 ? leather : leatherDark, 0.2f + i * 0.03f, 0.23f + i * 0.03f, 0.05f, 0.021f + 0.002f * MathF.Sin(i * 0.8f));
        r.Grip("Pommel", brass, 0.44f, 0.47f, 0.05f, 0.026f, ShapeKit.Sphere);
    }

    internal static void TantoKnife(Rig r)
    {
        var edge = new List<Vector2> { V(0.19f, 0f), V(-0.2f, 0f), V(-0.285f, 0.045f) };
        var outline = new List<Vector2>(edge) { V(-0.3f, 0.09f), V(0.19f, 0.09f) };
        r.Plate("Steel", "tanto", C("#2A2C31"), outline.ToArray(), Thick);
        r.Plate("Edge", "tanto.edge", C("#D7DDE3"), EdgeBand(edge, 0.01f), Thick * 1.15f, collide: false);
        // Serrations near the heel.
        var teeth = new List<Vector2>();
        // Seven low points at y = 0.012 with six peaks at 0.026 halfway between them; the test on
        // i leaves out a peak after the last low point.
        for (int i = 0; i <= 6; i++) { teeth.Add(V(0.18f - i * 0.02f, 0.012f)); if (i < 6) teeth.Add(V(0.17f - i * 0.02f, 0.026f)); }
        // Closes the shape along y = 0, back from z = 0.06 to 0.18 under the teeth.
        teeth.Add(V(0.06f, 0.0f)); teeth.Add(V(0.18f, 0.0f));
        r.Plate("Serration", "tanto.saw", C("#9EA8B2"), teeth.ToArray(), Thick * 1.2f, collide: false);
        var g10 = C("#3D6E3B"); var black = C("#151618");
        r.Box("Guard", black, new Vector3(0, 0.05f, 0.198f), new Vector3(0.03f, 0.13f, 0.016f));
        r.Box("Handle", g10, new Vector3(0, 0.058f, 0.32f), new Vector3(0.032f, 0.055f, 0.23f));
        // The grooves are narrower than the handle, so they stay inside its sides and show
        // underneath, where they reach y = 0.022 against the handle's 0.0305.
        for (int i = 0; i < 3; i++) r.Grip("Groove" + i, black, 0.25f + i * 0.05f, 0.265f + i * 0.05f, 0.034f, 0.012f);
        r.Box("Butt", black, new Vector3(0, 0.058f, 0.44f), new Vector3(0.034f, 0.06f, 0.02f));
        for (int i = 0; i < 2; i++) r.Pin("Screw" + i, C("#C9CED4"), 0.29f + i * 0.1f, 0.06f, 0.008f, 0.035f);
    }

    internal static void WarKnife(Rig r)
    {
        var edge = new List<Vector2> { V(0.18f, 0f), V(-0.2f, 0f) };
        edge.AddRange(Curve(V(-0.2f, 0f), V(-0.37f, 0.06f), V(-0.33f, 0f)));
        var outline = new List<Vector2>(edge);
        outline.Add(V(-0.26f, 0.1f));
        // Saw-backed spine.
        for (int i = 0; i < 9; i++) { outline.Add(V(-0.2f + i * 0.035f, 0.12f)); outline.Add(V(-0.185f + i * 0.035f, 0.142f)); }
        // The last tooth peaks at z = 0.095, and from there the spine slopes down to this point.
        // The peaks at 0.142, not the spine's 0.12, set YMax.
        outline.Add(V(0.18f, 0.12f));
        r.Plate("Steel", "war", C("#5E6670"), outline.ToArray(), Thick * 1.2f);
        r.Plate("Edge", "war.edge", C("#E4E9EE"), EdgeBand(edge, 0.018f), Thick * 1.35f, collide: false);
        r.Plate("Fuller", "war.fuller", C("#2E333A"), new[] { V(-0.22f, 0.062f), V(0.15f, 0.062f), V(0.15f, 0.078f), V(-0.22f, 0.078f) }, Thick * 1.3f, collide: false);
        var gold = C("#D4AF37"); var grip = C("#4B2A6B"); var gem = C("#D0103A");
        // Reaches from y = -0.04 to 0.16, so it hangs below the edge line; the collider still
        // begins at y = 0.
        r.Box("Guard", gold, new Vector3(0, 0.06f, 0.195f), new Vector3(0.04f, 0.2f, 0.022f));
        Parts.Ball(r.World, r.Blade, "GuardTipA", gold, new Vector3(0, 0.165f, 0.195f), new Vector3(0.036f, 0.036f, 0.036f));
        Parts.Ball(r.World, r.Blade, "GuardTipB", gold, new Vector3(0, -0.045f, 0.195f), new Vector3(0.036f, 0.036f, 0.036f));
        r.Grip("Grip", grip, 0.206f, 0.42f, 0.06f, 0.022f);
        for (int i = 0; i < 4; i++) r.Grip("Wrap" + i, gold, 0.24f + i * 0.05f, 0.248f + i * 0.05f, 0.06f, 0.0235f);
        r.Grip("Pommel", gold, 0.42f, 0.46f, 0.06f, 0.03f, ShapeKit.Sphere);
        Parts.Ball(r.World, r.Blade, "Gem", gem, new Vector3(0, 0.06f, 0.466f), new Vector3(0.022f, 0.022f, 0.022f));
    }

    // ---- halt waves ------------------------------------------------------------------------

    /// <summary>Jagged electric rings and bolts around the blade, shown while a strike halts the knife.</summary>
    private static void Waves(World world, Transform holder, float height, float zMin, float zMax)
    {
        var bright = C("#FFF59D"); var hot = C("#FFFFFF"); var cyan = C("#7FE8FF");
        // The middle of the blade's bounds, the same point the collider is centred on.
        float cz = (zMin + zMax) / 2, cy = height / 2;
        for (int ring = 0; ring < 2; ring++)
        {
            var o = world.CreateTemplate("Wave" + ring, holder);
            o.Transform.LocalPosition = new Vector3(0, cy, cz);
            // Built hidden, so a wave shows once it is activated.
            o.SetActive(false);
            // Flipped half a turn every frame, about the blade's side or its height: the jagged ring crackles in
            // place. A steady spin in the blade's plane swung the long ring up over the interface above the knife.
            var spin = o.AddComponent<MoveAndRotate>();
            spin.rotate = true;
            spin.rotateDirection = ring == 0 ? new Vector3(180f, 0, 0) : new Vector3(0, 180f, 0);
            // Close round the blade: the rings stay clear of the interface above the knife.
            float rz = (zMax - zMin) * (0.56f + 0.1f * ring), ry = height * (0.72f + 0.16f * ring) + 0.02f;
            // The count must be even for the zigzag to close, since the last segment has to end on
            // the full radius where the first began. Half of it, 11, is odd, so either half turn
            // puts long corners where short ones were, and the flip is visible.
            const int points = 22;
            for (int k = 0; k < points; k++)
            {
                float a0 = k * MathF.PI * 2f / points, a1 = (k + 1) * MathF.PI * 2f / points;
                // Corners alternate between full radius and 0.82 of it. The end factor of one
                // segment equals the start factor of the next, so the ring has no breaks.
                float s0 = k % 2 == 0 ? 1f : 0.82f, s1 = k % 2 == 0 ? 0.82f : 1f;
                // For the chef's knife, 0.57 long and 0.115 high, the first ring has radii of
                // 0.3192 along z and 0.1028 in height, against blade halves of 0.285 and 0.0575.
                var p0 = new Vector2(MathF.Cos(a0) * rz * s0, MathF.Sin(a0) * ry * s0);
                var p1 = new Vector2(MathF.Cos(a1) * rz * s1, MathF.Sin(a1) * ry * s1);
                Segment(world, o.Transform, "Zig" + k, ring == 0 ? bright : cyan, p0, p1, 0.008f);
            }
        }
        var bolts = world.CreateTemplate("Wave2", holder);
        bolts.Transform.LocalPosition = new Vector3(0, cy, cz);
        bolts.SetActive(false);
        // Six bolts, 60 degrees apart; the start at 20 degrees keeps them off the horizontal and
        // vertical axes.
        for (int b = 0; b < 6; b++)
        {
            float a = (b * 60f + 20f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var normal = new Vector2(-dir.Y, dir.X);
            // Starts on an ellipse scaled to the blade, 0.35 of its length and half its height
            // from the centre, so longer knives spread their bolts wider.
            var start = new Vector2(dir.X * (zMax - zMin) * 0.35f, dir.Y * height * 0.5f);
            var p = start;
            for (int s = 0; s < 3; s++)
            {
                // Each step goes 0.034 outward and 0.016 to alternating sides, so three steps end
                // 0.102 further out and 0.016 off the line.
                var next = p + dir * 0.034f + normal * (s % 2 == 0 ? 0.016f : -0.016f);
                Segment(world, bolts.Transform, "Bolt" + b + "_" + s, hot, p, next, 0.006f);
                p = next;
            }
        }
    }

    /// <summary>A thin bright bar from p0 to p1 in the (z, y) plane.</summary>
    private static void Segment(World world, Transform parent, string name, Color color, Vector2 p0, Vector2 p1, float width)
    {
        var d = p1 - p0;
        // The bar is made longer than this by its own width, half at each end, so that bars
        // meeting at an angle overlap at the corner.
        float len = d.Length();
        // Atan2 covers every direction, including bars that run toward -z, and gives 0 when both
        // points coincide.
        float angle = MathF.Atan2(d.Y, d.X);
        // The bar runs along local z; turning about x by -angle tilts it toward +y.
        Parts.Box(world, parent, name, color, new Vector3(0, (p0.Y + p1.Y) / 2, (p0.X + p1.X) / 2), new Vector3(0.01f, width, len + width),
            new Vector3(-Deg(angle), 0, 0), unlit: true);
    }
}
