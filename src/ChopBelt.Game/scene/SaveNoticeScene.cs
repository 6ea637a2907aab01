using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.screens;
using static ChopBelt.Game.scene.UiFactory;

namespace ChopBelt.Game.scene;

/// <summary>
/// The notice that play is not being saved: on the main menu, in the band between the title and the buttons, and in
/// the game-over popup, above its buttons, where the popup grows to make room for it.
/// </summary>
public static class SaveNoticeScene
{
    public const string MenuNoticeName = "MenuSaveNotice";
    public const string PopupNoticeName = "PopupSaveNotice";

    private static readonly Color Back = new(0.45f, 0.09f, 0.07f, 0.92f);
    // No smaller, so it reads at 16 pixels in the smallest windows.
    private const float FontSize = 26;
    private const float Height = 62;

    public static void build(World w, GameplayManager gm, SceneObject menu, PortraitLayout? layout)
    {
        var onMenu = notice(w, MenuNoticeName, menu.Transform, TopCenter, new Vector2(640, Height), new Vector2(0, 214));
        if (layout != null)
        {
            var rt = onMenu.SceneObject.GetComponent<RectTransform>()!;
            // Below the title wherever it stands, clear of the buttons under it.
            layout.place(rt, new Vector2(640, Height), new Vector2(0, 330));
            layout.placeCompact(rt, portrait: false, new Vector2(640, 50), new Vector2(0, 198));
            // Narrow: room for the longer causes on two lines.
            layout.placeCompact(rt, portrait: true, new Vector2(528, 76), new Vector2(0, 294));
        }

        var box = gm.gameoverPopup?.Transform.ChildCount > 0 ? gm.gameoverPopup.Transform.GetChild(0) : null;
        if (box == null) return;
        // Above the popup's buttons, which keep to its bottom edge as it grows.
        var inPopup = notice(w, PopupNoticeName, box, BottomCenter, new Vector2(640, Height - 8), new Vector2(0, -142));
        inPopup.grows = box.SceneObject.GetComponent<RectTransform>();
        inPopup.growBy = Height + 8;
    }

    private static SaveNotice notice(World w, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var root = rect(w, name, parent, anchor, size, offset);
        var body = stretch(w, "Body", root.Transform);
        panel(body, Back, 14, blocksInput: false);
        var text = label(stretch(w, "Text", body.Transform, 6), "", FontSize, GameplayScene.Cream, bold: true);
        text.Wrap = true;
        body.SetActive(false);
        var n = root.AddComponent<SaveNotice>();
        n.body = body;
        n.text = text;
        return n;
    }
}
