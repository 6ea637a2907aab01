using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// Long play under the built-in player over a save on disk. The full hour (216,000 frames, about 45 s in a
/// Debug test run) runs with CHOPBELT_HEAVY=1; the normal suite plays 30,000 frames (about 7 s).
/// </summary>
public class SoakTests
{
    [Fact]
    public void Long_play_raises_no_error_and_keeps_objects_bounded_and_progress_saved()
    {
        int frames = Heavy.On ? 216_000 : 30_000;
        using var dir = new TempDir();
        int maxLive = 0;
        int level;
        double coins;
        int games;
        using (var g = new AutoGame(dir.Path))
        {
            for (int done = 0; done < frames; done += 1000)
            {
                g.Play.Frames(1000);
                var w = g.Play.World;
                maxLive = Math.Max(maxLive, (int)(w.ObjectsCreated - w.ObjectsDestroyed));
                Assert.Empty(g.Errors);
            }
            games = g.GamesOver;
            level = g.Play.Game.levelIndex!.Value;
            coins = CoinsManager.coins.Value;
            Assert.Empty(g.Errors);
            Assert.Equal(g.StoreWarningsAtOpen.Length, g.StoreWarnings.Count());
        }

        // The built-in player wins a game every few thousand frames; later levels run longer.
        Assert.True(games >= frames / 12_000, $"only {games} games ended in {frames} frames");
        // Slices and hazards come and go; the scene never grows without bound (about 4,600 at most in an hour).
        Assert.InRange(maxLive, 1, 10_000);

        var log = new Log();
        using var cap = log.Capture();
        var reopened = PreferenceStore.Open(dir.Path, log);
        Assert.Empty(cap.Messages(LogLevel.Warning));
        Assert.Equal(JsonText.Write(level), reopened.GetText("ln"));
        Assert.Equal(JsonText.Write(coins), reopened.GetText("c"));
    }
}
