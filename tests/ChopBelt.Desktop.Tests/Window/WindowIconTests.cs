/*
 * Opens a real window on the test display and asks the xprop tool which icons the window publishes
 * there. The per-frame callback stores xprop's text in a local, and the assertions read it after
 * the run has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ChopBelt.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowIconTests
{
    public WindowIconTests(DisplayFixture display) => _ = display;

    [Fact]
    public void Once_the_first_frame_shows_the_window_carries_the_games_icon_at_each_size_a_desktop_picks_from()
    {
        var xprop = DisplayFixture.Which("xprop") ?? throw new InvalidOperationException("apt-get install x11-utils");
        string? icon = null;
        var window = new TestWindow();
        window.Run(frames: 6, afterFrame: host =>
        {
            // The query runs once, in the third of six frames, because xprop finds the window by
            // title and so needs it open.
            if (host.RenderedFrames != 3) return;
            using var p = Process.Start(new ProcessStartInfo(xprop, "-name ChopBelt _NET_WM_ICON") { RedirectStandardOutput = true, UseShellExecute = false })!;
            // Reading to the end before waiting keeps a full output pipe from blocking xprop.
            icon = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });

        Assert.NotNull(icon);
        var sizes = Regex.Matches(icon!, @"Icon \((\d+) x (\d+)\)").Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        Assert.Equal(new[] { (16, 16), (32, 32), (48, 48), (64, 64), (128, 128) }, sizes);
        // xprop draws each icon in shades: a blank picture would be all spaces.
        Assert.Matches("[▒▓█]", icon);
    }
}
