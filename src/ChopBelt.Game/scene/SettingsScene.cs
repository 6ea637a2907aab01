using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.screens;
using static ChopBelt.Game.scene.UiFactory;

namespace ChopBelt.Game.scene;

/// <summary>
/// The settings panel: a title, a tab per page (General, Accessibility, Controls), the open page and DONE. Each
/// page scrolls a grid of rows, as many rows side by side as the width holds; a row is a name, a one-line
/// explanation and its control, one for each setting <see cref="GameSettings"/> declares on the page, in its order
/// (<see cref="settingRow"/>). A further page is one <see cref="page"/> and its tab.
/// </summary>
public static class SettingsScene
{
    public static readonly Color Muted = Color.Hex("#5c607f");
    public static readonly Color RowBack = Color.Hex("#3a3d5c");
    public static readonly Color Note = Color.Hex("#d9d2c0");

    /// <summary>The least width of a row; the grid widens rows to fill the page.</summary>
    public const float RowWidth = 500;
    public const float RowHeight = 160;
    public const float KeyRowHeight = 76;
    public const float TabWidth = 200;
    // The tabs take one row, or two in a narrow compact window; the pages start below them.
    private const float TabsTop = 88, TabHeight = 58, TabGap = 10;
    private const float PageBottom = 104, CompactPageBottom = 16;

    public static SettingsPanel build(World w, Transform canvas, SceneObject mainMenu)
    {
        var settings = w.CreateObject("Settings");
        var controller = settings.AddComponent<SettingsPanel>();
        var access = settings.AddComponent<AccessibilityPage>();
        var controls = settings.AddComponent<ControlsPage>();
        controller.accessibility = access;
        controller.controls = controls;
        var portrait = canvas.SceneObject.GetComponent<PortraitLayout>();

        var root = stretch(w, "SettingsPanel", canvas);
        panel(root, new Color(0, 0, 0, 0.55f));
        var box = stretch(w, "Panel", root.Transform, 12);
        box.GetComponent<RectTransform>()!.MaxSize = new Vector2(1240, 0);
        // Solid: it opens over the pause panel, whose buttons must not show through.
        panel(box, GameplayScene.Panel.WithAlpha(1f), 36);
        var title = rect(w, "Title", box.Transform, TopCenter, new Vector2(560, 72), new Vector2(0, 14));
        label(title, "Settings", 56, GameplayScene.Cream, bold: true);

        var tabs = rect(w, "SettingsTabs", box.Transform, TopCenter, new Vector2(-48, TabHeight), new Vector2(0, TabsTop));
        var tabsRect = tabs.GetComponent<RectTransform>()!;
        tabsRect.AnchorMin = Vector2.Zero;
        tabsRect.AnchorMax = new Vector2(1, 0);
        var grid = tabs.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(TabWidth, TabHeight);
        grid.Spacing = new Vector2(12, TabGap);
        grid.Columns = 0;

        string[] names = { "General", "Accessibility", "Controls" };
        Action[] shows = { controller.showGeneral, controller.showAccessibility, controller.showControls };
        var tabButtons = new Button[names.Length];
        var pages = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            tabButtons[i] = button(w, tabOf((SettingsPage)i), tabs.Transform, TopLeft, new Vector2(TabWidth, TabHeight), Vector2.Zero, names[i], Muted, Color.White, 30);
            tabButtons[i].AddPersistentListener(shows[i]);
        }
        tabButtons[0].SceneObject.AddComponent<FocusFirst>();
        controller.tabs = tabButtons;

        var rows = new List<SettingRow>();
        var general = page(w, box.Transform, "GeneralPage", portrait);
        foreach (var s in GameSettings.on(SettingsPage.General)) rows.Add(settingRow(w, general, s, controller, out _));
        pages[0] = general.parent;

        var a = page(w, box.Transform, "AccessibilityPage", portrait);
        foreach (var s in GameSettings.on(SettingsPage.Accessibility))
        {
            rows.Add(settingRow(w, a, s, controller, out var note));
            if (s == GameSettings.interfaceSize) access.sizeNote = note;
        }
        pages[1] = a.parent;
        controller.rows = rows.ToArray();

