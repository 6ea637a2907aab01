using ChopBelt.Game.content;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// Lock questions, unlocking and purchases over one catalog and the task chain that unlocks its rows, in the
/// world whose state holds it. <see cref="KnifePurchaseManager"/> and <see cref="VegetablePurchaseManager"/> are
/// this over the knife and the item tables of the running world; it keeps no state of its own.
/// </summary>
internal sealed class PurchaseManager<TKey, TRow> where TKey : struct, Enum where TRow : CatalogRow
{
    private readonly GameState m_state;
    private readonly OrderedDictionary<int, Task> m_tasks;
    private readonly string m_purchaseWord;

    /// <param name="none">What <see cref="getActiveTaskVegetable"/> answers when no row waits on an active task.</param>
    /// <param name="purchaseWord">How the purchase line of the log names the kind of row.</param>
    public PurchaseManager(GameState state, OrderedDictionary<TKey, TRow> rows, OrderedDictionary<int, Task> tasks, TKey none, string purchaseWord)
    {
        m_state = state;
        this.rows = rows;
        m_tasks = tasks;
        this.none = none;
        m_purchaseWord = purchaseWord;
    }

    public TKey none { get; }

    public OrderedDictionary<TKey, TRow> rows { get; }

    /// <summary>The row of <paramref name="key"/>; null, with a warning, when the catalog has none.</summary>
    public TRow? row(TKey key)
    {
        if (rows.TryGetValue(key, out var found)) return found;
        warnNotRegistered(key);
        return null;
    }

    public bool isLocked(TKey key) => row(key)?.isLocked.Value ?? false;

    /// <summary>Clears the row's lock flag, as its task's completion does; false when the catalog has no such row.</summary>
    public bool markUnlocked(TKey key)
    {
        var found = row(key);
        if (found == null) return false;
        found.isLocked.Value = false;
        return true;
    }

    /// <summary>
    /// Buys <paramref name="key"/> for <paramref name="amount"/> coins: unless short-circuited, fails without a
    /// charge when the balance is short; then unlocks it and completes its task by force. The lock and task
    /// state are not consulted, so buying an unlocked row charges again.
    /// </summary>
    public bool purchase(TKey key, double amount, bool isShortCircut)
    {
        m_state.log.Info(m_purchaseWord + key + "\nisShortCircut " + (isShortCircut ? "True" : "False"));
        if (!rows.ContainsKey(key))
        {
            warnNotRegistered(key);
            return false;
        }
        if (!isShortCircut)
        {
            // The wallet of this catalog's world, whichever world ran last.
            if (!CoinsManager.isInBudget(m_state, amount)) return false;
            CoinsManager.addCoins(m_state, -amount);
        }
        if (!markUnlocked(key)) return false;
        getTask(key)?.forcefullyComplete();
        return true;
    }

    /// <summary>The task that unlocks <paramref name="key"/>, or null when no task does.</summary>
    public Task? getTask(TKey key)
    {
        if (!rows.TryGetValue(key, out var found) || found.taskId < 0) return null;
        return m_tasks.TryGetValue(found.taskId, out var task) ? task : null;
    }

    /// <summary>The first locked row whose task is active and not complete; <see cref="none"/> when there is none.</summary>
    public TKey getActiveTaskVegetable()
    {
        var tasks = m_tasks;
        foreach (var (key, found) in rows)
        {
            if (!found.isLocked.Value || found.taskId < 0) continue;
            if (tasks.TryGetValue(found.taskId, out var task) && task.isActive && !task.isCompleted) return key;
        }
        return none;
    }

    private void warnNotRegistered(TKey key) => m_state.log.Warning(key + " is not registered.");
}
