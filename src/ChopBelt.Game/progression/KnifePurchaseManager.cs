using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>Lock questions and purchases for knives, and the knife template look-up (see <see cref="PurchaseManager{TKey, TRow}"/>).</summary>
public static class KnifePurchaseManager
{
    public static bool isLocked(Knife knife) => PurchaseManagers.knives.isLocked(knife);

    public static bool purchase(Knife knife, double amount, bool isShortCircut) => PurchaseManagers.knives.purchase(knife, amount, isShortCircut);

    /// <summary>The task that unlocks <paramref name="knife"/>, or null when no task does.</summary>
    public static Task? getTask(Knife knife) => PurchaseManagers.knives.getTask(knife);

    /// <summary>The first locked knife whose task is active and not complete; <see cref="Knife.KichenKnife1"/> when none.</summary>
    public static Knife getActiveTaskVegetable() => PurchaseManagers.knives.getActiveTaskVegetable();

    /// <summary>The knife rig template of <paramref name="knife"/>; null when the knife has no row or no template.</summary>
    public static SceneObject? getKnife(Knife knife) => PurchaseManagers.knives.row(knife)?.prefab;
}
