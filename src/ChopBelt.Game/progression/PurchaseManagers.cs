using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>The purchase managers of the running world, over each catalog and its task chain, side by side.</summary>
internal static class PurchaseManagers
{
    public static PurchaseManager<Knife, KnifeInfo> knives => GameState.current.knifePurchases;

    public static PurchaseManager<Vegetable, VegetableInfo> items => GameState.current.itemPurchases;
}
