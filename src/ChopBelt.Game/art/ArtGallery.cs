/*
 * Registers a scene that lays sprites out in a captioned grid. The build step first gathers pairs
 * of name and sprite, taking finished icons from the shared art and wrapping models in render
 * recipes through Icon, then places them all in one pass. Models that need a special pose are
 * built anew by the helpers at the end, so the templates held by the shared art keep their own
 * pose.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.art;

/// <summary>
/// A contact sheet of all the art: every item whole, cut open and as a loose slice, every knife, the props
/// and every 2D sprite, each with its name under it. The desktop host shows it for a few frames and saves the
/// window as a picture.
/// </summary>
public static class ArtGallery
{
    public const string SceneName = "ArtGallery";
    public const int Width = 1600, Height = 1000;
    /// <summary>Frames to run before the picture is taken: the first draws bake the sprites.</summary>
    public const long Frames = 4;

    private const int Columns = 14;
    /// <summary>
    /// 1600 / 14 is about 114.3 units; without the float cast the division would give 114 and leave
    /// 4 units unused on the right. Rows are 6 units taller than this, so 8 full rows, 112 cells,
    /// fit into the height of 1000.
    /// </summary>
    private const float Cell = Width / (float)Columns;

    public static void register(World world) => world.RegisterScene(SceneName, build);

    private static void build(World world)
    {
        var art = GameArt.get(world);
        world.Render.FogEnabled = false;
        world.Render.ClearColor = Color.Hex("#3b4252");
        world.CreateObject("Main Camera").AddComponent<Camera>();

        var cells = new List<(string name, Sprite sprite)>();
        var bursts = new Bursts(world);
        // The two lookups by vegetable throw if the shared art has no entry for a spec, so both
        // must come from the same item list.
        foreach (var spec in ItemModels.All(bursts))
        {
            cells.Add((spec.name, art.itemIcons[spec.vegetable]));
            cells.Add((spec.name + " cut", Icon(spec.name + " cut", cutOpen(world, spec), -28f, 30f)));
            cells.Add((spec.name + " slice", Icon(spec.name + " slice", art.sliceTemplates[spec.vegetable], -70f, 20f)));
        }
        foreach (var (k, sprite) in art.knifeIcons) cells.Add((k.ToString(), sprite));
        cells.Add(("halt waves", Icon("halt waves", withWaves(world), -75f, 12f)));
        cells.Add(("strike board", Icon("strike board", art.strikeBoard, -28f, 35f)));
        cells.Add(("spikes", Icon("spikes", art.spikes, -28f, 30f)));
        cells.Add(("carpet", Icon("carpet", art.carpet, -28f, 35f)));
        cells.Add(("carpet won", Icon("carpet won", wonCarpet(world), -28f, 30f)));
        cells.Add(("pressure cooker", Icon("pressure cooker", filledCooker(world, bursts), -20f, 30f)));
        cells.Add(("lock", art.lockIcon));
        cells.Add(("mixed items", art.mixIcon));
        cells.Add(("coin", art.coinIcon));
        cells.Add(("stripe", Drawings.StripeSprite));
        cells.Add(("gradient", art.gradient));
        foreach (var d in art.decorations) cells.Add((d.Name.Replace("decoration ", ""), d));

        var canvas = UiFactory.canvas(world, "Gallery");
        var c = canvas.GetComponent<Canvas>()!;
        // Matches the constants the grid is computed from, so one layout unit is one unit of Width
        // and Height.
        c.ReferenceResolution = new Vector2(Width, Height);
        for (int i = 0; i < cells.Count; i++)
        {
            var (name, sprite) = cells[i];
            // Fills row by row: cell 15 lands in column 1, row 1, at about (114.3, 120.3). The
            // frame is 4 units smaller than this step both ways and shifted by 2, which leaves an
            // even gap between neighbours.
            float x = (i % Columns) * Cell, y = (i / Columns) * (Cell + 6);
            var frame = UiFactory.rect(world, "Cell " + name, canvas.Transform, UiFactory.TopLeft, new Vector2(Cell - 4, Cell + 2), new Vector2(x + 2, y + 2));
            UiFactory.panel(frame, Color.Hex("#e5e9f0"), corner: 6, blocksInput: false);
            var pic = UiFactory.rect(world, "Picture", frame.Transform, UiFactory.TopCenter, new Vector2(Cell - 14, Cell - 18), new Vector2(0, 2));
            UiFactory.image(pic, sprite);
            var caption = UiFactory.rect(world, "Name", frame.Transform, UiFactory.BottomCenter, new Vector2(Cell - 6, 18), new Vector2(0, -2));
            UiFactory.label(caption, name, 12, Color.Hex("#2e3440"));
        }
    }

    private static Sprite Icon(string name, SceneObject template, float yaw, float pitch) =>
        new("gallery " + name, Icons.Size, Icons.Size, new TemplateRenderRecipe(template, yaw, pitch));

    /// <summary>A fresh copy of the item whose first slices have been chopped off and are tumbling away.</summary>
    internal static SceneObject cutOpen(World world, ItemBuilder.Spec spec)
    {
        // The loose slice that comes with the item is dropped. Child 0 of the item must be the
        // holder of the slices, in cutting order.
        var (item, _) = ItemBuilder.Build(world, spec);
        var holder = item.Transform.GetChild(0);
        const int cut = 3;
        for (int i = 0; i < cut && i < holder.ChildCount; i++)
        {
            var t = holder.GetChild(i);
            // Slices cut earlier have travelled further: slice 0 gets k = 3, a shift of (-0.185,
            // 0.03, 0.06) and a roll of 42 degrees, while slice 2 gets k = 1, (-0.095, 0.01, 0.02)
            // and 14 degrees. The shift adds to the slice's place, but the rotation replaces what
            // it had.
            int k = cut - i;
            t.LocalPosition += new Vector3(-0.05f - 0.045f * k, 0.01f * k, 0.02f * k);
            t.LocalEulerAngles = new Vector3(0, 8f * k, 14f * k);
        }
        return item;
    }

    private static SceneObject withWaves(World world)
    {
        var rig = KnifeModels.Build(world, Knife.KichenKnife1, KnifeAnimation.Controller);
        // Relies on the waves being children of the rig's first child.
        foreach (var w in rig.Transform.GetChild(0).Children) w.SceneObject.SetActive(true);
        return rig;
    }

    private static SceneObject wonCarpet(World world)
    {
        var carpet = PropModels.Carpet(world);
        // Children 2 and 3 are picked by position, so this depends on the order in which
        // PropModels.Carpet adds its parts.
        carpet.Transform.GetChild(2).SceneObject.SetActive(true);
        carpet.Transform.GetChild(3).SceneObject.SetActive(true);
        return carpet;
    }

    /// <summary>The cooker as the cutscene fills it: a slice in every slot.</summary>
    private static SceneObject filledCooker(World world, Bursts bursts)
    {
        var cooker = PropModels.PressureCooker(world);
        var slots = cooker.Transform.GetChild(2);
        var specs = new List<ItemBuilder.Spec>(ItemModels.All(bursts));
        // The count is taken before the loop because each pass adds a slice under the same parent;
        // testing the live ChildCount would never let the loop end. New slices go after the slots,
        // so indices below n still mean slots.
        int n = slots.ChildCount;
        for (int i = 0; i < n; i++)
        {
            // Steps through the items five at a time to vary neighbours: with 18 specs, slots 0 to
            // 4 would take items 0, 5, 10, 15 and 2.
            var (_, loose) = ItemBuilder.Build(world, specs[(i * 5) % specs.Count]);
            var slot = slots.GetChild(i);
            loose.Transform.SetParent(slots, worldPositionStays: false);
            // Slice and slot share a parent, so copying the local pose puts one exactly on the
            // other.
            loose.Transform.LocalPosition = slot.LocalPosition;
            loose.Transform.LocalRotation = slot.LocalRotation;
        }
        return cooker;
    }
}
