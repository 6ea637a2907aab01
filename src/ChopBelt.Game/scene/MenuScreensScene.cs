using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.screens;
using static ChopBelt.Game.scene.UiFactory;

namespace ChopBelt.Game.scene;

/// <summary>The panels around the game: collection screens, pause and settings, built into the main canvas.</summary>
public static class MenuScreensScene
{
    public const float CellSize = 150;
    public const float CellSpacing = 18;

    private static readonly Color ScreenBack = Color.Hex("#1f2133");
    private const float MarkFontSize = 26;

    private static readonly Color CellBack = Color.Hex("#454a72");
    private static readonly Color LockedCellBack = Color.Hex("#2e3150");
    private static readonly Color BadgeRed = Color.Hex("#c62828");
    private static readonly Color Muted = Color.Hex("#5c607f");

    public static void build(World w, GameplayManager gm, SceneAssets a, SceneObject mainMenu, Transform canvas)
    {
        var menu = mainMenu.Transform;
        var portrait = canvas.SceneObject.GetComponent<PortraitLayout>();

        // Main menu: the two collections above Play, each with its badge as child 1.
        var knivesButton = menuButton(w, "KnivesButton", menu, new Vector2(-135, -232), "KNIVES");
        var itemsButton = menuButton(w, "ItemsButton", menu, new Vector2(135, -232), "ITEMS");

        var sound = button(w, "SoundButton", menu, TopLeft, new Vector2(230, 62), new Vector2(24, 24), SoundToggle.OnText, Muted, Color.White, 30);
        // Compact and wide: the two collections beside Play, which is where the room is.
        if (portrait != null)
        {
            portrait.placeCompact(knivesButton.SceneObject.GetComponent<RectTransform>()!, portrait: false, new Vector2(200, 80), new Vector2(-280, -128));
            portrait.placeCompact(itemsButton.SceneObject.GetComponent<RectTransform>()!, portrait: false, new Vector2(200, 80), new Vector2(280, -128));
            // Compact and tall: a little narrower, still side by side above Play.
            portrait.placeCompact(knivesButton.SceneObject.GetComponent<RectTransform>()!, portrait: true, new Vector2(224, 80), new Vector2(-122, -232));
            portrait.placeCompact(itemsButton.SceneObject.GetComponent<RectTransform>()!, portrait: true, new Vector2(224, 80), new Vector2(122, -232));
        }
        var toggle = sound.SceneObject.AddComponent<SoundToggle>();
        toggle.caption = sound.Transform.GetChild(0).SceneObject.GetComponent<Label>();
        sound.AddPersistentListener(toggle.toggle);

        // The knife screen: a fixed grid of nine.
        var knifeScreen = screen(w, "KnifeScreen", canvas, "Knives", portrait);
        var knifeContent = scrollingGrid(w, knifeScreen.root, "Knife", portrait);
        buildCell(w, knifeContent, withEquipped: true);
        var knifeUnlock = unlockRow(w, knifeScreen.root, "KnifeUnlockButton", Constants.KNIFE_PRICE, a.coinIcon);

        var knives = w.CreateObject("KnifeSceneManager").AddComponent<KnifeSceneManager>();
        knives.sceneParent = knifeScreen.root;
        knives.content = knifeContent;
        knives.knifeBtn = knivesButton;
        knives.taskText = knifeScreen.task;
        knives.unlockButton = knifeUnlock;
        knivesButton.AddPersistentListener(knives.show);
        knifeScreen.close.AddPersistentListener(knives.hide);
        knifeUnlock.AddPersistentListener(knives.unlockKnife);

        // The item screen: eighteen cells in a scroll view (scroll view > viewport > content).
        var itemScreen = screen(w, "ItemScreen", canvas, "Items", portrait);
        var itemContent = scrollingGrid(w, itemScreen.root, "Item", portrait);
        buildCell(w, itemContent, withEquipped: false);
        var itemUnlock = unlockRow(w, itemScreen.root, "ItemUnlockButton", Constants.VEGETABLE_PRICE, a.coinIcon);

        var items = w.CreateObject("VegetableSceneManager").AddComponent<VegetableSceneManager>();
        items.sceneParent = itemScreen.root;
        items.content = itemContent;
        items.vegetableBtn = itemsButton;
        items.taskText = itemScreen.task;
        items.unlockButton = itemUnlock;
        itemsButton.AddPersistentListener(items.show);
        itemScreen.close.AddPersistentListener(items.hide);
        itemUnlock.AddPersistentListener(items.unlockVegetable);

        // Pause, with a small button for the mouse in play; Escape does the same.
        var back = w.CreateObject("BackHandler");
        var pause = back.AddComponent<PauseMenu>();
        pause.pausePanel = buildPausePanel(w, canvas, pause);
        var handler = back.AddComponent<BackHandler>();
        handler.knifeScreen = knives;
        handler.vegetableScreen = items;
        handler.pauseMenu = pause;
        if (gm.gameplay != null)
        {
            var pauseButton = button(w, "PauseButton", gm.gameplay.Transform, TopLeft, new Vector2(76, 64), new Vector2(24, 24), "II", Muted, Color.White, 34);
            pauseButton.AddPersistentListener(pause.pause);
        }

        w.CreateObject("Countdown").AddComponent<Countdown>();

        // The screens show the coin balance, and an unlock's popup comes up over them.
        bringToFront(gm.coinsParent, canvas);
        bringToFront(gm.unlockPopup, canvas);
    }

