using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>
/// Straight back into a game: <see cref="reloadAndPlay"/> reloads the scene as Restart does, and the
/// reloaded scene starts the game of the saved level at its start, without the main menu in between.
/// </summary>
public sealed class PlayAgain : Component
{
    // After the game controller has read the saved level.
    public override int ExecutionOrder => 100;

    /// <summary>Reloads the scene and plays the saved level again at once.</summary>
    public static void reloadAndPlay()
    {
        var gm = GameplayManager.instance;
        if (gm == null || !gm.IsAlive) return;
        // The wish has to outlive the scene that made it.
        GameState.get(gm.World).playAgainPending = true;
        gm.Restart();
    }

    public override void Start()
    {
        var state = GameState.get(World);
        if (!state.playAgainPending) return;
        state.playAgainPending = false;
        var gm = GameplayManager.instance;
        if (gm != null && gm.IsAlive && !gm.isGameStarted) gm.startGame();
    }
}
