namespace ChopBelt.Game.foundation;

/// <summary>What the game-over event tells: the saved level when it was raised, the result and the slice tally.</summary>
public sealed class GameOverEventInfo
{
    public GameOverEventInfo(int levelIndex, GameOverStatus wonStatus, Dictionary<Vegetable, int> slicesCount)
    {
        this.levelIndex = levelIndex;
        this.wonStatus = wonStatus;
        this.slicesCount = slicesCount;
    }

    public int levelIndex { get; }
    public GameOverStatus wonStatus { get; }
    /// <summary>The game controller's own tally, not a copy. A game ended before it started may lack kinds.</summary>
    public Dictionary<Vegetable, int> slicesCount { get; }

    /// <summary>The slices of one kind in this game; 0 for a kind the tally has no entry for.</summary>
    public int slicesOf(Vegetable vegetable) =>
        slicesCount != null && slicesCount.TryGetValue(vegetable, out var count) ? count : 0;
}