        var c = page(w, box.Transform, "ControlsPage", portrait, status: true);
        controls.status = c.status;
        for (int i = 0; i < InputBindings.Count; i++)
        {
            var input = (BoundInput)i;
            var cell = keyRow(w, c, ControlsPage.nameOf(input));
            var key = button(w, ControlsPage.objectName(input), cell.Transform, TopRight, new Vector2(240, 60), new Vector2(-14, 8), "", Muted, Color.White, 28);
            var bind = key.SceneObject.AddComponent<KeyBindButton>();
            bind.input = input;
            bind.page = controls;
            key.AddPersistentListener(bind.press);
            controls.keyButtons[i] = key;
        }
        var resetCell = rect(w, "ResetControls", c.content, TopLeft, new Vector2(RowWidth, KeyRowHeight), Vector2.Zero);
        var reset = button(w, "ResetControlsButton", resetCell.Transform, Center, new Vector2(360, 60), Vector2.Zero, "RESET TO DEFAULTS", GameplayScene.Accent, Color.White, 28);
        reset.AddPersistentListener(controls.resetToDefaults);
        pages[2] = c.parent;
        controller.pages = pages;

        var done = button(w, "SettingsDoneButton", box.Transform, BottomCenter, new Vector2(240, 72), new Vector2(0, -16), "DONE", GameplayScene.Accent, Color.White, 40);
        done.AddPersistentListener(controller.close);
        // Compact: the title and DONE share the top row, leaving the pages all the height below the tabs.
        foreach (bool tall in new[] { false, true })
        {
            portrait?.placeCompact(title.GetComponent<RectTransform>()!, tall, new Vector2(300, 64), new Vector2(24, 14), fontSize: 44, anchor: TopLeft);
            portrait?.placeCompact(done.SceneObject.GetComponent<RectTransform>()!, tall, new Vector2(180, 64), new Vector2(-24, 14), anchor: TopRight);
        }
        root.SetActive(false);
        controller.panel = root;

