using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.screens;

/// <summary>
/// The knife collection: one cell per knife with its picture or lock, task progress and "new" mark; tapping an
/// unlocked knife equips it; the unlock button buys the knife of the current task.
/// </summary>
public sealed class KnifeSceneManager : Component
{
    /// <summary>Root of the screen, shown and hidden.</summary>
    public Transform? sceneParent;
    /// <summary>Holds the cells; its first child is the pattern cell.</summary>
    public Transform? content;
    /// <summary>The main-menu button of this screen; its child 1 is the badge.</summary>
    public Button? knifeBtn;
    /// <summary>Optional: states the current task.</summary>
    public Label? taskText;
    /// <summary>Optional: the unlock button, usable only while there is a knife to buy and the coins for it.</summary>
    public Button? unlockButton;

    /// <summary>Cells may carry a marker at this index that shows on the equipped knife.</summary>
    public const int EquippedIndex = 3;

    private Action[] m_cellActions = Array.Empty<Action>();

    // After the catalog is built and the game controller has equipped the saved knife.
    public override int ExecutionOrder => 50;

    public bool isShown => sceneParent != null && sceneParent.SceneObject.ActiveSelf;

    private Action<double>? m_onCoinsChanged;

    public override void Start()
    {
        // The unlock button follows the balance.
        m_onCoinsChanged ??= _ => showCurrentTask();
        CoinsManager.updateCoinsAction.AddListener(m_onCoinsChanged, SceneObject);
        if (content == null) return;
        Utils.resize(content, KnifeProperties.knifes.Count);
        m_cellActions = new Action[KnifeProperties.knifes.Count];
        for (int i = 0; i < m_cellActions.Length; i++)
        {
            int number = i;
            m_cellActions[i] = () => onCellClicked(number);
        }
        updateUI(false);
    }

    public void updateUI(bool setIsSeen)
    {
        if (content == null) return;
        bool unseen = false;
        int i = 0;
        foreach (var entry in KnifeProperties.knifes)
        {
            if (i >= content.ChildCount) break;
            var row = entry.Value;
            var task = KnifePurchaseManager.getTask(row.knife);
            var button = content.GetChild(i).SceneObject.GetComponent<Button>();
            if (button != null)
            {
                // A knife bought on this screen becomes tappable at once.
                if (row.isLocked.Value) button.Interactable = false;
                else
                {
                    button.Interactable = true;
                    button.RemoveAllListeners();
                    if (i < m_cellActions.Length) button.AddListener(m_cellActions[i]);
                }
            }
            CollectionCells.showRow(content, i, row.isLocked.Value, row.image, task, setIsSeen, ref unseen);
            i++;
        }
        CollectionCells.setBadge(knifeBtn, unseen);
        showEquipped();
        showCurrentTask();
    }

    private void onCellClicked(int i)
    {
        var gm = GameplayManager.instance;
        if (gm == null) return;
        if (gm.knifeIndex != null) gm.knifeIndex.Value = i;
        gm.setKnife((Knife)i);
        showEquipped();
    }

    public void show()
    {
        updateUI(true);
        CollectionCells.openScreen(sceneParent);
    }

    public void hide() => CollectionCells.closeScreen(sceneParent, knifeBtn);

    public void unlockKnife()
    {
        var knife = KnifePurchaseManager.getActiveTaskVegetable();
        if (knife == Knife.KichenKnife1) return;
        if (!KnifePurchaseManager.purchase(knife, Constants.KNIFE_PRICE, false)) return;
        var gm = GameplayManager.instance;
        // The bought knife stays the choice after the next load too, as the player sees it equipped now.
        if (gm?.knifeIndex != null) gm.knifeIndex.Value = (int)knife;
        gm?.setKnife(knife);
        updateUI(true);
        gm?.showUnlockPopup("knife unlocked");
    }

    private void showEquipped()
    {
        if (content == null) return;
        int equipped = GameplayManager.instance?.knifeIndex?.Value ?? -1;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var cell = content.GetChild(i);
            if (cell.ChildCount > EquippedIndex) cell.GetChild(EquippedIndex).SceneObject.SetActive(i == equipped);
        }
    }

    private void showCurrentTask()
    {
        var knife = KnifePurchaseManager.getActiveTaskVegetable();
        var task = knife == Knife.KichenKnife1 ? null : KnifePurchaseManager.getTask(knife);
        CollectionCells.showTask(taskText, unlockButton, task, Constants.KNIFE_PRICE, "Every knife is unlocked");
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
        knifeBtn = context.Map(knifeBtn);
        taskText = context.Map(taskText);
        unlockButton = context.Map(unlockButton);
        // The actions call back into the original; a clone makes its own at its start.
        m_cellActions = Array.Empty<Action>();
    }
}
