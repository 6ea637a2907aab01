using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.screens;

/// <summary>
/// What the two collection screens share: a cell's picture, progress bar and "new" mark, and the badge on the
/// menu button. Cell i is child i of the content: [i, 0] icon, [i, 1] progress group with its bar at
/// [i, 1, 0, 0], [i, 2] "new" mark.
/// </summary>
internal static class CollectionCells
{
    public const int IconIndex = 0;
    public const int ProgressIndex = 1;
    public const int NewMarkIndex = 2;
    public const int BadgeIndex = 1;

    /// <summary>Shows the row's task state on cell <paramref name="i"/>; sets <paramref name="unseen"/> when its reward is unseen.</summary>
    public static void showRow(Transform content, int i, bool isLocked, Sprite? image, Task? task, bool setIsSeen, ref bool unseen)
    {
        Utils.getChild(content, i).SceneObject.GetComponent<CellLook>()?.show(isLocked);
        var icon = Utils.getChild(content, i, IconIndex).SceneObject.GetComponent<Image>();
        if (task == null)
        {
            if (icon != null) icon.Sprite = image;
            return;
        }

        if (icon != null) icon.Sprite = !isLocked || task.isActive ? image : SharedContent.instance?.sprite_lock;

        var progress = Utils.getChild(content, i, ProgressIndex).SceneObject;
        if (task.isCompleted || !task.isActive) progress.SetActive(false);
        else
        {
            var bar = Utils.getChild(content, i, ProgressIndex, 0, 0).SceneObject.GetComponent<Image>();
            if (bar != null) bar.FillAmount = (float)task.triggeredEvents.Value / task.eventsRequired;
            progress.SetActive(true);
        }

        var mark = Utils.getChild(content, i, NewMarkIndex).SceneObject;
        if (task.isSeen.Value) mark.SetActive(false);
        else
        {
            unseen = true;
            if (setIsSeen)
            {
                task.isSeen.Value = true;
                mark.SetActive(true);
            }
        }
    }

    public static void setBadge(Button? menuButton, bool shown)
    {
        if (menuButton == null || !menuButton.IsAlive) return;
        var t = menuButton.Transform;
        if (t.ChildCount > BadgeIndex) t.GetChild(BadgeIndex).SceneObject.SetActive(shown);
    }

    public const string UnlockText = "UNLOCK";

    /// <summary>
    /// States the current task and lets the unlock button buy its reward only while there is one and the balance
    /// covers <paramref name="price"/>; drawn off while short, a press on it stays as silent as a refused purchase,
    /// and its caption says how many coins are still wanted, so the dimming is not all that tells.
    /// </summary>
    public static void showTask(Label? taskText, Button? unlockButton, Task? task, double price, string noTask)
    {
        if (taskText != null) taskText.Text = taskLine(task, noTask);
        if (unlockButton == null) return;
        bool affordable = CoinsManager.isInBudget(price);
        unlockButton.Interactable = task != null && affordable;
        var caption = unlockButton.Transform.ChildCount > 0 ? unlockButton.Transform.GetChild(0).SceneObject.GetComponent<Label>() : null;
        if (caption == null) return;
        string text = task == null || affordable ? UnlockText : shortText(price - CoinsManager.coins.Value);
        if (caption.Text != text) caption.Text = text;
    }

    /// <summary>The unlock button's caption while the balance is short of the price: "130 MORE".</summary>
    public static string shortText(double missing) => Utils.getFormatedNumber((int)Math.Ceiling(Math.Clamp(missing, 0, int.MaxValue))) + " MORE";

    /// <summary>A screen comes up with the coin balance beside it.</summary>
    public static void openScreen(Transform? sceneParent)
    {
        GameplayManager.instance?.coinsParent?.SetActive(true);
        sceneParent?.SceneObject.SetActive(true);
    }

    /// <summary>A screen goes, with the balance and the menu button's badge: whatever was new has been seen.</summary>
    public static void closeScreen(Transform? sceneParent, Button? menuButton)
    {
        GameplayManager.instance?.coinsParent?.SetActive(false);
        sceneParent?.SceneObject.SetActive(false);
        setBadge(menuButton, false);
    }

    /// <summary>The current task as the screen states it, or <paramref name="noTask"/> when the chain is done.</summary>
    public static string taskLine(Task? task, string noTask)
    {
        if (task == null) return noTask;
        return task.taskDescription + "  (" + Utils.getFormatedNumber(task.triggeredEvents.Value) + " / "
            + Utils.getFormatedNumber(task.eventsRequired) + ")";
    }
}
