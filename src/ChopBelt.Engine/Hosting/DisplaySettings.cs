using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Hosting;

/// <summary>
/// What the game asks of the host's display, as <see cref="World.Display"/>: fullscreen, the 3D view's resolution, and
/// whether vibration may be shown by shaking the view. The game writes them (from its settings); a window host reads them each
/// frame. The host's own fullscreen key is an input like any other (<see cref="Input.InputEvent.Fullscreen"/>),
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

    /// <summary>Whether vibration may shake the view.</summary>
    public bool ScreenShake { get; set; } = true;
}
