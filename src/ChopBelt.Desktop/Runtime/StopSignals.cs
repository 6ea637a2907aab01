using System.Runtime.InteropServices;

namespace ChopBelt.Desktop.Runtime;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM (a shutdown, <c>kill</c>) and SIGHUP (the terminal or the session going away) end the run
/// the way the window's close button does: the step in progress finishes, the window size and the save are written,
/// and the process exits with the status a shell gives that signal (128 plus its number). A second one while the
/// first is being handled ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _received;
    private volatile Action? _onStop;

    private StopSignals()
    {
    }

    public static StopSignals Listen()
    {
        var s = new StopSignals();
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(signal, c => s.Handle(c, number))); }
            catch (PlatformNotSupportedException) { }
        }
        return s;
    }

    /// <summary>The number of the signal that asked the run to end, or 0.</summary>
    public int Received => _received;

    /// <summary>What ends the run; called at once when a signal came before it was set.</summary>
    public Action? OnStop
    {
        set
        {
            _onStop = value;
            if (_received != 0) value?.Invoke();
        }
    }

    /// <summary>The exit status for the signal received, or <paramref name="code"/> when there was none.</summary>
    public int ExitCode(int code) => _received == 0 ? code : 128 + _received;

    private void Handle(PosixSignalContext context, int number)
    {
        if (_received != 0) return; // the runtime's own handling: the process ends now
        context.Cancel = true;
        _received = number;
        _onStop?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
