/*
 * Drives the knife and item collection screens as a player would and checks the widgets, the
 * stored text and the knife in play after each step. The tests share one path: build a
 * ScreensFixture, on an empty store or one filled beforehand, open a screen, tap or unlock, then
 * read back cells and save keys. A row's index is its position in the knife or item table, and the
 * tests expect task k to belong to row k + 1, since row 0 has no task. Expected pictures come from
 * the loaded content tables, so they are read only once the fixture exists. Separate classes cover
 * behaviour, layout at several window sizes, and the colours of locked tiles.
 */
using System.Numerics;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;
using ChopBelt.Game.Tests.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.screens;

public class CollectionScreenTests
{
    private static Sprite? picture(Collection c, int i) => c == Collection.Knives
        ? KnifeProperties.knifes.GetAt(i).Value.image
        : VegetableProperties.vegetables.GetAt(i).Value.image;

    private static Sprite? lockSprite => SharedContent.instance!.sprite_lock;

    /// <summary>
    /// Fills a store before any world is built on it, so the game meets the entries at load as an
    /// earlier launch's save.
    /// </summary>
    private static PreferenceStore saved(params (string key, string text)[] entries)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        foreach (var (key, text) in entries) store.SetText(key, text);
        return store;
    }

    [Theory]
    [InlineData(Collection.Knives, null, 0f)]
    [InlineData(Collection.Items, null, 0f)]
    [InlineData(Collection.Knives, "1", 0.5f)] // a save with one of the two wins done
    public void Cells_show_one_unlocked_row_the_current_task_and_locks(Collection c, string? firstTaskCounter, float fill)
    {
        // A null counter gives a fresh install. With "kte_0" at 1 and a goal of two wins, the bar
        // must stand at 1 / 2 = 0.5.
        using var f = new ScreensFixture(firstTaskCounter == null ? null : saved(("kte_0", firstTaskCounter)));
        Assert.False(f.BadgeShown(c));
        f.Open(c);
        Assert.True(f.IsOpen(c));
        // The coin display belongs to the open screen: it is active here and must be hidden again
        // after Close.
        Assert.True(f.Play.Game.coinsParent!.ActiveInHierarchy);
        int rows = c == Collection.Knives ? 9 : 18;
        Assert.Equal(rows, f.CellCount(c));

        // The first row has no task: its picture, and the pattern's hidden bar and mark.
        Assert.NotNull(picture(c, 0));
        // The null check above matters: Assert.Same passes on two nulls, so a picture missing from
        // both table and cell would go unnoticed.
        Assert.Same(picture(c, 0), f.Icon(c, 0));
        Assert.False(f.ProgressShown(c, 0));

        // The current task's row: locked, yet its picture and the bar at the task's fraction.
        Assert.Same(picture(c, 1), f.Icon(c, 1));
        Assert.True(f.ProgressShown(c, 1));
        Assert.Equal(fill, f.Fill(c, 1), 3);

        // Rows past the current task give away nothing: the lock replaces the picture and no bar
        // is shown, so just one row at a time has progress.
        for (int i = 2; i < rows; i++)
        {
            Assert.Same(lockSprite, f.Icon(c, i));
            Assert.False(f.ProgressShown(c, i));
        }
        // One win of two completes nothing, so neither a new mark nor the badge may appear for the
        // half-done save either.
        for (int i = 0; i < rows; i++) Assert.False(f.NewShown(c, i));
        Assert.False(f.BadgeShown(c));

        var task = c == Collection.Knives ? KnifeTaskProperties.tasks[0] : VegetableTaskProperties.tasks[0];
        // Compares only the start, leaving whatever the label adds after the description
        // unchecked.
        Assert.StartsWith(task.taskDescription, f.TaskText(c));
        f.Close(c);
        Assert.False(f.IsOpen(c));
        Assert.False(f.Play.Game.coinsParent!.ActiveInHierarchy);
    }

    /// <summary>
    /// Each case pairs the first task's price with the popup text its purchase must show.
    /// </summary>
    [Theory]
    [InlineData(Collection.Knives, 250.0, "knife unlocked")]
    [InlineData(Collection.Items, 200.0, "Pinapple unlocked")]
    public void Unlock_buys_the_current_task_row_only_with_enough_coins(Collection c, double price, string popup)
    {
        using var f = new ScreensFixture();
        CoinsManager.addCoins(price - 1);
        // Kept to compare by reference: a refused purchase must leave this very object in play,
        // while a bought knife must replace it.
        var knifeBefore = f.Play.Game.knifeObject;
        f.Open(c);
        // Short by one: the button is off, and says by how much, not by its dimming alone.
        Assert.Equal("1 MORE", f.Play.World.Find(ScreensFixture.UnlockButton(c))!.GetComponentInChildren<Label>()!.Text);
        f.Unlock(c);
        // Pressing the disabled button must cost nothing: 249 coins stay 249 for the knife, 199
        // for the item. JsonText writes the expected value so that its number format matches the
        // save.
        Assert.Equal(JsonText.Write(price - 1), f.Play.Text("c"));
        Assert.True(c == Collection.Knives ? KnifePurchaseManager.isLocked(Knife.KichenKnife2) : VegetablePurchaseManager.isLocked(Vegetable.Pinapple));
        Assert.False(f.Play.Game.unlockPopup!.ActiveSelf);
        Assert.Same(knifeBefore, f.Play.Game.knifeObject);

        CoinsManager.addCoins(1);
        // The screen stays open while the coin arrives, so this frame gives the button its chance
        // to change from the shortfall to the unlock text.
        f.Play.Frames(1);
        Assert.Equal(ChopBelt.Game.screens.CollectionCells.UnlockText, f.Play.World.Find(ScreensFixture.UnlockButton(c))!.GetComponentInChildren<Label>()!.Text);
        f.Unlock(c);
        // The balance equalled the price exactly, so the purchase must leave zero. This also shows
        // that having just enough is accepted.
        Assert.Equal(JsonText.Write(0.0), f.Play.Text("c"));
        Assert.True(f.Play.Game.unlockPopup!.ActiveSelf);
        Assert.Equal(popup, f.Play.Game.unlockPopup.GetComponentInChildren<Label>()!.Text);

        // The chain moves on: the bought row is done, the next row shows its picture and bar.
        Assert.Same(picture(c, 1), f.Icon(c, 1));
        Assert.False(f.ProgressShown(c, 1));
        Assert.Same(picture(c, 2), f.Icon(c, 2));
        Assert.True(f.ProgressShown(c, 2));
        Assert.Equal(0f, f.Fill(c, 2));
        Assert.Same(lockSprite, f.Icon(c, 3));
        var next = c == Collection.Knives ? KnifeTaskProperties.tasks[1] : VegetableTaskProperties.tasks[1];
        Assert.StartsWith(next.taskDescription, f.TaskText(c));

        if (c == Collection.Knives)
        {
            Assert.False(KnifePurchaseManager.isLocked(Knife.KichenKnife2));
            Assert.NotSame(knifeBefore, f.Play.Game.knifeObject);
            Assert.Equal(nameof(Knife.KichenKnife2), f.Play.Game.knifeObject!.Name);
        }
        else Assert.False(VegetablePurchaseManager.isLocked(Vegetable.Pinapple));
        Assert.DoesNotContain(f.Play.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// "kn" holds the chosen knife's table position. Buying row 1 stores "1" without a further tap,
    /// and tapping row 0 and then row 1 must switch both the stored number and the knife in play
    /// each time.
    /// </summary>
    [Fact]
    public void A_bought_knife_stays_chosen_and_its_cell_equips_it_at_once()
    {
        using var f = new ScreensFixture();
        CoinsManager.addCoins(250);
        f.Open(Collection.Knives);
        f.Unlock(Collection.Knives);
        Assert.Equal("1", f.Play.Text("kn"));

        f.TapCell(Collection.Knives, 0);
        Assert.Equal("0", f.Play.Text("kn"));
        Assert.Equal(nameof(Knife.KichenKnife1), f.Play.Game.knifeObject!.Name);
        f.TapCell(Collection.Knives, 1);
        Assert.Equal("1", f.Play.Text("kn"));
        Assert.Equal(nameof(Knife.KichenKnife2), f.Play.Game.knifeObject!.Name);
    }

    [Fact]
    public void Tapping_an_unlocked_knife_equips_and_stores_it_a_locked_one_does_nothing()
    {
        // A save where the second knife was won earlier.
        using var f = new ScreensFixture(saved(("kl_1", "false")));
        f.Open(Collection.Knives);
        // Being unlocked is not being equipped: the save opens "kl_1" but sets no "kn", so the
        // first knife keeps the mark.
        Assert.False(f.Cell(Collection.Knives, 1).Descendant("Equipped").ActiveSelf);
        Assert.True(f.Cell(Collection.Knives, 0).Descendant("Equipped").ActiveSelf);

        f.TapCell(Collection.Knives, 1);
        Assert.Equal("1", f.Play.Text("kn"));
        Assert.Equal(nameof(Knife.KichenKnife2), f.Play.Game.knifeObject!.Name);
        // Equipping must remove the old knife, not add a second one beside it.
        Assert.Single(liveKnives(f));
        Assert.True(f.Cell(Collection.Knives, 1).Descendant("Equipped").ActiveSelf);
        Assert.False(f.Cell(Collection.Knives, 0).Descendant("Equipped").ActiveSelf);

        var equipped = f.Play.Game.knifeObject;
        // Row 2 is still locked, so the tap must change neither the stored choice nor the object
        // in play.
        f.TapCell(Collection.Knives, 2);
        Assert.Equal("1", f.Play.Text("kn"));
        Assert.Same(equipped, f.Play.Game.knifeObject);

        // The next launch equips the stored knife.
        using var again = new ScreensFixture(f.Play.Store);
        Assert.Equal(nameof(Knife.KichenKnife2), again.Play.Game.knifeObject!.Name);
    }

    /// <summary>
    /// Counts knives by the parent of each tagged object, so several tagged parts under one parent
    /// count once. A tagged object without a parent is left out.
    /// </summary>
    private static List<Engine.Core.SceneObject> liveKnives(ScreensFixture f)
    {
        var found = new List<Engine.Core.SceneObject>();
        f.World.FindObjectsWithTag(global::ChopBelt.Game.gameplay.Tags.Knife, found);
        var rigs = new List<Engine.Core.SceneObject>();
        foreach (var k in found)
            if (k.Transform.Parent != null && !rigs.Contains(k.Transform.Parent.SceneObject)) rigs.Add(k.Transform.Parent.SceneObject);
        return rigs;
    }

    [Fact]
    public void A_reward_won_in_play_is_announced_by_the_badge_and_marked_new_once()
    {
        using var f = new ScreensFixture();
        GameFixture.Win();
        GameFixture.Win(); // the first knife task: two won games
        // Both wins are recorded before the restart, and the badges are read one frame after it.
        f.Play.Game.Restart();
        f.Play.Frames(1);

        Assert.True(f.BadgeShown(Collection.Knives));
        Assert.True(f.BadgeShown(Collection.Items)); // one win was the item task's goal
        f.Open(Collection.Knives);
        Assert.True(f.NewShown(Collection.Knives, 1));
        // The seen flag is already stored while the screen is open, yet the mark and the badge
        // stay up for this visit. Closing clears the badge, and the next opening shows no mark.
        Assert.Equal("true", f.Play.Text("kis_0"));
        Assert.True(f.BadgeShown(Collection.Knives));
        Assert.Same(picture(Collection.Knives, 1), f.Icon(Collection.Knives, 1));
        Assert.False(f.ProgressShown(Collection.Knives, 1));

        f.Close(Collection.Knives);
        Assert.False(f.BadgeShown(Collection.Knives));
        f.Open(Collection.Knives);
        Assert.False(f.NewShown(Collection.Knives, 1));
        Assert.False(f.BadgeShown(Collection.Knives));
    }

    [Fact]
    public void The_item_screen_always_opens_at_the_top()
    {
        using var f = new ScreensFixture();
        f.Open(Collection.Items);
        var scroll = f.Named("ItemScroll").GetComponent<ScrollView>()!;
        var view = f.Named("ItemViewport").GetComponent<RectTransform>()!.ScreenRect;
        // Without overflow the list could not move, and the return to the top would prove nothing.
        Assert.True(scroll.ContentOverflow.Y > 0);
        Assert.Equal(view.Y, f.Named("ItemContent").GetComponent<RectTransform>()!.ScreenRect.Y, 1);

        f.World.Touch.Wheel(view.Center, -10);
        f.Play.Frames(1);
        // Vertical position runs from 1 at the top to 0 at the bottom. The large wheel step must
        // stop at exactly 0, not run past it.
        Assert.Equal(0f, scroll.NormalizedPosition.Y);
        // The last row can be reached and tapped.
        Assert.Same(f.CellRect(Collection.Items, 17),
            f.World.Ui.HitTest(f.CellRect(Collection.Items, 17).ScreenRect.Center));

        f.Close(Collection.Items);
        f.Open(Collection.Items);
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);
        Assert.Equal(view.Y, f.Named("ItemContent").GetComponent<RectTransform>()!.ScreenRect.Y, 1);
    }
}

