using ChopBelt.Desktop.Runtime;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A data directory that cannot be made or written: the game plays from memory and says so once; each game-over
/// line, which promises the save holds that game, comes after an error naming the folder; the run ends with exit
/// status 1. The tests run as root in CI, where permission bits stop nothing, so the directory is made impossible
/// instead.
/// </summary>
public class UnwritableDataDirTests
{
    // A flush to disk that fails is a failed write too: made to fail by strace (apt-get install strace).
    public static TheoryData<string> Places => new() { "under a regular file", "inside /proc", "where every flush to disk fails", "on a full disk" };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_game_plays_says_each_unsaved_game_before_its_line_and_exits_1(string place)
    {
        using var tmp = new TempDir();
        string dataDir;
        // Standard error into standard output, so the order of the lines shows.
        List<string> wrapper = ["sh", "-c", "exec \"$0\" \"$@\" 2>&1"];
        if (place == "under a regular file")
        {
            var file = Path.Combine(tmp.Path, "in-the-way");
            File.WriteAllText(file, "a file where the directory should be");
            dataDir = Path.Combine(file, "chopbelt");
        }
        else if (place == "inside /proc") dataDir = "/proc/chopbelt-" + Guid.NewGuid().ToString("N");
        else
        {
            dataDir = Path.Combine(tmp.Path, "data");
            // .NET writes files with pwrite64.
            wrapper.InsertRange(0, place == "on a full disk" ? Strace.Failing("pwrite64", "ENOSPC") : Strace.Failing("fsync", "EIO"));
        }

        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "2400", "--data-dir", dataDir], wrapper);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish 2400 frames in a minute");

        var lines = game.Output;
        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}\n{game.Describe()}");
        Assert.Single(lines, l => l.StartsWith("warning: Cannot save preferences", StringComparison.Ordinal));
        var overs = Enumerable.Range(0, lines.Length).Where(i => lines[i].StartsWith("game over:", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(overs);
        foreach (var i in overs)
            Assert.StartsWith($"error: This game is not saved: cannot write to {dataDir}", lines[i - 1]);
        Assert.StartsWith($"error: Progress of this run is not saved: cannot write to {dataDir}", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("Exception"));
        Assert.DoesNotContain(lines, l => l.Contains("..", StringComparison.Ordinal));
        if (place is "where every flush to disk fails" or "on a full disk")
        {
            // Nothing that was not on the disk was renamed into place, and nothing half done is left; the run's log,
            // which is never flushed to disk on purpose, holds what it said (on a full disk, what room it found).
            Assert.Contains(place == "on a full disk" ? "No space left on device" : "Input/output error", lines[^1]);
            Assert.Equal([RunLog.FileName, DataFolderLock.FileName], Directory.GetFileSystemEntries(dataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            if (place != "on a full disk") Assert.Equal(lines[^1], File.ReadAllLines(Path.Combine(dataDir, RunLog.FileName))[^1]);
        }
        else Assert.False(Directory.Exists(dataDir));
    }
}
