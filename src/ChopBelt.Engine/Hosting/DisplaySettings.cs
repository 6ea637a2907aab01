using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Events;

namespace ChopBelt.Engine.Hosting;

/// <summary>
/// What the game asks of the host's display for one <see cref="World"/>: fullscreen, and whether vibration
/// may be shown by shaking the view. The game writes them (from its settings); a window host reads them each
/// frame, and writes <see cref="Fullscreen"/> back when the player switches it with a key of its own.
/// A headless host ignores them. Reached through <see cref="For"/>, one per world.
/// </summary>
public sealed class DisplaySettings
{
    private static readonly ConditionalWeakTable<World, DisplaySettings> All = new();
    private bool _fullscreen;

    private DisplaySettings() { }

    public static DisplaySettings For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return All.GetValue(world, static _ => new DisplaySettings());
    }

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

    /// <summary>Whether vibration may shake the view.</summary>
    public bool ScreenShake { get; set; } = true;
}
