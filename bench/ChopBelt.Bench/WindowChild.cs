using System.Diagnostics;
using System.Globalization;

namespace ChopBelt.Bench;

/// <summary>
/// What the window benchmarks share: a private Xvfb of 2560x1440 (windows open at 1280x720 unless a benchmark
/// asks for more), children started on it with llvmpipe pinned to a fixed number of threads and sound sent to a
/// null device, and each child's CPU time and peak memory read from /proc while it runs.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int ScreenWidth = 2560;
    public const int ScreenHeight = 1440;

    private readonly Process _xvfb;

    public VirtualScreen()
    {
        var xvfb = Which("Xvfb") ?? throw new InvalidOperationException("the window benchmarks need Xvfb (apt-get install xvfb)");
        int n = 200;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 {ScreenWidth}x{ScreenHeight}x24 -nolisten tcp")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.OutputDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        _xvfb.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            if (_xvfb.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException($"Xvfb :{n} did not come up");
            Thread.Sleep(20);
        }
        Display = $":{n}";
        AlsaConfig = Path.Combine(Path.GetTempPath(), "chopbelt-bench-alsa.conf");
        File.WriteAllText(AlsaConfig, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
    }

    public string Display { get; }
    public string AlsaConfig { get; }

    /// <summary>llvmpipe's rasteriser threads; pinned so figures repeat from machine to machine.</summary>
    public static string LlvmpipeThreads => Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "4";

    public ProcessStartInfo Child(string program, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment["LP_NUM_THREADS"] = LlvmpipeThreads;
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaConfig;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("CHOPBELT_VERBOSE");
        return psi;
    }

    /// <summary>
    /// The game as it ships: the README's publish command, run here so the figures are of the current source,
    /// and its <c>dist/chopbelt</c>. CHOPBELT_BENCH_GAME names another build instead (the JIT build beside the
    /// benchmark, say).
    /// </summary>
    public static string GameExecutable()
    {
        if (Environment.GetEnvironmentVariable("CHOPBELT_BENCH_GAME") is { Length: > 0 } other)
        {
            if (!File.Exists(other)) throw new InvalidOperationException($"CHOPBELT_BENCH_GAME names no file ({other})");
            return other;
        }
        lock (PublishLock)
        {
            if (_published != null) return _published;
            var root = RepositoryRoot();
            var dist = Path.Combine(root, "dist");
            Console.WriteLine($"publishing the game: dotnet {string.Join(' ', PublishArguments)} (in {root})");
            Publish(root, PublishArguments);
            var game = Path.Combine(dist, "chopbelt");
            if (!File.Exists(game)) throw new InvalidOperationException($"the publish made no {game}");
            return _published = game;
        }
    }

    /// <summary>The README's publish command, after <c>dotnet</c>.</summary>
    public static readonly string[] PublishArguments = ["publish", "src/ChopBelt.Desktop", "-c", "Release", "-r", "linux-x64", "-o", "dist"];
    private static readonly object PublishLock = new();
    private static string? _published;

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChopBelt.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no ChopBelt.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// The yardsticks' launcher: this benchmark published the way the game ships (Native AOT) into
    /// <c>dist-bench/</c>, so a bare window starts, sizes its memory and runs as the game's own build does.
    /// CHOPBELT_BENCH_YARDSTICK names another build instead (this benchmark's own JIT launcher, say).
    /// </summary>
    public static string BenchExecutable()
    {
        if (Environment.GetEnvironmentVariable("CHOPBELT_BENCH_YARDSTICK") is { Length: > 0 } other)
        {
            if (!File.Exists(other)) throw new InvalidOperationException($"CHOPBELT_BENCH_YARDSTICK names no file ({other})");
            return other;
        }
        lock (PublishLock)
        {
            if (_yardstick != null) return _yardstick;
            var root = RepositoryRoot();
            Console.WriteLine($"publishing the yardstick: dotnet {string.Join(' ', YardstickPublishArguments)} (in {root})");
            Publish(root, YardstickPublishArguments);
            var bare = Path.Combine(root, "dist-bench", "ChopBelt.Bench");
            if (!File.Exists(bare)) throw new InvalidOperationException($"the publish made no {bare}");
            return _yardstick = bare;
        }
    }

    public static readonly string[] YardstickPublishArguments = ["publish", "bench/ChopBelt.Bench", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true", "-o", "dist-bench"];
    private static string? _yardstick;

    private static void Publish(string root, string[] arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the publish failed (exit {p.ExitCode}):\n{output.Result}{errors}");
    }

    public void Dispose()
    {
        // A polite stop lets Xvfb remove its lock and socket; a kill leaves the display number taken.
        try
        {
            // Xvfb may already be gone; the wait that follows tells either way.
            if (!_xvfb.HasExited) _ = Terminate(_xvfb.Id, 15);
            if (!_xvfb.WaitForExit(3000)) _xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);

    private static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A child process watched from outside: its lines as they come, its CPU time and peak memory from /proc.</summary>
internal sealed class WatchedChild : IDisposable
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on Linux
    private readonly Process _process;
    private readonly List<(double At, string Line)> _lines = new();
    private readonly Stopwatch _clock = new();

    public WatchedChild(ProcessStartInfo psi, Action<double, string>? onLine = null)
    {
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            double at = _clock.Elapsed.TotalSeconds;
            lock (_lines) _lines.Add((at, e.Data));
            onLine?.Invoke(at, e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (_lines) _lines.Add((_clock.Elapsed.TotalSeconds, "stderr: " + e.Data));
        };
        _clock.Start();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public double SecondsSinceLaunch => _clock.Elapsed.TotalSeconds;
    public bool HasExited => _process.HasExited;

    public (double At, string Line)[] Lines { get { lock (_lines) return _lines.ToArray(); } }

    /// <summary>User plus system CPU seconds of every thread so far; null once it has gone.</summary>
    public double? CpuSeconds()
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{Id}/stat");
            // Fields after the command name, which is in parentheses and may hold spaces.
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long utime = long.Parse(rest[11], CultureInfo.InvariantCulture), stime = long.Parse(rest[12], CultureInfo.InvariantCulture);
            return (utime + stime) / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>User plus system CPU seconds of the child's threads named <paramref name="name"/>; null once it has gone.</summary>
    public double? ThreadCpuSeconds(string name)
    {
        try
        {
            long ticks = 0;
            foreach (var task in Directory.EnumerateDirectories($"/proc/{Id}/task"))
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') != name) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(rest[11], CultureInfo.InvariantCulture) + long.Parse(rest[12], CultureInfo.InvariantCulture);
            }
            return ticks / TicksPerSecond;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>Peak resident memory so far (VmHWM) in MiB; null once it has gone.</summary>
    public double? PeakMiB()
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{Id}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }

    public void WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) { try { _process.Kill(); } catch (InvalidOperationException) { } }
        _process.WaitForExit();
    }

    public int ExitCode => _process.ExitCode;

    public void Dispose()
    {
        if (!_process.HasExited) { try { _process.Kill(); } catch (InvalidOperationException) { } _process.WaitForExit(); }
        _process.Dispose();
    }
}
