/*
 * Checks that X11ButtonWatcher.TryOpen gives null, not an exception, when a library or the display
 * is missing, and logs the reason once.
 */
using ChopBelt.Desktop.Input;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Desktop.Tests.Input;

public sealed class X11ButtonWatcherTests
{
    [Theory]
    [InlineData(":0", "libX11-not-here.so.6", "libXi.so.6", "libX11-not-here.so.6 is not available")]
    [InlineData(":0", "libX11.so.6", "libXi-not-here.so.6", "libXi-not-here.so.6 is not available")]
    [InlineData(null, "libX11.so.6", "libXi.so.6", "no X display")]
    [InlineData("", "libX11.so.6", "libXi.so.6", "no X display")]
    public void Where_the_watcher_cannot_open_one_information_line_says_why(string? display, string x11, string xi, string why)
    {
        var log = new Log();
        using var capture = log.Capture();
        var watcher = X11ButtonWatcher.TryOpen(log, display, new X11ButtonWatcher.Libraries(x11, xi));
        Assert.Null(watcher);
        // Single fails on a second entry as well as on none. The line must give the cause and also
        // say that raylib's mouse state is used instead.
        var line = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Information, line.Level);
        Assert.Contains(why, line.Message);
        Assert.Contains("raylib's mouse state", line.Message);
    }
}
