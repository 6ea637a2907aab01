/*
 * Measures the laid-out interface in pixels over a range of window sizes and interface sizes.
 * `sized` starts a game with the size already saved, and `screens` then drives that game from menu
 * to settings, play, pause, loss and collections, stopping at each. Because `screens` is a lazy
 * iterator, the game stands in the named screen only while the loop body runs. A test must
 * therefore measure inside the loop and leave the game as it found it; collecting the names first
 * would measure just the last state.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

/// <summary>
/// The interface size: every text shown is as large as it promises, the settings pages keep their rows whole and
/// apart, and a window too small for the size chosen shows the largest that fits and says so.
/// </summary>
public class InterfaceSizeTests
{
    /// <summary>
    /// Each row is a window width, a window height and an interface size in percent, shared with
    /// WindowSizeTests so both cover the same cases.
    /// </summary>
    public static TheoryData<int, int, int> SizedWindows => WindowSizeTests.SizedWindows;

    /// <summary>
    /// The size is stored before the fixture is built, so the game starts with it. The window is
    /// resized afterwards, and one frame lets the layout follow.
    /// </summary>
    private static FeedbackFixture sized(int width, int height, int size, int level = 17)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetInt(GameSettings.interfaceSize.key, size);
        var f = new FeedbackFixture(store, level);
        f.World.Ui.SetScreenSize(width, height);
        f.Play.Frames(1);
        return f;
    }

    private static Rect rect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
    /// <summary>
    /// Rectangles must share more than half a pixel both ways to count. Neighbours that touch, or
    /// cross by 0.4 px through rounding, do not overlap.
    /// </summary>
    private static bool overlap(Rect a, Rect b) => a.Intersect(b).Width > 0.5f && a.Intersect(b).Height > 0.5f;
    /// <summary>
    /// Allows half a pixel on each side: a left edge at -0.4 is still inside a window starting at
    /// 0, one at -0.6 is not.
    /// </summary>
    private static bool inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    /// <summary>Sets the game in each of its screens in turn and names it.</summary>
    private static IEnumerable<string> screens(FeedbackFixture f)
    {
        yield return "main menu";
        foreach (var tab in new[] { "GeneralTab", "AccessibilityTab", "ControlsTab" })
        {
            // Only the first tab needs the panel opened; it stays open while the other tabs are
            // visited.
            if (!f.Settings.isShown) f.Play.Tap("SettingsButton");
            f.Play.Tap(tab);
            Assert.True(f.Settings.isShown);
            // A vertical position of 1 is the top of the page and 0 its end. Both are visited
            // because a long page shows only some of its rows at a time.
            foreach (var scroll in scrolls(f)) scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
            // Lays out at once, so the rectangles match the new scroll position without a frame
            // passing.
            f.World.Ui.Layout();
            yield return tab + " at its top";
            foreach (var scroll in scrolls(f)) scroll.NormalizedPosition = System.Numerics.Vector2.Zero;
            f.World.Ui.Layout();
            yield return tab + " at its end";
        }
        f.Play.Tap("SettingsDoneButton");
        f.Play.StartGame();
        f.Play.Frames(2);
        Assert.True(f.Shown("Gameplay"));
        yield return "play";
        f.Screens.Escape();
        Assert.True(f.Shown("PausePanel"));
        yield return "pause";
        // The run must be resumed before the knife can reach the spikes and bring up the loss
        // popup.
        f.Play.Tap("ResumeButton");
        f.Play.StillBelt();
        f.ChopSpikes();
        f.Play.Seconds(1.5f);
        Assert.True(f.Shown("GameOverPopup") && f.Shown("ContinueButton"));
        yield return "game over";
        // Leaves the popup for the menu, from which the collections are opened. Each is closed
        // again before the next one opens.
        f.Play.Tap("ContinueButton");
        f.Play.Frames(2);
        foreach (var c in new[] { Collection.Knives, Collection.Items })
        {
            f.Screens.Open(c);
            Assert.True(f.Screens.IsOpen(c));
            yield return c.ToString();
            f.Screens.Close(c);
        }
    }

    private static List<ScrollView> scrolls(FeedbackFixture f)
    {
        var list = new List<ScrollView>();
        f.Named("SettingsPanel").GetComponentsInChildren(list);
        return list;
    }

    private static List<Label> shownLabels(World w)
    {
        var labels = new List<Label>();
        foreach (var rt in w.Ui.DrawOrder)
        {
            var l = rt.SceneObject.GetComponent<Label>();
            if (l == null || l.Text.Length == 0 || !rt.SceneObject.ActiveInHierarchy) continue;
            // Skips text scrolled wholly out of view above or below; a label cut only in part is
            // still measured.
            if (rt.ClipRect.Intersect(rt.ScreenRect).Height <= 0) continue;
            labels.Add(l);
        }
        return labels;
    }

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void Every_text_shown_is_as_large_as_the_size_promises(int width, int height, int size)
    {
        // 16 px type everywhere; from 1280x720 up, 150% makes that 24 px at the least.
        float least = size == 150 && width >= 1280 && height >= 720 ? 24f : 16f;
        using var f = sized(width, height, size);
        foreach (var screen in screens(f))
        {
            var labels = shownLabels(f.World);
            // An empty list would pass the size check, so a screen must show at least three texts.
            Assert.True(labels.Count >= 3, $"{screen}: only {labels.Count} texts");
            // The size on screen is the font size times the scale: 12 at scale 1.5 gives 18 px,
            // enough for a least of 16 but not of 24. The 0.01 absorbs float rounding.
            var small = labels.Where(l => l.FontSize * l.SceneObject.GetComponent<RectTransform>()!.Scale < least - 0.01f)
                .Select(l => $"'{l.SceneObject.Name}' ({l.Text}) {l.FontSize * l.SceneObject.GetComponent<RectTransform>()!.Scale:0.#} px").ToList();
            Assert.True(small.Count == 0, $"{screen} at {width}x{height}, {size}%: " + string.Join("; ", small));
        }
    }

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void The_settings_pages_keep_every_row_whole_and_its_parts_apart(int width, int height, int size)
    {
        using var f = sized(width, height, size);
        var window = new Rect(0, 0, width, height);
        // TakeWhile ends the walk when "play" is reached, so the pause, loss and collection
        // screens are never visited here.
        foreach (var screen in screens(f).TakeWhile(s => s != "play"))
        {
            // The main menu comes first, with the settings still closed, and has no page to
            // measure.
            if (!f.Settings.isShown) continue;
            var box = rect(f.Named("SettingsPanel").Descendant("Panel"));
            Assert.True(inside(window, box), $"{screen}: the panel {box} leaves the window");
            var top = new[] { "Title", "SettingsDoneButton", "SettingsTabs" }.Select(n => (n, r: rect(f.Named("SettingsPanel").Descendant(n)))).ToList();
            var tabs = new[] { "GeneralTab", "AccessibilityTab", "ControlsTab" }.Select(n => (n, r: rect(f.Named(n)))).ToList();
            foreach (var (n, r) in top.Concat(tabs)) Assert.True(inside(box, r), $"{screen}: {n} {r} leaves the panel {box}");
            // Positions follow the array above: 0 is the title, 1 DONE, 2 the tab strip. The tabs
            // lie within the strip, so they are compared only with each other.
            Assert.False(overlap(top[0].r, top[1].r) || overlap(top[0].r, top[2].r) || overlap(top[1].r, top[2].r), $"{screen}: the title, DONE and the tabs overlap");
            // Starting j at i + 1 compares each pair once: 0-1, 0-2 and 1-2 for the three tabs.
            for (int i = 0; i < tabs.Count; i++)
                for (int j = i + 1; j < tabs.Count; j++) Assert.False(overlap(tabs[i].r, tabs[j].r), $"{screen}: {tabs[i].n} overlaps {tabs[j].n}");

            var page = f.Settings.pages[f.Settings.page];
            var pageRect = rect(page);
            Assert.False(overlap(pageRect, top[1].r) || overlap(pageRect, top[2].r), $"{screen}: the page runs under the tabs or DONE");
            var content = page.GetComponentInChildren<GridLayout>()!.Transform;
            for (int r = 0; r < content.ChildCount; r++)
            {
                var row = content.GetChild(r).SceneObject;
                var rowRect = rect(row);
                // Only the width is held to the page, because a scrolled page rightly has rows
                // above or below its view.
                Assert.True(rowRect.X >= pageRect.X - 0.5f && rowRect.Right <= pageRect.Right + 0.5f, $"{screen}: row {row.Name} is wider than the page");
                var parts = new List<(string n, Rect r)>();
                // The parts are the row's direct children; anything nested deeper is not measured
                // by itself.
                for (int p = 0; p < row.Transform.ChildCount; p++)
                {
                    var part = row.Transform.GetChild(p).SceneObject;
                    parts.Add((part.Name, rect(part)));
                    Assert.True(inside(rowRect, rect(part)), $"{screen}: {part.Name} {rect(part)} leaves its row {rowRect}");
                }
                for (int i = 0; i < parts.Count; i++)
                    for (int j = i + 1; j < parts.Count; j++)
                        Assert.False(overlap(parts[i].r, parts[j].r), $"{screen} at {width}x{height}, {size}%: {parts[i].n} overlaps {parts[j].n}");
            }
        }
    }

    [Fact]
    public void A_window_too_narrow_for_the_size_chosen_shows_the_largest_that_fits_and_the_page_says_so()
    {
        using var f = sized(480, 800, 150, level: 0);
        var canvas = f.Named("Canvas").GetComponent<Canvas>()!;
        // 150% would be a zoom of 1.5, but a window 480 wide gets 1.25. The setting itself keeps
        // the player's choice, so the value shown below is still 150%.
        Assert.Equal(1.25f, canvas.Zoom);
        f.OpenSettings("AccessibilityTab");
        Assert.Equal("150%", f.Text("SizeValue"));
        // Ties the label to the page's own message for these two numbers; the next check pins the
        // wording itself.
        Assert.Equal(AccessibilityPage.tooSmall(150, 125), f.Text("InterfaceSizeExplanation"));
        Assert.Equal("This window is too small for 150%, so 125% is used.", f.Text("InterfaceSizeExplanation"));

        // Turned to a wide window the whole 150% fits, and the row says what the setting does once more.
        f.World.Input.Resize(800, 480);
        // Gives the resize time to reach both the canvas zoom and the explanation text before they
        // are read.
        f.Play.Frames(2);
        Assert.Equal(1.5f, canvas.Zoom);
        Assert.Equal(AccessibilityPage.SizeExplanation, f.Text("InterfaceSizeExplanation"));
        // Chosen smaller, nothing is too small.
        f.World.Input.Resize(480, 800);
        f.Play.Frames(2);
        f.TapSetting("SizeDownButton");
        // The step down starts from the chosen 150%, not from the 125% in use. Zoom and setting
        // now agree, so the warning gives way to the usual explanation.
        Assert.Equal((1.25f, "125%"), (canvas.Zoom, f.Text("SizeValue")));
        Assert.Equal(AccessibilityPage.SizeExplanation, f.Text("InterfaceSizeExplanation"));
    }
}
