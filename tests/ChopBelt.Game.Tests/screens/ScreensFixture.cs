/*
 * Gives tests of the two collection screens one set of helpers over a running gameplay scene. A
 * Collection value is turned into widget names, the names into scene objects, and those are tapped
 * or read. Input goes through the world's touch and back controls followed by one frame, so a
 * result can be checked straight after the call.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.Tests.gameplay;

namespace ChopBelt.Game.Tests.screens;

/// <summary>Which collection screen a test drives, by the names the scene gives its widgets.</summary>
public enum Collection { Knives, Items }

/// <summary>The gameplay scene with helpers for the menu screens: open, close, tap cells, read what a cell shows.</summary>
internal sealed class ScreensFixture : IDisposable
{
    /// <summary>
    /// Every argument is handed on to the PlayFixture, which this fixture owns and disposes.
    /// </summary>
    public ScreensFixture(PreferenceStore? store = null, Func<PreferenceStore, IPreferences>? wrap = null, Engine.Hosting.IOutputSink? output = null,
        Action<World>? beforeLoad = null) =>
        Play = new PlayFixture(store, wrap: wrap, output: output, beforeLoad: beforeLoad);

    public PlayFixture Play { get; }
    public World World => Play.World;

    /// <summary>
    /// In this group of name helpers, anything other than Knives is treated as Items, so a third
    /// collection would need every one of them changed.
    /// </summary>
    public static string MenuButton(Collection c) => c == Collection.Knives ? "KnivesButton" : "ItemsButton";
    public static string CloseButton(Collection c) => c == Collection.Knives ? "KnifeScreenCloseButton" : "ItemScreenCloseButton";
    public static string UnlockButton(Collection c) => c == Collection.Knives ? "KnifeUnlockButton" : "ItemUnlockButton";
    public static string Content(Collection c) => c == Collection.Knives ? "KnifeContent" : "ItemContent";
    public static string Screen(Collection c) => c == Collection.Knives ? "KnifeScreen" : "ItemScreen";

    /// <summary>
    /// Throws with the missing name, so a renamed widget fails here rather than as a null further
    /// on.
    /// </summary>
    public SceneObject Named(string name) => World.Find(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public void Open(Collection c) => Play.Tap(MenuButton(c));
    public void Close(Collection c) => Play.Tap(CloseButton(c));
    public void Unlock(Collection c) => Play.Tap(UnlockButton(c));
    public string TaskText(Collection c) => LabelText(Screen(c) + "Task");
    /// <summary>
    /// Reads the screen's own switch only, not whether its parents are active.
    /// </summary>
    public bool IsOpen(Collection c) => Named(Screen(c)).ActiveSelf;

    public bool BadgeShown(Collection c) => Named(MenuButton(c)).Descendant("Badge").ActiveSelf;

    /// <summary>
    /// Cells are the content object's children in order, counted from zero.
    /// </summary>
    public Transform Cell(Collection c, int i) => Named(Content(c)).Transform.GetChild(i);
    public RectTransform CellRect(Collection c, int i) => Cell(c, i).SceneObject.GetComponent<RectTransform>()!;
    public int CellCount(Collection c) => Named(Content(c)).Transform.ChildCount;
    public Sprite? Icon(Collection c, int i) => Cell(c, i).Descendant("Icon").GetComponent<Image>()!.Sprite;
    public bool ProgressShown(Collection c, int i) => Cell(c, i).Descendant("Progress").ActiveSelf;
    public float Fill(Collection c, int i) => Cell(c, i).Descendant("Progress").Descendant("Fill").GetComponent<Image>()!.FillAmount;
    public bool NewShown(Collection c, int i) => Cell(c, i).Descendant("New").ActiveSelf;

    /// <summary>Taps the middle of a cell where it is on screen now, as the mouse would.</summary>
    public void TapCell(Collection c, int i) => TapAt(CellRect(c, i).ScreenRect.Center);

    /// <summary>
    /// Press and release both come before the single step, so the world gets a complete tap within
    /// one frame.
    /// </summary>
    public void TapAt(Vector2 point)
    {
        World.Touch.Press(0, point);
        World.Touch.Release(0, point);
        World.Step();
    }

    /// <summary>The host's Escape key, then one frame.</summary>
    public void Escape()
    {
        World.Back.Press();
        World.Step();
    }

    /// <summary>
    /// Takes the text of the object's own label, or else of the first label beneath it, which lets
    /// a button be named to read its caption. With no label at all it throws.
    /// </summary>
    public string LabelText(string name) => Named(name).GetComponent<Label>()?.Text
        ?? Named(name).GetComponentInChildren<Label>()!.Text;

    public void Dispose() => Play.Dispose();
}
