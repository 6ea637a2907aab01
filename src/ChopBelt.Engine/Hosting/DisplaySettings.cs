using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Hosting;

/// <summary>
/// What the game asks of the host's display, as <see cref="World.Display"/>: fullscreen, whether vibration
/// may be shown by shaking the view, the 3D view's resolution, whether flashes, shakes and streaks are kept calm, the shakes it asks for, and the pace at which real time runs the game.
/// The game writes them (from its settings); a window host reads them each frame. The host's own fullscreen key is an input like any other (<see cref="Input.InputEvent.Fullscreen"/>),
/// which sets <see cref="Fullscreen"/> in the step it takes effect in, so a recording replays it.
/// A headless host ignores them.
/// </summary>
public sealed class DisplaySettings
{
    private bool _fullscreen;

    internal DisplaySettings() { }

    /// <summary>Fullscreen wanted; <see cref="FullscreenChanged"/> is raised when it changes.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            FullscreenChanged.Raise(value);
        }
    }

    public GameEvent<bool> FullscreenChanged { get; } = new();

    /// <summary>
    /// The 3D view's resolution against the window's, in percent (the interface is always at full resolution);
    /// 0 leaves it to the host, which picks by the window's size and the graphics.
    /// </summary>
    public int RenderScalePercent { get; set; }

    /// <summary>Whether vibration may shake the view; off until the game's settings say.</summary>
    public bool ScreenShake { get; set; }

    /// <summary>
    /// Reduce flashes and motion: no flashes, no shaking of the view, no speed streaks, nothing pulsing. Whatever
    /// flashes, shakes or streaks asks here, on the game's side and the host's alike.
    /// </summary>
    public bool CalmEffects { get; set; }

    private float _shakeSeconds;
    private float _shakeStrength;

    /// <summary>
    /// Asks for a shake of the view for <paramref name="seconds"/>, <paramref name="strength"/> pixels at a view
    /// 720 pixels high. Asks wait for the host's next drawn frame; of several, the strongest and the longest stand.
    /// </summary>
    public void Shake(float seconds, float strength)
    {
        if (!(seconds > 0) || !(strength > 0)) return;
        _shakeSeconds = MathF.Max(_shakeSeconds, seconds);
        _shakeStrength = MathF.Max(_shakeStrength, strength);
    }

    /// <summary>The host takes the shake asked for since it last took one; false when there is none.</summary>
    public bool TakeShake(out float seconds, out float strength)
    {
        seconds = _shakeSeconds;
        strength = _shakeStrength;
        _shakeSeconds = _shakeStrength = 0;
        return seconds > 0;
    }

    public const double MinGameSpeed = 0.25;
    private double _gameSpeed = 1;

    /// <summary>
    /// The share of real time that becomes game time in a host that keeps real time (1 is full speed): its fixed
    /// steps come that much less often, each the same step, so a run and its recording are the same at any speed.
    /// Held between <see cref="MinGameSpeed"/> and 1; a value that is no number is 1.
    /// </summary>
    public double GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = double.IsNaN(value) ? 1 : Math.Clamp(value, MinGameSpeed, 1);
    }
}
