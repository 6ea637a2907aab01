using System.Text;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// Standard output and error that never throw: a line that cannot be written (a full disk, a closed pipe) is dropped,
/// and the first failure of standard output is kept, so the run can end on it: whoever reads the game-over lines
/// can no longer be told.
/// </summary>
internal static class StandardStreams
{
    private static Guarded? _out;

    /// <summary>Puts the guards in place; call first thing.</summary>
    public static void Guard()
    {
        Console.SetOut(_out = new Guarded(Open(1) ?? Console.Out));
        Console.SetError(new Lines(new Guarded(Open(2) ?? Console.Error), RunLog.Shared.WriteLine));
    }

    // The console's own streams pass over a pipe whose reader has gone (EPIPE) without a word, so a headless run
    // piped into `head -1` would play on for ever; a plain file stream on the same pipe reports it. Only for pipes
    // (and sockets): on a file, a file stream would write at a position of its own, over what others append.
    private static StreamWriter? Open(int fd)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: false);
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            if (stream.CanSeek)
            {
                stream.Dispose();
                return null;
            }
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // Closed, or not something to write to: the console's stream copes with that.
            return null;
        }
    }

    /// <summary>Why standard output could not be written, or null.</summary>
    public static string? OutputProblem => _out?.Problem;

    /// <summary>Passes everything on, and each whole line to <paramref name="line"/> as well.</summary>
    internal sealed class Lines(TextWriter inner, Action<string> line) : TextWriter
    {
        private readonly StringBuilder _pending = new();

        public override Encoding Encoding => inner.Encoding;
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public override string NewLine { get => inner.NewLine; set => inner.NewLine = value; }

        public override void Write(char value)
        {
            inner.Write(value);
            Take(value);
        }

        public override void Write(string? value)
        {
            inner.Write(value);
            foreach (var c in value ?? "") Take(c);
        }

        public override void Write(char[] buffer, int index, int count)
        {
            inner.Write(buffer, index, count);
            for (int i = index; i < index + count; i++) Take(buffer[i]);
        }

        public override void WriteLine()
        {
            inner.WriteLine();
            Take('\n');
        }

        public override void WriteLine(string? value)
        {
            inner.WriteLine(value);
            foreach (var c in value ?? "") Take(c);
            Take('\n');
        }

        public override void Flush() => inner.Flush();

        private void Take(char c)
        {
            lock (_pending)
            {
                if (c == '\r') return;
                if (c != '\n')
                {
                    _pending.Append(c);
                    return;
                }
                line(_pending.ToString());
                _pending.Clear();
            }
        }
    }

    private sealed class Guarded(TextWriter inner) : TextWriter
    {
        public string? Problem { get; private set; }

        public override Encoding Encoding => inner.Encoding;
        [System.Diagnostics.CodeAnalysis.AllowNull]
        public override string NewLine { get => inner.NewLine; set => inner.NewLine = value; }

        public override void Write(char value) => Try(value, static (w, c) => w.Write(c));
        public override void Write(string? value) => Try(value, static (w, s) => w.Write(s));
        public override void Write(char[] buffer, int index, int count) => Try((buffer, index, count), static (w, a) => w.Write(a.buffer, a.index, a.count));
        public override void WriteLine() => Try(0, static (w, _) => w.WriteLine());
        public override void WriteLine(string? value) => Try(value, static (w, s) => w.WriteLine(s));
        public override void Flush() => Try(0, static (w, _) => w.Flush());

        // After a failure the stream stays dropped: a pipe with nobody reading it does not come back.
        private void Try<T>(T value, Action<TextWriter, T> write)
        {
            if (Problem != null) return;
            try { write(inner, value); }
            catch (IOException ex) { Problem = IoText.Reason(ex); }
        }
    }
}
