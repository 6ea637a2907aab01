namespace ChopBelt.Engine.Hosting;

/// <summary>
/// Where the running game sends the lines it reports to whoever runs it; the desktop host prints them on standard
/// output. Handed to the world by the host (<see cref="Core.WorldOptions.Output"/>).
/// </summary>
public interface IOutputSink
{
    void WriteLine(string line);
}

/// <summary>The world's default sink: keeps the first <see cref="MaxLines"/> lines, so tests can read them.</summary>
public sealed class RecordingOutputSink : IOutputSink
{
    public const int MaxLines = 10_000;

    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;
    public int Count { get; private set; }

    public void WriteLine(string line)
    {
        Count++;
        if (_lines.Count < MaxLines) _lines.Add(line);
    }
}
