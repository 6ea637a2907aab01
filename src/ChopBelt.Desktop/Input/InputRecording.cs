using System.Globalization;
using System.Numerics;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Input;

/// <summary>
/// The recorded-input file: a header, the seed, then one event a line stamped with the step it took effect in,
/// and an end line with the last step:
/// <code>
/// chopbelt-input 1
/// seed 42
/// 1 resize 1280 720
/// 30 press 0 640 360
/// 31 move 0 642 361
/// 33 release 0 642 361
/// 90 press 10 642 361 ignore
/// 120 nav down
/// 150 fullscreen on
/// 170 key 75
/// 180 pad 8
/// 200 end
/// </code>
/// Keys and gamepads are recorded as what they did (a finger, the back key, a menu step, the fullscreen key), so a
/// recording plays the same whatever keys the player has bound; a <c>key</c> or <c>pad</c> line is a key or button
/// the game heard while it listened for one to bind (its code as the save stores it). Recordings made before the
/// fullscreen key was recorded have no fullscreen lines and read as they always did.
/// </summary>
internal static class InputRecording
{
    public const string Header = "chopbelt-input 1";
    /// <summary>The largest recording read: an hour of play with a busy mouse takes a few megabytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>Steps run from 1 to this (over a year at 60 a second).</summary>
    public const long MaxFrame = int.MaxValue;
    public const int MaxFingerId = 63;
    /// <summary>Pointer positions beyond this far outside any window are not input.</summary>
    public const float MaxCoordinate = 65536f;
    public const float MaxWheelNotches = 1000f;
    /// <summary>The window sizes a recording may ask for: the window's own minimum up to an 8K screen.</summary>
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 8192;
    /// <summary>Menu steps as written, in the order of <see cref="NavigationAction"/>.</summary>
    public static readonly string[] NavigationNames = { "up", "down", "left", "right", "submit" };
}

/// <summary>
/// Writes the world's input to a recording as each event takes effect (it observes the world's queue, so the built-in
/// player's fingers are recorded as well as the host's); formatting goes through a fixed buffer, no strings. A write
/// that fails (a full disk) stops the recording: <see cref="Problem"/> says why, and the host ends the run.
/// </summary>
internal sealed class InputRecorder : IInputSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly char[] _buffer = new char[32];
    private long _lastFrame;

    /// <summary>Opens the recording and writes its header out at once, so a file that cannot take it fails here.</summary>
    public InputRecorder(string path, int seed)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        try
        {
            _writer.WriteLine(InputRecording.Header);
            _writer.Write("seed ");
            Write(seed);
            _writer.WriteLine();
            _writer.Flush();
        }
        catch (IOException)
        {
            Dispose();
            throw;
        }
    }

    public string Path { get; }
    /// <summary>Why the recording stopped short, or null while it is whole.</summary>
    public string? Problem { get; private set; }
    public bool Failed => Problem != null;

    public void Feed(in InputEvent e)
    {
        if (Failed) return;
        try
        {
            Append(e);
            // Out at once: a run that crashes or is killed keeps every input up to then, and a full disk shows at once.
            _writer.Flush();
        }
        catch (IOException ex) { Problem = IoText.Reason(ex); }
    }

    private void Append(in InputEvent e)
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
            case InputKind.Fullscreen:
                _writer.Write(e.FullscreenOn ? " fullscreen on" : " fullscreen off");
                break;
            case InputKind.Key:
                _writer.Write(" key ");
                Write(e.Code);
                break;
            case InputKind.PadButton:
                _writer.Write(" pad ");
                Write(e.Code);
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
        if (Failed) return;
        try
        {
            Write(Math.Max(lastFrame, _lastFrame));
            _writer.WriteLine(" end");
            _writer.Flush();
        }
        catch (IOException ex) { Problem = IoText.Reason(ex); }
    }

    /// <summary>The one line that says the recording could not be written, for the host to print.</summary>
    public string FailureLine => $"chopbelt: cannot write the recording {Path}: {Problem}; the game stopped there";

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

    public void Dispose()
    {
        // What could not be written is already said.
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}

