using ChopBelt.Game.foundation;

namespace ChopBelt.Game.progression;

/// <summary>
/// One task of a chain, as the row of the knife or item it unlocks gives it: its id (its place in the chain, from 0),
/// the count that completes it, its two texts, and what it counts at each game over (for slices, of which item).
/// </summary>
internal sealed record TaskRow(int id, int requiredEvents, string taskDescription, string rewardDescription, TaskCounting counts,
    Vegetable slicesOf = Vegetable.Mix);
