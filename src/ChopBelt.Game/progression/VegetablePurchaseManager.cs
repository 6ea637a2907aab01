using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>Lock questions and purchases for items, and the lists of unlocked item templates (see <see cref="PurchaseManager{TKey, TRow}"/>).</summary>
public static class VegetablePurchaseManager
{
    /// <summary>A new list of the templates of every unlocked item, in catalog order.</summary>
    public static List<SceneObject> getAllUnlocked() => unlockedPrefabs(null);

    /// <summary>A new list of the templates of the unlocked items of <paramref name="type"/>, in catalog order.</summary>
    public static List<SceneObject> getUnlockedOf(ItemType type) => unlockedPrefabs(type);

    public static bool isLocked(Vegetable vegetable) => PurchaseManagers.items.isLocked(vegetable);

    public static bool purchase(Vegetable vegetable, double amount, bool isShortCircut) => PurchaseManagers.items.purchase(vegetable, amount, isShortCircut);

    /// <summary>The task that unlocks <paramref name="vegetable"/>, or null when no task does.</summary>
    public static Task? getTask(Vegetable vegetable) => PurchaseManagers.items.getTask(vegetable);

    /// <summary>The first locked item whose task is active and not complete; <see cref="Vegetable.Mix"/> when none.</summary>
    public static Vegetable getActiveTaskVegetable() => PurchaseManagers.items.getActiveTaskVegetable();

    private static List<SceneObject> unlockedPrefabs(ItemType? type)
    {
        var result = new List<SceneObject>();
        foreach (var (_, info) in PurchaseManagers.items.rows)
            if (!info.isLocked.Value && (type == null || info.type == type) && info.prefab != null) result.Add(info.prefab);
        return result;
    }
}
