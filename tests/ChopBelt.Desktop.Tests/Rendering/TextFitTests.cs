/*
 * Lays out the labels on show in the game's screens with the desktop renderer's fonts and checks
 * that none outgrows its box. A world is built for a window size, an interface size and a level,
 * then clicked from screen to screen, with Overflows measuring at each stop. The spills of a whole
 * walk are gathered and asserted once at the end, so one failure names them all. The order of
 * clicks matters, since each button has to be reachable from the screen left open before it.
 */
using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;

namespace ChopBelt.Desktop.Tests.Rendering;

/// <summary>
/// Every text of every screen, measured with the game's own fonts as the renderer lays it out, fits the box the layout
/// gives it, at each interface size: a line no wider than its box, wrapped lines no taller. A text that spills out
/// of its box is what overlaps its neighbours on screen.
/// </summary>
public sealed class TextFitTests : IClassFixture<TextFitTests.Faces>
{
    /// <summary>
    /// As a class fixture this is made once and shared by the test cases, so the fonts are not
    /// loaded again for each window size.
    /// </summary>
    public sealed class Faces : IDisposable
    {
        internal readonly FontFace Regular, Bold;

        public Faces()
        {
            var (regular, bold) = Fonts.Prepare();
            Regular = regular ?? throw new InvalidOperationException("DejaVu Sans is needed: apt-get install fonts-dejavu-core");
            // Without a bold font this is the same object as Regular, and bold labels are measured
            // with the regular face.
            Bold = bold ?? regular;
        }

        public void Dispose()
        {
            Regular.Unload();
            // A fallback Bold is the face already unloaded above, so it must not be unloaded a
            // second time.
            if (!ReferenceEquals(Bold, Regular)) Bold.Unload();
        }
    }

    private readonly Faces _faces;

    public TextFitTests(Faces faces) => _faces = faces;

    /// <summary>
    /// Window width and height, then the interface size in percent.
    /// </summary>
    public static TheoryData<int, int, int> Windows => new()
    {
        { 1280, 720, 100 }, { 480, 800, 100 }, { 2400, 600, 100 }, { 1280, 720, 125 }, { 720, 1280, 125 },
        { 1280, 720, 150 }, { 1920, 1080, 150 }, { 1280, 1024, 150 }, { 800, 480, 150 }, { 480, 800, 150 },
    };

