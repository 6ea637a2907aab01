using ChopBelt.Engine.Core;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>Lock questions and purchases for items, and the lists of unlocked item templates.</summary>
public static class VegetablePurchaseManager
{
    public static bool isLocked(Vegetable vegetable)
    {
        if (!VegetableProperties.vegetables.TryGetValue(vegetable, out var info))
        {
            warnNotRegistered(vegetable);
            return false;
        }
        return info.isLocked.Value;
    }

    private static bool unlock(Vegetable vegetable)
    {
        if (!VegetableProperties.vegetables.TryGetValue(vegetable, out var info))
        {
            warnNotRegistered(vegetable);
            return false;
        }
        info.isLocked.Value = false;
        getTask(vegetable)?.forcefullyComplete();
        return true;
    }

    /// <summary>
    /// Buys <paramref name="vegetable"/> for <paramref name="amount"/> coins: unless short-circuited, fails without
    /// a charge when the balance is short; then unlocks it and completes its task by force. The lock and task
    /// state are not consulted, so buying an unlocked item charges again.
    /// </summary>
    public static bool purchase(Vegetable vegetable, double amount, bool isShortCircut)
    {
        GameState.current.log.Info("Vegetable " + vegetable + "\nisShortCircut " + (isShortCircut ? "True" : "False"));
        if (!VegetableProperties.vegetables.ContainsKey(vegetable))
        {
            warnNotRegistered(vegetable);
            return false;
        }
        if (!isShortCircut)
        {
            if (!CoinsManager.isInBudget(amount)) return false;
            CoinsManager.addCoins(-amount);
        }
        return unlock(vegetable);
    }

    /// <summary>The task that unlocks <paramref name="vegetable"/>, or null when no task does.</summary>
    public static Task? getTask(Vegetable vegetable)
    {
        if (!VegetableProperties.vegetables.TryGetValue(vegetable, out var info) || info.taskId < 0) return null;
        return VegetableTaskProperties.tasks.TryGetValue(info.taskId, out var task) ? task : null;
    }

    /// <summary>The first locked item whose task is active and not complete; <see cref="Vegetable.Mix"/> when none.</summary>
    public static Vegetable getActiveTaskVegetable()
    {
        foreach (var entry in VegetableProperties.vegetables)
        {
            var info = entry.Value;
            if (!info.isLocked.Value || info.taskId < 0) continue;
            if (VegetableTaskProperties.tasks.TryGetValue(info.taskId, out var task) && task.isActive && !task.isCompleted)
                return entry.Key;
        }
        return Vegetable.Mix;
    }

    /// <summary>A new list of the templates of every unlocked item, in catalog order.</summary>
    public static List<SceneObject> getAllUnlocked()
    {
        var result = new List<SceneObject>();
        foreach (var entry in VegetableProperties.vegetables)
        {
            var info = entry.Value;
            if (!info.isLocked.Value && info.prefab != null) result.Add(info.prefab);
        }
        return result;
    }

    /// <summary>A new list of the templates of the unlocked items of <paramref name="type"/>, in catalog order.</summary>
    public static List<SceneObject> getUnlockedOf(ItemType type)
    {
        var result = new List<SceneObject>();
        foreach (var entry in VegetableProperties.vegetables)
        {
            var info = entry.Value;
            if (!info.isLocked.Value && info.type == type && info.prefab != null) result.Add(info.prefab);
        }
        return result;
    }

    private static void warnNotRegistered(Vegetable vegetable) => GameState.current.log.Warning(vegetable + " is not registered.");
}
