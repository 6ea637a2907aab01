using System.Diagnostics;
using System.Numerics;
using ChopBelt.Desktop.Audio;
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
/// Runs a world in a native window at a locked 60 frames per second, one <see cref="World.Step"/> per frame:
/// input in, step, then the 3D scene and the interface drawn from what the world holds.
/// </summary>
internal sealed class WindowHost
{
    public const int TargetFps = 60;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    private readonly ScreenShake _shake;
    private readonly DisplaySettings _display;
    private readonly GamepadInput _pads = new();
    private bool? _askedFullscreen;
    private readonly HostOptions _options;
    private readonly Log _log;
    private bool _stopRequested;
    private int _windowedWidth;
    private int _windowedHeight;

    public WindowHost(World world, ScreenShake shake, HostOptions options, Log log)
    {
        World = world;
        _shake = shake;
        _display = DisplaySettings.For(world);
        _options = options;
        _log = log;
    }

    public World World { get; }
    public FrameStats Stats { get; } = new();
    public SceneRenderer? Scene { get; private set; }
    public UiRenderer? Ui { get; private set; }
    public RaylibAudioOutput? AudioOutput { get; private set; }
    /// <summary>The window's top-left corner on the screen.</summary>
    public Vector2 WindowPosition => Raylib.GetWindowPosition();
    public int RenderWidth => Raylib.GetRenderWidth();
    /// <summary>The window's size (out of fullscreen) when it closed; null if it never opened.</summary>
    public (int Width, int Height)? WindowedSize { get; private set; }
    public int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Whether a window can be opened at all; raylib crashes on its next call when it cannot.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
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
        return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
    }

    /// <summary>Opens the window, runs until it closes or the frame limit, and returns the exit code.</summary>
    public int Run()
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        Raylib.SetTraceLogLevel(_options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (WantsMultisampling()) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        var previousOutput = World.Audio.Output;
        Shaders? shaders = null;
        MeshCache? meshes = null;
        SpriteBaker? baker = null;
        Fonts? fonts = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            Raylib.SetTargetFPS(TargetFps);
            shaders = new Shaders();
            if (!shaders.IsValid)
            {
                Console.Error.WriteLine("chopbelt: the graphics driver rejected the scene shaders (OpenGL 3.3 is needed)");
                return 1;
            }
            meshes = new MeshCache(_log);
            baker = new SpriteBaker(meshes, shaders, _log);
            fonts = Fonts.Load(_log);
            Scene = new SceneRenderer(meshes, shaders, baker);
            Ui = new UiRenderer(fonts, baker);
            if (_options.Audio)
            {
                AudioOutput = RaylibAudioOutput.Open(_log, _options.Verbose);
                World.Audio.Output = AudioOutput;
            }
            return Loop();
        }
        finally
        {
            World.Audio.Output = previousOutput is RaylibAudioOutput ? new SilentAudioOutput() : previousOutput;
            AudioOutput?.Dispose();
            fonts?.Dispose();
            baker?.Dispose();
            meshes?.Dispose();
            shaders?.Dispose();
            WindowedSize = Raylib.IsWindowFullscreen() && _windowedWidth > 0
                ? (_windowedWidth, _windowedHeight)
                : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        var replay = _options.Replay;
        using var live = replay == null ? new RaylibInput() : null;
        InputRecorder? recorder = null;
        if (_options.RecordPath != null)
        {
            try { recorder = new InputRecorder(_options.RecordPath, _options.Seed); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"chopbelt: cannot record to {_options.RecordPath}: {ex.Message}");
                return 1;
            }
        }
        using var recording = recorder;
        IInputSink sink = new WorldInputSink(World);
        if (recorder != null) sink = new FanOutSink(sink, recorder);
        if (replay != null) sink = new FanOutSink(sink, new ReplayWindowSizer());
        if (_options.InputObserver != null) sink = new FanOutSink(sink, _options.InputObserver);

        long startFrame = World.Clock.FrameCount;
        long? stopAt = _options.Frames.HasValue ? startFrame + _options.Frames.Value : replay?.EndFrame;
        int lastWidth = -1, lastHeight = -1;
        bool captured = false;
        int exitCode = 0;
        Stats.Begin();

        while (!Raylib.WindowShouldClose() && !_stopRequested && !(stopAt.HasValue && World.Clock.FrameCount >= stopAt.Value))
        {
            long frame = World.Clock.FrameCount + 1;
            if (frame == startFrame + TargetFps + 1) Stats.Begin();
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            ApplyFullscreen();
            if (live != null)
            {
                if (width != lastWidth || height != lastHeight)
                {
                    sink.Feed(InputEvent.Resize(frame, width, height));
                    lastWidth = width;
                    lastHeight = height;
                }
                var scale = new Vector2(width / (float)Math.Max(1, Raylib.GetScreenWidth()), height / (float)Math.Max(1, Raylib.GetScreenHeight()));
                live.Poll(frame, scale, sink);
                MenuKeyInput.Poll(frame, live.KeysPressed, sink);
                _pads.Poll(frame, MenuNavigation.For(World).TakesSubmit, new Vector2(width * 0.5f, height * 0.55f), sink);
            }
            else
            {
                replay!.Poll(frame, sink);
            }

            World.Step();
            _shake.Advance(1f / TargetFps);
            _options.AfterStep?.Invoke(this);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();

            bool last = _stopRequested || (stopAt.HasValue && World.Clock.FrameCount >= stopAt.Value);
            DrawFrame(width, height);
            if (last && _options.ScreenshotPath != null)
            {
                captured = true;
                if (!Capture(_options.ScreenshotPath)) exitCode = 1;
            }
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            Stats.Add(t1 - t0, t2 - t1, a1 - a0, GC.GetAllocatedBytesForCurrentThread() - a1);
            if (frame % TargetFps == 0) AudioOutput?.ReleaseDeadSources();
        }

        if (_options.ScreenshotPath != null && !captured)
        {
            // Closed before the frame limit: the picture is of the scene as it stands.
            DrawFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!Capture(_options.ScreenshotPath)) exitCode = 1;
            Raylib.EndDrawing();
        }
        recorder?.Finish(World.Clock.FrameCount);
        if (_options.PrintStats) Console.WriteLine("chopbelt: " + Stats);
        return exitCode;
    }

    /// <summary>Gathers, then draws the scene and the interface; leaves the frame open for a capture.</summary>
    private void DrawFrame(int width, int height)
    {
        Scene!.Prepare(World);
        Ui!.Prepare(World);
        Raylib.BeginDrawing();
        Scene.Draw(World, width, height, _display.ScreenShake ? _shake.Offset : Vector2.Zero);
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
    private void ApplyFullscreen()
    {
        bool key = FullscreenKeyPressed();
        if (key) _display.Fullscreen = !Raylib.IsWindowFullscreen();
        // A run that needs an exact picture keeps the window it opened with, unless the key asks.
        if (!key && (!_options.HonorFullscreenSetting || _askedFullscreen == _display.Fullscreen)) return;
        _askedFullscreen = _display.Fullscreen;
        if (_display.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
    }

    private static bool FullscreenKeyPressed()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
    }

    // Fullscreen at the monitor's own size, so the desktop's video mode is left alone; back to the old window size.
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (_windowedWidth > 0) Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    /// <summary>During a replay the window follows the recorded size, so the picture matches the layout.</summary>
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
