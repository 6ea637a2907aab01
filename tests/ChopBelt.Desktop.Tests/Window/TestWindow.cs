/*
 * Gives the window tests their tools: a check scene run in a real window, a log of the input it
 * was fed, and a reader for the PNG it leaves. A test builds a TestWindow, may change its World,
 * calls Run, and then looks at the world, the host, the fed events or a Picture of the screenshot.
 * Run drives the host frame by frame on a clock that does not depend on the machine's speed, and
 * closes it even when a callback throws.
 */
using System.Diagnostics;
using System.Numerics;
using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Runtime;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>Collects every event the host feeds.</summary>
internal sealed class EventLog : IInputSink
{
    public List<InputEvent> Events { get; } = new();
    public void Feed(in InputEvent e) => Events.Add(e);
}

/// <summary>Runs the host's check scene in a real window on the test thread.</summary>
internal sealed class TestWindow
{
    public const int Width = 640;
    public const int Height = 360;

    /// <summary>
    /// The scene is registered before it is loaded by name, and it is loaded before a window
    /// exists, so tests can change the world ahead of Run. The bridge and the host share one
    /// ScreenShake, so a shake started by either the game or a test reaches the view.
    /// </summary>
    public TestWindow(int seed = 7)
    {
        Log = new Log();
        Shake = new ScreenShake();
        World = new World(new WorldOptions { Log = Log, Seed = seed, Bridge = new DesktopHostBridge(Shake) });
        CheckScene.Register(World);
        World.LoadScene(CheckScene.Name);
    }

    public World World { get; }
    public Log Log { get; }
    public ScreenShake Shake { get; }
    public EventLog Fed { get; } = new();
    /// <summary>
    /// Null until Run builds the host; it stays set afterwards so that tests can read its counters.
    /// </summary>
    public WindowHost? Host { get; private set; }

    /// <summary>
    /// Runs the window the way <see cref="WindowHost.Run"/> does, frame by frame on the test's own clock, with the
    /// test's callbacks after every step and every drawn frame.
    /// </summary>
    public int Run(long? frames, string? screenshot = null, Action<WindowHost>? afterStep = null,
        string? record = null, InputReplayer? replay = null, int seed = 7,
        Func<double>? realSeconds = null, Action<WindowHost>? afterFrame = null, int frameRateLimit = WindowHost.TargetFps,
        X11ButtonWatcher.Libraries? rawClicks = null, string? drawList = null, float? renderScale = null)
    {
        // Open returns null with a reason in error when the session cannot be set up. The session
        // is disposed last, after the host has closed.
        using var session = PlaySession.Open(record, replay, seed, frames, out var error) ?? throw new InvalidOperationException(error);
        var loop = session.Start(World);
        var host = Host = new WindowHost(loop, Shake, new HostOptions
        {
            Width = Width, Height = Height, ScreenshotPath = screenshot, Audio = false, FrameRateLimit = frameRateLimit,
            RawClickLibraries = rawClicks ?? X11ButtonWatcher.Libraries.Default, DrawListPath = drawList,
            RenderScale = renderScale,
            // As the game's Program hands it over.
            AppIcon = Game.scene.GameScenes.appIcon,
        }, Log);
        World.Input.AddObserver(Fed);
        // Kept in a variable because the same delegate is needed to unsubscribe below.
        Action? stepped = afterStep == null ? null : () => afterStep(host);
        if (stepped != null) loop.Stepped += stepped;
        try
        {
            // A window that does not open returns its own exit code without Close, but the outer
            // finally still detaches the observer and callback.
            if (!host.Open(out int failed)) return failed;
            bool finished = false;
            int code;
            try
            {
                // Unless a test sets the clock, each drawn frame is one step, however slowly a loaded machine draws.
                var clock = realSeconds ?? OneStepPerFrame();
                while (host.Frame(clock())) afterFrame?.Invoke(host);
                finished = true;
            }
            finally
            {
                // Runs also when a frame or a test's callback throws; finished is then false, and
                // the exception goes on to the test.
                code = host.Close(finished);
            }
            return code;
        }
        finally
        {
            if (stepped != null) loop.Stepped -= stepped;
            World.Input.RemoveObserver(Fed);
        }
    }

    /// <summary>
    /// Each read moves time on by one frame: 0, then 1 / TargetFps, then 2 / TargetFps. The cast
    /// keeps the division from being done in whole numbers, and the counter starts afresh for each
    /// clock made.
    /// </summary>
    private static Func<double> OneStepPerFrame()
    {
        long reads = 0;
        return () => reads++ / (double)WindowHost.TargetFps;
    }

    public RectTransform Rect(string name) =>
        World.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"no widget '{name}'");

    /// <summary>Starts xdotool on the window without waiting, so frames keep coming while it acts.</summary>
    public static Process Xdotool(string xdotool, string commandsAfterWindow)
    {
        // --sync makes xdotool wait until a window with exactly this title exists. The commands
        // that follow can name the window found as %1. The caller disposes the process.
        var psi = new ProcessStartInfo(xdotool, $"search --sync --name ^ChopBelt$ {commandsAfterWindow}")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        return Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
    }
}

/// <summary>A PNG read back for pixel checks.</summary>
internal sealed class Picture
{
    private readonly RColor[] _pixels;

    public Picture(string path)
    {
        var image = Raylib.LoadImage(path);
        // raylib reports a failed load as an empty image, not as an exception.
        if (image.Width == 0) throw new InvalidOperationException($"could not read {path}");
        // Fixes the layout at four bytes per pixel, which the pointer cast below depends on.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Width = image.Width;
        Height = image.Height;
        _pixels = new RColor[Width * Height];
        unsafe
        {
            var src = (RColor*)image.Data;
            // Copied into managed memory because UnloadImage frees the native pixels.
            for (int i = 0; i < _pixels.Length; i++) _pixels[i] = src[i];
        }
        Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Fractions are cut off and points outside are moved to the nearest edge pixel, so a sample
    /// off the picture gives an edge colour and no error. In a picture 640 wide, (5.7, 2.2) reads
    /// index 2 × 640 + 5 = 1285. Alpha is dropped.
    /// </summary>
    public Vector3 At(float x, float y)
    {
        var c = _pixels[Math.Clamp((int)y, 0, Height - 1) * Width + Math.Clamp((int)x, 0, Width - 1)];
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    /// <summary>
    /// Bounds are cut to whole pixels and the far edge is left out: X 10.6 to Right 20.9 covers
    /// columns 10 to 19. Parts of the rectangle outside the picture count edge pixels again,
    /// through At.
    /// </summary>
    public int Count(Rect r, Func<Vector3, bool> match)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
                if (match(At(x, y))) n++;
        return n;
    }
}
