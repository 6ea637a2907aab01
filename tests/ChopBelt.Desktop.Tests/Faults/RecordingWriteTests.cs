using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A recording that cannot be written (a full disk, a reader gone away) is said once, naming the file; the game ends
/// cleanly there with exit status 1, and the save holds what was played.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordingWriteTests
{
    public RecordingWriteTests(DisplayFixture display) => _ = display;

    public static TheoryData<bool, string> Cases => new()
    {
        { true, "/dev/full" },
        { true, "a pipe whose reader goes away" },
        { false, "/dev/full" },
        { false, "a pipe whose reader goes away" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_recording_that_cannot_be_written_ends_the_game_cleanly_with_one_line(bool headless, string target)
    {
        using var tmp = new TempDir();
        var dir = Path.Combine(tmp.Path, "data");
        // A save from an earlier run, which a run that fails at its start leaves exactly as it was.
        using (var earlier = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "2000", "--data-dir", dir]))
            Assert.True(earlier.WaitForExit(TimeSpan.FromSeconds(60)) && earlier.ExitCode == 0, earlier.Describe());
        var save = Path.Combine(dir, PreferenceStore.FileName);
        var before = File.ReadAllBytes(save);

        var file = target;
        Thread? reader = null;
        if (target.StartsWith("a pipe", StringComparison.Ordinal))
        {
            file = Path.Combine(tmp.Path, "run.rec");
            RecordingFileTests.MakeFifo(file);
            // Takes the header, then goes.
            reader = new Thread(() =>
            {
                using var pipe = new FileStream(file, FileMode.Open, FileAccess.Read);
                pipe.ReadExactly(new byte[8]);
            });
            reader.Start();
        }
        List<string> args = ["--autoplay", "--seed", "3", "--frames", "100000", "--record", file, "--data-dir", dir];
        if (headless) args.Insert(0, "--headless");
        using var game = GameProcess.Start(args);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), $"the game went on\n{game.Describe()}");
        reader?.Join();

        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}\n{game.Describe()}");
        var said = Assert.Single(game.Errors, l => l.StartsWith("chopbelt:", StringComparison.Ordinal));
        Assert.Contains(file, said);
        Assert.DoesNotContain(game.Errors.Concat(game.Output), l => l.Contains("Exception", StringComparison.Ordinal));
        if (target == "/dev/full") Assert.Equal(before, File.ReadAllBytes(save));
        var left = SaveLeft.LoadsWithoutAWord(dir);
        Assert.Equal("1", left.GetText("ln"));
    }
}
