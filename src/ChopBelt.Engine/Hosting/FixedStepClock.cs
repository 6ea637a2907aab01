namespace ChopBelt.Engine.Hosting;

/// <summary>
/// Turns real time into whole simulation steps for a host that draws frames at whatever rate it can: each frame it
/// reports the real time since the last one and runs as many fixed steps as that time holds. A slow frame runs
/// several steps, a fast one may run none; at most <see cref="MaxStepsPerFrame"/>, and time beyond that is dropped,
/// so a stall slows the game for a moment instead of making every later frame catch up.
/// </summary>
public sealed class FixedStepClock
{
    // Frames paced by the display's refresh jitter around a whole number of steps; within this they count as whole,
    // or a 60 Hz display would alternate frames of no step and two.
    private const double SnapSeconds = 0.0005;

    private double _owed;

    public FixedStepClock(double stepSeconds, int maxStepsPerFrame)
    {
        if (!(stepSeconds > 0) || double.IsInfinity(stepSeconds)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), stepSeconds, "A step lasts a positive time.");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        StepSeconds = stepSeconds;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public double StepSeconds { get; }
    public int MaxStepsPerFrame { get; }

    /// <summary>The steps the real time <paramref name="elapsedSeconds"/> since the last frame calls for.</summary>
    public int StepsFor(double elapsedSeconds)
    {
        if (!(elapsedSeconds > 0) || double.IsInfinity(elapsedSeconds)) elapsedSeconds = 0;
        double whole = Math.Round(elapsedSeconds / StepSeconds);
        if (whole >= 1 && Math.Abs(elapsedSeconds - whole * StepSeconds) < SnapSeconds) elapsedSeconds = whole * StepSeconds;
        _owed += elapsedSeconds;
        int steps = (int)Math.Min(MaxStepsPerFrame, Math.Floor((_owed + 1e-9) / StepSeconds));
        _owed -= steps * StepSeconds;
        if (steps == MaxStepsPerFrame) _owed = Math.Min(_owed, StepSeconds * 0.5);
        if (_owed < 0) _owed = 0;
        return steps;
    }
}
