/*
 * Covers the order in which a button's actions run and who hears a click. Scene bindings, added as
 * persistent listeners, are told apart from code listeners, which RemoveAllListeners drops. The
 * interface-wide Clicked event comes after the button's own actions.
 */
using System.Numerics;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void RemovingCodeActionsKeepsSceneBindingsAndClonesKeepTheirOwnLists()
    {
        var ui = new UiScene();
        var calls = new List<string>();
        var pattern = ui.ButtonAt("cell", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        pattern.AddPersistentListener(() => calls.Add("scene"));
        pattern.AddListener(() => calls.Add("old"));

        var clone = ui.World.Instantiate(pattern.SceneObject, ui.Root).GetComponent<Button>()!;
        clone.RemoveAllListeners();
        clone.AddListener(() => calls.Add("new"));
        clone.Click();
        pattern.Click();
        // The clone's click gives "scene" and "new", then the pattern's gives "scene" and "old":
        // clearing the clone touched neither its scene binding nor the pattern's list.
        Assert.Equal(new[] { "scene", "new", "scene", "old" }, calls);
    }

    [Fact]
    public void AnActionAddedDuringAClickRunsFromTheNextClick()
    {
        var ui = new UiScene();
        var button = ui.ButtonAt("b", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        int late = 0;
        // Each click adds one more inner action. The first click only adds; the second runs that
        // one and adds another that has to wait, so late is 1 and not 2.
        button.AddListener(() => button.AddListener(() => late++));
        button.Click();
        Assert.Equal(0, late);
        button.Click();
        Assert.Equal(1, late);
    }

    [Fact]
    public void EveryClickIsHeardByTheInterfaceAfterItsActionsAndADisabledButtonIsNot()
    {
        var ui = new UiScene();
        var calls = new List<string>();
        var button = ui.ButtonAt("b", ui.Root, new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        button.AddPersistentListener(() => calls.Add("action"));
        ui.World.Ui.Clicked.AddListener(b => calls.Add("heard " + b.SceneObject.Name));
        ui.World.Ui.Clicked.AddListener(_ => throw new InvalidOperationException("a listener fails"));
        using var log = ui.World.Log.Capture();
        button.Click();
        button.Interactable = false;
        button.Click();
        Assert.Equal(new[] { "action", "heard b" }, calls);
        // One error from two clicks shows that the failing listener was logged rather than thrown
        // to the caller, and that the disabled click did not reach it.
        Assert.Single(log.Messages(Logging.LogLevel.Error));
    }
}
