using System.Numerics;

namespace ChopBelt.Desktop.Feedback;

/// <summary>
/// The desktop's stand-in for a phone's vibration: the 3D view sways, smoothly and once, fading over the buzz. A
/// buzz swings the view out along one direction and back, a long one on through the other side and home again, never
/// faster than <see cref="MostSwingsPerSecond"/> half-swings a second, so a hit never makes the picture flicker.
/// Advanced once per host frame; a new buzz never cuts a stronger or longer one short.
/// </summary>
internal sealed class ScreenShake
{
    /// <summary>Longest buzz honoured, so a runaway request cannot shake for minutes.</summary>
    public const float MaxSeconds = 10f;
    /// <summary>Half-swings a second at most: a buzz of 0.7 s sways out and back through both sides once.</summary>
    public const float MostSwingsPerSecond = 3f;

    private float _duration;
    private float _remaining;
    private float _amplitude;
    private int _swings = 1;
    private int _started;
    private Vector2 _direction = Vector2.UnitX;

    public bool IsShaking => _remaining > 0;
    public float RemainingSeconds => _remaining;

    /// <summary>Current push of the view in pixels (right, down); zero when still.</summary>
    public Vector2 Offset
    {
        get
        {
            if (_remaining <= 0 || _duration <= 0) return Vector2.Zero;
            float u = 1f - _remaining / _duration;
            // Out and back in whole half-swings, the reach fading as it goes.
            return _direction * (_amplitude * (1f - u) * MathF.Sin(MathF.PI * _swings * u));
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
        _swings = Math.Max(1, (int)MathF.Floor(seconds * MostSwingsPerSecond));
        // Mostly sideways, a little up or down, a different way each time (the golden angle walks it round).
        float angle = ++_started * 2.3999632f;
        _direction = Vector2.Normalize(new Vector2(MathF.Cos(angle) >= 0 ? 1f : -1f, 0.35f * MathF.Sin(angle)));
    }

    public void Stop()
    {
        _remaining = 0;
        _duration = 0;
    }

    public void Advance(float seconds)
    {
        if (_remaining <= 0) return;
        _remaining -= seconds;
        // Float steps of 1/60 s must not leave a sliver frame at the end.
        if (_remaining < 1e-4f) _remaining = 0;
    }
}
