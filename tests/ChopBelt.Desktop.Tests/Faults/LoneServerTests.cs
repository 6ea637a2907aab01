using System.Diagnostics;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A virtual screen with no other client (a bare Xvfb, <c>xvfb-run</c>) resets when its last client leaves; a
/// display check that disconnects before the window connects would be that client. An Xvfb started with
/// <c>-terminate</c> exits instead of resetting, which turns that race into a failure every time.
/// </summary>
public class LoneServerTests
{
    [Fact]
    public void The_window_opens_on_a_server_that_ends_with_its_last_client()
    {
        var xvfb = Window.DisplayFixture.Which("Xvfb") ?? throw new InvalidOperationException("This test needs Xvfb: apt-get install xvfb.");
        using var dir = new TempDir();
        using var server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 640x360x24 {Window.DisplayFixture.ServerOptions}")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        try
        {
            // -displayfd writes the number it took once it listens.
            var number = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "Xvfb gave no display number");
            var shot = Path.Combine(dir.Path, "shot.png");
            using var game = GameProcess.Start(["--frames", "3", "--data-dir", dir.Path, "--screenshot", shot],
                environment: new Dictionary<string, string?> { ["DISPLAY"] = ":" + number, ["WAYLAND_DISPLAY"] = null });
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), game.Describe());
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{game.Describe()}");
            Assert.True(File.Exists(shot), game.Describe());
        }
        finally
        {
            Window.DisplayFixture.Stop(server);
        }
    }
}
