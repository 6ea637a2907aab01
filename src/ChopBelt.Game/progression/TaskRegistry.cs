using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// The tasks of one table by id, and which task depends on which, in one world. Both task tables keep one each;
/// they differ only in their rows.
/// </summary>
internal sealed class TaskRegistry
{
    public readonly OrderedDictionary<int, Task> tasks = new();
    private readonly OrderedDictionary<int, List<int>?> dependentIds = new();
    private readonly GameState m_state;

    public TaskRegistry(GameState state) => m_state = state;

    public void registerEvents(int id, int requiredEvents, string taskDescription, string rewardDescription,
        Action onActivate, Action onTaskComplete, Action onTaskForcefullyComplete, bool activate, List<int>? dependentIdsList,
        string counterKeyPrefix, string seenKeyPrefix)
    {
        var task = new Task(m_state, id, requiredEvents, taskDescription, rewardDescription, onActivate, onTaskComplete,
            onTaskForcefullyComplete, activate, counterKeyPrefix, seenKeyPrefix);
        tasks.Add(id, task);
        dependentIds.Add(id, dependentIdsList);
    }

    /// <summary>
    /// One row of a chain: task <paramref name="id"/> counts finished games by <paramref name="counts"/> once active,
    /// and on completion unlocks its reward (<paramref name="unlockReward"/>), marks it unseen and activates the next
    /// task. The first row starts active; each later one depends on the row before it.
    /// </summary>
    public void addRow(int id, int requiredEvents, string taskDescription, string rewardDescription, TaskCounting counts,
        Vegetable slicesOf, string counterKeyPrefix, string seenKeyPrefix, string lockKey, string reward, Action unlockReward)
    {
        repairCounter(counterKeyPrefix + Task.idText(id), requiredEvents, lockKey, reward);
        Action<GameOverEventInfo> listener = info => countGame(id, counts, slicesOf, info);
        registerEvents(id, requiredEvents, taskDescription, rewardDescription,
            () => m_state.onGameOver.AddListener(listener),
            () => completeRow(id, unlockReward),
            () => activateTask(id),
            id == 0,
            id == 0 ? null : new List<int> { id - 1 },
            counterKeyPrefix, seenKeyPrefix);
    }

    private void completeRow(int id, Action unlockReward)
    {
        activateTask(id);
        unlockReward();
        if (tasks.TryGetValue(id, out var task)) task.isSeen.Value = false;
    }

    /// <summary>
    /// Whether the stored lock flag under <paramref name="lockKey"/> says unlocked. The tables are built before the
    /// catalogs, so a table that needs the flag reads it from the store; no entry or an unreadable one is "locked".
    /// </summary>
    public bool storedUnlocked(string lockKey)
    {
        var prefs = m_state.preferences;
        return prefs.HasKey(lockKey) && JsonText.TryRead(prefs.GetText(lockKey), out bool locked) && !locked;
    }

    /// <summary>
    /// Mends a stored counter that disagrees with its reward's stored lock flag, before the task is built on it.
    /// Completing a task unlocks its reward in the same frame, so an unlocked reward has a complete task: its counter
    /// is raised to the requirement. A locked reward with a complete counter would load done and never be unlocked;
    /// on saves from before the two tables had keys of their own that count was the other table's, so it starts
    /// again from 0 and the reward is earned by its own task.
    /// </summary>
    public void repairCounter(string counterKey, int requiredEvents, string lockKey, string reward)
    {
        var prefs = m_state.preferences;
        bool complete = prefs.HasKey(counterKey) && JsonText.TryRead(prefs.GetText(counterKey), out int counter) && counter >= requiredEvents;
        if (storedUnlocked(lockKey))
        {
            if (!complete) StoredRepair.write(m_state, counterKey, JsonText.Write(requiredEvents), reward + " is unlocked, so its task is complete");
        }
        else if (complete)
        {
            StoredRepair.write(m_state, counterKey, JsonText.Write(0), reward + " is still locked, so the count was another task's");
        }
    }

    /// <summary>Activation is not stored: one upward walk activates every task after a completed one.</summary>
    public void reinitializeTasks()
    {
        // activate() never adds tasks, so walking the dictionary while activating is safe.
        foreach (var entry in tasks)
            if (entry.Value.isCompleted) activateTask(entry.Key);
    }

    public void activateTask(int id)
    {
        foreach (var entry in getUnlockedIds(id))
            if (tasks.TryGetValue(entry.Key, out var task) && !task.isActive) task.activate();
    }

    /// <summary>The tasks that depend on <paramref name="id"/>, with their dependency lists.</summary>
    public OrderedDictionary<int, List<int>> getUnlockedIds(int id)
    {
        var result = new OrderedDictionary<int, List<int>>();
        foreach (var entry in dependentIds)
            if (entry.Value != null && entry.Value.Contains(id)) result.Add(entry.Key, entry.Value);
        return result;
    }

    /// <summary>Counts one finished game toward the task with <paramref name="id"/>, by what its row counts.</summary>
    public void countGame(int id, TaskCounting counts, Vegetable slicesOf, GameOverEventInfo info)
    {
        if (!tasks.TryGetValue(id, out var task)) return;
        switch (counts)
        {
            case TaskCounting.WonGames:
                if (info.wonStatus == GameOverStatus.Won) task.incrementTaskCount(1);
                break;
            case TaskCounting.GamesPlayed:
                task.incrementTaskCount(1);
                break;
            default:
                task.incrementTaskCount(info.slicesOf(slicesOf));
                break;
        }
    }
}
