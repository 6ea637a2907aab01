using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.screens;

/// <summary>
/// The item collection: one cell per item with its picture or lock, task progress and "new" mark, in a scroll
/// view; the unlock button buys the item of the current task.
/// </summary>
public sealed class VegetableSceneManager : Component
{
    /// <summary>Root of the screen, shown and hidden.</summary>
    public Transform? sceneParent;
    /// <summary>Holds the cells; its first child is the pattern cell; its parent's parent carries the scroll view.</summary>
    public Transform? content;
    /// <summary>The main-menu button of this screen; its child 1 is the badge.</summary>
    public Button? vegetableBtn;
    /// <summary>Optional: states the current task.</summary>
    public Label? taskText;
    /// <summary>Optional: the unlock button, usable only while there is an item to buy and the coins for it.</summary>
    public Button? unlockButton;

    public override int ExecutionOrder => 50;

    public bool isShown => sceneParent != null && sceneParent.SceneObject.ActiveSelf;

    private Action<double>? m_onCoinsChanged;

    public override void Start()
    {
        // The unlock button follows the balance.
        m_onCoinsChanged ??= _ => showCurrentTask();
        CoinsManager.updateCoinsAction.AddListener(m_onCoinsChanged, SceneObject);
        if (content == null) return;
        Utils.resize(content, VegetableProperties.vegetables.Count);
        updateUI(false);
    }

    public void updateUI(bool setIsSeen)
    {
        if (content == null) return;
        bool unseen = false;
        int i = 0;
        foreach (var entry in VegetableProperties.vegetables)
        {
            if (i >= content.ChildCount) break;
            var row = entry.Value;
            var task = VegetablePurchaseManager.getTask(row.vegetable);
            CollectionCells.showRow(content, i, row.isLocked.Value, row.image, task, setIsSeen, ref unseen);
            i++;
        }
        CollectionCells.setBadge(vegetableBtn, unseen);
        showCurrentTask();
    }

    public void show()
    {
        updateUI(true);
        CollectionCells.openScreen(sceneParent);
        var scroll = content?.Parent?.Parent?.SceneObject.GetComponent<ScrollView>();
        if (scroll != null) scroll.NormalizedPosition = new Vector2(0, 1);
    }

    public void hide() => CollectionCells.closeScreen(sceneParent, vegetableBtn);

    public void unlockVegetable()
    {
        var vegetable = VegetablePurchaseManager.getActiveTaskVegetable();
        if (vegetable == Vegetable.Mix) return;
        if (!VegetablePurchaseManager.purchase(vegetable, Constants.VEGETABLE_PRICE, false)) return;
        var gm = GameplayManager.instance;
        gm?.updateVegetablesList();
        updateUI(true);
        gm?.showUnlockPopup(vegetable + " unlocked");
    }

    private void showCurrentTask()
    {
        var vegetable = VegetablePurchaseManager.getActiveTaskVegetable();
        var task = vegetable == Vegetable.Mix ? null : VegetablePurchaseManager.getTask(vegetable);
        CollectionCells.showTask(taskText, unlockButton, task, Constants.VEGETABLE_PRICE, "Every item is unlocked");
    }

    public override void OnDestroy()
    {
        if (m_onCoinsChanged != null) CoinsManager.updateCoinsAction.RemoveListener(m_onCoinsChanged);
    }

    protected override void RemapReferences(CloneContext context)
    {
        m_onCoinsChanged = null;
        sceneParent = context.Map(sceneParent);
        content = context.Map(content);
        vegetableBtn = context.Map(vegetableBtn);
        taskText = context.Map(taskText);
        unlockButton = context.Map(unlockButton);
    }
}
