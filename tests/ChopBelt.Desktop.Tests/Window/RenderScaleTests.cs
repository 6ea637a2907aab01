/*
 * Checks how large the 3D view is drawn relative to the window. One theory calls the host's
 * default-scale function directly; the other runs a short window and reads the scale its scene
 * ended up with. The last test runs at half scale and inspects the screenshot, expecting a
 * full-sized picture with the cube in place and a crisp title.
 */
using System.Numerics;
using ChopBelt.Desktop.Window;

namespace ChopBelt.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class RenderScaleTests
{
    public RenderScaleTests(DisplayFixture display) => _ = display;

    [Theory]
    [InlineData(false, 3840, 2160, 1f)]
    [InlineData(true, 1280, 720, 1f)]
    [InlineData(true, 1920, 1080, 1f)]
    [InlineData(true, 2200, 1250, 1f)]
    [InlineData(true, 2220, 1250, 0.5f)]
    [InlineData(true, 2560, 1440, 0.5f)]
    [InlineData(true, 7680, 4320, 0.5f)]
    [InlineData(true, 320, 180, 1f)]
    public void Only_big_windows_on_software_OpenGL_draw_the_3D_view_smaller(bool software, int width, int height, float expected)
    {
        // The rows at 2200 x 1250 (2,750,000 pixels) and 2220 x 1250 (2,775,000 pixels) pin the
        // switch to half scale between them, so a changed threshold must stay in that gap or the
        // rows must move with it.
        Assert.Equal(expected, WindowHost.DefaultRenderScale(software, width, height), 0.0005f);
    }

    [Theory]
    [InlineData(50, null, 0.5f)]
    [InlineData(100, null, 1f)]
    [InlineData(50, 0.75f, 0.75f)]
    public void The_players_render_scale_holds_unless_the_command_line_gives_one(int percent, float? commandLine, float used)
    {
        var w = new TestWindow();
        // Set before Run, which builds the host. With no command-line value 50 percent becomes
        // 0.5; given 0.75, the same 50 percent is ignored.
        w.World.Display.RenderScalePercent = percent;
        Assert.Equal(0, w.Run(frames: 3, renderScale: commandLine));
        Assert.Equal(used, w.Host!.Scene!.RenderScale);
    }

    [Fact]
    public void A_smaller_3D_view_is_stretched_to_the_window_under_a_sharp_interface()
    {
        var dir = Path.Combine(Path.GetTempPath(), "chopbelt-scale-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "half.png");
        try
        {
            var window = new TestWindow();
            Assert.Equal(0, window.Run(frames: 10, screenshot: path, renderScale: 0.5f));
            var pic = new Picture(path);
            Assert.Equal((TestWindow.Width, TestWindow.Height), (pic.Width, pic.Height));

            // The near cube, deep inside its face: the same lit colour as at full resolution, not a hole in the view.
            var near = pic.At(TestWindow.Width * 0.5f - 105, TestWindow.Height * 0.5f);
            // The sample lies at (215, 180), left of the window's centre. A cube that was not
            // drawn would leave the clear colour there, so the distance check catches a hole and
            // the channel order then confirms orange.
            var clear = window.World.Render.ClearColor;
            Assert.True(Vector3.Distance(near, new Vector3(clear.R, clear.G, clear.B)) > 0.3f, $"{near * 255} is the clear colour");
            Assert.True(near.X > near.Y && near.Y > near.Z, $"{near * 255} is not the cube's orange");

            // The title is drawn at the window's resolution: crisp white glyphs and dark outline pixels.
            var title = window.Rect("Title").ScreenRect;
            Assert.True(pic.Count(title, c => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f) > 150, "white text pixels");
            Assert.True(pic.Count(title, c => c.X < 0.08f && c.Y < 0.08f && c.Z < 0.08f) > 50, "outline pixels");
        }
        finally
        {
            // A run that fails early may not have created the folder, and deleting a missing
            // directory throws, which would hide the first failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
