/*
 * Starts other programs for the tests and hands back exit code, standard output and standard error
 * as a RunResult. BuiltGame goes through Program, as do WinePrefix's runs, so they share its rules
 * on environment, closed input and time limit. RunResult splits the output into lines that can be
 * compared between platforms.
 */
using System.Diagnostics;

namespace ChopBelt.Release.Tests;

internal sealed record RunResult(int ExitCode, string Out, string Err)
{
    /// <summary>
    /// Trimming also takes off the carriage return of Windows line ends, so Wine's lines can equal
    /// the Linux build's.
    /// </summary>
    public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public string[] GameOverLines => OutLines.Where(l => l.StartsWith("game over:", StringComparison.Ordinal)).ToArray();
    public override string ToString() => $"exit {ExitCode}\nstdout:\n{Out}\nstderr:\n{Err}";
}

internal static class Run
{
    /// <summary>Runs a program to its end with its output collected; the environment entries given replace (null: remove) the test's.</summary>
    public static RunResult Program(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? workDir = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true,
            WorkingDirectory = workDir ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removed before the caller's entries are applied, so a caller can still set it.
        psi.Environment.Remove("CHOPBELT_VERBOSE");
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both streams are read while the program runs. Waiting first could hang: a program that
        // fills a pipe nobody empties never exits.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        // Result waits for each stream's end, so the text is complete.
        return new RunResult(p.ExitCode, output.Result, err.Result);
    }

    /// <summary>The JIT build of the game that sits beside these tests, as the other Linux tests run it.</summary>
    public static RunResult BuiltGame(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";
        return Program(dotnet, args.Prepend(Path.Combine(AppContext.BaseDirectory, "chopbelt.dll")), environment);
    }

    /// <summary>
    /// Gives the first match in PATH order, or null when no folder holds the program; callers
    /// decide whether that is an error.
    /// </summary>
    public static string? Which(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>A save partway into the game, so a run plays later levels and changes it.</summary>
    public const string StartingSave = "{\"text\":{\"ln\":\"2\",\"c\":\"500.0\"},\"int\":{}}";
}
