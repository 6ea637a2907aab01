using System.Globalization;
using System.Numerics;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// The recorded-input file: a header, the seed, then one event a line stamped with the frame it was fed before,
/// and an end line with the last frame:
/// <code>
/// chopbelt-input 1
/// seed 42
/// 1 resize 1280 720
/// 30 press 0 640 360
/// 31 move 0 642 361
/// 33 release 0 642 361
/// 90 press 10 642 361 ignore
/// 120 nav down
/// 200 end
/// </code>
/// </summary>
internal static class InputRecording
{
    public const string Header = "chopbelt-input 1";
    /// <summary>Menu steps as written, in the order of <see cref="Engine.Input.NavigationAction"/>.</summary>
    public static readonly string[] NavigationNames = { "up", "down", "left", "right", "submit" };
}

/// <summary>Writes fed events to a recording as they happen; formatting goes through a fixed buffer, no strings.</summary>
internal sealed class InputRecorder : IInputSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly char[] _buffer = new char[32];
    private long _lastFrame;

    public InputRecorder(string path, int seed)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        _writer.WriteLine(InputRecording.Header);
        _writer.Write("seed ");
        Write(seed);
        _writer.WriteLine();
    }

    public void Feed(in InputEvent e)
    {
        _lastFrame = Math.Max(_lastFrame, e.Frame);
        Write(e.Frame);
        switch (e.Kind)
        {
            case InputKind.Resize:
                _writer.Write(" resize ");
                Write((int)e.Position.X);
                _writer.Write(' ');
                Write((int)e.Position.Y);
                break;
            case InputKind.Back:
                _writer.Write(" back");
                break;
            case InputKind.Navigate:
                _writer.Write(" nav ");
                _writer.Write(InputRecording.NavigationNames[Math.Clamp(e.Finger, 0, InputRecording.NavigationNames.Length - 1)]);
                break;
            case InputKind.Wheel:
                _writer.Write(" wheel ");
                Write(e.Position);
                _writer.Write(' ');
                Write(e.Amount);
                break;
            default:
                _writer.Write(e.Kind switch { InputKind.Press => " press ", InputKind.Release => " release ", _ => " move " });
                Write(e.Finger);
                _writer.Write(' ');
                Write(e.Position);
                if (e.Kind == InputKind.Press && e.IgnoresWidgets) _writer.Write(" ignore");
                break;
        }
        _writer.WriteLine();
    }

    /// <summary>Ends the recording at <paramref name="lastFrame"/>, the last frame that ran.</summary>
    public void Finish(long lastFrame)
    {
        Write(Math.Max(lastFrame, _lastFrame));
        _writer.WriteLine(" end");
        _writer.Flush();
    }

    private void Write(Vector2 p)
    {
        Write(p.X);
        _writer.Write(' ');
        Write(p.Y);
    }

    private void Write(long v)
    {
        v.TryFormat(_buffer, out int n, default, CultureInfo.InvariantCulture);
        _writer.Write(_buffer, 0, n);
    }

    // Shortest text that reads back to the same float, so a replay feeds identical positions.
    private void Write(float v)
    {
        v.TryFormat(_buffer, out int n, "R", CultureInfo.InvariantCulture);
        _writer.Write(_buffer, 0, n);
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>A recording read back; feeds each frame's events in their recorded order.</summary>
internal sealed class InputReplayer
{
    private readonly InputEvent[] _events;
    private int _next;

    private InputReplayer(InputEvent[] events, int? seed, long? endFrame)
    {
        _events = events;
        Seed = seed;
        EndFrame = endFrame;
    }

    public int? Seed { get; }
    /// <summary>The last frame of the recorded run, when the recording was closed properly.</summary>
    public long? EndFrame { get; }
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Feeds the events recorded for <paramref name="frame"/> (and any earlier ones not yet fed).</summary>
    public void Poll(long frame, IInputSink sink)
    {
        while (_next < _events.Length && _events[_next].Frame <= frame)
            sink.Feed(_events[_next++]);
    }

    /// <summary>Reads a recording; a malformed file throws <see cref="FormatException"/> naming the line.</summary>
    public static InputReplayer Load(string path)
    {
        var lines = File.ReadAllLines(path);
        return Parse(lines, path);
    }

    public static InputReplayer Parse(IReadOnlyList<string> lines, string name = "recording")
    {
        if (lines.Count == 0 || lines[0].Trim() != InputRecording.Header)
            throw new FormatException($"{name}: not an input recording (the first line must be '{InputRecording.Header}')");
        var events = new List<InputEvent>();
        int? seed = null;
        long? end = null;
        long lastFrame = 0;
        for (int i = 1; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{name}:{i + 1}";
            if (f[0] == "seed")
            {
                if (f.Length != 2 || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    throw new FormatException($"{Where()}: seed needs one integer");
                seed = s;
                continue;
            }
            if (end != null) throw new FormatException($"{Where()}: events after the end line");
            if (f.Length < 2 || !long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw new FormatException($"{Where()}: a line starts with its frame number (1 or more) and an event");
            if (frame < lastFrame) throw new FormatException($"{Where()}: frame {frame} comes after frame {lastFrame}");
            lastFrame = frame;
            switch (f[1])
            {
                case "end":
                    end = frame;
                    break;
                case "back":
                    events.Add(InputEvent.Back(frame));
                    break;
                case "nav":
                    Need(f, 3, Where);
                    int step = Array.IndexOf(InputRecording.NavigationNames, f[2]);
                    if (step < 0) throw new FormatException($"{Where()}: '{f[2]}' is no menu step (up, down, left, right or submit)");
                    events.Add(InputEvent.Navigate(frame, (Engine.Input.NavigationAction)step));
                    break;
                case "resize":
                    Need(f, 4, Where);
                    events.Add(InputEvent.Resize(frame, Int(f[2], Where), Int(f[3], Where)));
                    break;
                case "wheel":
                    Need(f, 5, Where);
                    events.Add(new InputEvent(frame, InputKind.Wheel, FingerIds.Mouse, new Vector2(Float(f[2], Where), Float(f[3], Where)), Amount: Float(f[4], Where)));
                    break;
                case "press":
                case "release":
                case "move":
                    bool ignore = f.Length == 6 && f[1] == "press" && f[5] == "ignore";
                    if (!ignore) Need(f, 5, Where);
                    var kind = f[1] == "press" ? InputKind.Press : f[1] == "release" ? InputKind.Release : InputKind.Move;
                    int finger = Int(f[2], Where);
                    if (finger < 0) throw new FormatException($"{Where()}: finger ids are 0 or more");
                    events.Add(new InputEvent(frame, kind, finger, new Vector2(Float(f[3], Where), Float(f[4], Where)), ignore));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown event '{f[1]}'");
            }
        }
        return new InputReplayer(events.ToArray(), seed, end);
    }

    private static void Need(string[] f, int count, Func<string> where)
    {
        if (f.Length != count) throw new FormatException($"{where()}: '{f[1]}' takes {count - 2} values");
    }

    private static int Int(string s, Func<string> where) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{where()}: '{s}' is not a whole number");

    private static float Float(string s, Func<string> where) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"{where()}: '{s}' is not a number");
}