    private static World game(int width, int height, int size, int level, bool refused = false)
    {
        // With refused set, the store is told that writes are refused because the folder is in
        // use, which is what brings up the unsaved notice.
        var store = new PreferenceStore(new PreferenceStoreOptions
        {
            IsKnownKey = SaveKeys.isKnown,
            WritesRefused = refused ? "the save folder is in use" : null,
            WritesRefusedCause = UnsavedCause.InUse,
        });
        // Interface size and level go into the store before the world is built over it.
        store.SetInt(GameSettings.interfaceSize.key, size);
        store.SetText("ln", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var world = new World(new WorldOptions { Preferences = store });
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        // The size is fed in as input, so it needs a step to take hold before anything is
        // measured.
        world.Input.Resize(width, height);
        world.Step();
        world.Step();
        return world;
    }

    private static void click(World w, string name)
    {
        w.Find(name)!.GetComponent<Button>()!.Click();
        w.Step();
    }

    /// <summary>
    /// Runs lazily, so the result must be used up before the world moves on; the callers do so at
    /// once with AddRange.
    /// </summary>
    private IEnumerable<string> Overflows(World w, string screen)
    {
        var layout = new TextLayout();
        foreach (var rt in w.Ui.DrawOrder)
        {
            var label = rt.SceneObject.GetComponent<Label>();
            if (label == null || label.Text.Length == 0 || !rt.SceneObject.ActiveInHierarchy) continue;
            var box = rt.ScreenRect;
            // A label scrolled wholly out of its clip area is skipped, but one that shows only in
            // part is measured in full.
            if (rt.ClipRect.Intersect(box).Height <= 0) continue;
            float px = label.FontSize * rt.Scale;
            // A wrap width of 0 stands for no wrapping: such a label keeps its own line breaks
            // only, and its widest line is held against the box.
            layout.Update(label.Text, px, label.Wrap ? box.Width : 0, label.Bold ? _faces.Bold : _faces.Regular);
            float widest = 0;
            // Width and height are judged apart. With a line height of 20 and a box 40 high, the
            // layout may reach 40 + 4 + 1 = 45.
            foreach (var line in layout.Lines) widest = MathF.Max(widest, line.Width);
            // A pixel of rounding either way; a wrapped text may not run more than a fifth of a line past its box.
            if (widest > box.Width + 1 || layout.Height > box.Height + layout.LineHeight * 0.2f + 1)
                yield return $"{screen}: '{label.Text}' ({rt.SceneObject.Name}) is {widest:0}x{layout.Height:0} in {box.Width:0}x{box.Height:0}";
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_text_fits_its_box(int width, int height, int size)
    {
        var spills = new List<string>();
        var w = game(width, height, size, level: 17);
        spills.AddRange(Overflows(w, "main menu"));
        click(w, "SettingsButton");
        foreach (var tab in new[] { "GeneralTab", "AccessibilityTab", "ControlsTab" })
        {
            click(w, tab);
            // Gathered anew for each tab, after the click has opened it.
            var scrolls = new List<ScrollView>();
            w.Find("SettingsPanel")!.GetComponentsInChildren(scrolls);
            // Labels out of the clip area are not measured, so the page is looked at from its two
            // ends and the middle.
            foreach (var at in new[] { 1f, 0.5f, 0f })
            {
                foreach (var s in scrolls) s.NormalizedPosition = new System.Numerics.Vector2(0, at);
                // Laid out directly, so that the boxes follow the new scroll position without a
                // step of the game.
                w.Ui.Layout();
                spills.AddRange(Overflows(w, $"{tab} scrolled to {at}"));
            }
        }
        // What the page says while it listens for a key.
        click(w, "BackKeyButton");
        spills.AddRange(Overflows(w, "listening"));
        click(w, "SettingsDoneButton");
        foreach (var screen in new[] { "KnivesButton", "ItemsButton" })
        {
            click(w, screen);
            spills.AddRange(Overflows(w, screen));
            click(w, screen == "KnivesButton" ? "KnifeScreenCloseButton" : "ItemScreenCloseButton");
        }
        GameplayManager.instance!.startGame();
        w.Step();
        spills.AddRange(Overflows(w, "play"));
        w.Back.Press();
        w.Step();
        spills.AddRange(Overflows(w, "pause"));

        // The static manager is used again below, so the second world is built only when the first
        // is finished with.
        var first = game(width, height, size, level: 0);
        GameplayManager.instance!.startGame();
        first.Step();
        spills.AddRange(Overflows(first, "the first level's hint"));
        Assert.True(spills.Count == 0, $"at {width}x{height}, {size}%:\n" + string.Join("\n", spills));
    }

    // Each cause's words, on the menu and in the won game's popup, where the coins take the most room.
    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_unsaved_notice_fits_its_box(int width, int height, int size)
    {
        var spills = new List<string>();
        var w = game(width, height, size, level: 0, refused: true);
        var causes = Enum.GetValues<UnsavedCause>().Where(c => c != UnsavedCause.None).ToArray();
        // Needs the notice to be on show already. The world was refused for one cause only, so the
        // words of the others are put into the label by hand and measured without a step between.
        void each(string notice, string screen)
        {
            // Hidden labels are searched too, so that a missing notice fails with the message
            // below and not on a null.
            var text = w.Find(notice)!.GetComponentInChildren<Label>(includeInactive: true)!;
            Assert.True(text.SceneObject.ActiveInHierarchy, $"no notice on the {screen}");
            foreach (var cause in causes)
            {
                text.Text = SaveNotice.textOf(cause);
                spills.AddRange(Overflows(w, $"{screen}, {cause}"));
            }
        }
        each(SaveNoticeScene.MenuNoticeName, "main menu");
        GameplayManager.instance!.startGame();
        w.Step();
        GameplayManager.instance!.gameOver(ChopBelt.Game.foundation.GameOverStatus.Won);
        // The popup's button takes some steps to appear. The bound of 600 keeps the loop from
        // running for ever, and the check inside each then reports a notice that is not there.
        for (int i = 0; i < 600 && !w.Find("ContinueButton")!.ActiveInHierarchy; i++) w.Step();
        each(SaveNoticeScene.PopupNoticeName, "game-over popup");
        Assert.True(spills.Count == 0, $"at {width}x{height}, {size}%:\n" + string.Join("\n", spills));
    }
}
