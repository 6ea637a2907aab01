using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.art;

/// <summary>
/// The game's own icon, for the window, the Windows exe, the Mac bundle and the Linux menu: a tomato cut open
/// on a stretch of belt, on a warm tile the colour of the game's sky. Two layers, so the host can lay the
/// rendered picture over the drawn tile.
/// </summary>
public static class AppIcon
{
    private static readonly Color sky = Color.Hex("#ffc58f");
    private static readonly Color skyLow = Color.Hex("#ffe7bd");
    private static readonly Color belt = Color.Hex("#454955");
    private static readonly Color rail = Color.Hex("#d3d6df");

    public static (Sprite tile, Sprite picture) layers(World world, int size)
    {
        var tile = new Sprite("app icon tile", size, size, new DrawingRecipe(drawTile));
        var spec = ItemModels.Tomato(new Bursts(world));
        var picture = new Sprite("app icon picture", size, size,
            new TemplateRenderRecipe(ArtGallery.cutOpen(world, spec), Yaw: -32f, Pitch: 26f, Zoom: 1.08f));
        return (tile, picture);
    }

    // A rounded square with a margin, as desktop icons are drawn; the belt crosses its lower half.
    private static void drawTile(ISpriteCanvas c)
    {
        float s = c.Width, margin = s * 0.06f, side = s - 2 * margin, radius = side * 0.22f;
        c.Clear(new Color(0, 0, 0, 0));
        c.FillRoundedRect(margin, margin, side, side, radius, skyLow);
        c.FillRoundedRect(margin, margin, side, side * 0.6f, radius, sky);
        c.FillRect(margin, margin + side * 0.4f, side, side * 0.2f, sky);
        float beltTop = margin + side * 0.5f, beltHeight = side * 0.22f;
        c.FillRect(margin, beltTop, side, beltHeight, belt);
        c.FillRect(margin, beltTop - side * 0.035f, side, side * 0.035f, rail);
        c.FillRect(margin, beltTop + beltHeight, side, side * 0.035f, rail);
    }
}
