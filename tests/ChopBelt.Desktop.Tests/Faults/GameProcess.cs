using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>Long variants of the fault tests run only when CHOPBELT_HEAVY=1.</summary>
internal static class Heavy
{
    public static bool On => Environment.GetEnvironmentVariable("CHOPBELT_HEAVY") == "1";
}

/// <summary>strace as a wrapper that makes system calls fail (apt-get install strace; test.sh installs it).</summary>
internal static class Strace
{
    /// <summary>Runs the game with every call to <paramref name="syscall"/> failing with <paramref name="error"/>.</summary>
    public static List<string> Failing(string syscall, string error) =>
        [Window.DisplayFixture.Which("strace") ?? throw new InvalidOperationException("This test makes system calls fail with strace: apt-get install strace."),
         "-f", "-qq", "-o", "/dev/null", "-e", $"inject={syscall}:error={error}"];
}

/// <summary>What a game left in its save folder, read as the next start reads it.</summary>
internal static class SaveLeft
{
    /// <summary>The save in <paramref name="dataDir"/>, which must load without a single warning.</summary>
    public static Engine.Storage.PreferenceStore LoadsWithoutAWord(string dataDir)
    {
        var log = new Engine.Logging.Log();
        using var said = log.Capture();
        var store = Engine.Storage.PreferenceStore.Open(dataDir, log, Game.foundation.SaveKeys.storeOptions());
        Assert.Empty(said.Messages(Engine.Logging.LogLevel.Warning));
        return store;
    }
}

/// <summary>One "game over" line of the game's standard output.</summary>
internal readonly record struct GameOverLine(int Level, bool Won, double Coins)
{
    private static readonly Regex Pattern = new(
        @"^game over: level=(\d+) status=(Won|Fail) stars=\d+ coins=([0-9.]+) slices=\d+ frame=\d+$", RegexOptions.CultureInvariant);

    /// <summary>Only whole lines count: a line cut off by a kill is no promise.</summary>
    public static GameOverLine? Parse(string line)
    {
        var m = Pattern.Match(line);
        if (!m.Success) return null;
        return new GameOverLine(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value == "Won",
            double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The built <c>chopbelt</c> run as a child process (the one copied beside the tests), its output collected line
/// by line as it comes.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly List<string> _out = new();
    private readonly List<string> _err = new();
    private readonly Process _process;

    /// <summary>Raised on the reader thread for each line of standard output.</summary>
    public event Action<string>? OutputLine;

    private GameProcess(ProcessStartInfo psi)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_out) _out.Add(e.Data);
            OutputLine?.Invoke(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_err) _err.Add(e.Data);
        };
    }

    /// <summary>Starts the game with these arguments, optionally under a wrapper program (e.g. strace).</summary>
    /// <param name="program">Another copy of the game's launcher than the one beside the tests.</param>
    public static GameProcess Start(IEnumerable<string> args, IEnumerable<string>? wrapper = null, Action<GameProcess>? beforeStart = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        var (beside, programArgs) = Command();
        if (program != null) programArgs = Array.Empty<string>();
        program ??= beside;
        var all = new List<string>();
        string file = program;
        if (wrapper != null)
        {
            var w = wrapper.ToList();
            file = w[0];
            all.AddRange(w.Skip(1));
            all.Add(program);
        }
        all.AddRange(programArgs);
        all.AddRange(args);
        var psi = new ProcessStartInfo(file);
        foreach (var a in all) psi.ArgumentList.Add(a);
        // Information lines only where a test asks for them.
        psi.Environment.Remove("CHOPBELT_VERBOSE");
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        var g = new GameProcess(psi);
        beforeStart?.Invoke(g);
        g._process.Start();
        g._process.BeginOutputReadLine();
        g._process.BeginErrorReadLine();
        return g;
    }

    /// <summary>The program and leading arguments that start the game: its own launcher, else dotnet with its dll.</summary>
    public static (string Program, string[] Args) Command()
    {
        var dir = AppContext.BaseDirectory;
        var launcher = Path.Combine(dir, "chopbelt");
        if (File.Exists(launcher)) return (launcher, Array.Empty<string>());
        var dll = Path.Combine(dir, "chopbelt.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"chopbelt is not built beside the tests in {dir}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";
        return (dotnet, new[] { dll });
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    public string[] Output { get { lock (_out) return _out.ToArray(); } }
    public string[] Errors { get { lock (_err) return _err.ToArray(); } }

    /// <summary>SIGKILL: no handler, no flush, no exit code of its own choosing.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { } // already gone
    }

    /// <summary>Waits for the exit and for both streams to be read to the end; kills after the timeout.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        bool exited = _process.WaitForExit(timeout);
        if (!exited) Kill();
        _process.WaitForExit();
        return exited;
    }

    public string Describe() =>
        $"stdout:\n  {string.Join("\n  ", Output.TakeLast(20))}\nstderr:\n  {string.Join("\n  ", Errors.TakeLast(20))}";

    public void Dispose()
    {
        if (!_process.HasExited) { Kill(); _process.WaitForExit(); }
        _process.Dispose();
    }
}
