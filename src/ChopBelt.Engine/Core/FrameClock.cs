namespace ChopBelt.Engine.Core;

/// <summary>Frame count, frame time and game time, advanced by the host one fixed step per frame.</summary>
public sealed class FrameClock
{
    public const float DefaultStepSeconds = 1f / 60f;

    public FrameClock(float stepSeconds = DefaultStepSeconds) => StepSeconds = stepSeconds;

    /// <summary>Unscaled seconds per frame.</summary>
    public float StepSeconds { get; set; }
    /// <summary>1 in play; 0 while paused.</summary>
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Scaled seconds of game time since the world began.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since the world began.</summary>
    public double RealTime { get; private set; }

    internal void Advance()
    {
        FrameCount++;
        DeltaTime = StepSeconds * TimeScale;
        Time += DeltaTime;
        RealTime += StepSeconds;
    }
}
