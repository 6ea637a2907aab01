using System.Globalization;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// One unlock goal: a stored progress counter, the count that completes it, a stored seen flag and the
/// callbacks its table gives it. Counting is refused while the task is inactive and ignored once it is complete,
/// so the completion callbacks and the task-complete event run once.
/// </summary>
public sealed class Task
{
    public const string CounterKeyPrefix = "te_";
    public const string SeenKeyPrefix = "is_";

    /// <summary>Whether the player has seen this task's reward.</summary>
    public SavedData<bool> isSeen;
    public bool isActive { get; private set; }
    /// <summary>The progress counter.</summary>
    public SavedData<int> triggeredEvents;
    // The world it was made in: its counter, its log and its task-complete event.
    private readonly GameState m_state;
    private readonly int m_eventsRequired;
    private readonly int m_id;
    private readonly string m_taskDescription;
    private readonly string m_rewardDescription;
    private bool m_isInitialized;
    private readonly List<Action> onActivate;
    private readonly List<Action> onTaskComplete;
    private readonly List<Action> onTaskForcefullyComplete;

    /// <summary>A task whose counter and seen flag are stored under "te_" and "is_" followed by its id.</summary>
    public Task(int id, int requiredEvents, string taskDescription, string rewardDescription,
        Action onActivate, Action onTaskComplete, Action onTaskForcefullyComplete, bool activate)
        : this(id, requiredEvents, taskDescription, rewardDescription, onActivate, onTaskComplete, onTaskForcefullyComplete,
            activate, CounterKeyPrefix, SeenKeyPrefix)
    {
    }

    /// <summary>A task whose counter and seen flag are stored under the given key prefixes followed by its id.</summary>
    public Task(int id, int requiredEvents, string taskDescription, string rewardDescription,
        Action onActivate, Action onTaskComplete, Action onTaskForcefullyComplete, bool activate,
        string counterKeyPrefix, string seenKeyPrefix)
        : this(GameState.current, id, requiredEvents, taskDescription, rewardDescription, onActivate, onTaskComplete,
            onTaskForcefullyComplete, activate, counterKeyPrefix, seenKeyPrefix)
    {
    }

    /// <summary>A task of <paramref name="state"/>'s world.</summary>
    internal Task(GameState state, int id, int requiredEvents, string taskDescription, string rewardDescription,
        Action onActivate, Action onTaskComplete, Action onTaskForcefullyComplete, bool activate,
        string counterKeyPrefix, string seenKeyPrefix)
    {
        m_state = state;
        this.onActivate = new List<Action>();
        this.onTaskComplete = new List<Action>();
        this.onTaskForcefullyComplete = new List<Action>();
        m_eventsRequired = requiredEvents;
        m_id = id;
        m_taskDescription = taskDescription;
        m_rewardDescription = rewardDescription;
        this.onActivate.Add(onActivate);
        this.onTaskComplete.Add(onTaskComplete);
        this.onTaskForcefullyComplete.Add(onTaskForcefullyComplete);
        isActive = activate;
        triggeredEvents = new SavedData<int>(state, counterKeyPrefix + idText(id), 0);
        isSeen = new SavedData<bool>(state, seenKeyPrefix + idText(id), true);
        if (activate) initialize();
    }

    public bool isCompleted => triggeredEvents.Value >= m_eventsRequired;
    public int eventsRequired => m_eventsRequired;
    public int id => m_id;
    public string taskDescription => m_taskDescription;
    public string rewardDescription => m_rewardDescription;

    internal static string idText(int id) => id.ToString(CultureInfo.InvariantCulture);

    // Counters saturate rather than wrap, so repeated purchases can never turn a complete task incomplete.
    private static int add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private void initialize()
    {
        m_isInitialized = true;
        if (!isActive)
        {
            warnInactive();
            return;
        }
        if (isCompleted) return;
        foreach (var callback in onActivate) callback();
    }

    /// <summary>Makes the task count; its activation callbacks run the first time only, and never once it is complete.</summary>
    public void activate()
    {
        isActive = true;
        if (!m_isInitialized) initialize();
    }

    public void incrementTaskCount(int amount)
    {
        if (!isActive)
        {
            warnInactive();
            return;
        }
        if (isCompleted) return;
        setTaskCount(add(triggeredEvents.Value, amount));
    }

    public void setTaskCount(int amount)
    {
        if (!isActive)
        {
            warnInactive();
            return;
        }
        if (isCompleted) return;
        triggeredEvents.Value = amount;
        completeTask();
    }

    private void completeTask()
    {
        if (!isActive)
        {
            warnInactive();
            return;
        }
        if (!isCompleted) return;
        foreach (var callback in onTaskComplete) callback();
        m_state.onTaskComplete.Raise(new TaskCompleteEventInfo(this));
    }

    /// <summary>
    /// Completes the task as a purchase does: active, the requirement added to the counter, and only the
    /// forced-completion callbacks; no task-complete event and the seen flag untouched.
    /// </summary>
    public void forcefullyComplete()
    {
        isActive = true;
        triggeredEvents.Value = add(triggeredEvents.Value, m_eventsRequired);
        foreach (var callback in onTaskForcefullyComplete) callback();
    }

    private void warnInactive() => m_state.log.Warning("task id " + idText(m_id) + " is not active");

    public override string ToString() => m_taskDescription;
}
