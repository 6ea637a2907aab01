using ChopBelt.Desktop.Runtime;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A machine whose OpenGL cannot make the 3.3 context the window needs: Mesa held to 2.1, Mesa's driver missing,
/// libGL itself missing. Each is one line that says what is missing, in the save folder's log too, and exit status
/// 1, never a crash (a signal would show as 128 and more).
/// </summary>
[Collection(Window.WindowCollection.Name)]
public class OpenGlTests
{
    public OpenGlTests(Window.DisplayFixture display) => _ = display;

    public static TheoryData<string, string> Machines => new()
    {
        { "Mesa held to 2.1", "offers OpenGL 2.1 Mesa" },
        { "no Mesa driver", "cannot make any OpenGL context on this display" },
        { "no libGL", "OpenGL cannot be loaded (" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Without_opengl_3_3_the_game_says_what_is_missing_in_one_line_logs_it_and_exits_1(string machine, string said)
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "save");
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null };
        if (machine == "Mesa held to 2.1") env["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        if (machine == "no Mesa driver") env["LIBGL_DRIVERS_PATH"] = Directory.CreateDirectory(Path.Combine(dir.Path, "no-drivers")).FullName;
        if (machine == "no libGL")
        {
            // Found first on the library path, and no library at all: as good as none installed.
            var libs = Directory.CreateDirectory(Path.Combine(dir.Path, "libs")).FullName;
            foreach (var name in new[] { "libGLX.so.0", "libGL.so.1", "libGL.so" }) File.WriteAllBytes(Path.Combine(libs, name), []);
            env["LD_LIBRARY_PATH"] = libs;
        }

        using var game = GameProcess.Start(["--frames", "10", "--data-dir", data], environment: env);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), game.Describe());

        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}\n{game.Describe()}");
        var line = Assert.Single(game.Errors, l => l.StartsWith("chopbelt:", StringComparison.Ordinal));
        Assert.StartsWith("chopbelt: cannot open a window: ", line);
        Assert.Contains(said, line);
        Assert.Contains("OpenGL", line);
        Assert.EndsWith("install or update the graphics driver (--headless plays without a window)", line);
        Assert.DoesNotContain(game.Errors, l => l.Contains("GLFW", StringComparison.Ordinal));
        if (machine == "no libGL") Assert.Contains("file too short", line);

        Assert.Contains(line, File.ReadAllLines(Path.Combine(data, RunLog.FileName)));
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
    }
}
