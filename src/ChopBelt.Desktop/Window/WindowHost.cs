using System.Diagnostics;
using System.Numerics;
using ChopBelt.Desktop.Audio;
using ChopBelt.Desktop.Diagnostics;
using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Runs a world in a native window. The game keeps real time: each drawn frame runs as many fixed 60 Hz steps as the
/// real time since the last frame holds (<see cref="FixedStepClock"/>, at most <see cref="MaxStepsPerFrame"/>), then
/// the 3D scene and the interface are drawn from what the last step left. Input is read once a frame into the world's
/// queue, which applies it at the next step; a replay feeds each step its own recorded events.
/// </summary>
internal sealed class WindowHost
{
    public const int TargetFps = 60;
    /// <summary>Beyond this many steps in one frame the game slows down rather than spiral after a stall.</summary>
    public const int MaxStepsPerFrame = 4;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    private readonly ScreenShake _shake;
    private readonly GamepadInput _pads = new();
    private bool? _askedFullscreen;
    private readonly HostOptions _options;
    private readonly Log _log;
    // Set from a signal handler's thread too.
    private volatile bool _stopRequested;
    private DrawListRecorder? _drawList;
    private SpriteBaker? _baker;
    private bool _softwareGraphics;
    private int _windowedWidth;
    private int _windowedHeight;
    private (int X, int Y)? _windowedPosition;

    private readonly Task<World> _world;

    public WindowHost(World world, ScreenShake shake, HostOptions options, Log log)
        : this(Task.FromResult(world), shake, options, log)
    {
    }

    /// <summary>A host for a world still being built: the window opens meanwhile, and the run waits for it after.</summary>
    public WindowHost(Task<World> world, ScreenShake shake, HostOptions options, Log log)
    {
        _world = world;
        _shake = shake;
        _options = options;
        _log = log;
    }

    public World World => _world.GetAwaiter().GetResult();
    public FrameStats Stats { get; } = new();
    public SceneRenderer? Scene { get; private set; }
    public UiRenderer? Ui { get; private set; }
    public IDeviceAudioOutput? AudioOutput { get; private set; }
    /// <summary>The window's top-left corner on the screen.</summary>
    public Vector2 WindowPosition => Raylib.GetWindowPosition();
    public int RenderWidth => Raylib.GetRenderWidth();
    /// <summary>The window's size (out of fullscreen, in logical units: pixels at 100% scaling) when it closed; null if it never opened.</summary>
    public (int Width, int Height)? WindowedSize { get; private set; }
    /// <summary>The window's place on the desktop (out of fullscreen) when it closed; null if it never opened.</summary>
    public (int X, int Y)? WindowedPosition { get; private set; }
    public int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Whether a window can be opened at all; raylib crashes on its next call when it cannot. Only X11 and Wayland
    /// say so in the environment; on Windows and macOS the window library itself decides.
    /// </summary>
    public static bool HasDisplay() =>
        !Platform.DesktopPlatforms.NeedsDisplayVariable(Platform.DesktopPlatforms.Current)
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "chopbelt: no display to open a window on; run with --headless, or under a virtual screen: xvfb-run -a chopbelt ...";

    /// <summary>
    /// 4x multisampling where a graphics card draws; software OpenGL (no render node, as under Xvfb on a
    /// server) spends most of its time on the extra samples, so it goes without. CHOPBELT_MSAA=1 or 0 overrides.
    /// </summary>
    internal static bool WantsMultisampling()
    {
        var forced = Environment.GetEnvironmentVariable("CHOPBELT_MSAA");
        if (forced == "1") return true;
        if (forced == "0") return false;
        return GraphicsDriver.LikelyCard(Platform.DesktopPlatforms.Current);
    }

    /// <summary>
    /// The 3D view's resolution against the window's when the player sets none. A card draws everything at full
    /// resolution. Software OpenGL pays about the same for every pixel of every layer, and stretching a smaller
    /// view to the window costs one more full layer, so it only gains in big windows: there the 3D view is drawn
    /// with as many pixels as a 1280x720 window has (no less detail than the game is laid out for), down to half
    /// the window's resolution. The interface is always drawn at full resolution.
    /// </summary>
    internal static float DefaultRenderScale(bool software, int width, int height)
    {
        const float designPixels = 1280f * 720f;
        const float worthFrom = 3f;
        float pixels = (float)width * height;
        if (!software || pixels < designPixels * worthFrom) return 1f;
        return Math.Clamp(MathF.Sqrt(designPixels / pixels), 0.5f, 1f);
    }

