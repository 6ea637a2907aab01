/*
 * Lays out the game's screens at many window and interface sizes and checks the screen rectangles
 * of their widgets. The helper sized builds a fixture for one window, rect reads where a widget
 * landed, and apart asserts that a set of widgets stays in the window with no two overlapping.
 * Several checks live in a private method run by two theories, one over Sizes at 100% and one over
 * SizedWindows with its interface sizes. Widgets are found by object name, so renaming one in the
 * game breaks the lookups here.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.screens;
using ChopBelt.Game.scene;
using Foundation = ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.screens;

/// <summary>The interface from a small portrait window to a very wide one.</summary>
public class WindowSizeTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 480, 800 }, { 600, 1000 }, { 1080, 1920 }, { 800, 480 }, { 1280, 720 }, { 1024, 768 }, { 2400, 600 }, { 3840, 1080 },
    };

    /// <summary>Windows and interface sizes: the larger sizes from 1280x720 up, and where a window is too small for one.</summary>
    public static readonly TheoryData<int, int, int> SizedWindows = new()
    {
        { 1280, 720, 100 }, { 480, 800, 100 }, { 2400, 600, 100 },
        { 1280, 720, 125 }, { 1024, 768, 125 }, { 720, 1280, 125 },
        { 1280, 720, 150 }, { 1920, 1080, 150 }, { 2560, 1080, 150 }, { 1280, 1024, 150 }, { 3840, 2160, 150 },
        // Smaller than 1280x720, or too narrow for 150% (those show 125%).
        { 960, 540, 150 }, { 800, 480, 150 }, { 480, 800, 150 }, { 720, 1280, 150 }, { 1080, 1920, 150 },
    };

    /// <summary>Knife 1 unlocked by its finished task, never seen, and equipped: "NEW" and "IN USE" on one cell.</summary>
    private static PreferenceStore newKnifeInUse()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("kl_1", "false");
        store.SetText("kte_0", "2");
        store.SetText("kis_0", "false");
        store.SetText("kn", "1");
        return store;
    }

    /// <summary>
    /// The interface size goes into the store before the fixture is built from it, and a store
    /// passed in is changed by that. At 100 nothing is written, so the game's own default applies.
    /// The frame at the end lets the layout follow the new screen size before a test reads
    /// rectangles.
    /// </summary>
    private static ScreensFixture sized(int width, int height, PreferenceStore? store = null, int interfaceSize = 100)
    {
        store ??= new PreferenceStore(SaveKeys.storeOptions());
        if (interfaceSize != 100) store.SetInt(GameSettings.interfaceSize.key, interfaceSize);
        var f = new ScreensFixture(store);
        f.World.Ui.SetScreenSize(width, height);
        f.Play.Frames(1);
        return f;
    }

    private static Rect rect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
    private static Rect rect(ScreensFixture f, string name) => rect(f.Named(name));
    /// <summary>
    /// Widgets that only touch do not overlap: if one ends at x = 100 and the next starts there,
    /// the shared width is 0.
    /// </summary>
    private static bool overlap(Rect a, Rect b) => a.Intersect(b).Width > 0 && a.Intersect(b).Height > 0;
    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout: in a window 1280 wide, a
    /// right edge at 1280.4 passes and one at 1280.6 fails.
    /// </summary>
    private static bool inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Checks the window bounds first, then each pair once, so seven widgets make 21 comparisons. A
    /// widget lying on another by design must be left out of the list. The names serve only the
    /// failure messages.
    /// </summary>
    private static void apart(ScreensFixture f, int width, int height, params (string name, Rect rect)[] widgets)
    {
        var window = new Rect(0, 0, width, height);
        foreach (var (name, r) in widgets) Assert.True(inside(window, r), $"{name} at {r} leaves the {width}x{height} window");
        for (int i = 0; i < widgets.Length; i++)
            for (int j = i + 1; j < widgets.Length; j++)
                Assert.False(overlap(widgets[i].rect, widgets[j].rect), $"{widgets[i].name} {widgets[i].rect} overlaps {widgets[j].name} {widgets[j].rect} at {width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_text_is_drawn_smaller_than_16_pixels(int width, int height)
    {
        using var f = sized(width, height, newKnifeInUse());
        var canvas = f.Named("Canvas").GetComponent<Canvas>()!;
        var labels = new List<Label>();
        // Walks the whole tree under the canvas without asking whether an object is active, so
        // labels on hidden panels are held to the limit too.
        void collect(Transform t)
        {
            var l = t.SceneObject.GetComponent<Label>();
            if (l != null) labels.Add(l);
            for (int i = 0; i < t.ChildCount; i++) collect(t.GetChild(i));
        }
        collect(canvas.Transform);
        // Guards against an empty pass: if the walk found hardly any labels, the size check below
        // would prove nothing.
        Assert.True(labels.Count > 30);
        // 16 px type has capitals about 12 px tall.
        var small = labels.Where(l => l.FontSize * canvas.ScaleFactor < 16f)
            .Select(l => $"'{l.SceneObject.Name}' ({l.Text}) is {l.FontSize * canvas.ScaleFactor:0.#} px").ToList();
        // The font size is multiplied by the canvas scale to get window pixels: a size of 20 at a
        // scale of 0.8 gives 16 and passes, at 0.75 it gives 15 and is listed.
        Assert.True(small.Count == 0, $"at {width}x{height}: " + string.Join("; ", small));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_main_menu_controls_fit_and_stay_apart(int width, int height) => mainMenuApart(width, height, 100);

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void At_each_interface_size_the_main_menu_controls_fit_and_stay_apart(int width, int height, int size) => mainMenuApart(width, height, size);

    private static void mainMenuApart(int width, int height, int size)
    {
        using var f = sized(width, height, interfaceSize: size);
        apart(f, width, height,
            ("title", rect(f, "Title")), ("sound", rect(f, "SoundButton")), ("settings", rect(f, "SettingsButton")),
            ("knives", rect(f, "KnivesButton")), ("items", rect(f, "ItemsButton")), ("play", rect(f, "PlayButton")), ("hint", rect(f, "Hint")));
        // The level lies on the Play button, so it would fail the overlap check above; it is
        // tested for being within the button instead.
        Assert.True(inside(rect(f, "PlayButton"), rect(f, "Level")), "the level sits on the Play button");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Three_goals_in_play_stay_clear_of_the_pause_button_the_level_and_the_coins(int width, int height) => threeGoalsApart(width, height, 100);

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void At_each_interface_size_three_goals_stay_clear_of_the_pause_button_the_level_the_coins_and_the_gauge(int width, int height, int size) =>
        threeGoalsApart(width, height, size, withGauge: true);

    private static void threeGoalsApart(int width, int height, int size, bool withGauge = false)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", "17"); // a level with three goals
        using var f = sized(width, height, store, size);
        f.Play.StartGame();
        f.Play.Frames(1);
        var goals = f.Named("Targets").Transform;
        var widgets = new List<(string, Rect)> { ("pause", rect(f, "PauseButton")), ("coins", rect(f, "Coins")), ("level", rect(f, "LevelBadge")) };
        if (withGauge) widgets.Add(("gauge", rect(f, "SpeedGauge")));
        for (int i = 0; i < goals.ChildCount; i++)
            if (goals.GetChild(i).SceneObject.ActiveSelf) widgets.Add(("goal " + i, rect(goals.GetChild(i).SceneObject)));
        // Three fixed widgets and three active goals make 6, and the gauge makes 7. Without this
        // count, a level with fewer goals would pass unnoticed.
        Assert.Equal(withGauge ? 7 : 6, widgets.Count);
        apart(f, width, height, widgets.ToArray());
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_banners_and_callouts_of_play_leave_the_goals_and_the_rest_of_the_interface_in_view(int width, int height) =>
        bannersApart(width, height, 100);

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void At_each_interface_size_the_banners_and_callouts_of_play_leave_the_goals_in_view(int width, int height, int size) =>
        bannersApart(width, height, size);

    private static void bannersApart(int width, int height, int size)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", "17"); // three goals of 50
        using var f = sized(width, height, store, size);
        f.Play.StartGame();
        f.Play.StillBelt();
        f.Play.Frames(1);
        var goals = f.Named("Targets").Transform;
        // Reads the rectangles afresh on each call, because play goes on between the checks and
        // the layout may have changed since the last one.
        List<(string, Rect)> fixedParts()
        {
            var parts = new List<(string, Rect)> { ("pause", rect(f, "PauseButton")), ("coins", rect(f, "Coins")), ("level", rect(f, "LevelBadge")), ("gauge", rect(f, "SpeedGauge")) };
            for (int i = 0; i < goals.ChildCount; i++) parts.Add(("goal " + i, rect(goals.GetChild(i).SceneObject)));
            return parts;
        }

        // A quarter of the goal and a streak of 25 at once: the milestone's word, the streak's count and call.
        for (int i = 0; i < 38; i++) f.Play.Game.cutSlice(Foundation.Vegetable.Pinapple);
        // The three goals of 50 make 150 cuts, a quarter of which is 37.5, so the 38th cut is the
        // first past it, and also past a streak of 25. The wait gives the callouts time to come
        // up.
        f.Play.Seconds(0.4f);
        var parts = fixedParts();
        foreach (var name in new[] { "MilestoneCallout", "StreakBadge", "StreakCallout" })
        {
            Assert.True(f.Named(name).ActiveInHierarchy, name + " is not up");
            parts.Add((name, rect(f, name)));
        }
        apart(f, width, height, parts.ToArray());

        // The goal met: its banner, then the finish cue, each clear of the goals and their gold numbers.
        foreach (var kind in new[] { Foundation.Vegetable.Pinapple, Foundation.Vegetable.Strawberry, Foundation.Vegetable.Goldbar })
            for (int i = 0; i < 50; i++) f.Play.Game.cutSlice(kind);
        // With the 38 cuts from before, the first kind now stands at 88 and the other two at 50,
        // so no goal is left open.
        f.Play.Seconds(0.4f);
        Assert.True(f.Named("GoalBanner").ActiveInHierarchy);
        apart(f, width, height, [.. fixedParts(), ("goal banner", rect(f, "GoalBanner"))]);
        // The finish cue is looked for only after the goal banner has had its full time, since the
        // two come one after the other.
        f.Play.Seconds(PlayHud.BannerSeconds);
        Assert.True(f.Named("FinishCue").ActiveInHierarchy);
        apart(f, width, height, [.. fixedParts(), ("finish cue", rect(f, "FinishCue"))]);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Speed_lines_race_past_without_crossing_a_panel_of_the_interface(int width, int height)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", "17"); // three goals
        using var f = sized(width, height, store);
        f.Play.StartGame();
        f.Play.StillBelt();
        var speed = f.World.FindComponent<SpeedFeedback>()!;
        f.Play.HoldKey();
        // Speed lines are sampled only from the top step on; if the gauge does not get there
        // within the limit, the test fails here.
        Assert.True(f.Play.Until(() => speed.step == SpeedFeedback.TopStep, 700));
        for (int i = 0; i < 30; i++) f.Play.Game.cutSlice(Foundation.Vegetable.Pinapple); // the streak's count is up
        var panels = new List<(string, Rect)>();
        int seen = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            f.Play.Frames(1);
            // The list is rebuilt each frame, since the streak badge can come and go; only widgets
            // that are up at that moment count as panels.
            panels.Clear();
            foreach (var name in new[] { "PauseButton", "LevelBadge", "StreakBadge", "Coins", "SpeedGauge" })
                if (f.Named(name).ActiveInHierarchy) panels.Add((name, rect(f, name)));
            var goals = f.Named("Targets").Transform;
            for (int g = 0; g < goals.ChildCount; g++) panels.Add(("goal " + g, rect(goals.GetChild(g).SceneObject)));
            foreach (var line in speed.lines)
            {
                // Lines that are switched off or fully transparent cannot be seen, so where they
                // lie does not matter.
                if (!line.SceneObject.ActiveSelf || line.Color.A <= 0f) continue;
                seen++;
                var r = rect(line.SceneObject);
                foreach (var (name, panel) in panels)
                    Assert.False(overlap(r, panel), $"a speed line at {r} crosses the {name} at {panel} ({width}x{height})");
            }
        }
        // A line is counted again in each frame that shows it, so one visible for 10 frames adds
        // 10. The minimum keeps the test from passing when hardly any lines were drawn.
        Assert.True(seen > 100, $"only {seen} lines seen");
        f.Play.ReleaseKey();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_collection_screen_keeps_its_title_task_grid_and_coins_apart(int width, int height) => collectionApart(width, height, 100);

    [Theory]
    [MemberData(nameof(SizedWindows))]
    public void At_each_interface_size_a_collection_screen_keeps_its_title_task_grid_and_coins_apart(int width, int height, int size) =>
        collectionApart(width, height, size);

    private static void collectionApart(int width, int height, int size)
    {
        foreach (var c in new[] { Collection.Knives, Collection.Items })
        {
            using var f = sized(width, height, interfaceSize: size);
            f.Open(c);
            string prefix = c == Collection.Knives ? "Knife" : "Item";
            // The main menu has an object called "Title" as well, so this one is looked up beneath
            // the collection's own screen.
            var title = f.Named(ScreensFixture.Screen(c)).Descendant("Title");
            apart(f, width, height,
                ("close", rect(f, ScreensFixture.CloseButton(c))), ("title", rect(title)), ("coins", rect(f, "Coins")),
                ("task", rect(f, ScreensFixture.Screen(c) + "Task")), ("grid", rect(f, prefix + "Scroll")),
                ("unlock", rect(f, ScreensFixture.UnlockButton(c))));
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_new_and_in_use_marks_on_one_knife_never_overlap(int width, int height)
    {
        using var f = sized(width, height, newKnifeInUse());
        f.Open(Collection.Knives);
        var cell = f.Cell(Collection.Knives, 1);
        var mark = cell.Descendant("New");
        var equipped = cell.Descendant("Equipped");
        // Both marks must be showing, or the overlap check below would pass without testing
        // anything.
        Assert.True(mark.ActiveInHierarchy && equipped.ActiveInHierarchy);
        var tile = rect(cell.SceneObject);
        Assert.True(inside(tile, rect(mark)) && inside(tile, rect(equipped)));
        Assert.False(overlap(rect(mark), rect(equipped)), $"{rect(mark)} and {rect(equipped)} at {width}x{height}");
    }
}
