namespace ChopBelt.Game.progression;

/// <summary>What a task row counts at each game over.</summary>
internal enum TaskCounting
{
    /// <summary>1 for a won game, nothing for a lost one.</summary>
    WonGames,
    /// <summary>1 for every game, won or lost.</summary>
    GamesPlayed,
    /// <summary>The game's slices of one item, won or lost.</summary>
    Slices,
}
