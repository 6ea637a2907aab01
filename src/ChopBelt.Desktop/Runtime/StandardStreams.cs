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
        Console.SetError(new Guarded(Open(2) ?? Console.Error));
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
