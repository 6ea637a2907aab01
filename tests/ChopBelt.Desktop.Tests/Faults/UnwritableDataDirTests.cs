namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A data directory that cannot be made or written: the game plays from memory, says so once and exits cleanly.
/// The tests run as root in CI, where permission bits stop nothing, so the directory is made impossible instead.
/// </summary>
public class UnwritableDataDirTests
{
    public static TheoryData<string> Places => new() { "under a regular file", "inside /proc" };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_game_plays_warns_once_about_saving_and_exits_cleanly(string place)
    {
        using var tmp = new TempDir();
        string dataDir;
        if (place == "under a regular file")
        {
            var file = Path.Combine(tmp.Path, "in-the-way");
            File.WriteAllText(file, "a file where the directory should be");
            dataDir = Path.Combine(file, "chopbelt");
        }
        else dataDir = "/proc/chopbelt-" + Guid.NewGuid().ToString("N");

        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "300", "--data-dir", dataDir]);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish 300 frames in a minute");

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Describe()}");
        Assert.Single(game.Errors, l => l.StartsWith("warning: Cannot save preferences", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Errors, l => l.StartsWith("error:", StringComparison.Ordinal) || l.Contains("Exception"));
        Assert.False(Directory.Exists(dataDir));
    }
}
