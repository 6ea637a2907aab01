namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// One run per save folder: a second game on the same folder would write its own memory over the first one's
/// progress when it quits, so it is refused with one line naming the folder and exit status 1.
/// </summary>
public class DataFolderTests
{
    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_and_the_first_one_plays_on()
    {
        using var dir = new TempDir();
        using var lineSeen = new ManualResetEventSlim();
        using var first = GameProcess.Start(["--headless", "--autoplay", "--seed", "4", "--frames", "100000000", "--data-dir", dir.Path],
            beforeStart: g => g.OutputLine += line => { if (line.StartsWith("game over:", StringComparison.Ordinal)) lineSeen.Set(); });
        Assert.True(lineSeen.Wait(TimeSpan.FromSeconds(30)), $"the first game never finished a game\n{first.Describe()}");

        using var second = GameProcess.Start(["--headless", "--frames", "60", "--data-dir", dir.Path]);
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, second.ExitCode);
        var said = Assert.Single(second.Errors);
        Assert.Contains(dir.Path, said);
        Assert.Contains("in use", said);
        Assert.Empty(second.Output);
        Assert.False(first.HasExited);

        // Once the first is gone (a kill included), the folder is free again.
        first.Kill();
        first.WaitForExit(TimeSpan.FromSeconds(10));
        using var third = GameProcess.Start(["--headless", "--frames", "60", "--data-dir", dir.Path]);
        Assert.True(third.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(third.ExitCode == 0, third.Describe());
    }

    // An option's value that is empty, or is the next option (its own value forgotten), names nothing.
    [Theory]
    [InlineData("--data-dir", "", "needs a directory")]
    [InlineData("--replay", "", "needs a file name")]
    [InlineData("--record", "", "needs a file name")]
    [InlineData("--screenshot", "", "needs a file name")]
    [InlineData("--gallery", "", "needs a file name")]
    [InlineData("--data-dir", "--autoplay", "needs a directory, not the option --autoplay")]
    [InlineData("--record", "--headless", "needs a file name, not the option --headless")]
    [InlineData("--frames", "--autoplay", "needs a whole number of frames, not the option --autoplay")]
    public void An_empty_file_or_folder_name_or_a_swallowed_option_is_a_usage_error(string option, string value, string said)
    {
        using var dir = new TempDir();
        var args = new List<string> { option, value, "--frames", "10" };
        if (option != "--data-dir") args.AddRange(["--data-dir", dir.Path]);
        using var game = GameProcess.Start(args, environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains($"{option} {said}", Assert.Single(game.Errors));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    // The runtime reads arguments as UTF-8 and puts U+FFFD where bytes are not; the folder it named would be another.
    [Fact]
    public void A_folder_name_that_is_not_UTF_8_is_a_usage_error()
    {
        using var dir = new TempDir();
        using var game = GameProcess.Start(["--headless", "--frames", "10"],
            ["sh", "-c", "exec \"$0\" \"$@\" --data-dir \"$(printf '%s/save\\377\\376' \"$DIR\")\"", ],
            environment: new Dictionary<string, string?> { ["DIR"] = dir.Path });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(game.ExitCode == 2, game.Describe());
        Assert.Contains("--data-dir needs a directory in UTF-8", Assert.Single(game.Errors));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_run_that_changes_nothing_writes_nothing()
    {
        using var dir = new TempDir();
        using (var game = GameProcess.Start(["--headless", "--frames", "30", "--data-dir", dir.Path]))
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)) && game.ExitCode == 0, game.Describe());
        var save = Path.Combine(dir.Path, "prefs.json");
        var before = File.ReadAllBytes(save);
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(save, stamp);

        using (var game = GameProcess.Start(["--headless", "--frames", "30", "--data-dir", dir.Path]))
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)) && game.ExitCode == 0, game.Describe());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(save));
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.json.bak")));
    }
}
