using System.Globalization;
using System.Numerics;
using System.Text;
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
    /// <summary>More events than this in one step are no recording the game made (a frame brings a handful).</summary>
    public const int MaxEventsPerStep = 1024;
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

/// <summary>
/// A recording read back; feeds each step's events in their recorded order. The whole file is checked as it is loaded
/// (a bad line is refused naming it, before anything plays), then kept as its own bytes and read again line by line as
/// the steps come, so a recording costs about its size in memory however many events it holds.
/// </summary>
internal sealed class InputReplayer : IInputScript
{
    // The recording's text in UTF-8, checked whole at load.
    private readonly byte[] _text;
    private readonly Lines _lines;
    private InputEvent _held;
    private bool _holding;

    private InputReplayer(byte[] text, int start, int? seed, long? endFrame, long lastEventFrame)
    {
        _text = text;
        _lines = Events(text, start);
        Seed = seed;
        EndFrame = endFrame;
        LastEventFrame = lastEventFrame;
    }

    public int? Seed { get; }
    /// <summary>The last step of the recorded run, when the recording was closed properly.</summary>
    public long? EndFrame { get; }
    /// <summary>The step of the last event, 0 without any.</summary>
    public long LastEventFrame { get; }

    /// <summary>Feeds the events recorded for step <paramref name="frame"/> (and any earlier ones not yet fed).</summary>
    public void Feed(long frame, IInputSink input)
    {
        while (true)
        {
            if (!_holding)
            {
                if (!NextEvent(_lines, out _held)) return;
                _holding = true;
            }
            if (_held.Frame > frame) return;
            _holding = false;
            input.Feed(_held);
        }
    }

    /// <summary>Every event of the recording, read anew from its start (for a look at a short one: a long one is fed step by step).</summary>
    public List<InputEvent> ReadAll()
    {
        var all = new List<InputEvent>();
        var lines = Events(_text, Lines.Start(_text));
        while (NextEvent(lines, out var e)) all.Add(e);
        return all;
    }

    // The lines after the header.
    private static Lines Events(byte[] text, int start)
    {
        var lines = new Lines(text, start);
        lines.Next(out _);
        return lines;
    }

    // The recording was checked at load, so every line reads.
    private static bool NextEvent(Lines lines, out InputEvent e)
    {
        var fields = new Fields();
        while (lines.Next(out var line))
        {
            var kind = Read(line, ref fields, out e, out _, out var error);
            if (kind == LineKind.Event && error == null) return true;
        }
        e = default;
        return false;
    }

    /// <summary>Reads a recording; a malformed one throws <see cref="FormatException"/> naming the line.</summary>
    public static InputReplayer Load(string path)
    {
        // A named pipe or a device is no recording: refused unread (IOException), where reading would never end.
        var bytes = RegularFile.ReadAtMost(path, InputRecording.MaxFileBytes);
        if (bytes.LongLength > InputRecording.MaxFileBytes)
            throw new FormatException($"{path}: more than {InputRecording.MaxFileBytes} bytes is too large for an input recording");
        return Check(AsUtf8(bytes), path);
    }

    /// <summary>Reads a recording given as its lines.</summary>
    public static InputReplayer Parse(IReadOnlyList<string> lines, string name = "recording") =>
        Check(Encoding.UTF8.GetBytes(string.Join('\n', lines)), name);

