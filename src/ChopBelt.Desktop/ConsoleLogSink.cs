using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop;

/// <summary>Writes warnings and errors to standard error; information only when asked.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    private readonly bool _verbose;
    public ConsoleLogSink(bool verbose) => _verbose = verbose;

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Information && !_verbose) return;
        var prefix = entry.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + entry.Message);
    }
}