    /// <summary>Opens the window, runs until it closes or the frame limit, and returns the exit code.</summary>
    public int Run()
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        if (!X11Display.Reachable(out var displayProblem))
        {
            Console.Error.WriteLine($"chopbelt: cannot open a window: {displayProblem}; run with --headless, or under a virtual screen: xvfb-run -a chopbelt ...");
            return 1;
        }
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (WantsMultisampling()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // The fonts rasterise on the CPU while the window opens.
        var fontImages = Task.Run(Fonts.Prepare);
        bool fontsTaken = false;
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            Fonts.Discard(fontImages.GetAwaiter().GetResult());
            return 1;
        }
        PixelSpace.WindowOpened();
        WindowPlacement.Restore(_options.Position);
        var previousOutput = World.Audio.Output;
        Shaders? shaders = null;
        MeshCache? meshes = null;
        SpriteBaker? baker = null;
        Fonts? fonts = null;
        DrawListRecorder? drawList = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetTargetFPS(_options.FrameRateLimit);
            shaders = new Shaders();
            if (!shaders.IsValid)
            {
                Console.Error.WriteLine("chopbelt: the graphics driver rejected the scene shaders (OpenGL 3.3 is needed)");
                return 1;
            }
            meshes = new MeshCache(_log);
            baker = _baker = new SpriteBaker(meshes, shaders, _log);
            fontsTaken = true;
            fonts = Fonts.Load(_log, fontImages.GetAwaiter().GetResult());
            Scene = new SceneRenderer(meshes, shaders, baker);
            var renderer = GraphicsDriver.Renderer();
            _softwareGraphics = GraphicsDriver.IsSoftware(renderer, Platform.DesktopPlatforms.Current);
            _log.Info($"graphics: {renderer ?? "unknown renderer"}{(_softwareGraphics ? " (software)" : "")}");
            Ui = new UiRenderer(fonts, baker);
            if (_options.DrawListPath != null)
            {
                try { drawList = _drawList = new DrawListRecorder(_options.DrawListPath, baker, fonts); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"chopbelt: cannot write the draw list to {_options.DrawListPath}: {ex.Message}");
                    return 1;
                }
            }
            if (_options.Audio)
            {
                AudioOutput = DeviceAudio.Open(_log, _options.Verbose);
                World.Audio.Output = AudioOutput;
            }
            return Loop();
        }
        finally
        {
            if (!fontsTaken) Fonts.Discard(fontImages.GetAwaiter().GetResult());
            World.Audio.Output = previousOutput is IDeviceAudioOutput ? new SilentAudioOutput() : previousOutput;
            AudioOutput?.Dispose();
            drawList?.Dispose();
            Scene?.Dispose();
            fonts?.Dispose();
            baker?.Dispose();
            meshes?.Dispose();
            shaders?.Dispose();
            bool fullscreen = Raylib.IsWindowFullscreen();
            WindowedSize = fullscreen && _windowedWidth > 0 ? (_windowedWidth, _windowedHeight) : PixelSpace.LogicalSize();
            var at = Raylib.GetWindowPosition();
            WindowedPosition = fullscreen ? _windowedPosition : ((int)at.X, (int)at.Y);
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        var replay = _options.Replay;
        var keys = new KeyPresses();
        using var live = replay == null ? new RaylibInput(keys, _log, _options.RawClickLibraries) : null;
        var recorder = _options.Recorder;
        var input = World.Input;
        var observers = new List<IInputSink>();
        if (recorder != null) observers.Add(recorder);
        if (replay != null) observers.Add(new ReplayWindowSizer());
        if (_options.InputObserver != null) observers.Add(_options.InputObserver);
        foreach (var o in observers) input.AddObserver(o);
        try
        {
            return Frames(replay, live, recorder, keys);
        }
        finally
        {
            foreach (var o in observers) input.RemoveObserver(o);
        }
    }

    private int Frames(InputReplayer? replay, RaylibInput? live, InputRecorder? recorder, KeyPresses keys)
    {
        var input = World.Input;
        long startFrame = World.Clock.FrameCount;
        long? stopAt = _options.Frames.HasValue ? startFrame + _options.Frames.Value : replay?.EndFrame;
        bool Done() => _stopRequested || recorder is { Failed: true } || (stopAt.HasValue && World.Clock.FrameCount >= stopAt.Value);
        var clock = new FixedStepClock(World.Clock.StepSeconds, MaxStepsPerFrame);
        var realSeconds = _options.RealSeconds ?? StopwatchSeconds();
        double lastSeconds = realSeconds();
        int lastWidth = -1, lastHeight = -1;
        bool captured = false, statsBegun = false;
        int exitCode = 0;
        Stats.Begin();

        while (!Raylib.WindowShouldClose() && !Done())
        {
            if (!statsBegun && World.Clock.FrameCount >= startFrame + TargetFps)
            {
                Stats.Begin();
                statsBegun = true;
            }
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double now = realSeconds();
            // The first frame always steps, so nothing is drawn that no step has laid out.
            int steps = World.Clock.FrameCount == startFrame ? 1 : clock.StepsFor(now - lastSeconds);
            lastSeconds = now;
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            keys.Read();
            ApplyFullscreen(keys.FullscreenPressed);
            if (live != null)
            {
                // Read once a frame; whatever arrived waits in the queue for the next step.
                long next = World.Clock.FrameCount + 1;
                if (width != lastWidth || height != lastHeight)
                {
                    input.Feed(InputEvent.Resize(next, width, height));
                    lastWidth = width;
                    lastHeight = height;
                }
                var scale = PixelSpace.MouseScale();
                live.Poll(next, scale, input);
                MenuKeyInput.Poll(next, keys, input);
                _pads.Poll(next, World.Navigation.TakesSubmit, new Vector2(width * 0.5f, height * 0.55f), input);
            }

            for (int i = 0; i < steps && !Done(); i++)
            {
                long frame = World.Clock.FrameCount + 1;
                replay?.Poll(frame, input);
                World.Step();
                _shake.Advance(World.Clock.StepSeconds);
                _options.AfterStep?.Invoke(this);
                if (frame % TargetFps == 0) AudioOutput?.ReleaseDeadSources();
            }
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();

            bool last = Done();
            DrawFrame(width, height);
            if (last && _options.ScreenshotPath != null)
            {
                captured = true;
                if (!Capture(_options.ScreenshotPath)) exitCode = 1;
            }
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            Stats.Add(t1 - t0, t2 - t1, a1 - a0, GC.GetAllocatedBytesForCurrentThread() - a1);
            RenderedFrames++;
            // Once the first frame shows, so the icon costs the start nothing.
            if (RenderedFrames == 1 && _baker != null) AppIconImages.SetWindowIcon(_baker, _log);
            _options.AfterFrame?.Invoke(this);
        }

        if (_options.ScreenshotPath != null && !captured)
        {
            // Closed before the frame limit: the picture is of the scene as it stands.
            DrawFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!Capture(_options.ScreenshotPath)) exitCode = 1;
            Raylib.EndDrawing();
        }
        recorder?.Finish(World.Clock.FrameCount);
        if (recorder is { Failed: true })
        {
            Console.Error.WriteLine(recorder.FailureLine);
            exitCode = 1;
        }
        if (_options.PrintStats) Console.WriteLine("chopbelt: " + Stats);
        return exitCode;
    }

    /// <summary>Frames drawn so far.</summary>
    public long RenderedFrames { get; private set; }

    private static Func<double> StopwatchSeconds()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    /// <summary>Gathers, then draws the scene and the interface; leaves the frame open for a capture.</summary>
    private void DrawFrame(int width, int height)
    {
        Scene!.RenderScale = _options.RenderScale ?? DefaultRenderScale(_softwareGraphics, width, height);
        Scene.Prepare(World);
        Ui!.Prepare(World);
        _drawList?.Record(World, width, height, _shake.Offset);
        Raylib.BeginDrawing();
        PixelSpace.Reset(width, height);
        Scene.Draw(World, width, height, World.Display.ScreenShake ? _shake.Offset : Vector2.Zero);
        Ui.Draw(World, width, height);
    }

    private bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Console.Error.WriteLine($"chopbelt: could not write the screenshot to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"chopbelt: could not write the screenshot to {path}: {ex.Message}");
            return false;
        }
    }

    // The player's key, or the game's setting; each wish is tried once, so a refusing window manager cannot make it flicker.
    private void ApplyFullscreen(bool key)
    {
        if (key) World.Display.Fullscreen = !Raylib.IsWindowFullscreen();
        // A run that needs an exact picture keeps the window it opened with, unless the key asks.
        if (!key && (!_options.HonorFullscreenSetting || _askedFullscreen == World.Display.Fullscreen)) return;
        _askedFullscreen = World.Display.Fullscreen;
        if (World.Display.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
    }

    // Fullscreen at the monitor's own size, so the desktop's video mode is left alone; back to the old window size.
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            (_windowedWidth, _windowedHeight) = PixelSpace.LogicalSize();
            var at = Raylib.GetWindowPosition();
            _windowedPosition = ((int)at.X, (int)at.Y);
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedWidth > 0) PixelSpace.SetLogicalSize(_windowedWidth, _windowedHeight);
        }
    }

    /// <summary>During a replay the window follows the recorded size as it takes effect, so the picture matches the layout.</summary>
    private sealed class ReplayWindowSizer : IInputSink
    {
        public void Feed(in InputEvent e)
        {
            if (e.Kind != InputKind.Resize || Raylib.IsWindowFullscreen()) return;
            int w = (int)e.Position.X, h = (int)e.Position.Y;
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        }
    }
}
