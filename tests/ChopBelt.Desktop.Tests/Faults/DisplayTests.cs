namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// No display the window can open on: no DISPLAY, a DISPLAY where no X server answers, or Wayland alone (the window
/// needs X11, Xwayland under Wayland). Each is one line with the way out and exit status 1, never a crash.
/// </summary>
public class DisplayTests
{
    public static TheoryData<string> Displays => new() { "none", "a display with no server", "Wayland alone" };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Without_a_display_to_open_on_the_game_says_so_in_one_line_and_exits_1(string display)
    {
        using var dir = new TempDir();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        if (display == "a display with no server")
            env["DISPLAY"] = ":" + Enumerable.Range(500, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        if (display == "Wayland alone") env["WAYLAND_DISPLAY"] = "wayland-" + Guid.NewGuid().ToString("N");
        using var game = GameProcess.Start(["--frames", "10", "--data-dir", dir.Path], environment: env);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}\n{game.Describe()}");
        var said = Assert.Single(game.Errors, l => l.StartsWith("chopbelt:", StringComparison.Ordinal));
        Assert.Contains("--headless", said);
        Assert.Contains("xvfb-run", said);
        if (env["DISPLAY"] is { } named) Assert.Contains(named, said);
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.json")));
    }
}
