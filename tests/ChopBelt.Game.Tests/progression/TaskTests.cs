/*
 * Checks a single Task apart from the game's tables: how it stores its counter and seen flag, when
 * its callbacks run, and how counting, forcing and relaunching affect it. Make builds a task whose
 * callbacks append a word to m_calls, while the constructor collects onTaskComplete events, so a
 * test can compare which of the two happened and in what order. Stored values are written before
 * the task is constructed, since it reads them at that point.
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.Tests.progression;

public sealed class TaskTests : IDisposable
{
    // A task is stored under any prefix and id; the game's table is judged elsewhere.
    private GameFixture f = new(new PreferenceStore());
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both lists start empty.
    /// </summary>
    private readonly List<string> m_calls = new();
    private readonly List<Task> m_completedEvents = new();

    public TaskTests() => UnifiedEvents.onTaskComplete.AddListener(e => m_completedEvents.Add(e.task));

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The callbacks are passed in the order activation, completion, forced completion. With the
    /// default id the task uses the keys te_4 and is_4, which the tests below seed directly.
    /// </summary>
    private Task Make(int required, bool active, int id = 4) => new(id, required, "Play games", "Get a knife",
        () => m_calls.Add("activate"), () => m_calls.Add("complete"), () => m_calls.Add("forced"), active);

    [Fact]
    public void A_new_task_stores_its_counter_and_seen_flag_under_its_id()
    {
        var task = Make(3, false, id: 12);

        Assert.Equal(("te_12", "is_12"), (task.triggeredEvents.key, task.isSeen.key));
        Assert.Equal(("0", "true"), (f.Text("te_12"), f.Text("is_12")));
        // The last two arguments replace the default "te_" and "is_" prefixes, which is how two
        // tasks with the same id can keep separate progress.
        Assert.Equal("kte_12", new Task(12, 3, "", "", () => { }, () => { }, () => { }, false, "kte_", "kis_").triggeredEvents.key);
    }

    [Fact]
    public void An_active_task_runs_its_activation_callbacks_at_construction_unless_its_stored_counter_is_complete()
    {
        Make(3, true);
        Assert.Equal(["activate"], m_calls);

        m_calls.Clear();
        // Overwrites the 0 that the first task stored. The second task reads 3 of 3 and is
        // complete from the start, so its activation callbacks are skipped.
        f.Store.SetText("te_4", "3");
        var done = Make(3, true);

        Assert.Empty(m_calls);
        Assert.True(done.isCompleted);
        done.activate(); // already initialized: nothing more runs
        Assert.Empty(m_calls);
    }

    [Fact]
    public void Activating_an_inactive_task_runs_its_activation_callbacks_once()
    {
        var task = Make(3, false);
        Assert.False(task.isActive);

        task.activate();
        task.activate();

        Assert.True(task.isActive);
        Assert.Equal(["activate"], m_calls);
    }

    [Theory]
    [InlineData(3, 0, 2, 2, false)]
    [InlineData(3, 2, 1, 3, true)]
    [InlineData(100, 95, 12, 107, true)]
    [InlineData(3, 1, 0, 1, false)]
    [InlineData(3, 2, -1, 1, false)]
    public void incrementTaskCount_adds_and_completes_when_the_counter_reaches_the_requirement(
        int required, int start, int amount, int expected, bool completes)
    {
        // The cases cover a counter below, exactly at and beyond the requirement: 95 + 12 is kept
        // as 107, not cut to 100. Zero changes nothing, and a negative amount lowers the counter.
        f.Store.SetText("te_4", JsonText.Write(start));
        var task = Make(required, true);

        task.incrementTaskCount(amount);

        Assert.Equal(expected, task.triggeredEvents.Value);
        Assert.Equal(JsonText.Write(expected), f.Text("te_4"));
        Assert.Equal(completes, task.isCompleted);
        Assert.Equal(completes ? ["activate", "complete"] : ["activate"], m_calls);
        Assert.Equal(completes ? [task] : [], m_completedEvents);
    }

    [Fact]
    public void Counting_a_complete_task_changes_nothing_so_completion_runs_once()
    {
        var task = Make(2, true);
        task.incrementTaskCount(2);
        // Comparing the write count shows that nothing is stored again, which an unchanged value
        // alone would not prove.
        var writes = f.Prefs.TextWrites;

        task.incrementTaskCount(5);
        // A complete task cannot be lowered either, so it can't be reopened and completed a second
        // time.
        task.setTaskCount(0);

        Assert.Equal(2, task.triggeredEvents.Value);
        Assert.Equal(writes, f.Prefs.TextWrites);
        Assert.Equal(["activate", "complete"], m_calls);
        Assert.Single(m_completedEvents);
    }

    [Fact]
    public void setTaskCount_can_lower_an_incomplete_counter_without_completing()
    {
        f.Store.SetText("te_4", "5");
        var task = Make(10, true);

        task.setTaskCount(2);

        Assert.Equal("2", f.Text("te_4"));
        Assert.Equal(["activate"], m_calls);
    }

    [Fact]
    public void Counting_an_inactive_task_warns_and_changes_nothing()
    {
        var task = Make(3, false);

        task.incrementTaskCount(1);
        // Reaches the requirement of 3, yet an inactive task must not complete; each refused call
        // logs its own warning.
        task.setTaskCount(3);

        Assert.Equal(["task id 4 is not active", "task id 4 is not active"], f.Log.Messages(LogLevel.Warning));
        Assert.Equal(0, task.triggeredEvents.Value);
        Assert.Empty(m_calls);
    }

    [Fact]
    public void forcefullyComplete_adds_the_requirement_runs_only_the_forced_callbacks_and_keeps_the_seen_flag()
    {
        f.Store.SetText("te_4", "1");
        f.Store.SetText("is_4", "false");
        var task = Make(3, false);

        // Works on an inactive task and activates it without the "activate" callback. The
        // requirement is added to what is stored, so 1 + 3 gives 4.
        task.forcefullyComplete();
        Assert.True(task.isActive);
        Assert.Equal(4, task.triggeredEvents.Value);
        Assert.False(task.isSeen.Value);
        Assert.Equal(["forced"], m_calls);
        Assert.Empty(m_completedEvents);

        // Forcing has no guard against a complete task: the counter rises again, to 7, and the
        // forced callback runs a second time.
        task.forcefullyComplete();
        Assert.Equal(7, task.triggeredEvents.Value);
        Assert.Equal(["forced", "forced"], m_calls);
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void After_a_relaunch_a_completed_task_is_complete_from_its_stored_counter_alone()
    {
        Make(3, true).incrementTaskCount(3);

        f = f.Relaunch();
        // Built as inactive to show that completion follows from the stored 3 of 3, while the
        // active state comes from the constructor argument and is not restored.
        var again = Make(3, false);

        Assert.True(again.isCompleted);
        Assert.False(again.isActive);
    }
}
