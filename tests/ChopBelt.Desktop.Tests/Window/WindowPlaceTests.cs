using ChopBelt.Desktop.Window;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>The window reopens where it was left, unless that place is on no monitor any more.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlaceTests
{
    public WindowPlaceTests(DisplayFixture display) => _ = display;

    private static readonly WindowPlacement.Area[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 80, true)]
    [InlineData(2500, 300, true)]        // on the second monitor
    [InlineData(1850, 500, true)]        // across the seam, grabbable on the first
    [InlineData(-500, 200, true)]        // mostly off the left edge, its right end still there
    [InlineData(-1200, 200, false)]      // wholly off to the left
    [InlineData(3300, 200, false)]       // where a third monitor was
    [InlineData(400, 1060, false)]       // its top below the bottom edge
    [InlineData(400, -30, false)]        // its top (and title bar) above the top edge
    [InlineData(1900, 1050, false)]      // the grab strip fits on neither monitor
    public void A_place_counts_only_if_the_windows_top_can_be_grabbed_on_one_monitor(int x, int y, bool reachable)
    {
        Assert.Equal(reachable, WindowPlacement.Reachable(x, y, 640, TwoMonitors));
    }

    [Theory]
    [InlineData(300, 200, 300, 200)]
    [InlineData(5000, 4000, 320, 180)]   // that monitor is gone: the window opens centred on the one there is
    [InlineData(-2000, 100, 320, 180)]
    public void The_place_survives_a_restart_and_a_lost_one_comes_back_on_screen(int savedX, int savedY, int x, int y)
    {
        using var temp = new TempDir("cli");
        var dir = temp.Path;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            $"{{\"text\":{{\"ln\":\"0\",\"c\":\"0.0\"}},\"int\":{{\"window_width\":640,\"window_height\":360,\"window_x\":{savedX},\"window_y\":{savedY}}}}}");

        for (int run = 0; run < 2; run++)
        {
            var r = CommandLineRunTests.Run(dir, new Dictionary<string, string?>(), "--frames", "10", "--data-dir", data);
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.DoesNotContain(r.ErrLines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
            var saved = File.ReadAllText(Path.Combine(data, "prefs.json"));
            Assert.Contains($"\"window_x\": {x}", saved);
            Assert.Contains($"\"window_y\": {y}", saved);
            Assert.Contains("\"window_width\": 640", saved);
        }
    }
}
