namespace ChopBelt.Game.foundation;

/// <summary>How a game ended.</summary>
public enum GameOverStatus
{
    Won = 0,
    Fail = 1,
}
