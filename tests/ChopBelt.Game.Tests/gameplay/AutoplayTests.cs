/*
 * Lets the built-in AutoPlayer play through the real game and judges it by game-over events and
 * saved text. Each test subscribes before attaching the player, then runs frames until enough
 * results arrive or a frame limit is reached. The seed is fixed at 1.
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.gameplay;

public class AutoplayTests
{
    [Fact]
    public void The_built_in_player_wins_level_0_with_three_stars()
    {
        using var f = new PlayFixture(seed: 1);
        var results = new List<GameOverEventInfo>();
        UnifiedEvents.onGameOver.AddListener(results.Add);
        AutoPlayer.attach(f.World);
        Assert.True(f.Until(() => results.Count > 0, 20000));
        Assert.Equal(GameOverStatus.Won, results[0].wonStatus);
        Assert.Equal(1, results[0].levelIndex);
        Assert.Equal("1", f.Text("ln"));
        Assert.Equal("140.0", f.Text("c"));
        Assert.Equal("false", f.Text("vl_16")); // the first item task unlocked the pineapple
        // At 60 frames a second, 3600 frames are one minute.
        Assert.True(f.Frame < 3600, $"level 0 took {f.Frame} frames; it should take well under a minute");
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    // Every level in order, then the last one again: about 180,000 frames.
    [Fact]
    public void The_built_in_player_wins_every_level_in_order()
    {
        // Without this variable the test returns at once and counts as passed, having played
        // nothing.
        if (Environment.GetEnvironmentVariable("CHOPBELT_HEAVY") != "1") return;
        using var f = new PlayFixture(seed: 1);
        var levels = new List<(int level, GameOverStatus status)>();
        UnifiedEvents.onGameOver.AddListener(e => levels.Add((e.levelIndex, e.wonStatus)));
        AutoPlayer.attach(f.World);
        Assert.True(f.Until(() => levels.Count >= 22, 400_000));
        // The event reports the level reached after the win, so the first result says 1. It stops
        // at 20: results 19 and 20 both say 20, as does the extra one at index 21.
        for (int i = 0; i < 21; i++) Assert.Equal((Math.Min(i + 1, 20), GameOverStatus.Won), levels[i]);
        Assert.Equal((20, GameOverStatus.Won), levels[21]);
        Assert.Equal("20", f.Text("ln"));
    }
}