        // The main menu opens it too, under the sound button; in a compact wide window, beside it.
        var fromMenu = button(w, "SettingsButton", mainMenu.Transform, TopLeft, new Vector2(230, 62), new Vector2(24, 98), "Settings", Muted, Color.White, 30);
        portrait?.placeCompact(fromMenu.SceneObject.GetComponent<RectTransform>()!, portrait: false, new Vector2(230, 62), new Vector2(266, 24));
        fromMenu.AddPersistentListener(controller.open);
        return controller;
    }

    /// <summary>The scene name of <paramref name="page"/>'s tab.</summary>
    public static string tabOf(SettingsPage page) => page + "Tab";

    /// <summary>
    /// The row of <paramref name="setting"/> on <paramref name="page"/>: its name, its line (given as
    /// <paramref name="note"/>, for a row that says more at times) and its control, a button for a switch or a choice, a
    /// − value + stepper for a range or steps.
    /// </summary>
    public static SettingRow settingRow(World w, Page page, Setting setting, SettingsPanel panel, out Label note)
    {
        var cell = row(w, page, setting.row, setting.title, setting.explanation, out note);
        var r = cell.AddComponent<SettingRow>();
        r.setting = setting;
        r.panel = panel;
        if (setting.kind is SettingKind.Switch or SettingKind.Choice) r.button = toggle(w, cell, setting.button, r.press);
        else r.valueText = stepper(w, cell, setting.control, r.down, r.up);
        return r;
    }

    /// <summary>A page: its scrolling grid of rows, and the object shown and hidden with its tab.</summary>
    public readonly record struct Page(SceneObject parent, Transform content, Label? status);

    /// <summary>
    /// A page under the tabs, above DONE: a scroll view over a grid whose rows widen to fill it. With
    /// <paramref name="status"/> a line across the top says what the page is doing.
    /// </summary>
    public static Page page(World w, Transform box, string name, PortraitLayout? portrait, bool status = false)
    {
        float top = TabsTop + TabHeight + 14, tallTop = TabsTop + 2 * TabHeight + TabGap + 14;
        var o = rect(w, name, box, TopLeft, Vector2.Zero, Vector2.Zero);
        var rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Center;
        rt.Size = new Vector2(-32, -(top + PageBottom));
        rt.Offset = new Vector2(0, (top - PageBottom) / 2);
        portrait?.place(rt, new Vector2(-24, -(top + PageBottom)), new Vector2(0, (top - PageBottom) / 2));
        portrait?.placeCompact(rt, false, new Vector2(-32, -(top + CompactPageBottom)), new Vector2(0, (top - CompactPageBottom) / 2));
        portrait?.placeCompact(rt, true, new Vector2(-24, -(tallTop + CompactPageBottom)), new Vector2(0, (tallTop - CompactPageBottom) / 2));

        Label? line = null;
        float scrollTop = 0;
        if (status)
        {
            var s = rect(w, name + "Status", o.Transform, TopLeft, new Vector2(0, 66), Vector2.Zero);
            var srt = s.GetComponent<RectTransform>()!;
            srt.AnchorMax = new Vector2(1, 0);
            line = label(s, "", 26, Note);
            line.Wrap = true;
            scrollTop = 74;
        }
        var view = w.CreateObject(name + "Scroll", o.Transform);
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.AnchorMin = Vector2.Zero;
        viewRect.AnchorMax = Vector2.One;
        viewRect.Pivot = new Vector2(0.5f, 1);
        viewRect.Size = new Vector2(0, -scrollTop);
        var grid = scrollingGrid(w, view, name);
        grid.CellSize = new Vector2(RowWidth, status ? KeyRowHeight : RowHeight);
        grid.Spacing = new Vector2(16, 12);
        grid.Columns = 0;
        grid.StretchCells = true;
        o.SetActive(false);
        return new Page(o, grid.SceneObject.Transform, line);
    }

    /// <summary>A row of a page: its name across the top and its explanation below, the control going on its right.</summary>
    public static SceneObject row(World w, Page page, string name, string title, string explanation) => row(w, page, name, title, explanation, out _);

    /// <summary>A row, giving its explanation's label too (for a row that says more at times).</summary>
    public static SceneObject row(World w, Page page, string name, string title, string explanation, out Label note)
    {
        var cell = rect(w, name + "Row", page.content, TopLeft, new Vector2(RowWidth, RowHeight), Vector2.Zero);
        panel(cell, RowBack, 20, blocksInput: false);
        var head = rect(w, name + "Name", cell.Transform, TopLeft, new Vector2(-40, 38), new Vector2(20, 12));
        head.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 0);
        label(head, title, 28, GameplayScene.Cream, TextAlign.Left, bold: true);
        var text = rect(w, name + "Explanation", cell.Transform, TopLeft, new Vector2(-(20 + 256), 96), new Vector2(20, 56));
        text.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 0);
        note = label(text, explanation, 26, Note, TextAlign.Left);
        note.Wrap = true;
        note.VerticalCenter = false;
        return cell;
    }

    /// <summary>A row of the controls page: the control's name, its key on the right.</summary>
    private static SceneObject keyRow(World w, Page page, string title)
    {
        var cell = rect(w, title + "Row", page.content, TopLeft, new Vector2(RowWidth, KeyRowHeight), Vector2.Zero);
        panel(cell, RowBack, 20, blocksInput: false);
        var head = rect(w, title + "Name", cell.Transform, new Vector2(0, 0.5f), new Vector2(-(20 + 270), 40), new Vector2(20, 0), new Vector2(0, 0.5f));
        head.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 0.5f);
        label(head, title, 28, GameplayScene.Cream, TextAlign.Left, bold: true);
        return cell;
    }

    /// <summary>An ON/OFF button on the right of a row.</summary>
    public static Button toggle(World w, SceneObject row, string name, Action action)
    {
        var b = button(w, name, row.Transform, TopRight, new Vector2(150, 56), new Vector2(-16, 62), SettingsPanel.OffText, Muted, Color.White, 30);
        b.AddPersistentListener(action);
        return b;
    }

    /// <summary>− value + on the right of a row; gives the value's label. The buttons are named <paramref name="name"/> Down and Up.</summary>
    public static Label stepper(World w, SceneObject row, string name, Action down, Action up)
    {
        var less = button(w, name + "DownButton", row.Transform, TopRight, new Vector2(56, 56), new Vector2(-188, 62), "\u2212", Muted, Color.White, 44);
        less.AddPersistentListener(down);
        var value = rect(w, name + "Value", row.Transform, TopRight, new Vector2(108, 56), new Vector2(-76, 62));
        var text = label(value, "", 30, GameplayScene.Cream, bold: true);
        var more = button(w, name + "UpButton", row.Transform, TopRight, new Vector2(56, 56), new Vector2(-16, 62), "+", Muted, Color.White, 44);
        more.AddPersistentListener(up);
        return text;
    }
}
