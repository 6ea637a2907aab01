using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace ChopBelt.Release.Tests;

/// <summary>
/// The downloads, built once by <c>./release.sh</c> from this source into a temporary folder, each unpacked into
/// an empty folder of its own as a player would; and a private virtual screen big enough for a 1280x720 window
/// with a frame around it.
/// </summary>
public sealed class Downloads : IDisposable
{
    private readonly string _root;
    private readonly Dictionary<string, string> _unpacked = new();
    private readonly List<(Process Server, IntPtr KeepAlive)> _servers = new();
    private string? _display;
    private string? _scaledDisplay;

    public Downloads()
    {
        RepoRoot = FindRepoRoot();
        _root = Path.Combine(Path.GetTempPath(), "chopbelt-release-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        Out = Path.Combine(_root, "out");
        var r = Run.Program(Path.Combine(RepoRoot, "release.sh"), new[] { "--out", Out }, timeout: TimeSpan.FromMinutes(10));
        if (r.ExitCode != 0) throw new InvalidOperationException($"release.sh failed ({r.ExitCode}):\n{r.Err}\n{r.Out}");
        Version = ReadVersion(RepoRoot);
        AlsaConfig = Path.Combine(_root, "alsa.conf");
        File.WriteAllText(AlsaConfig, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
    }

    public string RepoRoot { get; }
    public string Out { get; }
    /// <summary>The Version of the desktop project, read from its file.</summary>
    public string Version { get; }
    /// <summary>A null sound device, so window runs open their sound output without hardware.</summary>
    public string AlsaConfig { get; }

    public string Archive(string target) =>
        Path.Combine(Out, $"chopbelt-{Version}-{target}{(target == "linux-x64" ? ".tar.gz" : ".zip")}");

    /// <summary>The archive's entries as named inside it (folders end in '/'), with their Unix modes.</summary>
    public IReadOnlyDictionary<string, UnixFileMode> Entries(string target)
    {
        var entries = new Dictionary<string, UnixFileMode>(StringComparer.Ordinal);
        var path = Archive(target);
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries) entries[e.FullName] = (UnixFileMode)((e.ExternalAttributes >> 16) & 0xfff);
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } e) entries[e.Name] = e.Mode;
        }
        return entries;
    }

    /// <summary>The archive unpacked into an empty folder (once), with the modes it carries.</summary>
    public string Unpacked(string target)
    {
        lock (_unpacked)
        {
            if (_unpacked.TryGetValue(target, out var done)) return done;
            var dir = Path.Combine(_root, "unpacked-" + target);
            Directory.CreateDirectory(dir);
            var path = Archive(target);
            if (path.EndsWith(".zip", StringComparison.Ordinal))
            {
                using var zip = ZipFile.OpenRead(path);
                foreach (var e in zip.Entries)
                {
                    var to = Path.Combine(dir, e.FullName);
                    if (e.FullName.EndsWith('/')) { Directory.CreateDirectory(to); continue; }
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    e.ExtractToFile(to);
                    if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1ff));
                }
            }
            else TarFile.ExtractToDirectory(new GZipStream(File.OpenRead(path), CompressionMode.Decompress), dir, overwriteFiles: false);
            var top = Path.Combine(dir, $"chopbelt-{Version}-{target}");
            _unpacked[target] = top;
            return top;
        }
    }

    /// <summary>A fresh empty folder under the fixture's own.</summary>
    public string NewFolder(string name)
    {
        var dir = Path.Combine(_root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A private Xvfb of 1600x900, started on first use.</summary>
    public string Display() => _display ??= StartXvfb("1600x900");

    /// <summary>A private Xvfb of 2600x1500 whose desktop is set to 200% (Xft.dpi 192), started on first use.</summary>
    public string ScaledDisplay()
    {
        if (_scaledDisplay != null) return _scaledDisplay;
        var display = StartXvfb("2600x1500");
        var resources = Path.Combine(_root, "scaled.Xresources");
        File.WriteAllText(resources, "Xft.dpi: 192\n");
        var xrdb = Run.Which("xrdb") ?? throw new InvalidOperationException("the 200% run needs xrdb (apt-get install x11-xserver-utils)");
        var r = Run.Program(xrdb, new[] { "-nocpp", "-merge", resources }, new Dictionary<string, string?> { ["DISPLAY"] = display });
        if (r.ExitCode != 0) throw new InvalidOperationException("xrdb failed: " + r);
        return _scaledDisplay = display;
    }

    // X resets when its last client leaves, which would drop the desktop's settings between runs: a connection held
    // here for as long as the tests run keeps it from that, and -terminate ends the server once that connection goes,
    // so it goes with the test process even when that is killed. A start on a
    // server with no other client is the desktop tests' (LoneServerTests).
    private string StartXvfb(string size)
    {
        var xvfb = Run.Which("Xvfb") ?? throw new InvalidOperationException("the window runs need Xvfb (apt-get install xvfb xauth)");
        // -displayfd: a free number of the server's choosing, written once it listens. -nolisten unix: reached by its
        // abstract socket alone, it leaves no socket file in /tmp/.X11-unix however it ends.
        var started = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {size}x24 -nolisten tcp -nolisten unix -terminate")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        })!;
        started.ErrorDataReceived += (_, _) => { };
        started.BeginErrorReadLine();
        var read = started.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(read.Result))
        {
            Stop(started);
            throw new InvalidOperationException("Xvfb did not come up");
        }
        var display = ":" + read.Result.Trim();
        var keepAlive = Native.XOpenDisplay(display);
        _servers.Add((started, keepAlive));
        if (keepAlive == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to Xvfb {display}");
        return display;
    }

    // A polite stop lets the server remove its lock and socket; a kill leaves the display number taken.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) _ = Native.Kill(server.Id, 15);
            if (!server.WaitForExit(10_000)) server.Kill();
            server.WaitForExit(3000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    private static class Native
    {
        [DllImport("libX11.so.6")]
        public static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport("libc", EntryPoint = "kill")]
        public static extern int Kill(int pid, int signal);
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "release.sh")) && File.Exists(Path.Combine(dir.FullName, "ChopBelt.sln"))) return dir.FullName;
        throw new InvalidOperationException("release.sh not found above " + AppContext.BaseDirectory);
    }

    private static string ReadVersion(string repo)
    {
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(repo, "src", "ChopBelt.Desktop", "ChopBelt.Desktop.csproj"));
        return project.Descendants("Version").Single().Value.Trim();
    }

    public void Dispose()
    {
        foreach (var (server, keepAlive) in _servers)
        {
            if (keepAlive != IntPtr.Zero) _ = Native.XCloseDisplay(keepAlive);
            Stop(server);
        }
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class DownloadsCollection : ICollectionFixture<Downloads>
{
    public const string Name = "Downloads";
}
