using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop;

/// <summary>
/// Writes warnings and errors to standard error, information only when asked. A warning repeated word for
/// word is written once (with CHOPBELT_VERBOSE=1, every time), so a long session does not flood the terminal.
/// </summary>
internal sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _verbose;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ConsoleLogSink(bool verbose) => _verbose = verbose;

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Information && !_verbose) return;
        if (entry.Level == LogLevel.Warning && !_verbose && !_warned.Add(entry.Message)) return;
        var prefix = entry.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}
