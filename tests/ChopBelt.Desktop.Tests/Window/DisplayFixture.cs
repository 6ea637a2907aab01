using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// Gives the window tests an X display: the one in DISPLAY, or a private Xvfb started here and stopped after.
/// Also points ALSA at a null device so the audio path opens without sound hardware.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;
    private readonly TempDir _files = new("display");
    private IntPtr _keepAlive;

    public DisplayFixture()
    {
        Native.Set("ALSA_CONFIG_PATH", NullAlsaConfig(_files));
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var xvfb = Which("Xvfb") ?? throw new InvalidOperationException(
                "The window tests need a virtual X screen: install Xvfb (apt-get install xvfb xauth xdotool) or run them under xvfb-run.");
            // -displayfd: the server takes a free number itself and writes it once it listens, so test runs side
            // by side never race for one. -nolisten unix: clients reach it by the abstract socket alone, so it leaves
            // no socket file in /tmp/.X11-unix however it ends (ending with its last client, it leaves the file).
            _xvfb = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 1280x720x24 {ServerOptions}")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Xvfb did not start");
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            var read = _xvfb.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(read.Result))
                throw new InvalidOperationException(_xvfb.HasExited ? $"Xvfb exited with {_xvfb.ExitCode}" : "Xvfb did not come up");
            var n = read.Result.Trim();
            display = $":{n}";
            Native.Set("DISPLAY", display);
            // Xvfb ends when its last client leaves: this connection lasts as long as the test process, so
            // the server goes with it even when the process is stopped before it can clean up.
            _keepAlive = Native.XOpenDisplay(display);
            if (_keepAlive == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to Xvfb {display}");
        }
        Display = display;
        Xdotool = Which("xdotool");
    }

    public string Display { get; }

    /// <summary>A test server's options: no network, no socket file, and an end with its last client.</summary>
    public const string ServerOptions = "-nolisten tcp -nolisten unix -terminate";
    /// <summary>Null when xdotool is not installed.</summary>
    public string? Xdotool { get; }

    public string RequireXdotool() =>
        Xdotool ?? throw new InvalidOperationException("The input tests drive the pointer with xdotool: apt-get install xdotool.");

    public void Dispose()
    {
        _files.Dispose();
        if (_xvfb == null) return;
        if (_keepAlive != IntPtr.Zero) { _ = Native.XCloseDisplay(_keepAlive); _keepAlive = IntPtr.Zero; }
        Stop(_xvfb);
        _xvfb.Dispose();
    }

    /// <summary>
    /// Stops an X server started here: a polite stop lets it remove its lock and socket, where a kill leaves the
    /// display number taken (<c>/tmp/.X<i>N</i>-lock</c>) for every later run; a kill only if it will not go.
    /// </summary>
    public static void Stop(Process xvfb)
    {
        try
        {
            if (!xvfb.HasExited) Native.Terminate(xvfb.Id);
            if (!xvfb.WaitForExit(10_000)) xvfb.Kill();
            xvfb.WaitForExit(3000);
        }
        catch (InvalidOperationException) { }
    }

    private static string NullAlsaConfig(TempDir files)
    {
        var path = files.File("alsa.conf");
        File.WriteAllText(path, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
        return path;
    }

    public static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The native environment too: raylib and ALSA read it with getenv, which the managed copy does not reach.</summary>
    private static class Native
    {
        [DllImport("libc", EntryPoint = "setenv")]
        private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);

        // Xvfb may already be gone; the wait that follows tells either way.
        public static void Terminate(int pid) => _ = Kill(pid, 15);

        public static void Set(string name, string value)
        {
            Environment.SetEnvironmentVariable(name, value);
            // Native libraries (libX11 reading DISPLAY) see only the C environment.
            if (SetEnv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed");
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
