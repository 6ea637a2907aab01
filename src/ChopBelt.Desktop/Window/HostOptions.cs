using ChopBelt.Desktop.Input;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Window;

/// <summary>How the window host runs.</summary>
internal sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "ChopBelt";
    /// <summary>Where on the desktop to put the window (its content's top left); null lets the system choose.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }
    /// <summary>Write a PNG of the last frame here, then stop.</summary>
    public string? ScreenshotPath { get; init; }
    public bool Audio { get; init; } = true;
    /// <summary>Follow the game's fullscreen setting; off for runs that need the exact window size.</summary>
    public bool HonorFullscreenSetting { get; init; } = true;
    /// <summary>Write every input event that takes effect here; the caller opens it before the run and closes it after.</summary>
    public InputRecorder? Recorder { get; init; }
    /// <summary>Feed this recording instead of live input.</summary>
    public InputReplayer? Replay { get; init; }
    /// <summary>Let raylib log its informational lines.</summary>
    public bool Verbose { get; init; }
    /// <summary>Write each frame's draw list here (a benchmark replays it).</summary>
    public string? DrawListPath { get; init; }
    /// <summary>The 3D view's resolution against the window's; null lets the host choose.</summary>
    public float? RenderScale { get; init; }
    /// <summary>Print frame timings at the end.</summary>
    public bool PrintStats { get; init; }
    /// <summary>Where the quick-click watcher looks for X11 (tests name missing ones).</summary>
    public X11ButtonWatcher.Libraries RawClickLibraries { get; init; } = X11ButtonWatcher.Libraries.Default;
    /// <summary>Sees every input event as it takes effect in the world (tests).</summary>
    public IInputSink? InputObserver { get; init; }
    /// <summary>Called after every step (tests drive the window from here).</summary>
    public Action<WindowHost>? AfterStep { get; init; }
    /// <summary>Called after every drawn frame.</summary>
    public Action<WindowHost>? AfterFrame { get; init; }
    /// <summary>Real time in seconds, read once a frame; a test can hand in a clock of its own.</summary>
    public Func<double>? RealSeconds { get; init; }
    /// <summary>Frames drawn per second at most (raylib waits out the rest); 0 draws as fast as it can.</summary>
    public int FrameRateLimit { get; init; } = WindowHost.TargetFps;
}
