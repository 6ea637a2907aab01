namespace ChopBelt.Engine.Bridge;

/// <summary>
/// What the host offers the device layer: the device's standard vibration and the vibrator service,
/// reached the way a phone exposes it (a host player class whose current activity hands out system services).
/// </summary>
public interface IHostBridge
{
    /// <summary>The device's standard vibration (a fixed, longer buzz).</summary>
    void Vibrate();

    /// <summary>The vibrator service the activity's "getSystemService" with "vibrator" returns.</summary>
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

/// <summary>A headless bridge that records what was asked of it.</summary>
public sealed class RecordingHostBridge : IHostBridge, IVibratorService
{
    private readonly List<string> _calls = new();

    public int StandardVibrations { get; private set; }
    /// <summary>Every call in order, e.g. "vibrate 7", "cancel".</summary>
    public IReadOnlyList<string> Calls => _calls;
    public IVibratorService Vibrator => this;

    public void Vibrate() { StandardVibrations++; _calls.Add("standard"); }
    public void Vibrate(long milliseconds) => _calls.Add("vibrate " + milliseconds);
    public void Vibrate(long[] pattern, int repeat) => _calls.Add($"vibrate [{string.Join(",", pattern)}] {repeat}");
    public void Cancel() => _calls.Add("cancel");
    public bool HasVibrator() { _calls.Add("hasVibrator"); return true; }
}
