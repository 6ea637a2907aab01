using System.Numerics;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>A window over a scene where nothing moves keeps its picture instead of drawing it again.</summary>
[Collection(WindowCollection.Name)]
public sealed class StillPictureTests
{
    private readonly DisplayFixture _display;

    public StillPictureTests(DisplayFixture display) => _display = display;

    [Fact]
    public void A_still_scene_is_drawn_once_and_kept_while_input_goes_on_until_something_moves()
    {
        var xdotool = _display.RequireXdotool();
        var w = new TestWindow();
        System.Diagnostics.Process? tool = null;
        var drawn = new Dictionary<long, long>();
        var shot = Path.Combine(Path.GetTempPath(), $"chopbelt-still-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, w.Run(frames: 240, screenshot: shot, afterStep: host =>
            {
                long frame = w.World.Clock.FrameCount;
                drawn[frame] = host.DrawnFrames;
                if (frame == 10)
                {
                    w.World.Find("Wanderer")!.GetComponent<Wanderer>()!.Enabled = false;
                    w.World.Find("Sparks")!.SetActive(false);
                    // A key while the picture is kept: the devices are still read every frame.
                    tool = TestWindow.Xdotool(xdotool, "key --window %1 Escape");
                }
                if (frame == 60)
                    w.World.Find("NearCube")!.Transform.LocalPosition = CheckScene.NearCubePosition + new Vector3(0.5f, 0, 0);
            }));

            // The frame of step 10 drew the scene gone still; the 49 frames after it kept that picture.
            Assert.Equal(drawn[12], drawn[60]);
            Assert.Equal(drawn[60] + 1, drawn[62]);
            Assert.Equal(240, w.Host!.RenderedFrames);
            Assert.True(w.Host.DrawnFrames < 40, $"{w.Host.DrawnFrames} of 240 frames drawn");
            tool!.WaitForExit(10000);
            Assert.Contains(w.Fed.Events, e => e.Kind == ChopBelt.Engine.Input.InputKind.Back);

            // The closing picture is drawn whatever it holds, with the cube where it went.
            var pic = new Picture(shot);
            var at = CheckScene.Project(CheckScene.NearCubePosition + new Vector3(0.5f, 0, 0), TestWindow.Width, TestWindow.Height);
            var c = pic.At(at.X, at.Y);
            Assert.True(c.X > c.Y && c.Y > c.Z, $"{c * 255} is not the cube's orange");
        }
        finally
        {
            tool?.Dispose();
            File.Delete(shot);
        }
    }
}
