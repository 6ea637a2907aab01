using System.Collections.Immutable;
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.screens;
using static ChopBelt.Game.scene.UiFactory;

namespace ChopBelt.Game.scene;

/// <summary>
/// The first start's choice on the main menu, above PLAY and clear of the buttons round it: a title, a line that
/// Settings hold the same, and a cell for each of hazard markers, calm effects and the interface size, side by side
/// in a wide window and one above the other in a tall one (in a small tall one as short rows).
/// </summary>
public static class FirstStartScene
{
    public const float CellWidth = 240, CellHeight = 96, RowHeight = 62;
    private const float Gap = 8, Pad = 10, Header = 32;

    /// <summary>The settings offered, with the short names the cells give them.</summary>
    public static readonly ImmutableArray<(Setting setting, string name)> Choices =
    [
        (GameSettings.hazardMarks, "Hazard markers"),
        (GameSettings.calmEffects, "Calm effects"),
        (GameSettings.interfaceSize, "Interface size"),
    ];

    /// <summary>The scene name of a choice's control on the panel: its page's name after "First".</summary>
    public static string buttonOf(Setting s, bool up = true) =>
        "First" + (s.kind is SettingKind.Switch or SettingKind.Choice ? s.button : up ? s.upButton : s.downButton);

    public static FirstStartChoice build(World w, SceneObject mainMenu, SettingsPanel settings, PortraitLayout? layout)
    {
        float wide = 3 * CellWidth + 2 * Gap + 2 * Pad, cellsTop = Pad + Header + Gap;
        float wideHeight = cellsTop + CellHeight + Pad;
        float tallTop = Pad + 2 * Header + Gap, tallHeight = tallTop + 3 * (CellHeight + Gap) + Pad;
        float smallHeight = tallTop + 3 * (RowHeight + Gap) + Pad;
        var box = rect(w, "FirstStart", mainMenu.Transform, TopCenter, new Vector2(wide, wideHeight), new Vector2(0, 170));
        panel(box, GameplayScene.Panel.WithAlpha(0.96f), 28);
        var boxRect = box.GetComponent<RectTransform>()!;
        // Compact and wide: under the sound and settings buttons, still above PLAY; tall: under them too.
        layout?.placeCompact(boxRect, portrait: false, new Vector2(wide, wideHeight), new Vector2(0, 92));
        layout?.place(boxRect, new Vector2(660, tallHeight), new Vector2(0, 190));
        layout?.placeCompact(boxRect, portrait: true, new Vector2(480, smallHeight), new Vector2(0, 168));

        // The title on the left and the line on the right; in a tall window the line under the title.
        var title = rect(w, "FirstStartTitle", box.Transform, TopLeft, new Vector2(360, Header), new Vector2(Pad + 8, Pad));
        label(title, FirstStartChoice.TitleText, 30, GameplayScene.Cream, TextAlign.Left, bold: true);
        var note = rect(w, "FirstStartNote", box.Transform, TopRight, new Vector2(380, Header), new Vector2(-Pad - 8, Pad));
        label(note, FirstStartChoice.NoteText, 26, SettingsScene.Note, TextAlign.Right);
        layout?.place(note.GetComponent<RectTransform>()!, new Vector2(440, Header), new Vector2(-Pad - 8, Pad + Header));

        var rows = new SettingRow[Choices.Length];
        for (int i = 0; i < Choices.Length; i++)
        {
            var (setting, name) = Choices[i];
            var cell = rect(w, "First" + setting.row + "Cell", box.Transform, TopCenter, new Vector2(CellWidth, CellHeight),
                new Vector2((i - 1) * (CellWidth + Gap), cellsTop));
            panel(cell, SettingsScene.RowBack, 18, blocksInput: false);
            var cellRect = cell.GetComponent<RectTransform>()!;
            layout?.place(cellRect, new Vector2(660 - 2 * Pad, CellHeight), new Vector2(0, tallTop + i * (CellHeight + Gap)));
            layout?.placeCompact(cellRect, portrait: true, new Vector2(480 - 2 * Pad, RowHeight), new Vector2(0, tallTop + i * (RowHeight + Gap)));

            // The name across the top of a cell, or on the left of a short row; the control under it, or on the row's right.
            var head = rect(w, "First" + setting.row + "Name", cell.Transform, TopCenter, new Vector2(-16, 30), new Vector2(0, 8));
            var headRect = head.GetComponent<RectTransform>()!;
            headRect.AnchorMin = Vector2.Zero;
            headRect.AnchorMax = new Vector2(1, 0);
            label(head, name, 26, GameplayScene.Cream);
            layout?.placeCompact(headRect, portrait: true, new Vector2(196, 34), new Vector2(12, 0), anchor: new Vector2(0, 0.5f));

            var r = cell.AddComponent<SettingRow>();
            r.setting = setting;
            r.panel = settings;
            void control(SceneObject o, float wideX, float rightX)
            {
                var rt = o.GetComponent<RectTransform>()!;
                rt.Offset = new Vector2(wideX, -10);
                layout?.placeCompact(rt, portrait: true, rt.Size, new Vector2(rightX, 0), anchor: new Vector2(1, 0.5f));
            }
            if (setting.kind is SettingKind.Switch or SettingKind.Choice)
            {
                r.button = button(w, buttonOf(setting), cell.Transform, BottomCenter, new Vector2(150, 48), Vector2.Zero, SettingsPanel.OffText,
                    SettingsScene.Muted, Color.White, 28);
                r.button.AddPersistentListener(r.press);
                control(r.button.SceneObject, 0, -12);
            }
            else
            {
                var less = button(w, buttonOf(setting, up: false), cell.Transform, BottomCenter, new Vector2(52, 48), Vector2.Zero, "\u2212",
                    SettingsScene.Muted, Color.White, 40);
                less.AddPersistentListener(r.down);
                control(less.SceneObject, -80, -176);
                var value = rect(w, "First" + setting.valueLabel, cell.Transform, BottomCenter, new Vector2(100, 48), Vector2.Zero);
                r.valueText = label(value, "", 28, GameplayScene.Cream, bold: true);
                control(value, 0, -70);
                var more = button(w, buttonOf(setting, up: true), cell.Transform, BottomCenter, new Vector2(52, 48), Vector2.Zero, "+",
                    SettingsScene.Muted, Color.White, 40);
                more.AddPersistentListener(r.up);
                control(more.SceneObject, 80, -12);
            }
            rows[i] = r;
        }

        // On an object of its own: the panel it shows and hides is not always active.
        var choice = w.CreateObject("FirstStartChoice").AddComponent<FirstStartChoice>();
        choice.panel = box;
        choice.rows = rows;
        choice.menuTitle = findChild(mainMenu.Transform, "Title");
        box.SetActive(false);
        return choice;
    }

    private static SceneObject? findChild(Transform parent, string name)
    {
        foreach (var c in parent.Children)
            if (c.Name == name) return c.SceneObject;
        return null;
    }
}
