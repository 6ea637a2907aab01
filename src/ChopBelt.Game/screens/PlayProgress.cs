using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.screens;

/// <summary>How far the game is toward its goal, as the bars show it: slices past a goal count no further.</summary>
public static class PlayProgress
{
    /// <summary>The goal's slices counted so far and wanted in all, over every goal of the level; (0, 0) before a game.</summary>
    public static (int have, int want) counts(GameplayManager gm)
    {
        var targets = gm.currentLevel?.specificVegetables;
        if (targets == null || !gm.isGameStarted) return (0, 0);
        int have = 0, want = 0;
        for (int i = 0; i < targets.Count; i++)
        {
            var kind = targets[i].vegetable;
            gm.targetTotals.TryGetValue(kind, out var w);
            gm.slicesCount.TryGetValue(kind, out var h);
            want += w;
            have += Math.Min(h, w);
        }
        return (have, want);
    }

    /// <summary>From 0 at the start to 1 at the goal; 1 once the goal is met.</summary>
    public static float fraction(GameplayManager gm)
    {
        if (gm.isTargetAchieved) return 1f;
        var (have, want) = counts(gm);
        return want > 0 ? Math.Clamp(have / (float)want, 0f, 1f) : 0f;
    }
}
