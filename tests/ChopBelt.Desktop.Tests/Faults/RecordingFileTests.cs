/*
 * Puts one non-regular file per case at a fresh path, starts the game on it as a child process,
 * and judges the refusal only by exit status and captured output.
 */
namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// Recordings on files that are not files: a replay that is a pipe or a device is refused unread with one line
/// and exit status 2.
/// </summary>
public class RecordingFileTests
{
    public static TheoryData<string> NotFiles => new() { "a named pipe", "a link to /dev/zero", "a directory" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_replay_that_is_not_a_regular_file_is_refused_with_one_line(string kind)
    {
        using var tmp = new TempDir();
        var replay = Path.Combine(tmp.Path, "run.rec");
        switch (kind)
        {
            // Opening a pipe to read blocks until a writer opens it, and none does here, so a game
            // that tried would hang.
            case "a named pipe": MakeFifo(replay); break;
            // This device never reaches an end, so reading it whole would not finish.
            case "a link to /dev/zero": File.CreateSymbolicLink(replay, "/dev/zero"); break;
            case "a directory": Directory.CreateDirectory(replay); break;
        }
        using var game = GameProcess.Start(["--headless", "--replay", replay, "--data-dir", Path.Combine(tmp.Path, "data")]);
        // A game still running after 20 seconds is killed and gives false, so a hang fails the
        // test instead of stalling it.
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(20));
        if (!ended && kind == "a named pipe") File.WriteAllText(replay, "");
        Assert.True(ended, $"the game did not refuse {kind}\n{game.Describe()}");
        Assert.Equal(2, game.ExitCode);
        var said = Assert.Single(game.Errors);
        Assert.Contains(replay, said);
        Assert.Empty(game.Output);
        Assert.False(Directory.Exists(Path.Combine(tmp.Path, "data", "prefs.json")));
    }

    /// <summary>
    /// Fails if the path already exists, since mkfifo then exits non-zero; RecordingWriteTests
    /// calls it too.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
