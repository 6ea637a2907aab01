namespace ChopBelt.Engine.Logging;

public enum LogLevel { Information, Warning, Error }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Where log lines go; the host writes them out, tests capture them.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log at information, warning and error level, with an optional context object.</summary>
public sealed class Log
{
    private ILogSink[] _sinks = Array.Empty<ILogSink>();

    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks = [.. _sinks, sink];
    public void RemoveSink(ILogSink sink) => _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));

    public void Info(string message, object? context = null) => Write(LogLevel.Information, message, context);
    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        if (level == LogLevel.Warning) WarningCount++;
        else if (level == LogLevel.Error) ErrorCount++;
        var entry = new LogEntry(level, message, context);
        foreach (var s in _sinks) s.Write(entry);
    }

    /// <summary>Starts capturing every line into a list until the capture is disposed.</summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture(this);
        AddSink(capture);
        return capture;
    }
}

/// <summary>Collects log lines; dispose to stop.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly Log _log;
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(Log log) => _log = log;

    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);

    public void Write(in LogEntry entry) => _entries.Add(entry);
    public void Clear() => _entries.Clear();
    public void Dispose() => _log.RemoveSink(this);
}
