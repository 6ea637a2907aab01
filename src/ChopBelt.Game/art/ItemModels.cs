using ChopBelt.Game.content;

namespace ChopBelt.Game.art;

/// <summary>Every item's model, as its row names it (<see cref="VegetableProperties"/>).</summary>
internal static partial class ItemModels
{
    /// <summary>Every item's model, in the order of the item enumeration.</summary>
    public static IEnumerable<ItemBuilder.Spec> All(Bursts b)
    {
        foreach (var row in VegetableProperties.rows.OrderBy(r => r.vegetable)) yield return row.model(b);
    }
}
