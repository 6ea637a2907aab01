namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// The build that runs on the .NET runtime restarts itself once to switch the runtime's diagnostics off. A program
/// file removed before that restart (an update while it starts) must not stop the game: it plays on as it is.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DiagnosticsRestartTests
{
    [Fact]
    public void A_program_removed_before_its_restart_plays_on_with_one_information_line()
    {
        var (program, _) = GameProcess.Command();
        if (Path.GetFileName(program) != "chopbelt") throw new InvalidOperationException("the game's launcher is not built beside the tests");
        using var tmp = new TempDir();
        var copy = Path.Combine(tmp.Path, "game");
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory))
        {
            var name = Path.GetFileName(f);
            if (name == "chopbelt" || name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("chopbelt.", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(copy, name));
        }
        var launcher = Path.Combine(copy, "chopbelt");
        File.SetUnixFileMode(launcher, File.GetUnixFileMode(program));

        // strace holds the runtime's first removal of a file (its own leftovers, before Main) for a second, and the
        // launcher is removed meanwhile, before the game looks at it to restart.
        var env = new Dictionary<string, string?> { ["CHOPBELT_VERBOSE"] = "1" };
        foreach (var name in new[] { "DOTNET_EnableDiagnostics", "DOTNET_EnableDiagnostics_IPC", "DOTNET_EnableDiagnostics_Debugger", "DOTNET_EnableDiagnostics_Profiler" })
            env[name] = null;
        List<string> strace = [Window.DisplayFixture.Which("strace") ?? throw new InvalidOperationException("apt-get install strace"),
            "-f", "-qq", "-o", "/dev/null", "-e", "inject=unlink:delay_exit=1000000:when=1"];
        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "2000", "--data-dir", Path.Combine(tmp.Path, "data")],
            strace, environment: env, program: launcher);
        Thread.Sleep(300);
        File.Delete(launcher);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish");

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Describe()}");
        Assert.StartsWith("game over: level=0 status=Won", Assert.Single(game.Output));
        Assert.Single(game.Errors, l => l.StartsWith($"chopbelt: {launcher} was removed since the game started", StringComparison.Ordinal));
    }
}
