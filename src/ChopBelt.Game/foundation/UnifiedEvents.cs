using ChopBelt.Engine.Events;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Where gameplay and progression meet: the game-over, task-complete and strike-board events. Made on first
/// use and kept for the whole process, so handlers survive scene reloads.
/// </summary>
public static class UnifiedEvents
{
    private static TaskCompleteEvent? m_onTaskComplete;
    private static GameOverEvent? m_onGameOver;
    private static GameEvent? m_onStrikeWithBoard;

    public static TaskCompleteEvent onTaskComplete
    {
        get
        {
            ensureCreated();
            return m_onTaskComplete!;
        }
    }

    public static GameOverEvent onGameOver
    {
        get
        {
            ensureCreated();
            return m_onGameOver!;
        }
    }

    public static GameEvent onStrikeWithBoard
    {
        get
        {
            ensureCreated();
            return m_onStrikeWithBoard!;
        }
    }

    private static void ensureCreated()
    {
        if (m_onTaskComplete != null) return;
        m_onTaskComplete = new TaskCompleteEvent();
        m_onGameOver = new GameOverEvent();
        m_onStrikeWithBoard = new GameEvent();
    }

    internal static void resetForTests()
    {
        m_onTaskComplete = null;
        m_onGameOver = null;
        m_onStrikeWithBoard = null;
    }
}
