using System.Text;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// What a run says on standard error (its warnings and errors), kept in a small log in the save folder too: a game
/// started from a desktop icon, a Finder or a file manager has no terminal, and a windowed Windows program no
/// console, so the log is where a player finds what went wrong. Only a run that says something writes one, so the
/// last <see cref="KeptRuns"/> logs are of the last runs that had something to say; each is at most
/// <see cref="MaxBytes"/>. Lines said before the save folder is known wait in memory. A folder that cannot be
/// written to costs the log, never the run.
/// </summary>
internal sealed class RunLog
{
    public const string FileName = "chopbelt.log";
    /// <summary>The newest log and the ones before it: <c>chopbelt.log</c>, <c>chopbelt.1.log</c>, <c>chopbelt.2.log</c>.</summary>
    public const int KeptRuns = 3;
    public const int MaxBytes = 64 * 1024;
    private const int MaxWaiting = 200;
    private const int ProblemsKept = 6;

    private readonly object _gate = new();
    private readonly string _header;
    private readonly List<string> _waiting = new();
    private readonly Queue<string> _problems = new();
    private string? _folder;
    private FileStream? _file;
    private long _written;
    private bool _stopped;
    private bool _began;

    public RunLog(string header) => _header = header;

    /// <summary>The one every line of standard error goes to (<see cref="StandardStreams"/>).</summary>
    public static RunLog Shared { get; } = new(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"chopbelt {Platform.GameVersion.Text} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}), run of {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC"));

    /// <summary>Where this run's log is, or will be if the run says something; null before the save folder is known.</summary>
    public string? Path => _folder == null ? null : NameOf(_folder, 0);

    /// <summary>Whether this run has written its log (it said something, and the folder took it).</summary>
    public bool Written { get { lock (_gate) return _began; } }

    /// <summary>The last lines that were errors (<c>chopbelt: ...</c>, <c>error: ...</c>), for a message box.</summary>
    public IReadOnlyList<string> Problems { get { lock (_gate) return _problems.ToArray(); } }

    /// <summary>The log's file for run <paramref name="age"/>: 0 this one, 1 the one before, ...</summary>
    public static string NameOf(string folder, int age) =>
        System.IO.Path.Combine(folder, age == 0 ? FileName : $"chopbelt.{age}.log");

    /// <summary>From now on lines go to the log in <paramref name="folder"/>, those said so far first. Call once, with the save folder this run holds.</summary>
    public void Attach(string folder)
    {
        lock (_gate)
        {
            if (_folder != null) throw new InvalidOperationException("the run log has its folder already");
            _folder = folder;
            foreach (var line in _waiting) Append(line);
            _waiting.Clear();
        }
    }

    /// <summary>One whole line of what the run said.</summary>
    public void WriteLine(string line)
    {
        lock (_gate)
        {
            if (line.StartsWith("chopbelt:", StringComparison.Ordinal) || line.StartsWith("error:", StringComparison.Ordinal))
            {
                if (_problems.Count == ProblemsKept) _problems.Dequeue();
                _problems.Enqueue(line);
            }
            if (_folder != null) Append(line);
            else if (_waiting.Count < MaxWaiting) _waiting.Add(line);
        }
    }

    private void Append(string line)
    {
        if (_stopped) return;
        try
        {
            if (_file == null)
            {
                _file = Begin(_folder!);
                _began = true;
                Put(_header);
            }
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_written + bytes > MaxBytes - 128)
            {
                Put($"(the log of this run stops here, at {MaxBytes / 1024} KiB)");
                Stop();
                return;
            }
            Put(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // A read-only, full or vanished folder: the run goes on without its log.
            Stop();
        }
    }

    /// <summary>The older logs moved one place down (the oldest dropped), and a new one for this run.</summary>
    private static FileStream Begin(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int age = KeptRuns - 1; age > 0; age--)
        {
            var older = NameOf(folder, age - 1);
            if (File.Exists(older)) File.Move(older, NameOf(folder, age), overwrite: true);
        }
        return new FileStream(NameOf(folder, 0), FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    private void Put(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        _file!.Write(bytes);
        // Each line reaches the file at once: a run that crashes next keeps what it said.
        _file.Flush();
        _written += bytes.Length;
    }

    private void Stop()
    {
        _stopped = true;
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    /// <summary>Closes the file; lines after this are not kept.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_file != null)
            {
                _file.Dispose();
                _file = null;
                _stopped = true;
            }
        }
    }
}
