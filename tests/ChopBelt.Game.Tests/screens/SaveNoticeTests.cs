/*
 * Checks that the notice about unsaved progress appears, uses the right words, goes away again and
 * fits on screen. Saving is made to fail in two ways: a store built to refuse writes for a chosen
 * cause, and a real folder where the save's temporary file cannot be created. Each test then runs
 * the scene on that store and reads the notice on the main menu and in the game-over popup. The
 * layout test compares screen rectangles, with half a unit of tolerance, for every window and
 * interface size it is given.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;
using ChopBelt.Game.Tests.faults;

namespace ChopBelt.Game.Tests.screens;

/// <summary>
/// A player who is not being saved is told so where they look, the main menu and the game-over popup, in the game's
/// words for the cause, for as long as it lasts; it fits every window and interface size and covers nothing.
/// </summary>
public class SaveNoticeTests
{
    /// <summary>
    /// Needs no folder or real failure: the options alone put the store in the refusing state, and
    /// the cause is what the notice's wording depends on.
    /// </summary>
    private static PreferenceStore refused(UnsavedCause cause) => new(new PreferenceStoreOptions
    {
        IsKnownKey = SaveKeys.isKnown,
        WritesRefused = "the save folder cannot be kept",
        WritesRefusedCause = cause,
    });

    /// <summary>
    /// Returns null when the notice is not showing. Visibility is judged through the whole
    /// hierarchy, so a notice inside a hidden menu or popup counts as silent even if its own body
    /// is switched on.
    /// </summary>
    private static string? notice(FeedbackFixture f, string name)
    {
        var body = f.Named(name).Descendant("Body");
        return body.ActiveInHierarchy ? body.Descendant("Text").GetComponent<Label>()!.Text : null;
    }

    /// <summary>
    /// Each fragment belongs to one cause only, so a notice worded for the wrong cause fails the
    /// test. The full sentences are left free to change.
    /// </summary>
    public static TheoryData<UnsavedCause, string> Causes => new()
    {
        { UnsavedCause.InUse, "another ChopBelt is open" },
        { UnsavedCause.NoLocks, "cannot lock" },
        { UnsavedCause.LockBlocked, "prefs.lock" },
        { UnsavedCause.ReadOnly, "read-only" },
        { UnsavedCause.DiskFull, "disk is full" },
        { UnsavedCause.NoFolder, "folder is missing" },
        { UnsavedCause.WriteFailed, "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_menu_and_the_game_over_popup_name_the_cause(UnsavedCause cause, string words)
    {
        using var f = new FeedbackFixture(refused(cause));
        var said = notice(f, SaveNoticeScene.MenuNoticeName);
        Assert.NotNull(said);
        Assert.StartsWith("Not saving: ", said);
        Assert.Contains(words, said);

        // The popup exists for the player only once a game has ended, so a whole game is played to
        // its end before its notice is read and compared with the menu's, word for word.
        f.Play.StartGame();
        f.Play.StillBelt();
        f.ReachCarpet();
        Assert.True(f.Play.Until(() => f.Shown("ContinueButton"), 300));
        Assert.Equal(said, notice(f, SaveNoticeScene.PopupNoticeName));
        // Back at the menu after the game, still not saved: still said.
        f.Play.Tap("ContinueButton");
        f.Play.Frames(2);
        Assert.Equal(said, notice(f, SaveNoticeScene.MenuNoticeName));
    }

    [Fact]
    public void A_failed_write_is_said_until_a_later_one_succeeds_and_a_clean_start_says_nothing()
    {
        // Declared first so that it is disposed last, after the log capture and the second fixture
        // have finished with the folder.
        using var dir = new TempDir();
        var log = new Log();
        using var _ = log.Capture();
        var store = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
        // The save's temporary file cannot be made while a directory has its name.
        var inTheWay = Path.Combine(dir.Path, PreferenceStore.FileName + ".tmp");
        Directory.CreateDirectory(inTheWay);
        // The block ends the first session before the folder is opened again below, as a restart
        // of the game would.
        using (var f = new FeedbackFixture(store))
        {
            f.Play.Frames(2);
            Assert.Contains("cannot be written", notice(f, SaveNoticeScene.MenuNoticeName));
            f.Play.StartGame();
            f.Play.StillBelt();
            f.ReachCarpet();
            Assert.True(f.Play.Until(() => f.Shown("ContinueButton"), 300));
            Assert.Contains("cannot be written", notice(f, SaveNoticeScene.PopupNoticeName));

            // The way clear, the next write (the sound switched off) keeps everything, and the notice goes.
            Directory.Delete(inTheWay);
            // Clearing the obstacle is not enough by itself: the notice must still be there on the
            // menu, because no write has succeeded yet.
            f.Play.Tap("ContinueButton");
            f.Play.Frames(2);
            Assert.NotNull(notice(f, SaveNoticeScene.MenuNoticeName));
            // Changing the sound setting causes the write that succeeds. Only then may the store
            // report that it is saving and the notice disappear.
            f.Play.Tap("SoundButton");
            f.Play.Frames(2);
            Assert.True(store.SaveState.IsSaving);
            Assert.Null(notice(f, SaveNoticeScene.MenuNoticeName));
        }

        // A second store on the same folder can know only what reached the disk, so this value
        // proves the late write carried it there.
        var next = PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions());
        Assert.Equal("1", next.GetText("ln"));
        using var again = new FeedbackFixture(next);
        again.Play.Frames(2);
        Assert.Null(notice(again, SaveNoticeScene.MenuNoticeName));
    }

    private static Rect rect(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
    /// <summary>
    /// Both directions must overlap by more than half a unit. Neighbours that merely touch, or
    /// cross by 0.3 through rounding, do not count as covering each other.
    /// </summary>
    private static bool overlap(Rect a, Rect b) => a.Intersect(b).Width > 0.5f && a.Intersect(b).Height > 0.5f;
    /// <summary>
    /// Each edge may stick out by up to half a unit: in a window 1280 wide, a right edge at 1280.4
    /// passes and one at 1280.6 fails.
    /// </summary>
    private static bool inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    /// <summary>What is drawn under <paramref name="root"/> but the notice and what holds it: every shown picture and text.</summary>
    private static IEnumerable<(string name, Rect rect)> drawn(SceneObject root, SceneObject notice)
    {
        var all = new List<RectTransform>();
        root.GetComponentsInChildren(all);
        foreach (var rt in all)
        {
            var o = rt.SceneObject;
            // Objects that hold the notice are skipped because they surround it by design, and the
            // notice's own parts because they would overlap themselves. The root is left out too.
            if (!o.ActiveInHierarchy || o == root || isUnder(o, notice) || isUnder(notice, o)) continue;
            // A label with empty text draws nothing and is ignored, while an image counts whatever
            // its sprite.
            bool shows = o.GetComponent<Label>() is { Text.Length: > 0 } || o.GetComponent<Image>() != null;
            if (shows) yield return (o.Name, rt.ScreenRect);
        }
    }

    /// <summary>
    /// The walk starts at the object itself, so an object counts as under itself. That is how drawn
    /// also leaves out the notice's own body.
    /// </summary>
    private static bool isUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(WindowSizeTests.SizedWindows), MemberType = typeof(WindowSizeTests))]
    public void The_notice_fits_the_window_and_covers_nothing_on_the_menu_or_in_the_popup(int width, int height, int size)
    {
        var store = refused(UnsavedCause.InUse);
        // The size goes into the store before the fixture is built, so the scene starts with it,
        // as on a launch with a saved setting.
        store.SetInt(GameSettings.interfaceSize.key, size);
        using var f = new FeedbackFixture(store);
        f.World.Ui.SetScreenSize(width, height);
        // The frames let the layout settle to the new window size before any rectangle is read.
        f.Play.Frames(2);
        var window = new Rect(0, 0, width, height);

        var onMenu = f.Named(SaveNoticeScene.MenuNoticeName).Descendant("Body");
        Assert.True(onMenu.ActiveInHierarchy);
        Assert.True(inside(window, rect(onMenu)), $"the menu's notice {rect(onMenu)} leaves the {width}x{height} window");
        foreach (var (name, r) in drawn(f.Named("Canvas"), onMenu))
            Assert.False(overlap(rect(onMenu), r), $"the menu's notice {rect(onMenu)} covers {name} {r} at {width}x{height}, {size}%");

        // The popup is measured after a win and after a loss, since its contents may differ. The
        // win comes first, and the second round has to leave that popup through its button before
        // it can start another game.
        foreach (bool won in new[] { true, false })
        {
            if (!won)
            {
                f.Play.Tap("ContinueButton");
                f.Play.Frames(2);
            }
            f.Play.StartGame();
            f.Play.StillBelt();
            if (won) f.ReachCarpet(); else f.ChopSpikes();
            // Waiting for the button alone is not enough: the popup must also report that it is
            // done, so that its final rectangles are the ones measured.
            Assert.True(f.Play.Until(() => f.Shown("ContinueButton") && f.Popup.isDone, 600));
            var box = f.Named("GameOverPopup").Descendant("Panel");
            var inPopup = f.Named(SaveNoticeScene.PopupNoticeName).Descendant("Body");
            Assert.True(inPopup.ActiveInHierarchy);
            Assert.True(inside(window, rect(box)), $"the popup {rect(box)} leaves the window");
            // Two nested checks, panel within window and notice within panel, so a failure tells
            // which of them broke out.
            Assert.True(inside(rect(box), rect(inPopup)), $"the popup's notice {rect(inPopup)} leaves its panel {rect(box)}");
            foreach (var (name, r) in drawn(box, inPopup))
                Assert.False(overlap(rect(inPopup), r), $"the popup's notice {rect(inPopup)} covers {name} {r} ({(won ? "won" : "lost")}) at {width}x{height}, {size}%");
        }
    }
}
