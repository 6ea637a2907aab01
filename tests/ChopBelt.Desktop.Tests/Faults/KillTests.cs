using System.Globalization;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// SIGKILL the running game at random moments, over and over on one data directory: the save always loads
/// and holds every game whose line was printed before the kill. CHOPBELT_HEAVY=1 kills 60 times instead of 6;
/// CHOPBELT_KILL_SEED repeats a run's moments. Then kills placed exactly at each step of a save write, the
/// backup's included (the game kills itself there when CHOPBELT_FAULT_KILL_AT names the step).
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

    private static readonly string[] WriteSteps =
    [
        PreferenceStore.Steps.SaveTempWritten, PreferenceStore.Steps.BackupTempOpened, PreferenceStore.Steps.BackupTempHalf,
        PreferenceStore.Steps.BackupTempWritten, PreferenceStore.Steps.BackupRenamed, PreferenceStore.Steps.SaveRenamed,
    ];

    [Fact]
    public void A_kill_inside_the_backup_write_leaves_a_whole_backup_and_loses_no_finished_game()
    {
        // The first write of a run has no backup to write; the second and third come as games end.
        var kills = (from nth in Heavy.On ? new[] { 1, 2, 3, 4, 5 } : new[] { 2, 3 } from step in WriteSteps select (step, nth)).ToArray();
        var promised = new int[kills.Length];
        Parallel.For(0, kills.Length, new ParallelOptions { MaxDegreeOfParallelism = 6 }, i => promised[i] = KillAt(kills[i].step, kills[i].nth, i));
        Assert.True(promised.Sum() > 0, "no game ended before any of the kills");
    }

    /// <summary>Plays on a fresh folder until the game kills itself at the step; checks what it left. Returns the games promised.</summary>
    private static int KillAt(string step, int nth, int seed)
    {
        using var dir = new TempDir();
        string where = $"kill at {step}:{nth}";
        using var game = GameProcess.Start(
            ["--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", "40000", "--data-dir", dir.Path],
            environment: new Dictionary<string, string?> { ["CHOPBELT_FAULT_KILL_AT"] = $"{step}:{nth}" });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), $"{where}: still running after 90 s\n{game.Describe()}");
        // Killed by its own SIGKILL at the step, not ended by itself.
        Assert.True(game.ExitCode == 137, $"{where}: exit code {game.ExitCode}, the step was never reached\n{game.Describe()}");
        double promisedCoins = 0;
        int promisedLevel = 0, lines = 0;
        foreach (var line in game.Output)
        {
            if (GameOverLine.Parse(line) is not { } over) continue;
            lines++;
            promisedCoins = Math.Max(promisedCoins, over.Coins);
            promisedLevel = Math.Max(promisedLevel, over.Won ? Math.Min(over.Level + 1, 20) : over.Level);
        }

        Assert.Empty(Directory.GetFileSystemEntries(dir.Path, PreferenceStore.FileName + ".bad-*"));
        var backup = Path.Combine(dir.Path, PreferenceStore.BackupName);
        if (File.Exists(backup))
        {
            // The backup is whole: it loads alone, without a word.
            var alone = Path.Combine(dir.Path, "backup-alone");
            Directory.CreateDirectory(alone);
            File.Copy(backup, Path.Combine(alone, PreferenceStore.FileName));
            var blog = new Log();
            using var bcap = blog.Capture();
            var b = PreferenceStore.Open(alone, blog);
            Assert.True(!bcap.Messages(LogLevel.Warning).Any() && b.HasKey("ln"),
                $"{where}: the backup does not load: {string.Join(" | ", bcap.Messages(LogLevel.Warning))}");
        }
        else Assert.True(nth == 1 || step is PreferenceStore.Steps.SaveTempWritten, $"{where}: no backup after {nth} writes");

        var log = new Log();
        using var cap = log.Capture();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Empty(cap.Messages(LogLevel.Warning));
        if (lines == 0) return 0;
        Assert.True(JsonText.TryRead(store.GetText("c"), out double coins) && coins >= promisedCoins,
            $"{where}: coins {store.GetText("c")} on disk, {promisedCoins} printed before the kill");
        Assert.True(JsonText.TryRead(store.GetText("ln"), out int level) && level >= promisedLevel,
            $"{where}: level {store.GetText("ln")} on disk, {promisedLevel} due after the printed games");
        return lines;
    }
}
