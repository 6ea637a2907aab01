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
using ChopBelt.Engine.Rendering;
using Raylib_cs;

namespace ChopBelt.Desktop.Window;

/// <summary>
/// Runs a world in a native window, through the world's <see cref="StepLoop"/>: each drawn frame reads the devices
/// into the world's input queue, hands the loop the real time since the last frame (it runs the fixed 60 Hz steps
/// that time holds, at most <see cref="MaxStepsPerFrame"/>), then draws the 3D scene and the interface from what
/// the last step left, and takes the screenshot after the last step. A frame whose picture would be the one on
/// screen (<see cref="RedrawGate"/>) is not drawn: it only reads the devices and sleeps out its time. Everything
/// else a step does is the loop's.
/// <see cref="Run"/> is <see cref="Open"/>, <see cref="Frame"/> until it says the run is over, and <see cref="Close"/>.
/// </summary>
internal sealed class WindowHost
{
    public const int TargetFps = 60;
    /// <summary>Beyond this many steps in one frame the game slows down rather than spiral after a stall.</summary>
    public const int MaxStepsPerFrame = StepLoop.DefaultMaxStepsPerFrame;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    private readonly Task<StepLoop> _loop;
    private readonly ScreenShake _shake;
    private readonly HostOptions _options;
    private readonly Log _log;
    private readonly KeyPresses _keys = new();
    private readonly Action _onStepped;
    private bool? _askedFullscreen;
    // Set from a signal handler's thread too.
    private volatile bool _stopRequested;
    private bool _softwareGraphics;
    private int _windowedWidth;
    private int _windowedHeight;
    private (int X, int Y)? _windowedPosition;

    // What an open window holds, released by Close.
    private bool _opened;
    private Task<(FontFace? Regular, FontFace? Bold)>? _fontImages;
    private bool _fontsTaken;
    private IAudioOutput? _previousOutput;
    private Shaders? _shaders;
    private MeshCache? _meshes;
    private SpriteBaker? _baker;
    private Fonts? _fonts;
    private DrawListRecorder? _drawList;
    private WindowInput? _live;
    private AppliedInput? _applied;
    private double? _lastSeconds;
    private long _startFrame;
    private bool _statsBegun;
    private bool _captured;
    private int _exitCode;
    private readonly PictureFingerprint _fingerprint = new();
    private readonly RedrawGate _gate = new();

    public WindowHost(StepLoop loop, ScreenShake shake, HostOptions options, Log log)
        : this(Task.FromResult(loop), shake, options, log)
    {
    }

    /// <summary>A host for a world still being built: the window opens meanwhile, and the run waits for it after.</summary>
    public WindowHost(Task<StepLoop> loop, ScreenShake shake, HostOptions options, Log log)
    {
        _loop = loop;
        _shake = shake;
        _options = options;
        _log = log;
        _onStepped = OnStepped;
    }

    public StepLoop Loop => _loop.GetAwaiter().GetResult();
    public World World => Loop.World;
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
    /// <summary>Frames shown so far: those drawn and those that kept the picture already on screen.</summary>
    public long RenderedFrames { get; private set; }
    /// <summary>Frames drawn so far; the others left the picture on screen as it was (<see cref="RedrawGate"/>).</summary>
    public long DrawnFrames => _gate.Drawn + _forcedDraws;
    private long _forcedDraws;

    /// <summary>Ends the run after the step under way.</summary>
    public void RequestStop()
    {
        _stopRequested = true;
        if (_loop.IsCompletedSuccessfully) _loop.Result.RequestStop();
    }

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
    /// resolution. Software OpenGL pays about the same for every pixel of every layer, and a filtered stretch of a
    /// smaller view costs more than the pixels it saves; a view of half the window's width and height is copied up
    /// pixel by pixel, which is cheap, so in a window of three times the pixels of 1280x720 or more (2560x1440, say)
    /// the 3D view is drawn at half. The interface is always drawn at full resolution.
    /// </summary>
    internal static float DefaultRenderScale(bool software, int width, int height)
    {
        const float designPixels = 1280f * 720f;
        const float halfFrom = 3f;
        return software && (float)width * height >= designPixels * halfFrom ? 0.5f : 1f;
    }

