using ChopBelt.Desktop.Input;

namespace ChopBelt.Desktop.Window;

/// <summary>How the window host opens and draws its window; what a run does with its input and when it ends is the <see cref="Runtime.PlaySession"/>'s.</summary>
internal sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "ChopBelt";
    /// <summary>Where on the desktop to put the window (its content's top left); null lets the system choose.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>
    /// The size is one remembered, maybe on a bigger screen: fit it to the monitor's work area, and keep the place in
    /// it (<see cref="WindowPlacement.FitAndPlace"/>). Off, the window opens at exactly the size asked.
    /// </summary>
    public bool FitToScreen { get; init; }
    /// <summary>The window sizes the interface's smallest layouts are made for, wide and tall: a fitted window keeps to them where the screen has room.</summary>
    public (int Width, int Height) SmallestWide { get; init; } = (WindowHost.MinWidth, WindowHost.MinHeight);
    public (int Width, int Height) SmallestTall { get; init; } = (WindowHost.MinHeight, WindowHost.MinWidth);
    /// <summary>Write a PNG of the frame drawn after the last step here.</summary>
    public string? ScreenshotPath { get; init; }
    public bool Audio { get; init; } = true;
    /// <summary>Follow the game's fullscreen setting; off for runs that need the exact window size.</summary>
    public bool HonorFullscreenSetting { get; init; } = true;
    /// <summary>Let raylib log its informational lines.</summary>
    public bool Verbose { get; init; }
    /// <summary>Write each frame's draw list here (a benchmark replays it).</summary>
    public string? DrawListPath { get; init; }
    /// <summary>The 3D view's resolution against the window's; null lets the host choose.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Print frame timings at the end.</summary>
    public bool PrintStats { get; init; }
    /// <summary>The frame timings count from this many steps into the run (the first second's loading would skew them).</summary>
    public long StatsFromStep { get; init; } = WindowHost.TargetFps;
    /// <summary>The X11 libraries the quick-click watcher loads, by the names the loader looks for.</summary>
    public X11ButtonWatcher.Libraries RawClickLibraries { get; init; } = X11ButtonWatcher.Libraries.Default;
    /// <summary>The game's icon at a size, as a tile and a picture over it, drawn for the window; null leaves the window the system's icon.</summary>
    public AppIconArt? AppIcon { get; init; }
    /// <summary>Frames drawn per second at most (raylib waits out the rest); 0 draws as fast as it can.</summary>
    public int FrameRateLimit { get; init; } = WindowHost.TargetFps;
}