/// <summary>A recording read back; feeds each step's events in their recorded order.</summary>
internal sealed class InputReplayer : IInputScript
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
    /// <summary>The last step of the recorded run, when the recording was closed properly.</summary>
    public long? EndFrame { get; }
    /// <summary>The step of the last event, 0 without any.</summary>
    public long LastEventFrame => _events.Length == 0 ? 0 : _events[^1].Frame;
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Feeds the events recorded for step <paramref name="frame"/> (and any earlier ones not yet fed).</summary>
    public void Feed(long frame, IInputSink input)
    {
        while (_next < _events.Length && _events[_next].Frame <= frame)
            input.Feed(_events[_next++]);
    }

    /// <summary>Reads a recording; a malformed one throws <see cref="FormatException"/> naming the line.</summary>
    public static InputReplayer Load(string path)
    {
        // A named pipe or a device is no recording: refused unread (IOException), where reading would never end.
        var bytes = RegularFile.ReadAtMost(path, InputRecording.MaxFileBytes);
        if (bytes.LongLength > InputRecording.MaxFileBytes)
            throw new FormatException($"{path}: more than {InputRecording.MaxFileBytes} bytes is too large for an input recording");
        var lines = new List<string>();
        using (var reader = new StreamReader(new MemoryStream(bytes)))
            while (reader.ReadLine() is { } line) lines.Add(line);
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
            var where = new Where(name, i + 1);
            if (f[0] == "seed")
            {
                if (f.Length != 2 || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    throw where.Error("seed needs one integer");
                if (seed != null) throw where.Error("a second seed line");
                if (lastFrame > 0) throw where.Error("the seed comes before the events");
                seed = s;
                continue;
            }
            if (end != null) throw where.Error("events after the end line");
            if (f.Length < 2 || !long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > InputRecording.MaxFrame)
                throw where.Error($"a line starts with its step number (1 to {InputRecording.MaxFrame}) and an event");
            if (frame < lastFrame) throw where.Error($"step {frame} comes after step {lastFrame}");
            lastFrame = frame;
            switch (f[1])
            {
                case "end":
                    Need(f, 2, where);
                    end = frame;
                    break;
                case "back":
                    Need(f, 2, where);
                    events.Add(InputEvent.Back(frame));
                    break;
                case "nav":
                    Need(f, 3, where);
                    int step = Array.IndexOf(InputRecording.NavigationNames, f[2]);
                    if (step < 0) throw where.Error($"'{f[2]}' is no menu step (up, down, left, right or submit)");
                    events.Add(InputEvent.Navigate(frame, (NavigationAction)step));
                    break;
                case "fullscreen":
                    Need(f, 3, where);
                    if (f[2] is not ("on" or "off")) throw where.Error($"'{f[2]}' is not on or off");
                    events.Add(InputEvent.Fullscreen(frame, f[2] == "on"));
                    break;
                case "key":
                    Need(f, 3, where);
                    int key = Int(f[2], 1, KeyCodes.Max, "key code", where);
                    if (!KeyCodes.IsKnown(key)) throw where.Error($"{f[2]} is no key's code");
                    events.Add(InputEvent.Key(frame, key));
                    break;
                case "pad":
                    Need(f, 3, where);
                    events.Add(InputEvent.PadButton(frame, Int(f[2], 1, PadButtons.Max, "gamepad button code", where)));
                    break;
                case "resize":
                    Need(f, 4, where);
                    events.Add(InputEvent.Resize(frame,
                        Int(f[2], InputRecording.MinWidth, InputRecording.MaxSide, "width", where),
                        Int(f[3], InputRecording.MinHeight, InputRecording.MaxSide, "height", where)));
                    break;
                case "wheel":
                    Need(f, 5, where);
                    float notches = Float(f[4], -InputRecording.MaxWheelNotches, InputRecording.MaxWheelNotches, "wheel turn", where);
                    if (notches == 0) throw where.Error("a wheel turn of 0 is no event");
                    events.Add(new InputEvent(frame, InputKind.Wheel, FingerIds.Mouse, Point(f[2], f[3], where), Amount: notches));
                    break;
                case "press":
                case "release":
                case "move":
                    bool ignore = f.Length == 6 && f[1] == "press" && f[5] == "ignore";
                    if (!ignore) Need(f, 5, where);
                    var kind = f[1] == "press" ? InputKind.Press : f[1] == "release" ? InputKind.Release : InputKind.Move;
                    int finger = Int(f[2], 0, InputRecording.MaxFingerId, "finger id", where);
                    events.Add(new InputEvent(frame, kind, finger, Point(f[3], f[4], where), ignore));
                    break;
                default:
                    throw where.Error($"unknown event '{f[1]}'");
            }
        }
        return new InputReplayer(events.ToArray(), seed, end);
    }

    private readonly record struct Where(string Name, int Line)
    {
        public FormatException Error(string message) => new($"{Name}:{Line}: {message}");
    }

    private static void Need(string[] f, int count, Where where)
    {
        if (f.Length != count) throw where.Error($"'{f[1]}' takes {count - 2} values");
    }

    private static int Int(string s, int min, int max, string what, Where where)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw where.Error($"'{s}' is not a whole number");
        if (v < min || v > max) throw where.Error($"a {what} runs from {min} to {max}, not {s}");
        return v;
    }

    private static float Float(string s, float min, float max, string what, Where where)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw where.Error($"'{s}' is not a number");
        if (v < min || v > max) throw where.Error($"a {what} runs from {min} to {max}, not {s}");
        return v;
    }

    private static Vector2 Point(string x, string y, Where where) => new(
        Float(x, -InputRecording.MaxCoordinate, InputRecording.MaxCoordinate, "position", where),
        Float(y, -InputRecording.MaxCoordinate, InputRecording.MaxCoordinate, "position", where));
}