    /// <summary>
    /// A scroll view between the task line and the unlock row, a viewport in it and the cell content in that,
    /// as many cells to a row as the width holds. Gives the content.
    /// </summary>
    private static Transform scrollingGrid(World w, Transform screenRoot, string prefix, PortraitLayout? portrait)
    {
        var view = w.CreateObject(prefix + "Scroll", screenRoot);
        var viewRect = view.AddComponent<RectTransform>();
        viewRect.AnchorMin = Vector2.Zero;
        viewRect.AnchorMax = Vector2.One;
        viewRect.Size = new Vector2(-48, -290);
        viewRect.Offset = new Vector2(0, 15);
        // Under a task line of two rows.
        portrait?.place(viewRect, new Vector2(-48, -340), new Vector2(0, 40));
        portrait?.placeCompact(viewRect, portrait: true, new Vector2(-48, -404), new Vector2(0, 72));
        var g = UiFactory.scrollingGrid(w, view, prefix);
        g.CellSize = new Vector2(CellSize, CellSize);
        g.Spacing = new Vector2(CellSpacing, CellSpacing);
        g.Padding = new Vector2(0, 6);
        g.Columns = 0;
        g.CenterHorizontally = true;
        return g.SceneObject.Transform;
    }

    private static Button menuButton(World w, string name, Transform menu, Vector2 offset, string text)
    {
        var b = button(w, name, menu, BottomCenter, new Vector2(250, 80), offset, text, GameplayScene.Ink, GameplayScene.Cream, 40);
        var badge = rect(w, "Badge", b.Transform, TopRight, new Vector2(38, 38), new Vector2(-4, 4), Center);
        panel(badge, BadgeRed, 19, blocksInput: false);
        label(stretch(w, "Mark", badge.Transform), "!", 28, Color.White, bold: true);
        badge.SetActive(false);
        return b;
    }

    private readonly record struct Screen(Transform root, Button close, Label task);

    private static Screen screen(World w, string name, Transform canvas, string title, PortraitLayout? portrait)
    {
        var root = stretch(w, name, canvas);
        panel(root, ScreenBack);
        var titleRect = rect(w, "Title", root.Transform, TopCenter, new Vector2(600, 80), new Vector2(0, 22));
        label(titleRect, title, 62, GameplayScene.Cream, bold: true);
        // Clear of the coin display at the top right in a narrow window.
        portrait?.place(titleRect.GetComponent<RectTransform>()!, new Vector2(320, 80), new Vector2(-70, 22));
        portrait?.placeCompact(titleRect.GetComponent<RectTransform>()!, portrait: false, new Vector2(320, 80), new Vector2(0, 22));
        // Compact and tall: under the close button and the coins, the task line and the grid below it.
        portrait?.placeCompact(titleRect.GetComponent<RectTransform>()!, portrait: true, new Vector2(320, 64), new Vector2(0, 104), fontSize: 48);
        var close = button(w, name + "CloseButton", root.Transform, TopLeft, new Vector2(84, 72), new Vector2(24, 24), "X", Muted, Color.White, 40);
        var taskRect = rect(w, name + "Task", root.Transform, TopCenter, new Vector2(-48, 44), new Vector2(0, 108));
        var taskRt = taskRect.GetComponent<RectTransform>()!;
        taskRt.AnchorMin = Vector2.Zero; // across the top, whatever the width
        taskRt.AnchorMax = new Vector2(1, 0);
        var task = label(taskRect, "", 28, GameplayScene.Cream);
        portrait?.place(taskRt, new Vector2(-48, 84), new Vector2(0, 106), wrap: true);
        portrait?.placeCompact(taskRt, portrait: true, new Vector2(-48, 84), new Vector2(0, 172));
        root.SetActive(false);
        return new Screen(root.Transform, close, task);
    }

