using ChopBelt.Engine.Core;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>Lock questions and purchases for knives, and the knife template look-up.</summary>
public static class KnifePurchaseManager
{
    public static bool isLocked(Knife knife)
    {
        if (!KnifeProperties.knifes.TryGetValue(knife, out var info))
        {
            warnNotRegistered(knife);
            return false;
        }
        return info.isLocked.Value;
    }

    private static bool unlock(Knife knife)
    {
        if (!KnifeProperties.knifes.TryGetValue(knife, out var info))
        {
            warnNotRegistered(knife);
            return false;
        }
        info.isLocked.Value = false;
        getTask(knife)?.forcefullyComplete();
        return true;
    }

    /// <summary>
    /// Buys <paramref name="knife"/> for <paramref name="amount"/> coins: unless short-circuited, fails without a
    /// charge when the balance is short; then unlocks it and completes its task by force. The lock and task
    /// state are not consulted, so buying an unlocked knife charges again.
    /// </summary>
    public static bool purchase(Knife knife, double amount, bool isShortCircut)
    {
        GameState.current.log.Info("knife " + knife + "\nisShortCircut " + (isShortCircut ? "True" : "False"));
        if (!KnifeProperties.knifes.ContainsKey(knife))
        {
            warnNotRegistered(knife);
            return false;
        }
        if (!isShortCircut)
        {
            if (!CoinsManager.isInBudget(amount)) return false;
            CoinsManager.addCoins(-amount);
        }
        return unlock(knife);
    }

    /// <summary>The task that unlocks <paramref name="knife"/>, or null when no task does.</summary>
    public static Task? getTask(Knife knife)
    {
        if (!KnifeProperties.knifes.TryGetValue(knife, out var info) || info.taskId < 0) return null;
        return KnifeTaskProperties.tasks.TryGetValue(info.taskId, out var task) ? task : null;
    }

    /// <summary>The first locked knife whose task is active and not complete; <see cref="Knife.KichenKnife1"/> when none.</summary>
    public static Knife getActiveTaskVegetable()
    {
        foreach (var entry in KnifeProperties.knifes)
        {
            var info = entry.Value;
            if (!info.isLocked.Value || info.taskId < 0) continue;
            if (KnifeTaskProperties.tasks.TryGetValue(info.taskId, out var task) && task.isActive && !task.isCompleted)
                return entry.Key;
        }
        return Knife.KichenKnife1;
    }

    /// <summary>The knife rig template of <paramref name="knife"/>; null when the knife has no row or no template.</summary>
    public static SceneObject? getKnife(Knife knife)
    {
        if (KnifeProperties.knifes.TryGetValue(knife, out var info)) return info.prefab;
        warnNotRegistered(knife);
        return null;
    }

    private static void warnNotRegistered(Knife knife) => GameState.current.log.Warning(knife + " is not registered.");
}
