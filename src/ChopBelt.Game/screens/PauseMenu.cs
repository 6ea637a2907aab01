using ChopBelt.Engine.Core;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// Pauses a game: game time stops and the movers that step a fixed amount per frame (the conveyor, the belt
/// lanes, the scenery) are held until <see cref="resume"/>.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>The pause panel, shown while paused.</summary>
    public SceneObject? pausePanel;

    private List<Component> m_held = new();
    private bool m_isPaused;

    public bool isPaused => m_isPaused;

    /// <summary>Whether there is a game to pause: started and not over.</summary>
    public static bool isGameInPlay
    {
        get
        {
            var gm = GameplayManager.instance;
            return gm != null && gm.IsAlive && gm.isGameStarted && !gm.isGameOver;
        }
    }

    /// <summary>Pauses the game in play; does nothing on the menu or after the game is over.</summary>
    public void pause()
    {
        if (m_isPaused || !isGameInPlay) return;
        m_isPaused = true;
        var gm = GameplayManager.instance;
        // A finger let go over the panel never reaches the knife: stop it now.
        gm?.stopCuttingAnim();
        Clock.TimeScale = 0f;
        m_held.Clear();
        var components = World.LiveComponents;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is (GameplayManager or CutterEffectMovement or MoveAndRotate) && c.Enabled && c.IsAlive)
            {
                c.Enabled = false;
                m_held.Add(c);
            }
        }
        pausePanel?.SetActive(true);
    }

    public void resume()
    {
        if (!m_isPaused) return;
        m_isPaused = false;
        pausePanel?.SetActive(false);
        for (int i = 0; i < m_held.Count; i++)
            if (m_held[i].IsAlive) m_held[i].Enabled = true;
        m_held.Clear();
        Clock.TimeScale = 1f;
    }

    /// <summary>Starts the same level over at once.</summary>
    public void restart()
    {
        resume();
        Clock.TimeScale = 1f;
        PlayAgain.reloadAndPlay();
    }

    /// <summary>Leaves the game for the main menu; the scene reloads as after a game.</summary>
    public void mainMenu()
    {
        resume();
        Clock.TimeScale = 1f;
        GameplayManager.instance?.Restart();
    }

    // The clock belongs to the world and outlives the scene.
    public override void OnDestroy()
    {
        if (m_isPaused) Clock.TimeScale = 1f;
    }

    protected override void RemapReferences(CloneContext context)
    {
        pausePanel = context.Map(pausePanel);
        m_held = context.MapList(m_held);
    }
}