public class CollectionLayoutTests
{
    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not count as leaving the
    /// window.
    /// </summary>
    private static bool inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Needs a shared area, so controls that merely touch pass: spans 0 to 100 and 100 to 200
    /// intersect with width 0.
    /// </summary>
    private static bool overlap(Rect a, Rect b) => a.Intersect(b).Width > 0 && a.Intersect(b).Height > 0;

    [Theory]
    [InlineData(Collection.Knives, 1280, 720)]
    [InlineData(Collection.Items, 960, 720)]
    [InlineData(Collection.Items, 1920, 1080)]
    [InlineData(Collection.Knives, 2560, 1080)]
    public void A_screen_fits_the_window_and_its_controls_do_not_overlap(Collection c, int width, int height)
    {
        using var f = new ScreensFixture();
        // The size is set and a frame run before opening, so the screen is laid out for this
        // window from the start.
        f.World.Ui.SetScreenSize(width, height);
        f.Play.Frames(1);
        f.Open(c);
        var window = new Rect(0, 0, width, height);
        string prefix = c == Collection.Knives ? "Knife" : "Item";
        var names = new[] { ScreensFixture.CloseButton(c), ScreensFixture.Screen(c) + "Task", prefix + "Scroll", ScreensFixture.UnlockButton(c), "Coins" };
        var rects = names.Select(n => f.Named(n).GetComponent<RectTransform>()!.ScreenRect).ToArray();
        foreach (var r in rects) Assert.True(inside(window, r), $"{r} leaves the window");
        // Starting j at i + 1 compares each pair once and no control with itself.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(overlap(rects[i], rects[j]), $"{names[i]} overlaps {names[j]}");

        // Every cell can be brought into view and hit.
        var scroll = f.Named(prefix + "Scroll").GetComponent<ScrollView>()!;
        for (int i = 0; i < f.CellCount(c); i++)
        {
            // Starts each cell from the top, since the previous one may have left the list at the
            // bottom.
            scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
            f.Play.Frames(1);
            var cell = f.CellRect(c, i);
            // A clip that ends above the cell's lower edge means the cell is cut off below, so the
            // list jumps to its end. Only these two positions are tried, so each cell's centre
            // must be reachable from one of them.
            if (cell.ClipRect.Bottom < cell.ScreenRect.Bottom)
            {
                scroll.NormalizedPosition = System.Numerics.Vector2.Zero;
                f.Play.Frames(1);
            }
            Assert.True(inside(window, cell.ScreenRect), $"cell {i} at {cell.ScreenRect}");
            Assert.Same(cell, f.World.Ui.HitTest(cell.ScreenRect.Center));
        }
    }
}

