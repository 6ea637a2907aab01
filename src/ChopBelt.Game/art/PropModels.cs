using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.gameplay;
using static ChopBelt.Game.art.Palette;

namespace ChopBelt.Game.art;

/// <summary>Hazards and set pieces: strike board, spikes, finish carpet, pressure cooker, belt stripe.</summary>
internal static class PropModels
{
    /// <summary>
    /// How far a hazard's collider reaches ahead of its model, toward the knife. The camera looks up the belt
    /// from beside the knife, so at the bottom of a chop the blade and handle already cover a hazard this close
    /// behind the blade: the hit lands when it looks like one, not after the knife seems to have chopped in.
    /// The collider still ends where the model does, so the hazard counts until it has passed the blade.
    /// </summary>
    public const float HazardLead = 0.12f;

    private static void Solid(SceneObject root, string tag, Vector3 centre, Vector3 size)
    {
        root.Tag = tag;
        root.Layer = Layers.Hazard;
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = false;
        collider.Center = centre - new Vector3(HazardLead / 2, 0, 0);
        collider.Size = size + new Vector3(HazardLead, 0, 0);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 1f;
    }

    /// <summary>A thick wooden chopping board lying across the belt, scarred by earlier chops.</summary>
    public static SceneObject StrikeBoard(World world)
    {
        var root = world.CreateTemplate("Strike Board");
        const float w = 0.14f, h = 0.06f, d = 0.46f;
        Solid(root, Tags.StrikeBoard, new Vector3(0, h / 2, 0), new Vector3(w, h, d));
        var t = root.Transform;
        Color[] planks = { C("#B8793F"), C("#CB8D4F"), C("#A96D36") };
        for (int i = 0; i < 3; i++)
            Parts.Box(world, t, "Plank" + i, planks[i], new Vector3(-w / 3 + i * w / 3, h / 2, 0), new Vector3(w / 3 - 0.001f, h, d));
        var grain = C("#8A5428");
        for (int i = 0; i < 5; i++)
            Parts.Box(world, t, "Grain" + i, grain, new Vector3(-0.055f + i * 0.027f, h + 0.0005f, Range(i, 1, -0.08f, 0.08f)),
                new Vector3(0.003f, 0.002f, Range(i, 2, 0.12f, 0.3f)));
        var cut = C("#6E3F1C");
        for (int i = 0; i < 4; i++)
            Parts.Box(world, t, "Scar" + i, cut, new Vector3(Range(i, 3, -0.05f, 0.05f), h + 0.001f, Range(i, 4, -0.15f, 0.15f)),
                new Vector3(0.05f, 0.002f, 0.004f), new Vector3(0, Range(i, 5, -40f, 40f), 0));
        // The hanging hole at the near end and a steel band on both ends.
        Parts.Disc(world, t, "Hole", C("#3B2414"), new Vector3(0, h + 0.0005f, 0.19f), 0.018f, 0.002f);
        var band = C("#8D969F");
        Parts.Box(world, t, "BandNear", band, new Vector3(0, h / 2, d / 2), new Vector3(w + 0.004f, h + 0.004f, 0.008f));
        Parts.Box(world, t, "BandFar", band, new Vector3(0, h / 2, -d / 2), new Vector3(w + 0.004f, h + 0.004f, 0.008f));
        Mark(world, root, w + 0.004f, d + 0.008f, h, 0.2f, Drawings.BoardSign, dashed: false);
        world.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>
    /// The hazard marker, off until the player turns hazard markers on: a black and white outline round the
    /// hazard's footprint on the belt (solid round a board, dashed round spikes) and its sign on a post: the outline
    /// unlit, the sign a picture drawn without light or fog, so neither dims them on any theme.
    /// </summary>
    private static void Mark(World world, SceneObject root, float w, float d, float top, float signY, Sprite signSprite, bool dashed)
    {
        var mark = Parts.Node(world, root.Transform, "Hazard Mark");
        var white = C("#FFFFFF"); var black = C("#111114");
        const float inner = 0.006f, band = 0.014f;
        Frame(world, mark.Transform, w + 2 * inner, d + 2 * inner, inner, black, black, 1);
        Frame(world, mark.Transform, w + 2 * (inner + band), d + 2 * (inner + band), band, white, black, dashed ? 9 : 1);
        const float signSize = 0.13f;
        float postTop = signY - signSize / 2;
        var post = Parts.Box(world, mark.Transform, "Post", black, new Vector3(0, (top + postTop) / 2, 0), new Vector3(0.01f, postTop - top, 0.01f), unlit: true);
        var sign = Parts.Node(world, mark.Transform, "Sign", new Vector3(0, signY, 0));
        sign.Transform.LocalScale = new Vector3(signSize, signSize, 1);
        sign.AddComponent<SpriteRenderer>().Sprite = signSprite;
        var marker = root.AddComponent<HazardMark>();
        marker.mark = mark;
        marker.sign = sign;
        marker.post = post;
        mark.SetActive(false);
    }

    // A flat rectangular band of thickness t round a w by d footprint, just above the belt; dashes alternate the two colours.
    private static void Frame(World world, Transform parent, float w, float d, float t, Color a, Color b, int dashes)
    {
        const float y = 0.0015f, h = 0.003f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < dashes; i++)
            {
                float len = d / dashes;
                Parts.Box(world, parent, "Outline", i % 2 == 0 ? a : b, new Vector3(side * (w - t) / 2, y, -d / 2 + (i + 0.5f) * len), new Vector3(t, h, len), unlit: true);
            }
            Parts.Box(world, parent, "Outline", a, new Vector3(0, y, side * (d - t) / 2), new Vector3(w - 2 * t, h, t), unlit: true);
        }
    }

    /// <summary>A hazard-striped base bristling with two rows of steel spikes.</summary>
    public static SceneObject Spikes(World world)
    {
        var root = world.CreateTemplate("Spikes");
        const float w = 0.12f, baseH = 0.03f, d = 0.46f, spikeH = 0.1f;
        Solid(root, Tags.Spikes, new Vector3(0, (baseH + spikeH) / 2, 0), new Vector3(w, baseH + spikeH, d));
        var t = root.Transform;
        var red = C("#D32F2F"); var black = C("#1B1B1F");
        const int stripes = 10;
        for (int i = 0; i < stripes; i++)
            Parts.Box(world, t, "Stripe" + i, i % 2 == 0 ? red : black, new Vector3(0, baseH / 2, -d / 2 + (i + 0.5f) * d / stripes),
                new Vector3(w, baseH, d / stripes));
        var steel = C("#CDD4DB"); var tip = C("#F4F7FA"); var socket = C("#50565E");
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 7; i++)
            {
                float x = row == 0 ? -0.03f : 0.03f;
                float z = -0.19f + i * 0.063f + (row == 0 ? 0 : 0.0315f);
                if (z > 0.2f) continue;
                Parts.Disc(world, t, "Socket", socket, new Vector3(x, baseH + 0.003f, z), 0.02f, 0.006f);
                Parts.Add(world, t, "Spike", ShapeKit.Cone, steel, new Vector3(x, baseH + spikeH / 2, z), new Vector3(0.036f, spikeH, 0.036f));
                Parts.Add(world, t, "Tip", ShapeKit.Cone, tip, new Vector3(x, baseH + spikeH * 0.85f, z), new Vector3(0.011f, spikeH * 0.3f, 0.011f));
            }
        Mark(world, root, w, d, baseH + spikeH, 0.26f, Drawings.SpikeSign, dashed: true);
        world.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>
    /// The finish: a red carpet with a checkered start band, its trigger at the leading edge, and two
    /// rewards shown on a win (a trophy; flags with confetti).
    /// </summary>
    public static SceneObject Carpet(World world)
    {
        var root = world.CreateTemplate("Carpet");
        var t = root.Transform;
        const float length = 1.3f, halfWidth = 0.21f;

        var model = Parts.Node(world, t, "Carpet Model");
        var red = C("#C62828"); var gold = C("#F2C230"); var white = C("#FAFAFA"); var black = C("#1A1A1A");
        Parts.Box(world, model.Transform, "Runner", red, new Vector3(length / 2 + 0.08f, 0.004f, 0), new Vector3(length, 0.008f, halfWidth * 2));
        Parts.Box(world, model.Transform, "TrimNear", gold, new Vector3(length / 2 + 0.08f, 0.0055f, halfWidth - 0.012f), new Vector3(length, 0.009f, 0.01f));
        Parts.Box(world, model.Transform, "TrimFar", gold, new Vector3(length / 2 + 0.08f, 0.0055f, -halfWidth + 0.012f), new Vector3(length, 0.009f, 0.01f));
        const int cells = 8;
        float cell = halfWidth * 2 / cells;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < cells; i++)
                Parts.Box(world, model.Transform, "Check", (i + row) % 2 == 0 ? white : black,
                    new Vector3(0.02f + row * cell + cell / 2, 0.006f, -halfWidth + (i + 0.5f) * cell), new Vector3(cell, 0.008f, cell));
        var post = C("#D9B23A"); var rope = C("#8E1B1B");
        for (int p = 0; p < 3; p++)
            for (int s = -1; s <= 1; s += 2)
            {
                float x = 0.3f + p * 0.4f;
                Parts.Disc(world, model.Transform, "PostBase", post, new Vector3(x, 0.006f, s * (halfWidth + 0.03f)), 0.022f, 0.012f);
                Parts.Disc(world, model.Transform, "Post", post, new Vector3(x, 0.07f, s * (halfWidth + 0.03f)), 0.007f, 0.13f);
                Parts.Ball(world, model.Transform, "PostTop", post, new Vector3(x, 0.14f, s * (halfWidth + 0.03f)), new Vector3(0.02f, 0.02f, 0.02f));
                if (p < 2)
                    Parts.Box(world, model.Transform, "Rope", rope, new Vector3(x + 0.2f, 0.115f, s * (halfWidth + 0.03f)), new Vector3(0.4f, 0.008f, 0.008f));
            }

        // Tall enough to meet the knife even at rest.
        var trigger = Parts.Node(world, t, "Finish Trigger", new Vector3(0.02f, 0, 0));
        trigger.Layer = Layers.Carpet;
        var collider = trigger.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = new Vector3(0, 0.35f, 0);
        collider.Size = new Vector3(0.06f, 0.7f, 0.5f);
        var body = trigger.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 1f;
        trigger.AddComponent<GameoverTrigger>();

        var trophy = Parts.Node(world, t, "Trophy", new Vector3(0.32f, 0, -0.05f));
        trophy.SetActive(false);
        var cup = C("#F5C518"); var cupDark = C("#C99A0E"); var plinth = C("#3B2A20");
        Parts.Box(world, trophy.Transform, "Plinth", plinth, new Vector3(0, 0.02f, 0), new Vector3(0.09f, 0.04f, 0.09f));
        Parts.Disc(world, trophy.Transform, "Foot", cupDark, new Vector3(0, 0.047f, 0), 0.032f, 0.014f);
        Parts.Disc(world, trophy.Transform, "Stem", cup, new Vector3(0, 0.075f, 0), 0.009f, 0.045f);
        Parts.Add(world, trophy.Transform, "Bowl", ShapeKit.Frustum(0.55f), cup, new Vector3(0, 0.13f, 0), new Vector3(0.1f, 0.075f, 0.1f), new Vector3(180, 0, 0));
        Parts.Add(world, trophy.Transform, "HandleA", ShapeKit.Torus(0.25f), cupDark, new Vector3(0, 0.135f, 0.052f), new Vector3(0.04f, 0.04f, 0.04f), new Vector3(0, 0, 90));
        Parts.Add(world, trophy.Transform, "HandleB", ShapeKit.Torus(0.25f), cupDark, new Vector3(0, 0.135f, -0.052f), new Vector3(0.04f, 0.04f, 0.04f), new Vector3(0, 0, 90));
        Parts.Add(world, trophy.Transform, "Star", ShapeKit.Sphere, C("#FFF59D"), new Vector3(0, 0.185f, 0), new Vector3(0.022f, 0.022f, 0.022f), unlit: true);

        // Beyond the reach of the knife's turn on a win.
        var flags = Parts.Node(world, t, "Flags", new Vector3(0.58f, 0, 0));
        flags.SetActive(false);
        for (int s = -1; s <= 1; s += 2)
        {
            float z = s * (halfWidth + 0.03f);
            Parts.Disc(world, flags.Transform, "Pole", C("#E0E0E0"), new Vector3(0, 0.16f, z), 0.005f, 0.32f);
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 4; col++)
                    Parts.Box(world, flags.Transform, "Flag", (row + col) % 2 == 0 ? white : black,
                        new Vector3(0.012f + col * 0.025f, 0.3f - row * 0.025f, z), new Vector3(0.025f, 0.025f, 0.004f));
        }
        Color[] confetti = { C("#FF4D6D"), C("#FFD60A"), C("#4DD2FF"), C("#7CFC6A") };
        for (int i = 0; i < confetti.Length; i++)
            Bursts.Confetti(world, flags.Transform, "Confetti" + i, confetti[i], new Vector3(0.05f, 0.32f, (i % 2 == 0 ? -1 : 1) * (halfWidth + 0.03f)));

        world.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>A steel pressure cooker with its lid lifted; the slots hang over the open pot for the slices to drop in.</summary>
    public static SceneObject PressureCooker(World world)
    {
        var root = world.CreateTemplate("Pressure Cooker");
        root.AddComponent<CSPressureCooker>();
        var t = root.Transform;
        var steel = C("#C2CAD2"); var steelDark = C("#8E98A2"); var black = C("#1E1F23"); var red = C("#D32F2F"); var inside = C("#5A6169");

        var pot = Parts.Node(world, t, "Pot");
        Parts.Disc(world, pot.Transform, "Body", steel, new Vector3(0, 0.12f, 0), 0.2f, 0.24f);
        Parts.Disc(world, pot.Transform, "Base", steelDark, new Vector3(0, 0.008f, 0), 0.19f, 0.016f);
        Parts.Add(world, pot.Transform, "Rim", ShapeKit.Torus(0.06f), steelDark, new Vector3(0, 0.24f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        Parts.Disc(world, pot.Transform, "Inside", inside, new Vector3(0, 0.2425f, 0), 0.188f, 0.003f);
        Parts.Box(world, pot.Transform, "HandleL", black, new Vector3(-0.24f, 0.2f, 0), new Vector3(0.09f, 0.025f, 0.05f));
        Parts.Box(world, pot.Transform, "HandleR", black, new Vector3(0.24f, 0.2f, 0), new Vector3(0.09f, 0.025f, 0.05f));
        Parts.Box(world, pot.Transform, "Band", steelDark, new Vector3(0, 0.2f, 0.2f), new Vector3(0.12f, 0.02f, 0.004f));
        // What the released slices land on: the pot is full to the brim.
        var contents = Parts.Node(world, pot.Transform, "Contents", new Vector3(0, 0.234f, 0));
        contents.Layer = Layers.Cutscene;
        contents.AddComponent<BoxCollider>().Size = new Vector3(0.27f, 0.02f, 0.27f);

        var lid = Parts.Node(world, t, "Lid", new Vector3(0.05f, 0.3f, -0.24f));
        lid.Transform.LocalEulerAngles = new Vector3(-55f, 0, 0);
        Parts.Disc(world, lid.Transform, "Plate", steel, new Vector3(0, 0, 0), 0.205f, 0.014f);
        Parts.Add(world, lid.Transform, "Dome", ShapeKit.Sphere, steel, new Vector3(0, 0.006f, 0), new Vector3(0.36f, 0.07f, 0.36f));
        Parts.Disc(world, lid.Transform, "Valve", black, new Vector3(0, 0.05f, 0), 0.022f, 0.03f);
        Parts.Disc(world, lid.Transform, "Weight", red, new Vector3(0, 0.072f, 0), 0.014f, 0.02f);
        Parts.Box(world, lid.Transform, "LidHandle", black, new Vector3(0.23f, 0.02f, 0), new Vector3(0.16f, 0.025f, 0.045f));

        var slots = Parts.Node(world, t, "Slots");
        const int count = 10;
        for (int i = 0; i < count; i++)
        {
            float a = i * 2.3999f;
            float r = 0.03f + 0.11f * MathF.Sqrt((i + 0.5f) / count);
            var slot = Parts.Node(world, slots.Transform, "Slot" + i,
                new Vector3(MathF.Cos(a) * r, 0.34f + 0.05f * (i % 3), MathF.Sin(a) * r));
            slot.Transform.LocalEulerAngles = new Vector3(Range(i, 1, -40f, 40f), Range(i, 2, 0f, 180f), Range(i, 3, -30f, 30f));
        }
        world.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>One belt stripe: a soft white bar; the lanes lay it flat and fade it.</summary>
    public static SceneObject Stripe(World world, Sprite stripe)
    {
        var root = world.CreateTemplate("Belt Stripe");
        var sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = stripe;
        sr.Color = new Color(1f, 1f, 1f, 0.85f);
        root.Transform.LocalScale = new Vector3(0.05f, 0.2f, 1f);
        world.DontDestroyOnLoad(root);
        return root;
    }
}