    /// <summary>
    /// The pattern cell: [0] icon, [1] progress group > [1, 0] bar back > [1, 0, 0] fill, [2] "new" mark,
    /// and on knives [3] the equipped marker.
    /// </summary>
    private static void buildCell(World w, Transform content, bool withEquipped)
    {
        var cell = rect(w, "Cell", content, Center, new Vector2(CellSize, CellSize), Vector2.Zero);
        var look = cell.AddComponent<CellLook>();
        look.tile = panel(cell, CellBack, 22);
        look.unlockedColor = CellBack;
        look.lockedColor = LockedCellBack;
        // A locked knife's button is disabled; the tile says so, rather than a dimming that hides it.
        cell.AddComponent<Button>().DimsWhenDisabled = false;

        image(stretch(w, "Icon", cell.Transform, 16), null);

        var progress = rect(w, "Progress", cell.Transform, BottomCenter, new Vector2(118, 16), new Vector2(0, -10));
        var barBack = stretch(w, "Back", progress.Transform);
        panel(barBack, new Color(1, 1, 1, 0.25f), 8, blocksInput: false);
        var fill = panel(stretch(w, "Fill", barBack.Transform), GameplayScene.Good, 8, blocksInput: false);
        fill.Fill = FillKind.Horizontal;
        fill.FillAmount = 0;
        progress.SetActive(false);

        // "NEW" at the top, "IN USE" along the bottom: both can show on one knife, and neither fits beside
        // the other at a size that reads in the smallest window.
        var mark = rect(w, "New", cell.Transform, TopRight, new Vector2(80, 34), new Vector2(-5, 5));
        panel(mark, GameplayScene.Accent, 12, blocksInput: false);
        label(stretch(w, "Text", mark.Transform), "NEW", MarkFontSize, Color.White, bold: true);
        mark.SetActive(false);

        if (!withEquipped) return;
        var equipped = rect(w, "Equipped", cell.Transform, BottomCenter, new Vector2(120, 34), new Vector2(0, -6));
        panel(equipped, GameplayScene.Good, 12, blocksInput: false);
        label(stretch(w, "Text", equipped.Transform), "IN USE", MarkFontSize, Color.White, bold: true);
        equipped.SetActive(false);
    }

    /// <summary>The unlock button with its price and a coin beside it.</summary>
    private static Button unlockRow(World w, Transform screenRoot, string name, double price, Sprite? coinIcon)
    {
        var unlock = button(w, name, screenRoot, BottomCenter, new Vector2(300, 84), new Vector2(-70, -30), CollectionCells.UnlockText, GameplayScene.Accent, Color.White, 42);
        var priceGroup = rect(w, "Price", screenRoot, BottomCenter, new Vector2(150, 64), new Vector2(160, -40));
        image(rect(w, "Coin", priceGroup.Transform, new Vector2(0, 0.5f), new Vector2(52, 52), Vector2.Zero, new Vector2(0, 0.5f)), coinIcon);
        label(rect(w, "Amount", priceGroup.Transform, new Vector2(1, 0.5f), new Vector2(92, 56), Vector2.Zero, new Vector2(1, 0.5f)),
            Utils.getNumberWithK(price), 40, GameplayScene.Cream, TextAlign.Left, bold: true);
        return unlock;
    }

    private static SceneObject buildPausePanel(World w, Transform canvas, PauseMenu pause)
    {
        var panelObject = stretch(w, "PausePanel", canvas);
        panel(panelObject, new Color(0, 0, 0, 0.55f));
        var box = rect(w, "Panel", panelObject.Transform, Center, new Vector2(520, 380), Vector2.Zero);
        panel(box, GameplayScene.Panel, 36);
        box.GetComponent<RectTransform>()!.FitWithin = true;
        label(rect(w, "Title", box.Transform, TopCenter, new Vector2(480, 90), new Vector2(0, 28)), "Paused", 64, GameplayScene.Cream, bold: true);
        var resume = button(w, "ResumeButton", box.Transform, TopCenter, new Vector2(320, 84), new Vector2(0, 140), "RESUME", GameplayScene.Accent, Color.White, 42);
        resume.AddPersistentListener(pause.resume);
        var restart = button(w, "RestartButton", box.Transform, TopCenter, new Vector2(320, 84), new Vector2(0, 250), "RESTART", Muted, Color.White, 42);
        restart.AddPersistentListener(pause.restart);
        panelObject.SetActive(false);
        return panelObject;
    }

    // Later siblings draw on top.
    private static void bringToFront(SceneObject? o, Transform parent)
    {
        if (o == null || o.Transform.Parent != parent) return;
        o.Transform.SetParent(null, worldPositionStays: false);
        o.Transform.SetParent(parent, worldPositionStays: false);
    }
}
