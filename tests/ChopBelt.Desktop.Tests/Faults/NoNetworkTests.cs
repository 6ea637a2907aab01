using System.Text.RegularExpressions;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A headless game opens no internet socket. Under strace (apt-get install strace) every socket and connect
/// call of every thread is seen; without it (or where tracing is not allowed) the game's open sockets are
/// looked up in the kernel's internet socket tables while it runs.
/// </summary>
public class NoNetworkTests
{
    private static readonly Regex InternetCall = new(@"socket\(AF_INET6?\b|sa_family=AF_INET6?\b", RegexOptions.CultureInvariant);

    [Fact]
    public void A_headless_game_opens_no_internet_socket()
    {
        using var tmp = new TempDir();
        string[] args = ["--headless", "--autoplay", "--seed", "5", "--frames", "6000", "--data-dir", Path.Combine(tmp.Path, "data")];
        var strace = Which("strace");
        if (strace != null && traced(strace, tmp, args, out var calls))
        {
            Assert.NotEmpty(calls); // the runtime's own local sockets show that tracing saw the calls
            Assert.DoesNotContain(calls, c => InternetCall.IsMatch(c));
            return;
        }
        watched(args);
    }

    // False when strace cannot trace here (no ptrace in the container).
    private static bool traced(string strace, TempDir tmp, string[] args, out string[] calls)
    {
        var trace = Path.Combine(tmp.Path, "trace.txt");
        using var game = GameProcess.Start(args, [strace, "-f", "-qq", "-e", "trace=socket,connect", "-o", trace]);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the traced game did not finish");
        calls = File.Exists(trace) ? File.ReadAllLines(trace) : Array.Empty<string>();
        if (game.ExitCode != 0 && game.Errors.Any(l => l.Contains("ptrace", StringComparison.OrdinalIgnoreCase))) return false;
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Describe()}");
        return true;
    }

    private static void watched(string[] args)
    {
        using var game = GameProcess.Start(args);
        var internet = new List<string>();
        int looks = 0;
        while (!game.HasExited)
        {
            var sockets = socketInodes(game.Id);
            if (sockets.Count > 0)
                foreach (var table in new[] { "tcp", "tcp6", "udp", "udp6", "raw", "raw6" })
                    foreach (var inode in tableInodes(game.Id, table))
                        if (sockets.Contains(inode)) internet.Add($"{table} socket inode {inode}");
            looks++;
            Thread.Sleep(5);
        }
        game.WaitForExit(TimeSpan.FromSeconds(5));
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Describe()}");
        Assert.True(looks > 10, "the game ended before its sockets could be looked at");
        Assert.Empty(internet);
    }

    private static HashSet<string> socketInodes(int pid)
    {
        var result = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{pid}/fd"))
            {
                string? target;
                try { target = new FileInfo(fd).LinkTarget; }
                catch (IOException) { continue; }
                if (target != null && target.StartsWith("socket:[", StringComparison.Ordinal)) result.Add(target[8..^1]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // it just exited
        return result;
    }

    private static IEnumerable<string> tableInodes(int pid, string table)
    {
        string[] lines;
        try { lines = File.ReadAllLines($"/proc/{pid}/net/{table}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { yield break; }
        foreach (var line in lines.Skip(1))
        {
            var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cols.Length > 9) yield return cols[9];
        }
    }

    // The runtime's diagnostics socket is a local one, but the game does not need it, nor the debugger's pipes, and a
    // kill would leave them in the temp folder: a headless game holds no socket and no pipe at all, and
    // DOTNET_EnableDiagnostics_IPC=1 brings them back.
    [Theory]
    [InlineData(null, 0)]
    [InlineData("1", 1)]
    public void A_headless_game_holds_no_socket_unless_diagnostics_are_asked_for(string? ipc, int sockets)
    {
        int pipes = sockets * 2;
        using var tmp = new TempDir();
        using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "5", "--frames", "100000000", "--data-dir", Path.Combine(tmp.Path, "data")],
            environment: new Dictionary<string, string?> { ["DOTNET_EnableDiagnostics_IPC"] = ipc, ["DOTNET_EnableDiagnostics"] = null });
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Once the game is playing, its runtime is the one that stays.
        while (DateTime.UtcNow < deadline && !File.Exists(Path.Combine(tmp.Path, "data", "prefs.json"))) Thread.Sleep(20);
        Assert.False(game.HasExited, game.Describe());
        // On a loaded machine the runtime may still be opening (or the restarted one closing) its port: give it a moment.
        int held = socketInodes(game.Id).Count;
        var left = Directory.GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{game.Id}-*");
        for (var settle = DateTime.UtcNow.AddSeconds(5); (held != sockets || left.Length != sockets) && DateTime.UtcNow < settle && !game.HasExited;)
        {
            Thread.Sleep(50);
            held = socketInodes(game.Id).Count;
            left = Directory.GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{game.Id}-*");
        }
        var debugPipes = Directory.GetFiles(Path.GetTempPath(), $"clr-debug-pipe-{game.Id}-*");
        for (var settle = DateTime.UtcNow.AddSeconds(5); debugPipes.Length != pipes && DateTime.UtcNow < settle && !game.HasExited;)
        {
            Thread.Sleep(50);
            debugPipes = Directory.GetFiles(Path.GetTempPath(), $"clr-debug-pipe-{game.Id}-*");
        }
        game.Kill();
        game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.Equal(sockets, held);
        Assert.Equal(sockets, left.Length);
        Assert.Equal(pipes, debugPipes.Length);
        foreach (var f in debugPipes) File.Delete(f);
        if (sockets == 0) Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"dotnet-diagnostic-{game.Id}-*"));
        else foreach (var f in left) File.Delete(f);
    }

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
