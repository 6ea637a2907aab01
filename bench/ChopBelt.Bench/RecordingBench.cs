using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ChopBelt.Bench;

/// <summary>
/// Peak resident memory of the game replaying recordings at the largest size it takes (64 MiB), headless for 600
/// steps, against a recording of one line: a recording of a step a line (5.2 million steps of <c>N back</c>) and one
/// of 9.6 million lines of <c>1 back</c> (all in one step, which the game refuses). The peak is the kernel's own
/// (ru_maxrss, through GNU time); what a recording costs is the peak above the one-line run's, against its size.
/// <c>recording</c> takes no arguments.
/// </summary>
internal static class RecordingBench
{
    private const long Limit = 64L * 1024 * 1024;

    public static int Run(string[] args)
    {
        var time = "/usr/bin/time";
        if (!File.Exists(time)) { Console.Error.WriteLine("recording: needs GNU time (apt-get install time)"); return 2; }
        var dir = Path.Combine(Path.GetTempPath(), "chopbelt-bench-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var game = VirtualScreen.GameExecutable();
            var one = Write(Path.Combine(dir, "one.rec"), _ => "1 back\n", lines: 1);
            var steps = Write(Path.Combine(dir, "steps.rec"), k => string.Create(CultureInfo.InvariantCulture, $"{k} back\n"));
            var same = Write(Path.Combine(dir, "same.rec"), _ => "1 back\n");
            var (baseline, _, _) = Peak(time, game, one, dir);
            foreach (var (name, file) in new[] { ("steps", steps), ("same_step", same) })
            {
                var (peak, exit, seconds) = Peak(time, game, file, dir);
                double size = new FileInfo(file).Length / 1024.0 / 1024.0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"recording {name}: file_mib={size:0.0} peak_mib={peak:0.0} one_line_peak_mib={baseline:0.0} cost_per_file_byte={(peak - baseline) / size:0.00} (target <= 3) exit={exit} seconds={seconds:0.0}"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // A recording of lines made by `line` up to the size limit (or `lines` of them).
    private static string Write(string path, Func<long, string> line, long lines = long.MaxValue)
    {
        using var f = new FileStream(path, FileMode.Create);
        var header = Encoding.ASCII.GetBytes("chopbelt-input 1\n");
        f.Write(header);
        long size = header.Length;
        for (long k = 1; k <= lines; k++)
        {
            var bytes = Encoding.ASCII.GetBytes(line(k));
            if (size + bytes.Length > Limit) break;
            f.Write(bytes);
            size += bytes.Length;
        }
        return path;
    }

    private static (double PeakMiB, int Exit, double Seconds) Peak(string time, string game, string recording, string dir)
    {
        var data = Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(time) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-f", "peak_kib=%M" }) psi.ArgumentList.Add(a);
        if (game.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        foreach (var a in new[] { game, "--headless", "--replay", recording, "--frames", "600", "--data-dir", data }) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = err.Result.Split('\n').LastOrDefault(l => l.StartsWith("peak_kib=", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("GNU time gave no peak: " + err.Result);
        return (long.Parse(line["peak_kib=".Length..], CultureInfo.InvariantCulture) / 1024.0, p.ExitCode, clock.Elapsed.TotalSeconds);
    }
}