    /// <summary>Opens the window, runs until it closes or the run ends, and returns the exit code.</summary>
    public int Run()
    {
        if (!Open(out int failed)) return failed;
        bool finished = false;
        try
        {
            var clock = Stopwatch.StartNew();
            while (Frame(clock.Elapsed.TotalSeconds)) { }
            finished = true;
        }
        finally
        {
            Close(finished);
        }
        return _exitCode;
    }

    /// <summary>
    /// Whether a window with its OpenGL 3.3 context can open here; when not, the one line that says why is written.
    /// On Linux <paramref name="held"/> is the display check's connection, to dispose once the window is up.
    /// </summary>
    internal static bool CanOpenWindow(out X11Display? held)
    {
        held = null;
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }
        if (!X11Display.Reachable(out var displayProblem, out held))
        {
            Console.Error.WriteLine($"chopbelt: cannot open a window: {displayProblem}; run with --headless, or under a virtual screen: xvfb-run -a chopbelt ...");
            return false;
        }
        if (OpenGlCheck.Problem(held) is { } glProblem)
        {
            held?.Dispose();
            held = null;
            Console.Error.WriteLine(OpenGlCheck.Message(glProblem));
            return false;
        }
        return true;
    }

    /// <summary>Opens the window and everything that draws into it; false, with the exit code, when it cannot.</summary>
    internal bool Open(out int exitCode)
    {
        exitCode = 1;
        if (!CanOpenWindow(out var probe)) return false;
        // Held until GLFW has its own connection, so a server with no other client does not reset under it.
        using var _ = probe;
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (WantsMultisampling()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // The fonts rasterise on the CPU while the window opens.
        _fontImages = Task.Run(Fonts.Prepare);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            Fonts.Discard(_fontImages.GetAwaiter().GetResult());
            _fontImages = null;
            return false;
        }
        _opened = true;
        PixelSpace.WindowOpened();
        if (_options.FitToScreen) WindowPlacement.FitAndPlace(_options.Position, _options.SmallestWide, _options.SmallestTall);
        else WindowPlacement.Restore(_options.Position);
        try
        {
            if (!OpenDrawing())
            {
                Close(finished: false);
                return false;
            }
            var loop = Loop;
            _previousOutput = loop.World.Audio.Output;
            if (_options.Audio)
            {
                AudioOutput = DeviceAudio.Open(_log, _options.Verbose);
                loop.World.Audio.Output = AudioOutput;
            }
            if (_stopRequested) loop.RequestStop();
            // A replay feeds the recorded input; the window then follows the recorded size.
            if (loop.Script == null) _live = new WindowInput(_keys, _log, _options.RawClickLibraries);
            loop.World.Input.AddObserver(_applied = new AppliedInput(followSize: loop.Script != null));
            loop.Stepped += _onStepped;
            _startFrame = loop.World.Clock.FrameCount;
            Stats.Begin();
        }
        catch
        {
            Close(finished: false);
            throw;
        }
        exitCode = 0;
        return true;
    }

    private bool OpenDrawing()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetTargetFPS(_options.FrameRateLimit);
        _shaders = new Shaders();
        if (!_shaders.IsValid)
        {
            Console.Error.WriteLine("chopbelt: the graphics driver rejected the scene shaders (OpenGL 3.3 is needed)");
            return false;
        }
        _meshes = new MeshCache(_log);
        _baker = new SpriteBaker(_meshes, _shaders, _log);
        _fontsTaken = true;
        _fonts = Fonts.Load(_log, _fontImages!.GetAwaiter().GetResult());
        Scene = new SceneRenderer(_meshes, _shaders, _baker) { CanBlit = !WantsMultisampling() };
        var renderer = GraphicsDriver.Renderer();
        _softwareGraphics = GraphicsDriver.IsSoftware(renderer, Platform.DesktopPlatforms.Current);
        _log.Info($"graphics: {renderer ?? "unknown renderer"}{(_softwareGraphics ? " (software)" : "")}");
        Ui = new UiRenderer(_fonts, _baker);
        if (_options.DrawListPath != null)
        {
            try { _drawList = new DrawListRecorder(_options.DrawListPath, _baker, _fonts); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"chopbelt: cannot write the draw list to {_options.DrawListPath}: {ex.Message}");
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// One drawn frame at real time <paramref name="nowSeconds"/> (any clock, read once a frame): input, the steps
    /// that time holds, drawing. False, doing nothing, once the window is closing or the run is over.
    /// </summary>
    internal bool Frame(double nowSeconds)
    {
        var loop = Loop;
        if (Raylib.WindowShouldClose() || loop.Done) return false;
        if (!_statsBegun && World.Clock.FrameCount >= _startFrame + _options.StatsFromStep)
        {
            Stats.Begin();
            _statsBegun = true;
            // A benchmark reads the process's CPU from here to the figures at the end.
            if (_options.PrintStats) Console.WriteLine("chopbelt: stats begin");
        }
        long t0 = Stopwatch.GetTimestamp();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double elapsed = _lastSeconds is double last ? nowSeconds - last : 0;
        _lastSeconds = nowSeconds;
        _keys.Read();
        FollowFullscreen();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (_live != null)
        {
            // Read once a frame; whatever arrived waits in the queue for the next step. The fullscreen key is input
            // too, so a recording holds it; the window follows once it has taken effect.
            long next = World.Clock.FrameCount + 1;
            var bindings = World.Bindings;
            // A key heard for binding does nothing else, the fullscreen key included.
            if (!bindings.IsListening && _keys.FullscreenPressed(bindings[BoundInput.FullscreenKey]))
                World.Input.Feed(InputEvent.Fullscreen(next, !Raylib.IsWindowFullscreen()));
            _live.Poll(next, width, height, World.Navigation.TakesSubmit, bindings, World.Input);
        }
        loop.RunFor(elapsed);
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();

        float scale = RenderScaleFor(width, height);
        var shake = ShakeOffset();
        bool capture = loop.Done && _options.ScreenshotPath != null;
        // The draw list and the closing screenshot need every frame drawn.
        bool forced = capture || _drawList != null;
        if (forced) _forcedDraws++;
        if (forced || _gate.NeedsDrawing(_fingerprint.Of(World, width, height), RedrawGate.HostDigest(width, height, shake.X, shake.Y, scale),
                Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), nowSeconds))
        {
            DrawFrame(width, height, scale, shake);
            if (capture)
            {
                _captured = true;
                if (!Capture(_options.ScreenshotPath!)) _exitCode = 1;
            }
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            Stats.Add(t1 - t0, t2 - t1, a1 - a0, GC.GetAllocatedBytesForCurrentThread() - a1);
        }
        else
        {
            // The picture on screen stands: no draw and no swap, only the devices read, then the rest of the frame's time slept.
            long t2 = Stopwatch.GetTimestamp();
            Raylib.PollInputEvents();
            Stats.Add(t1 - t0, t2 - t1, a1 - a0, GC.GetAllocatedBytesForCurrentThread() - a1, drawn: false);
            WaitOutFrame(t0);
        }
        RenderedFrames++;
        // Once the first frame shows, so the icon costs the start nothing.
        if (RenderedFrames == 1 && _baker != null) AppIconImages.SetWindowIcon(_baker, _options.AppIcon, _log);
        return true;
    }

    // A kept frame lasts as long as a drawn one would, so the steps, the input and the sound keep their pace.
    private void WaitOutFrame(long startTicks)
    {
        if (_options.FrameRateLimit <= 0) return;
        double left = 1.0 / _options.FrameRateLimit - Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private float RenderScaleFor(int width, int height) =>
        _options.RenderScale ?? (World.Display.RenderScalePercent is > 0 and var percent
            ? percent / 100f
            : DefaultRenderScale(_softwareGraphics, width, height));

    private void OnStepped()
    {
        // The game's own shakes are sized for a view 720 pixels high.
        if (World.Display.TakeShake(out float seconds, out float strength))
            _shake.Start(seconds, strength * MathF.Max(0.5f, Raylib.GetRenderHeight() / 720f));
        _shake.Advance(World.Clock.StepSeconds);
        if (World.Clock.FrameCount % TargetFps == 0) AudioOutput?.ReleaseDeadSources();
    }

    /// <summary>
    /// Takes the screenshot if the run ended before it could (the window was closed), prints the figures asked
    /// for, and closes the window; returns the exit code. <paramref name="finished"/> false skips the first two,
    /// after a failure.
    /// </summary>
    internal int Close(bool finished = true)
    {
        if (!_opened) return _exitCode;
        _opened = false;
        try
        {
            if (finished && _options.ScreenshotPath != null && !_captured && Scene != null)
            {
                // Closed before the end of the run: the picture is of the scene as it stands.
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                DrawFrame(w, h, RenderScaleFor(w, h), ShakeOffset());
                if (!Capture(_options.ScreenshotPath)) _exitCode = 1;
                Raylib.EndDrawing();
            }
            if (finished && _options.PrintStats)
            {
                Console.WriteLine("chopbelt: intervals " + Stats.IntervalHistogram());
                Console.WriteLine("chopbelt: " + Stats);
            }
        }
        finally
        {
            if (_loop.IsCompletedSuccessfully)
            {
                var loop = _loop.Result;
                loop.Stepped -= _onStepped;
                if (_applied != null) loop.World.Input.RemoveObserver(_applied);
                if (_previousOutput != null)
                    loop.World.Audio.Output = _previousOutput is IDeviceAudioOutput ? new SilentAudioOutput() : _previousOutput;
            }
            _live?.Dispose();
            if (!_fontsTaken && _fontImages != null) Fonts.Discard(_fontImages.GetAwaiter().GetResult());
            AudioOutput?.Dispose();
            _drawList?.Dispose();
            Scene?.Dispose();
            _fonts?.Dispose();
            _baker?.Dispose();
            _meshes?.Dispose();
            _shaders?.Dispose();
            bool fullscreen = Raylib.IsWindowFullscreen();
            WindowedSize = fullscreen && _windowedWidth > 0 ? (_windowedWidth, _windowedHeight) : PixelSpace.LogicalSize();
            var at = Raylib.GetWindowPosition();
            WindowedPosition = fullscreen ? _windowedPosition : ((int)at.X, (int)at.Y);
            Raylib.CloseWindow();
        }
        return _exitCode;
    }

    // The player may turn shaking off, or ask for calm effects.
    private Vector2 ShakeOffset()
    {
        var display = World.Display;
        return display.ScreenShake && !display.CalmEffects ? _shake.Offset : Vector2.Zero;
    }

    /// <summary>Gathers, then draws the scene and the interface; leaves the frame open for a capture.</summary>
    private void DrawFrame(int width, int height, float renderScale, Vector2 shake)
    {
        Scene!.RenderScale = renderScale;
        Scene.Prepare(World, width, height);
        Ui!.Prepare(World);
        _drawList?.Record(World, width, height, shake);
        Raylib.BeginDrawing();
        PixelSpace.Reset(width, height);
        Scene.Draw(World, width, height, shake);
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

    // The game's setting, or what the fullscreen key set it to; each wish is tried once, so a refusing window
    // manager cannot make it flicker.
    private void FollowFullscreen()
    {
        bool key = _applied!.FullscreenKey;
        _applied.FullscreenKey = false;
        bool wanted = World.Display.Fullscreen;
        // A run that needs an exact picture keeps the window it opened with, unless the key asks.
        if (!key && (!_options.HonorFullscreenSetting || _askedFullscreen == wanted)) return;
        _askedFullscreen = wanted;
        if (wanted != Raylib.IsWindowFullscreen()) ToggleFullscreen();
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

    /// <summary>
    /// What the window does as input takes effect in the world: it notes a fullscreen key (live or replayed), which
    /// the window follows even in a run that keeps its window, and during a replay it takes each recorded size, so
    /// the picture matches the layout.
    /// </summary>
    private sealed class AppliedInput(bool followSize) : IInputSink
    {
        public bool FullscreenKey;

        public void Feed(in InputEvent e)
        {
            if (e.Kind == InputKind.Fullscreen)
            {
                FullscreenKey = true;
                return;
            }
            if (!followSize || e.Kind != InputKind.Resize || Raylib.IsWindowFullscreen()) return;
            int w = (int)e.Position.X, h = (int)e.Position.Y;
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        }
    }
}
