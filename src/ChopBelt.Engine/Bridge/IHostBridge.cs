namespace ChopBelt.Engine.Bridge;

/// <summary>
/// What the host offers the device layer: the device's standard vibration and a vibrator service (timed and
/// patterned vibration, cancelling, a presence test). The window host shakes the view; a headless one records.
/// </summary>
public interface IHostBridge
{
    /// <summary>The device's standard vibration (a fixed, longer buzz).</summary>
    void Vibrate();

    /// <summary>The vibrator service.</summary>
    IVibratorService Vibrator { get; }
}

/// <summary>The vibrator system service.</summary>
public interface IVibratorService
{
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
    void Cancel();
    bool HasVibrator();
}

/// <summary>
/// A headless bridge that records what was asked of it, in order. It is the world's default, so long runs
/// keep only the first <see cref="MaxRecordedCalls"/> entries; the counters keep counting.
/// </summary>
public sealed class RecordingHostBridge : IHostBridge, IVibratorService
{
    public const int MaxRecordedCalls = 10_000;

    private readonly List<string> _calls = new();
    // A knife buzzes the same few lengths over and over; one text each.
    private readonly Dictionary<long, string> _vibrateTexts = new();

    public int StandardVibrations { get; private set; }
    /// <summary>Timed and patterned vibrations.</summary>
    public int Vibrations { get; private set; }
    public int TotalCalls { get; private set; }
    /// <summary>What "hasVibrator" answers; true unless a test says otherwise.</summary>
    public bool VibratorPresent { get; set; } = true;
    /// <summary>Every call in order, e.g. "vibrate 7", "vibrate [0,50,20] -1", "cancel", "hasVibrator", "standard".</summary>
    public IReadOnlyList<string> Calls => _calls;
    public IVibratorService Vibrator => this;

    public void Vibrate() { StandardVibrations++; Record("standard"); }

    public void Vibrate(long milliseconds)
    {
        Vibrations++;
        if (!_vibrateTexts.TryGetValue(milliseconds, out var text) && _calls.Count < MaxRecordedCalls)
        {
            text = "vibrate " + milliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_vibrateTexts.Count < 64) _vibrateTexts[milliseconds] = text;
        }
        Record(text ?? "");
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        Vibrations++;
        Record(_calls.Count < MaxRecordedCalls
            ? FormattableString.Invariant($"vibrate [{string.Join(",", pattern)}] {repeat}")
            : "");
    }

    public void Cancel() => Record("cancel");
    public bool HasVibrator() { Record("hasVibrator"); return VibratorPresent; }

    public void Clear()
    {
        _calls.Clear();
        StandardVibrations = 0;
        Vibrations = 0;
        TotalCalls = 0;
    }

    private void Record(string call)
    {
        TotalCalls++;
        if (_calls.Count < MaxRecordedCalls) _calls.Add(call);
    }
}
