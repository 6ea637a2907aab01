/*
 * Starts the built game as a child process and judges it by its exit code, its output lines and
 * the recording it writes. Run waits for the process to end and hands it back for the caller to
 * dispose. The replay tests compare game-over lines, and the rest check how a bad recording and
 * the help flags are answered.
 */
using ChopBelt.Desktop.Tests.Faults;

namespace ChopBelt.Desktop.Tests.Input;

/// <summary>Recording and replaying without a window, run as the player would: the built game as a child process.</summary>
public class HeadlessReplayTests
{
    /// <summary>
    /// Leaves the exit code to the caller, since a usage error is meant to end with 2.
    /// </summary>
    private static GameProcess Run(params string[] args)
    {
        var game = GameProcess.Start(args);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not finish in time\n" + game.Describe());
        return game;
    }

    // Level 0 played by hand in a 1280x720 window (mouse and Space, real X input), recorded with --record.
    private static readonly string WindowRecording = Path.Combine(AppContext.BaseDirectory, "Fixtures", "level0-window.rec");
    /// <summary>
    /// Matched whole, so a change that shifts the score or even the ending frame, 2033, fails the
    /// replay.
    /// </summary>
    private const string WindowGameOver = "game over: level=0 status=Won stars=3 coins=140 slices=121 frame=2033";

    [Fact]
    public void A_level_played_in_a_window_replays_headless_to_the_same_game_over_line()
    {
        using var data = new TempDir();
        using var game = Run("--headless", "--replay", WindowRecording, "--data-dir", data.Path);
        Assert.True(game.ExitCode == 0, game.Describe());
        Assert.Equal([WindowGameOver], game.Output);
    }

    [Fact]
    public void What_the_built_in_player_did_headless_replays_to_the_same_games()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "auto.rec");
        // The two runs get separate data folders, so the replay does not start from progress that
        // the recorded run saved.
        using var recorded = Run("--headless", "--autoplay", "--seed", "11", "--frames", "4000", "--record", file, "--data-dir", Path.Combine(dir.Path, "a"));
        Assert.True(recorded.ExitCode == 0, recorded.Describe());
        // Without this, two runs that printed nothing would count as equal below.
        Assert.NotEmpty(recorded.Output);
        Assert.Contains("4000 end", File.ReadAllLines(file));

        using var replayed = Run("--headless", "--replay", file, "--data-dir", Path.Combine(dir.Path, "b"));
        Assert.True(replayed.ExitCode == 0, replayed.Describe());
        Assert.Equal(recorded.Output, replayed.Output);
    }

    [Theory]
    [InlineData("5 resize -5 -5")]
    [InlineData("5 resize 2147483647 2147483647")]
    [InlineData("5 resize 0 0")]
    [InlineData("5 resize 100000 100000")]
    [InlineData("5 press 0 12 NaN")]
    public void A_replay_with_a_line_out_of_range_is_a_usage_error_naming_the_line(string line)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "bad.rec");
        // The tested line is the fourth in the file, which is where the ":4:" in the expected
        // error comes from.
        File.WriteAllLines(file, ["chopbelt-input 1", "seed 1", "1 resize 1280 720", line, "9 end"]);
        using var game = Run("--headless", "--replay", file, "--data-dir", dir.Path);
        Assert.Equal(2, game.ExitCode);
        var error = Assert.Single(game.Errors);
        Assert.StartsWith($"chopbelt: {file}:4: ", error);
        // No game-over line either: the recording is refused without a game being finished.
        Assert.Empty(game.Output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_exits_0(string flag)
    {
        using var game = Run(flag);
        Assert.Equal(0, game.ExitCode);
        Assert.StartsWith("usage: chopbelt", game.Output[0]);
        Assert.Contains(game.Output, l => l.Contains("--replay FILE"));
        Assert.Empty(game.Errors);
    }
}
