using System.Runtime.InteropServices;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP end the game as the window's close button does: the window's size and the save are
/// written, and the exit status is the one a shell gives the signal (128 plus its number).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignalTests
{
    private readonly DisplayFixture _display;

    public SignalTests(DisplayFixture display) => _display = display;

    public static TheoryData<bool, string, int> Cases => new()
    {
        { false, "SIGINT", 2 },
        { false, "SIGTERM", 15 },
        { false, "SIGHUP", 1 },
        { true, "SIGTERM", 15 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_signal_closes_the_game_as_its_close_button_does(bool headless, string signal, int number)
    {
        using var tmp = new TempDir();
        var dir = Path.Combine(tmp.Path, "data");
        using var played = new ManualResetEventSlim();
        List<string> args = ["--autoplay", "--seed", "3", "--data-dir", dir];
        if (headless) args.InsertRange(0, ["--headless", "--frames", "100000000"]);
        // A shell starts a background job with SIGINT ignored, and a program keeps a signal ignored that it was
        // started with (the game does, as it should): a run of the tests from one would otherwise see Ctrl+C do
        // nothing. The game starts with SIGINT as a terminal would give it.
        using var game = GameProcess.Start(args, wrapper: ["env", "--default-signal=INT"],
            beforeStart: g => g.OutputLine += line => { if (line.StartsWith("game over:", StringComparison.Ordinal)) played.Set(); });
        if (headless) Assert.True(played.Wait(TimeSpan.FromSeconds(30)), $"no game ended\n{game.Describe()}");
        else
        {
            // A moment for the window to be fitted to the screen as it opens, then the player's own size.
            using (var resize = TestWindow.Xdotool(_display.RequireXdotool(), "sleep 1 windowsize %1 700 500"))
                Assert.True(resize.WaitForExit(20_000), "the game's window never showed");
            // A few frames for the game to take the new size in.
            Thread.Sleep(1500);
        }
        Assert.False(game.HasExited, game.Describe());

        Assert.Equal(0, kill(game.Id, number));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"{signal} did not end the game\n{game.Describe()}");
        Assert.True(game.ExitCode == 128 + number, $"exit code {game.ExitCode}\n{game.Describe()}");
        Assert.DoesNotContain(game.Errors, l => l.StartsWith("error:", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        var save = SaveLeft.LoadsWithoutAWord(dir);
        if (headless) Assert.NotEqual("0", save.GetText("ln"));
        else Assert.Equal((700, 500), (save.GetInt(SaveKeys.windowWidth.name, 0), save.GetInt(SaveKeys.windowHeight.name, 0)));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
