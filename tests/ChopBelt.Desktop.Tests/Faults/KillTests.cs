using System.Globalization;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// SIGKILL the running game at random moments, over and over on one data directory: the save always loads
/// and holds every game whose line was printed before the kill. CHOPBELT_HEAVY=1 kills 60 times instead of 6;
/// CHOPBELT_KILL_SEED repeats a run's moments.
/// </summary>
public class KillTests
{
    [Fact]
    public void A_killed_game_loses_no_finished_game_and_leaves_a_save_that_loads()
    {
        int kills = Heavy.On ? 60 : 6;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CHOPBELT_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
            ? s : Environment.TickCount & 0x7fffffff;
        var rng = new Random(seed);
        using var dir = new TempDir();
        double promisedCoins = 0;
        int promisedLevel = 0;
        int linesSeen = 0;

        for (int k = 0; k < kills; k++)
        {
            // Half the kills land at any moment; half right as a game ends, when the save is being written.
            bool onGameOver = k % 2 == 1;
            double afterSeconds = 0.1 + rng.NextDouble() * 2.4;
            int delayMicros = rng.Next(0, 3000);
            using var lineSeen = new ManualResetEventSlim();
            using var game = GameProcess.Start(
                ["--headless", "--autoplay", "--seed", rng.Next(1, 1000).ToString(CultureInfo.InvariantCulture), "--data-dir", dir.Path],
                beforeStart: g => g.OutputLine += line => { if (line.StartsWith("game over:", StringComparison.Ordinal)) lineSeen.Set(); });
            string where = $"kill {k + 1} of {kills} (CHOPBELT_KILL_SEED={seed})";

            if (onGameOver)
            {
                lineSeen.Wait(TimeSpan.FromSeconds(15));
                var until = System.Diagnostics.Stopwatch.GetTimestamp() + delayMicros * System.Diagnostics.Stopwatch.Frequency / 1_000_000;
                while (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            }
            else Thread.Sleep(TimeSpan.FromSeconds(afterSeconds));
            Assert.False(game.HasExited, $"{where}: the game stopped by itself\n{game.Describe()}");
            game.Kill();
            game.WaitForExit(TimeSpan.FromSeconds(10));

            foreach (var line in game.Output)
            {
                if (GameOverLine.Parse(line) is not { } over) continue;
                linesSeen++;
                promisedCoins = Math.Max(promisedCoins, over.Coins);
                promisedLevel = Math.Max(promisedLevel, over.Won ? Math.Min(over.Level + 1, 20) : over.Level);
            }
            Assert.DoesNotContain(game.Errors, l => l.StartsWith("error:", StringComparison.Ordinal) || l.Contains("Unhandled exception"));

            Assert.Empty(Directory.GetFileSystemEntries(dir.Path, PreferenceStore.FileName + ".bad-*"));
            var log = new Log();
            using var cap = log.Capture();
            var store = PreferenceStore.Open(dir.Path, log);
            Assert.DoesNotContain(cap.Messages(LogLevel.Warning), m => m.Contains("cannot be read") || m.Contains("directory"));
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path, PreferenceStore.FileName + ".bad-*"));
            if (promisedCoins > 0)
            {
                Assert.True(JsonText.TryRead(store.GetText("c"), out double coins) && coins >= promisedCoins,
                    $"{where}: coins {store.GetText("c")} on disk, {promisedCoins} printed before the kill");
                Assert.True(JsonText.TryRead(store.GetText("ln"), out int level) && level >= promisedLevel,
                    $"{where}: level {store.GetText("ln")} on disk, {promisedLevel} due after the printed games");
            }
        }
        // The kills must have let some games finish, or nothing was checked.
        Assert.True(linesSeen > 0, $"no game ended before any of the kills (CHOPBELT_KILL_SEED={seed})");
    }
}
