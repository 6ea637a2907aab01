using ChopBelt.Game.content;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.foundation;

/// <summary>The game's process-wide holders, as one place that can put them back to a fresh start.</summary>
internal static class GameStatics
{
    private static readonly List<Action> m_slotResets = new();

    internal static void registerSlot(Action reset) => m_slotResets.Add(reset);

    /// <summary>Test seam: every holder returns to its state at program start, as on a fresh install.</summary>
    internal static void resetForTests()
    {
        LevelProperties.resetForTests();
        VegetableProperties.resetForTests();
        KnifeProperties.resetForTests();
        VegetableTaskProperties.resetForTests();
        KnifeTaskProperties.resetForTests();
        SharedContent.resetForTests();
        CoinsManager.resetForTests();
        UnifiedEvents.resetForTests();
        foreach (var reset in m_slotResets) reset();
    }
}
