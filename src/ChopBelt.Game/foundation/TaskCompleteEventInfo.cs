using ChopBelt.Game.progression;

namespace ChopBelt.Game.foundation;

/// <summary>What the task-complete event tells: the task that completed by counting.</summary>
public sealed class TaskCompleteEventInfo
{
    public TaskCompleteEventInfo(Task task) => this.task = task;

    public Task task { get; }
}
