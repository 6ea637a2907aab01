/*
 * Gathers the item specs into one sequence, passing the same bursts to each builder.
 */
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.art;

internal static partial class ItemModels
{
    /// <summary>Every item, in the order of the item enumeration.</summary>
    public static IEnumerable<ItemBuilder.Spec> All(Bursts b)
    {
        // This is an iterator, so a spec is built only when the caller reaches it, and enumerating
        // again builds new ones. The order of the yields is the order callers see.
        yield return Carrot(b);
        yield return Tomato(b);
        yield return Cucumber(b);
        yield return Potato(b);
        yield return StrawberryCake(b);
        yield return CakeSlice(b);
        yield return Cookie(b);
        yield return ChocolateBar(b);
        yield return Goldbar(b);
        yield return GameController(b);
        yield return MobilePhone(b);
        yield return PizzaSlice(b);
        yield return DrumStick(b);
        yield return Apple(b);
        yield return Watermelon(b);
        yield return Pineapple(b);
        yield return Strawberry(b);
        yield return Donut(b);
    }
}
