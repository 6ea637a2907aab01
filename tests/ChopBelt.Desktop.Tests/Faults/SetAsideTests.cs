using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A save that needed repairs is copied aside as a <c>.bad-</c> file before it is written over. With the disk full
/// (every file write failing, by strace) no copy is left half made, and once there is room again the real copies
/// are the ones kept.
/// </summary>
public class SetAsideTests
{
    private static string Damaged(string mark) => $"{{\"text\":{{\"ln\":\"2\",\"zz\":\"{mark}\"}},\"int\":{{}}}}";

    [Fact]
    public void A_full_disk_leaves_no_empty_copy_and_the_real_copies_stay()
    {
        using var tmp = new TempDir();
        var dir = Path.Combine(tmp.Path, "data");
        Directory.CreateDirectory(dir);
        var save = Path.Combine(dir, PreferenceStore.FileName);
        void Run(string mark, IEnumerable<string>? wrapper, int exitCode)
        {
            using var game = GameProcess.Start(["--headless", "--frames", "30", "--data-dir", dir], wrapper);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), game.Describe());
            Assert.True(game.ExitCode == exitCode, $"{mark}: exit code {game.ExitCode}\n{game.Describe()}");
        }

        File.WriteAllText(save, Damaged("A"));
        Run("A", null, 0);
        File.WriteAllText(save, Damaged("B"));
        Run("B", null, 0);
        File.WriteAllText(save, Damaged("C"));
        // More full-disk runs than the copies kept, each failing to copy C aside and to save.
        for (int i = 0; i < 6; i++) Run("C on a full disk", Strace.Failing("pwrite64", "ENOSPC"), 1);
        Assert.Equal(Damaged("C"), File.ReadAllText(save));
        Run("C", null, 0);

        var kept = Directory.GetFiles(dir, PreferenceStore.BadPrefix + "*").Order(StringComparer.Ordinal).Select(File.ReadAllText);
        Assert.Equal([Damaged("A"), Damaged("B"), Damaged("C")], kept);
        // No copy half made, and no backup from a save that needed repairs (beside the logs of the runs that warned).
        Assert.Equal([PreferenceStore.FileName, DataFolderLock.FileName],
            Directory.GetFiles(dir).Select(Path.GetFileName)
                .Where(n => !n!.StartsWith(PreferenceStore.BadPrefix, StringComparison.Ordinal) && !n.EndsWith(".log", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }
}
