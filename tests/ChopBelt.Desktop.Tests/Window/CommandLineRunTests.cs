/*
 * Runs the built chopbelt.dll as a child process through Run and checks what can be seen from
 * outside: exit code, error lines and files left behind. Each test works in its own TempDir and
 * gives Run just the environment entries it wants changed. The rest is inherited, including the
 * DISPLAY and null sound device that DisplayFixture sets, so the fixture has to exist first. The
 * last test also keeps a headless game running beside the child, to hold the save folder.
 */
using System.Diagnostics;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>The built <c>chopbelt</c> run as a child process, as a player would start it.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineRunTests
{
    public CommandLineRunTests(DisplayFixture display) => _ = display;

    internal sealed record Result(int ExitCode, string Out, string Err)
    {
        /// <summary>
        /// Empty entries are dropped, so the newline ending the last message does not count as
        /// another line.
        /// </summary>
        public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    internal static Result Run(string workDir, IDictionary<string, string?> env, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { WorkingDirectory = workDir, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // An absolute path, because the child starts in workDir and not in the folder the tests
        // were built to.
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "chopbelt.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: read one after the other, the child could block on the
        // full second pipe while this side waits for the first to end.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException("chopbelt did not finish"); }
        return new Result(p.ExitCode, output, err.Result);
    }

    [Fact]
    public void Without_a_display_it_prints_one_hint_and_exits_1()
    {
        using var temp = new TempDir("cli");
        var dir = temp.Path;
        // The fixture put DISPLAY into this process's environment, so it must be taken out for the
        // child to find no screen.
        var r = Run(dir, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", "data");
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.ErrLines);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }

    [Fact]
    public void A_relative_screenshot_path_lands_under_the_working_folder_in_new_folders()
    {
        using var temp = new TempDir("cli");
        var dir = temp.Path;
        var r = Run(dir, new Dictionary<string, string?>(), "--frames", "10", "--screenshot", "out/sub/shot.png", "--data-dir", "data");
        // True with the child's errors as message, so a failed run says why instead of showing
        // just a number.
        Assert.True(r.ExitCode == 0, r.Err);
        var pic = new Picture(Path.Combine(dir, "out", "sub", "shot.png"));
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
    }

    [Fact]
    public void Without_a_sound_device_it_warns_once_and_plays_on()
    {
        using var temp = new TempDir("cli");
        var dir = temp.Path;
        var conf = Path.Combine(dir, "alsa.conf");
        // Replaces the fixture's null device, which would open quietly, with a sound card number
        // the machine is not expected to have.
        File.WriteAllText(conf, "pcm.!default { type hw card 42 }\n");
        var r = Run(dir, new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = conf }, "--frames", "30", "--data-dir", "data");
        Assert.True(r.ExitCode == 0, r.Err);
        var warning = Assert.Single(r.ErrLines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains("audio", warning);
    }

    [Theory]
    [InlineData("chopbelt-input 1\nseed 3\n5 press 0 10 x\n", ":3")]
    [InlineData("something else\n", "not an input recording")]
    [InlineData("chopbelt-input 1\n9 move 0 1 1\n4 release 0 1 1\n", "comes after")]
    public void A_bad_replay_file_is_refused_before_the_window_opens(string text, string said)
    {
        using var temp = new TempDir("cli");
        var dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, "bad.txt"), text);
        var r = Run(dir, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--replay", "bad.txt", "--data-dir", "data");
        // Code 2 tells a refused file from a missing display, which ends with 1.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(said, r.Err);
    }

    // A window started from a menu has nowhere to print a refusal: a second one on a folder in use plays on, told on
    // screen that nothing is kept, and leaves the first one's save alone.
    [Fact]
    public void A_second_window_on_a_folder_in_use_plays_without_saving_and_leaves_the_first_ones_save()
    {
        using var temp = new TempDir("cli");
        var dir = temp.Path;
        var data = Path.Combine(dir, "data");
        // Declared before the game so that it is disposed after it; the output handler may still
        // set it until then.
        using var lineSeen = new ManualResetEventSlim();
        using var first = Faults.GameProcess.Start(["--headless", "--autoplay", "--seed", "4", "--frames", "100000000", "--data-dir", data],
            beforeStart: g => g.OutputLine += line => { if (line.StartsWith("game over:", StringComparison.Ordinal)) lineSeen.Set(); });
        // The second window may start only once the first is well under way, which a finished game
        // shows.
        Assert.True(lineSeen.Wait(TimeSpan.FromSeconds(30)), $"the first game never finished a game\n{first.Describe()}");

        var r = Run(dir, new Dictionary<string, string?>(), "--frames", "60", "--data-dir", data);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Err}");
        Assert.Contains(r.ErrLines, l => l.StartsWith($"warning: The save folder {data} is in use by another chopbelt; playing on without saving", StringComparison.Ordinal));
        Assert.Contains(r.ErrLines, l => l.StartsWith("error: Progress of this run is not saved", StringComparison.Ordinal));
        // The first must have outlived the second run, or the folder would not have been in use
        // throughout.
        Assert.False(first.HasExited);
        first.Kill();
        first.WaitForExit(TimeSpan.FromSeconds(10));
        // The window's size, which only the second one would keep, is not in the first one's save.
        var save = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.DoesNotContain("window_width", save);
        // A key that must be there, so the check above cannot pass on an empty save.
        Assert.Contains("\"ln\"", save);
    }
}
