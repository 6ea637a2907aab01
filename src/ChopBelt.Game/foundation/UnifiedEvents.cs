using ChopBelt.Engine.Events;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Where gameplay and progression meet: the game-over, task-complete and strike-board events of the running
/// world (<see cref="GameState"/>). They last as long as the world, so handlers survive scene reloads.
/// </summary>
public static class UnifiedEvents
{
    public static TaskCompleteEvent onTaskComplete => GameState.current.onTaskComplete;

    public static GameOverEvent onGameOver => GameState.current.onGameOver;

    public static GameEvent onStrikeWithBoard => GameState.current.onStrikeWithBoard;
}
