using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.screens;

/// <summary>
/// The knife collection (see <see cref="CollectionScreen{TKey, TRow}"/>): tapping an unlocked knife equips it, and
/// the equipped one carries its marker; a knife bought here is equipped at once.
/// </summary>
public sealed class KnifeSceneManager : CollectionScreen<Knife, KnifeInfo>
{
    /// <summary>The main-menu button of this screen; its child 1 is the badge.</summary>
    public Button? knifeBtn;

    /// <summary>Cells may carry a marker at this index that shows on the equipped knife.</summary>
    public const int EquippedIndex = 3;

    private Action[] m_cellActions = Array.Empty<Action>();

    internal override PurchaseManager<Knife, KnifeInfo> purchases => GameState.get(World).knifePurchases;
    protected override Button? menuButton => knifeBtn;
    protected override double price => Constants.KNIFE_PRICE;
    protected override string allUnlockedText => "Every knife is unlocked";
    /// <summary>What the unlock popup says of a knife unlocked.</summary>
    public const string UnlockedText = "knife unlocked";

    protected override string unlockedText(Knife key) => UnlockedText;

    public void unlockKnife() => unlockCurrent();

    protected override void cellsMade(int count)
    {
        m_cellActions = new Action[count];
        for (int i = 0; i < m_cellActions.Length; i++)
        {
            int number = i;
            m_cellActions[i] = () => onCellClicked(number);
        }
    }

    protected override void showCell(int i, KnifeInfo row)
    {
        var button = content!.GetChild(i).SceneObject.GetComponent<Button>();
        if (button == null) return;
        // A knife bought on this screen becomes tappable at once.
        if (row.isLocked.Value) button.Interactable = false;
        else
        {
            button.Interactable = true;
            button.RemoveAllListeners();
            if (i < m_cellActions.Length) button.AddListener(m_cellActions[i]);
        }
    }

    protected override void cellsShown() => showEquipped();

    // The bought knife stays the choice after the next load too, as the player sees it equipped now.
    protected override void bought(GameplayManager? gm, Knife knife) => equip(gm, knife);

    private void onCellClicked(int i)
    {
        var gm = GameplayManager.instance;
        if (gm == null) return;
        equip(gm, (Knife)i);
        showEquipped();
    }

    private static void equip(GameplayManager? gm, Knife knife)
    {
        if (gm?.knifeIndex != null) gm.knifeIndex.Value = (int)knife;
        gm?.setKnife(knife);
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

    protected override void RemapReferences(CloneContext context)
    {
        base.RemapReferences(context);
        knifeBtn = context.Map(knifeBtn);
        // The actions call back into the original; a clone makes its own at its start.
        m_cellActions = Array.Empty<Action>();
    }
}