public class LockedCellLookTests
{
    [Theory]
    [InlineData(Collection.Knives)]
    [InlineData(Collection.Items)]
    public void Locked_cells_show_one_tile_on_both_screens_and_are_never_dimmed_away(Collection c)
    {
        using var f = new ScreensFixture();
        f.Open(c);
        // Reads the image on the cell's own object, which is the tile behind the icon, not the
        // icon itself.
        Color tile(int i) => f.Cell(c, i).SceneObject.GetComponent<Image>()!.Color;
        // Row 0's colours serve as the reference for the whole list, so a cell with a differing
        // palette fails too.
        var look = f.Cell(c, 0).SceneObject.GetComponent<ChopBelt.Game.screens.CellLook>()!;
        Assert.Equal(look.unlockedColor, tile(0));
        // Row 1 (its task under way) and the rest are locked alike, whatever the icon shows.
        for (int i = 1; i < f.CellCount(c); i++) Assert.Equal(look.lockedColor, tile(i));
        Assert.NotEqual(look.unlockedColor, look.lockedColor);
        // The screen's own back is darker still, so a locked tile stays a tile.
        var back = f.Named(ScreensFixture.Screen(c)).GetComponent<Image>()!.Color;
        // Asks for a visible gap rather than mere inequality: a difference of 0.04 or less fails.
        Assert.True(brightness(look.lockedColor) - brightness(back) > 0.04f);
        // A locked knife's cell cannot be tapped, yet it is drawn as its tile says, not dimmed.
        var button = f.Cell(c, 2).SceneObject.GetComponent<Button>()!;
        // Only knife cells are required to refuse taps when locked; the rule against dimming is
        // checked on both screens.
        if (c == Collection.Knives) Assert.False(button.Interactable);
        Assert.False(button.DimsWhenDisabled);
    }

    /// <summary>
    /// Weighted sum of the channels, with green counting most. The weights add up to 1, so a grey
    /// of 0.5 gives 0.5.
    /// </summary>
    private static float brightness(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
}
