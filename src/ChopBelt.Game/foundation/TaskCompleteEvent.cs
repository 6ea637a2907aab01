using ChopBelt.Engine.Events;

namespace ChopBelt.Game.foundation;

/// <summary>Raised when a task completes by counting (never on a purchase).</summary>
public sealed class TaskCompleteEvent : GameEvent<TaskCompleteEventInfo>
{
}
