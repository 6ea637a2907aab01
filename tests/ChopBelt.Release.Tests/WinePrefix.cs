namespace ChopBelt.Release.Tests;

/// <summary>
/// The Windows download unpacked and run under Wine, in one fresh prefix for all the Windows tests (making a
/// prefix takes most of the time). The Windows build sees a Windows machine: its save under the prefix's
/// AppData, its paths as drive letters.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    private readonly string _wine;

    public WinePrefix()
    {
        _wine = Tests.Run.Which("wine") ?? throw new InvalidOperationException("the Windows tests need Wine: apt-get install wine");
        Folder = Path.Combine(Path.GetTempPath(), "chopbelt-wine-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The prefix (WINEPREFIX): a Windows machine's C: drive and registry.</summary>
    public string Folder { get; }

    /// <summary>The user's roaming application data folder in the prefix; exists once Wine has run.</summary>
    public string RoamingAppData
    {
        get
        {
            var users = Path.Combine(Folder, "drive_c", "users");
            var user = Directory.GetDirectories(users).Single(d => Path.GetFileName(d) != "Public");
            return Path.Combine(user, "AppData", "Roaming");
        }
    }

    /// <summary>A Unix path as the Windows program names it (Wine's Z: drive is the Unix root).</summary>
    public static string WindowsPath(string unixPath) => "Z:" + unixPath.Replace('/', '\\');

    /// <summary>
    /// Runs a program in the prefix. Every run names the same <paramref name="display"/>, headless ones too: Wine's
    /// desktop process outlives a run for a while, and one started without a display leaves the next run that
    /// opens a window with none (GLFW cannot even make its helper window) or a window of the wrong size.
    /// </summary>
    internal RunResult Run(string exe, IEnumerable<string> args, string display, string? alsaConfig = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var env = Environment(display, alsaConfig);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>()) env[k] = v;
        return Tests.Run.Program(_wine, args.Prepend(exe), env, timeout: TimeSpan.FromMinutes(3));
    }

    /// <summary>
    /// As from a double click: no console, and standard input, output and error at /dev/null, which a Windows
    /// program cannot tell from having none.
    /// </summary>
    internal RunResult RunWithNoConsole(string exe, IEnumerable<string> args, string display, IReadOnlyDictionary<string, string?> environment)
    {
        var env = Environment(display, null);
        foreach (var (k, v) in environment) env[k] = v;
        return Tests.Run.Program("/bin/sh", new[] { "-c", "exec \"$0\" \"$@\" </dev/null >/dev/null 2>&1", _wine, exe }.Concat(args), env,
            timeout: TimeSpan.FromMinutes(3));
    }

    /// <summary>
    /// As from a terminal window: Wine gives the program a console there, as a Command Prompt would, rather than
    /// the pipes <see cref="Run"/> hands it. Its output comes back as the terminal showed it.
    /// </summary>
    internal RunResult RunInTerminal(string exe, IEnumerable<string> args, string display)
    {
        var script = Tests.Run.Which("script") ?? throw new InvalidOperationException("apt-get install bsdutils");
        var command = string.Join(' ', args.Prepend(exe).Prepend(_wine).Select(a => "'" + a.Replace("'", "'\\''") + "'"));
        return Tests.Run.Program(script, new[] { "-qec", command, "/dev/null" }, Environment(display, null), timeout: TimeSpan.FromMinutes(3));
    }

    private Dictionary<string, string?> Environment(string display, string? alsaConfig) => new()
        {
            ["WINEPREFIX"] = Folder, ["WINEDEBUG"] = "-all",
            // No Mono or Gecko installers (the game needs neither, and a new prefix would ask for them), no menu
            // entries written into this machine's desktop, and no debugger left waiting on a crash: Wine's llvmpipe
            // now and then faults in a thread as the process ends, after the game has exited cleanly.
            ["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winemenubuilder.exe,winedbg.exe=d",
            ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["ALSA_CONFIG_PATH"] = alsaConfig,
        };

    public void Dispose()
    {
        var server = Tests.Run.Which("wineserver");
        if (server != null)
            try { Tests.Run.Program(server, new[] { "-k" }, new Dictionary<string, string?> { ["WINEPREFIX"] = Folder }, timeout: TimeSpan.FromSeconds(30)); }
            catch (TimeoutException) { }
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
