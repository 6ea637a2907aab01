using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// Standard streams that cannot be written: a log line that cannot be written is dropped and play goes on; a
/// game-over line that cannot be written (a full disk, a reader that has gone) ends a headless run there, the game
/// already saved, with exit status 1.
/// </summary>
public class StandardStreamTests
{
    public static TheoryData<string, int, int> Cases => new()
    {
        // where the streams go, the exit status, the level the save is left at
        { "2>/dev/full", 0, 1 },
        { ">/dev/full", 1, 1 },
        { ">/dev/full 2>/dev/full", 1, 1 },
        { "| head -n 1", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stream_that_cannot_be_written_never_crashes_and_a_lost_game_over_line_ends_the_run(string streams, int exitCode, int level)
    {
        using var tmp = new TempDir();
        var dir = Path.Combine(tmp.Path, "data");
        Directory.CreateDirectory(dir);
        // A stray key, so the game has a warning to write as it starts.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"text\":{\"ln\":\"0\",\"zz\":\"1\"},\"int\":{}}");
        var redirect = streams.StartsWith('|') ? "> >(head -n 1 > \"$HEAD_OUT\")" : streams;
        var headOut = Path.Combine(tmp.Path, "head.txt");
        // As many frames as twenty games take: a run that does not stop where it should shows in the save.
        var frames = streams == "2>/dev/full" ? "2400" : "100000";
        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", frames, "--data-dir", dir],
            ["bash", "-c", $"exec \"$0\" \"$@\" {redirect}"], environment: new Dictionary<string, string?> { ["HEAD_OUT"] = headOut });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"the game did not end\n{game.Describe()}");

        Assert.True(game.ExitCode == exitCode, $"exit code {game.ExitCode}\n{game.Describe()}");
        Assert.DoesNotContain(game.Errors, l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
        if (streams == "2>/dev/full") Assert.StartsWith("game over: level=0 status=Won", Assert.Single(game.Output));
        if (streams is ">/dev/full" or "| head -n 1")
            Assert.StartsWith("chopbelt: cannot write to standard output", Assert.Single(game.Errors, l => !l.StartsWith("warning:", StringComparison.Ordinal)));
        if (streams.StartsWith('|')) Assert.StartsWith("game over: level=0", File.ReadAllText(headOut));
        var left = PreferenceStore.Open(dir, new Log());
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), left.GetText("ln"));
    }
}
