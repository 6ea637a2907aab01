using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using Raylib_cs;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// A window remembered on a bigger screen opens inside the one it is on, at its shape, with every control on
/// screen: on a screen of its own size the game is started by a real click on PLAY.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFitTests
{
    private static readonly (int, int) Wide = ((int)PortraitLayout.LandscapeMinimum.X, (int)PortraitLayout.LandscapeMinimum.Y);
    private static readonly (int, int) Tall = ((int)PortraitLayout.PortraitMinimum.X, (int)PortraitLayout.PortraitMinimum.Y);
    private readonly DisplayFixture _display;

    public WindowFitTests(DisplayFixture display) => _display = display;

    private static readonly (int, int, int) Frame = (WindowPlacement.FrameSide, WindowPlacement.FrameTop, WindowPlacement.FrameBottom);

    [Theory]
    [InlineData(3840, 2160, 1350, 720, 1280, 720)]   // a 4K window on a 1366x768 screen, less its frame
    [InlineData(1920, 1080, 1008, 592, 1008, 567)]
    [InlineData(1280, 720, 1350, 720, 1280, 720)]    // fits: left as it is
    [InlineData(7680, 1000, 1350, 720, 1350, 479)]   // so long that its shape would leave a sliver: the wide layout's height
    [InlineData(1000, 4000, 1350, 720, 512, 720)]    // so tall: the tall layout's width, the height the screen has
    [InlineData(3840, 2160, 600, 400, 600, 400)]     // a screen smaller than the smallest layout: all of it
    public void A_remembered_size_is_fitted_to_the_room_keeping_its_shape(int w, int h, int roomW, int roomH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowPlacement.Fit((w, h), (roomW, roomH), Wide, Tall));
    }

    [Theory]
    [InlineData(300, 200, 300, 200)]         // inside: kept
    [InlineData(0, 0, 0, 0)]                 // at the corner: kept
    [InlineData(-50, -20, 0, 0)]             // partly off the top left: moved in
    [InlineData(900, 500, 726, 408)]         // its far corner off the screen: moved back just enough
    public void A_place_is_moved_just_enough_to_bring_the_window_inside(int x, int y, int placedX, int placedY)
    {
        var work = new WindowPlacement.Area(0, 0, 1366, 768);
        Assert.Equal((placedX, placedY), WindowPlacement.Place((x, y), 640, 360, work, Frame));
        // Nothing asked: the middle of the work area (here below a panel along the screen's top), and a window as
        // tall as the room keeps its title bar in it.
        Assert.Equal((343, 90), WindowPlacement.Place(null, 680, 612, work with { Y = 24, Height = 744 }, Frame));
        Assert.Equal((43, 40), WindowPlacement.Place(null, 1280, 720, work, Frame));
    }

    [Theory]
    [InlineData(1366, 768, 3840, 2160)]
    [InlineData(1366, 768, 7680, 4320)]
    [InlineData(1024, 640, 3840, 2160)]
    public void A_window_remembered_on_a_big_screen_opens_inside_a_small_one_and_PLAY_takes_a_real_click(int screenW, int screenH, int savedW, int savedH)
    {
        var xdotool = _display.RequireXdotool();
        using var screen = PrivateScreen.Start(screenW, screenH);
        var log = new Log();
        var shake = new ScreenShake();
        var save = new PreferenceStore(SaveKeys.storeOptions());
        var world = new World(new WorldOptions { Log = log, Preferences = save, Seed = 5, Bridge = new DesktopHostBridge(shake) });
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        var loop = new StepLoop(world, stopAtFrame: 1200);
        var host = new WindowHost(loop, shake, new HostOptions
        {
            Width = savedW, Height = savedH, Position = (0, 0), FitToScreen = true, SmallestWide = Wide, SmallestTall = Tall, Audio = false,
        }, log);
        WindowPlacement.Area window = default;
        Rect play = default;
        Process? click = null;
        long clickedAt = -1;
        loop.Stepped += () =>
        {
            long frame = world.Clock.FrameCount;
            if (frame == 30)
            {
                var at = Raylib.GetWindowPosition();
                window = new WindowPlacement.Area((int)at.X, (int)at.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                play = world.Find("PlayButton")!.GetComponent<RectTransform>()!.ScreenRect;
                // Where PLAY shows on the screen, clicked as a player would.
                int x = window.X + (int)play.Center.X, y = window.Y + (int)play.Center.Y;
                click = Process.Start(new ProcessStartInfo(xdotool, string.Create(CultureInfo.InvariantCulture, $"mousemove {x} {y} sleep 0.1 click 1"))
                {
                    UseShellExecute = false, RedirectStandardError = true,
                });
                clickedAt = frame;
            }
            if (GameplayManager.instance?.isGameStarted == true || (clickedAt > 0 && frame > clickedAt + 300)) host.RequestStop();
        };
        Assert.Equal(0, host.Run());
        click?.WaitForExit(5000);

        var onScreen = new WindowPlacement.Area(0, 0, screenW, screenH);
        Assert.True(onScreen.Intersect(window) == window, $"the window {window} leaves the {screenW}x{screenH} screen");
        Assert.InRange(window.Width / (double)window.Height, savedW / (double)savedH - 0.01, savedW / (double)savedH + 0.01);
        Assert.True(play.X >= 0 && play.Y >= 0 && play.Right <= window.Width && play.Bottom <= window.Height, $"PLAY {play} leaves the window {window}");
        Assert.True(GameplayManager.instance?.isGameStarted == true, $"a click on PLAY at {play.Center} did not start the game; xdotool: {click?.StandardError.ReadToEnd()}");
        // What is kept for the next start is the size that fitted.
        Assert.Equal((window.Width, window.Height), host.WindowedSize);
    }

    /// <summary>A virtual screen of a given size, made the display for as long as it lives.</summary>
    private sealed class PrivateScreen : IDisposable
    {
        private readonly Process _xvfb;
        private readonly string _previous;

        private PrivateScreen(Process xvfb, string display, string previous)
        {
            _xvfb = xvfb;
            _previous = previous;
            SetDisplay(display);
        }

        public static PrivateScreen Start(int width, int height)
        {
            var xvfb = DisplayFixture.Which("Xvfb") ?? throw new InvalidOperationException("apt-get install xvfb");
            var p = Process.Start(new ProcessStartInfo(xvfb, string.Create(CultureInfo.InvariantCulture, $"-noreset -displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -nolisten unix"))
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var read = p.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(read.Result)) throw new InvalidOperationException("Xvfb did not come up");
            return new PrivateScreen(p, ":" + read.Result.Trim(), Environment.GetEnvironmentVariable("DISPLAY")!);
        }

        public void Dispose()
        {
            SetDisplay(_previous);
            DisplayFixture.Stop(_xvfb);
            _xvfb.Dispose();
        }

        // raylib and libX11 read the C environment.
        private static void SetDisplay(string display)
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = setenv("DISPLAY", display, 1);
        }

        [DllImport("libc")]
        private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
    }
}
