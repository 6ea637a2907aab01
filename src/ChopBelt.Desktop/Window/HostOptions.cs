using ChopBelt.Desktop.Input;

namespace ChopBelt.Desktop.Window;

/// <summary>How the window host runs.</summary>
internal sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "ChopBelt";
    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public long? Frames { get; init; }
    /// <summary>Write a PNG of the last frame here, then stop.</summary>
    public string? ScreenshotPath { get; init; }
    public bool Audio { get; init; } = true;
    /// <summary>Follow the game's fullscreen setting; off for runs that need the exact window size.</summary>
    public bool HonorFullscreenSetting { get; init; } = true;
    /// <summary>Write every fed input event here.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Feed this recording instead of live input.</summary>
    public InputReplayer? Replay { get; init; }
    /// <summary>The seed written into a recording.</summary>
    public int Seed { get; init; }
    /// <summary>Let raylib log its informational lines.</summary>
    public bool Verbose { get; init; }
    /// <summary>Print frame timings at the end.</summary>
    public bool PrintStats { get; init; }
    /// <summary>Sees every event fed to the world (tests).</summary>
    public IInputSink? InputObserver { get; init; }
    /// <summary>Called after every frame's step, before drawing (tests drive the window from here).</summary>
    public Action<WindowHost>? AfterStep { get; init; }
}
