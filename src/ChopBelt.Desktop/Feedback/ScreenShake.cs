using System.Numerics;

namespace ChopBelt.Desktop.Feedback;

/// <summary>
/// The desktop's stand-in for a phone's vibration: the 3D view jitters by a few pixels, easing out over the
/// buzz. Advanced once per host frame; a new buzz never cuts a stronger or longer one short.
/// </summary>
internal sealed class ScreenShake
{
    /// <summary>Longest buzz honoured, so a runaway request cannot shake for minutes.</summary>
    public const float MaxSeconds = 10f;

    private float _duration;
    private float _remaining;
    private float _amplitude;
    private int _tick;

    public bool IsShaking => _remaining > 0;
    public float RemainingSeconds => _remaining;

    /// <summary>Current push of the view in pixels (right, down); zero when still.</summary>
    public Vector2 Offset
    {
        get
        {
            if (_remaining <= 0 || _duration <= 0) return Vector2.Zero;
            float t = _remaining / _duration;
            float a = _amplitude * t * t;
            // The golden angle walks the direction round without repeating a pattern.
            float angle = _tick * 2.3999632f;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * a;
        }
    }

    public void Start(float seconds, float amplitudePixels)
    {
        if (!(seconds > 0) || !(amplitudePixels > 0)) return;
        seconds = MathF.Min(seconds, MaxSeconds);
        // Keep whichever of the running and the new buzz is left with more.
        if (_remaining > seconds && _amplitude >= amplitudePixels) return;
        _duration = seconds;
        _remaining = seconds;
        _amplitude = amplitudePixels;
    }

    public void Stop()
    {
        _remaining = 0;
        _duration = 0;
    }

    public void Advance(float seconds)
    {
        if (_remaining <= 0) return;
        _tick++;
        _remaining -= seconds;
        // Float steps of 1/60 s must not leave a sliver frame at the end.
        if (_remaining < 1e-4f) _remaining = 0;
    }
}