    // Text as a reader of text files takes it: UTF-8 with or without its byte-order mark, or UTF-16 or UTF-32 with theirs.
    private static byte[] AsUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        Encoding? other = b.StartsWith(new byte[] { 0xFF, 0xFE, 0, 0 }) ? new UTF32Encoding(false, true)
            : b.StartsWith(new byte[] { 0, 0, 0xFE, 0xFF }) ? new UTF32Encoding(true, true)
            : b.StartsWith(new byte[] { 0xFF, 0xFE }) ? Encoding.Unicode
            : b.StartsWith(new byte[] { 0xFE, 0xFF }) ? Encoding.BigEndianUnicode
            : null;
        return other == null ? bytes : Encoding.UTF8.GetBytes(other.GetString(bytes));
    }

    private static InputReplayer Check(byte[] text, string name)
    {
        int start = Lines.Start(text);
        var lines = new Lines(text, start);
        if (!lines.Next(out var first) || !first.Trim().SequenceEqual(InputRecording.Header))
            throw new FormatException($"{name}: not an input recording (the first line must be '{InputRecording.Header}')");
        var fields = new Fields();
        int? seed = null;
        long? end = null;
        long lastFrame = 0, lastEvent = 0, stepOf = 0;
        int inStep = 0;
        while (lines.Next(out var line))
        {
            var where = new Where(name, lines.Number);
            var kind = Read(line, ref fields, out var e, out int seedRead, out var error);
            if (error != null) throw where.Error(error);
            switch (kind)
            {
                case LineKind.Blank:
                    continue;
                case LineKind.Seed:
                    if (seed != null) throw where.Error("a second seed line");
                    if (lastFrame > 0) throw where.Error("the seed comes before the events");
                    seed = seedRead;
                    continue;
            }
            if (end != null) throw where.Error("events after the end line");
            if (e.Frame < lastFrame) throw where.Error($"step {e.Frame} comes after step {lastFrame}");
            lastFrame = e.Frame;
            if (kind == LineKind.End)
            {
                end = e.Frame;
                continue;
            }
            // The window takes in a frame's worth of input at a time: no run puts this many events in one step, and
            // a file that does would only fill the memory of the step that takes them.
            inStep = e.Frame == stepOf ? inStep + 1 : 1;
            stepOf = e.Frame;
            if (inStep > InputRecording.MaxEventsPerStep)
                throw where.Error($"more than {InputRecording.MaxEventsPerStep} events in step {e.Frame}");
            lastEvent = e.Frame;
        }
        return new InputReplayer(text, start, seed, end, lastEvent);
    }

    private enum LineKind { Blank, Seed, End, Event }

    /// <summary>
    /// One line, trimmed: what it is, its event or seed, or <paramref name="error"/>; nothing is allocated unless it
    /// is wrong.
    /// </summary>
    private static LineKind Read(ReadOnlySpan<char> line, ref Fields f, out InputEvent e, out int seed, out string? error)
    {
        e = default;
        seed = 0;
        error = null;
        line = line.Trim();
        if (line.Length == 0 || line[0] == '#') return LineKind.Blank;
        f.Split(line);
        if (f[0].SequenceEqual("seed"))
        {
            if (f.Count != 2 || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                error = "seed needs one integer";
            return LineKind.Seed;
        }
        if (f.Count < 2 || !long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1 || frame > InputRecording.MaxFrame)
        {
            error = $"a line starts with its step number (1 to {InputRecording.MaxFrame}) and an event";
            return LineKind.Event;
        }
        var verb = f[1];
        if (verb.SequenceEqual("end"))
        {
            error = Need(ref f, 2);
            e = new InputEvent(frame, InputKind.Back, 0, Vector2.Zero);
            return LineKind.End;
        }
        if (verb.SequenceEqual("back"))
        {
            error = Need(ref f, 2);
            e = InputEvent.Back(frame);
        }
        else if (verb.SequenceEqual("nav"))
        {
            if ((error = Need(ref f, 3)) != null) return LineKind.Event;
            int step = -1;
            for (int i = 0; i < InputRecording.NavigationNames.Length; i++)
                if (f[2].SequenceEqual(InputRecording.NavigationNames[i])) step = i;
            if (step < 0) error = $"'{f.Text(2)}' is no menu step (up, down, left, right or submit)";
            else e = InputEvent.Navigate(frame, (NavigationAction)step);
        }
        else if (verb.SequenceEqual("fullscreen"))
        {
            if ((error = Need(ref f, 3)) != null) return LineKind.Event;
            bool on = f[2].SequenceEqual("on");
            if (!on && !f[2].SequenceEqual("off")) error = $"'{f.Text(2)}' is not on or off";
            else e = InputEvent.Fullscreen(frame, on);
        }
        else if (verb.SequenceEqual("key"))
        {
            if ((error = Need(ref f, 3)) != null) return LineKind.Event;
            if ((error = Int(ref f, 2, 1, KeyCodes.Max, "key code", out int key)) != null) return LineKind.Event;
            if (!KeyCodes.IsKnown(key)) error = $"{f.Text(2)} is no key's code";
            else e = InputEvent.Key(frame, key);
        }
        else if (verb.SequenceEqual("pad"))
        {
            if ((error = Need(ref f, 3)) != null) return LineKind.Event;
            if ((error = Int(ref f, 2, 1, PadButtons.Max, "gamepad button code", out int button)) == null) e = InputEvent.PadButton(frame, button);
        }
        else if (verb.SequenceEqual("resize"))
        {
            if ((error = Need(ref f, 4)) != null) return LineKind.Event;
            if ((error = Int(ref f, 2, InputRecording.MinWidth, InputRecording.MaxSide, "width", out int w)) != null) return LineKind.Event;
            if ((error = Int(ref f, 3, InputRecording.MinHeight, InputRecording.MaxSide, "height", out int h)) == null) e = InputEvent.Resize(frame, w, h);
        }
        else if (verb.SequenceEqual("wheel"))
        {
            if ((error = Need(ref f, 5)) != null) return LineKind.Event;
            if ((error = Point(ref f, 2, out var at)) != null) return LineKind.Event;
            if ((error = Float(ref f, 4, -InputRecording.MaxWheelNotches, InputRecording.MaxWheelNotches, "wheel turn", out float notches)) != null) return LineKind.Event;
            if (notches == 0) error = "a wheel turn of 0 is no event";
            else e = new InputEvent(frame, InputKind.Wheel, FingerIds.Mouse, at, Amount: notches);
        }
        else if (verb.SequenceEqual("press") || verb.SequenceEqual("release") || verb.SequenceEqual("move"))
        {
            bool press = verb.SequenceEqual("press");
            bool ignore = f.Count == 6 && press && f[5].SequenceEqual("ignore");
            if (!ignore && (error = Need(ref f, 5)) != null) return LineKind.Event;
            var kind = press ? InputKind.Press : verb.SequenceEqual("release") ? InputKind.Release : InputKind.Move;
            if ((error = Int(ref f, 2, 0, InputRecording.MaxFingerId, "finger id", out int finger)) != null) return LineKind.Event;
            if ((error = Point(ref f, 3, out var at)) == null) e = new InputEvent(frame, kind, finger, at, ignore);
        }
        else error = $"unknown event '{f.Text(1)}'";
        return LineKind.Event;
    }

    private static string? Need(ref Fields f, int count) => f.Count != count ? $"'{f.Text(1)}' takes {count - 2} values" : null;

    private static string? Int(ref Fields f, int i, int min, int max, string what, out int v)
    {
        if (!int.TryParse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)) return $"'{f.Text(i)}' is not a whole number";
        return v < min || v > max ? $"a {what} runs from {min} to {max}, not {f.Text(i)}" : null;
    }

    private static string? Float(ref Fields f, int i, float min, float max, string what, out float v)
    {
        if (!float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v) || !float.IsFinite(v)) return $"'{f.Text(i)}' is not a number";
        return v < min || v > max
            ? string.Create(CultureInfo.InvariantCulture, $"a {what} runs from {min} to {max}, not {f.Text(i)}")
            : null;
    }

    private static string? Point(ref Fields f, int i, out Vector2 p)
    {
        p = default;
        var error = Float(ref f, i, -InputRecording.MaxCoordinate, InputRecording.MaxCoordinate, "position", out float x);
        if (error != null) return error;
        error = Float(ref f, i + 1, -InputRecording.MaxCoordinate, InputRecording.MaxCoordinate, "position", out float y);
        if (error == null) p = new Vector2(x, y);
        return error;
    }

    private readonly record struct Where(string Name, int Line)
    {
        public FormatException Error(string message) => new($"{Name}:{Line}: {message}");
    }

    /// <summary>
    /// The lines of a text in UTF-8, as a text reader splits them (at \n, \r or \r\n), each decoded into one reused
    /// buffer.
    /// </summary>
    private sealed class Lines(byte[] text, int start)
    {
        private int _at = start;
        private char[] _chars = new char[256];

        /// <summary>The number of the line last read, counted from 1.</summary>
        public int Number { get; private set; }

        /// <summary>Where the text starts, past a UTF-8 byte-order mark.</summary>
        public static int Start(byte[] text) => text.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? 3 : 0;

        public bool Next(out ReadOnlySpan<char> line)
        {
            line = default;
            if (_at >= text.Length) return false;
            var rest = text.AsSpan(_at);
            int end = rest.IndexOfAny((byte)'\n', (byte)'\r');
            var bytes = end < 0 ? rest : rest[..end];
            _at += end < 0 ? rest.Length : end + (rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1);
            Number++;
            int most = Encoding.UTF8.GetMaxCharCount(bytes.Length);
            if (most > _chars.Length) _chars = new char[Math.Max(most, _chars.Length * 2)];
            line = _chars.AsSpan(0, Encoding.UTF8.GetChars(bytes, _chars));
            return true;
        }
    }

    /// <summary>The space-separated fields of a line: how many, and the first few.</summary>
    private ref struct Fields
    {
        private const int Kept = 6;
        private ReadOnlySpan<char> _line;
        private (int Start, int Length) _0, _1, _2, _3, _4, _5;

        public int Count { get; private set; }

        public void Split(ReadOnlySpan<char> line)
        {
            _line = line;
            Count = 0;
            int i = 0;
            while (i < line.Length)
            {
                while (i < line.Length && line[i] == ' ') i++;
                if (i >= line.Length) break;
                int s = i;
                while (i < line.Length && line[i] != ' ') i++;
                if (Count < Kept) Set(Count, (s, i - s));
                Count++;
            }
        }

        private void Set(int i, (int, int) r)
        {
            switch (i)
            {
                case 0: _0 = r; break;
                case 1: _1 = r; break;
                case 2: _2 = r; break;
                case 3: _3 = r; break;
                case 4: _4 = r; break;
                default: _5 = r; break;
            }
        }

        public readonly ReadOnlySpan<char> this[int i]
        {
            get
            {
                if (i >= Count || i >= Kept) return default;
                var (s, n) = i switch { 0 => _0, 1 => _1, 2 => _2, 3 => _3, 4 => _4, _ => _5 };
                return _line.Slice(s, n);
            }
        }

        /// <summary>A field as text, for a message.</summary>
        public readonly string Text(int i) => new(this[i]);
    }
}
