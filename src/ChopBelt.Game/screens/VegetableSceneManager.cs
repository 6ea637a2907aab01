using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.UI;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.screens;

/// <summary>
/// The item collection (see <see cref="CollectionScreen{TKey, TRow}"/>), in a scroll view that opens at the top;
/// an item bought here joins the belt's choice at once.
/// </summary>
public sealed class VegetableSceneManager : CollectionScreen<Vegetable, VegetableInfo>
{
    /// <summary>The main-menu button of this screen; its child 1 is the badge.</summary>
    public Button? vegetableBtn;

    internal override PurchaseManager<Vegetable, VegetableInfo> purchases => GameState.get(World).itemPurchases;
    protected override Button? menuButton => vegetableBtn;
    protected override double price => Constants.VEGETABLE_PRICE;
    protected override string allUnlockedText => "Every item is unlocked";
    /// <summary>What the unlock popup says of an item unlocked: its name as the enumeration spells it, and " unlocked".</summary>
    public static string unlockedTextOf(Vegetable key) => key + " unlocked";

    protected override string unlockedText(Vegetable key) => unlockedTextOf(key);

    public void unlockVegetable() => unlockCurrent();

    // The content's parent's parent carries the scroll view.
    protected override void shown()
    {
        var scroll = content?.Parent?.Parent?.SceneObject.GetComponent<ScrollView>();
        if (scroll != null) scroll.NormalizedPosition = new Vector2(0, 1);
    }

    protected override void bought(GameplayManager? gm, Vegetable vegetable) => gm?.updateVegetablesList();

    protected override void RemapReferences(CloneContext context)
    {
        base.RemapReferences(context);
        vegetableBtn = context.Map(vegetableBtn);
    }
}
