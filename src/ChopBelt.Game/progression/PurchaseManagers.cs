using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>The purchase manager over each catalog and its task chain, side by side.</summary>
internal static class PurchaseManagers
{
    public static readonly PurchaseManager<Knife, KnifeInfo> knives =
        new(static () => KnifeProperties.knifes, static () => KnifeTaskProperties.tasks, Knife.KichenKnife1, "knife ");

    public static readonly PurchaseManager<Vegetable, VegetableInfo> items =
        new(static () => VegetableProperties.vegetables, static () => VegetableTaskProperties.tasks, Vegetable.Mix, "Vegetable ");
}
