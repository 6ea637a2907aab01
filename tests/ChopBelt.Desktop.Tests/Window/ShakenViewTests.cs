/*
 * Starts a screen shake from the step callback of a real window run and checks what came out. One
 * test reads the closing picture, with samples near the window's edges showing that the view still
 * fills it after an off-screen bake. The other records a draw list and looks at each frame's shake
 * offset under different display settings. Both check that the shake was still running at the end,
 * since a shake that had died out would let them pass for nothing.
 */
using System.Numerics;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>The screen shake moves the 3D view by a few pixels; the view itself keeps the window's size.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShakenViewTests
{
    public ShakenViewTests(DisplayFixture display) => _ = display;

    [Fact]
    public void A_shake_after_a_picture_was_baked_off_screen_still_fills_the_window()
    {
        using var temp = new TempDir("shake");
        var shot = temp.File("shot.png");
        var w = new TestWindow();
        bool shakingAtEnd = false;
        // The icon's picture is baked into a render texture in the first frame; the shake starts after.
        w.Run(frames: 20, screenshot: shot, afterStep: host =>
        {
            long f = host.World.Clock.FrameCount;
            // Steps are counted from the world's clock. Frame 20 is the last step of the run, so
            // the flag read there describes the state the picture is taken in.
            if (f == 3) w.Shake.Start(2f, 6f);
            if (f == 20) shakingAtEnd = w.Shake.IsShaking;
        });
        Assert.True(shakingAtEnd, "the picture is taken mid-shake");
        var pic = new Picture(shot);

        var orange = new Vector3(CheckScene.IconColor.R, CheckScene.IconColor.G, CheckScene.IconColor.B);
        int iconPixels = pic.Count(w.Rect("Icon").ScreenRect, c => Vector3.Distance(c, orange) < 0.35f && c.X > c.Y && c.Y > c.Z);
        Assert.True(iconPixels > 100, $"the baked picture shows ({iconPixels} pixels)");

        // The far corners: the interface at its anchors, the 3D scene where the camera puts it.
        var button = w.Rect("PlayButton").ScreenRect;
        var green = Rgb(CheckScene.ButtonColor);
        // Sampled 12 pixels inside the corner. A view drawn at the wrong size would leave
        // something else here; the distance of 0.03 is about 8 steps of 255.
        Assert.True(Vector3.Distance(green, pic.At(button.Right - 12, button.Bottom - 12)) < 0.03f, "the button at the bottom right");
        var radial = w.Rect("Radial").ScreenRect;
        Assert.True(Vector3.Distance(Rgb(CheckScene.RadialColor), pic.At(radial.Center.X + radial.Width * 0.25f, radial.Center.Y)) < 0.03f,
            "the radial image at the top right");
        var far = CheckScene.Project(CheckScene.FarCubePosition + new Vector3(0, 0, 2f), TestWindow.Width, TestWindow.Height);
        var fog = Rgb(w.World.Render.FogColor);
        // Wider than the other limits because the cube keeps some of its own colour through the
        // fog.
        Assert.True(Vector3.Distance(pic.At(far.X, far.Y), fog) < 0.2f, $"the far cube, fogged, right of centre: {pic.At(far.X, far.Y) * 255} against fog {fog * 255} in {shot}");
        var above = pic.At(far.X, far.Y - 60);
        Assert.True(Vector3.Distance(above, fog) > 0.1f, "with the backdrop above it");
    }

    /// <summary>
    /// Calm effects and the shake setting each stop the movement on their own; with neither in
    /// force the view must move.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_view_shakes_only_while_shaking_is_on_and_effects_are_not_calm(bool calm, bool shakeOff, bool moves)
    {
        // A fresh name per case keeps runs that share the temp folder apart.
        var list = Path.Combine(Path.GetTempPath(), $"chopbelt-calm-{Guid.NewGuid():N}.draw");
        try
        {
            var w = new TestWindow();
            w.World.Display.CalmEffects = calm;
            w.World.Display.ScreenShake = !shakeOff;
            w.Run(frames: 12, drawList: list, afterStep: host =>
            {
                if (host.World.Clock.FrameCount == 3) w.Shake.Start(1f, 6f);
            });
            // Loaded after Run has returned and closed the host. Frames before the shake starts
            // may have a zero offset, so one non-zero offset is enough to count as movement.
            var offsets = ChopBelt.Desktop.Diagnostics.DrawList.Load(list).Frames.Select(f => f.View.Shake).ToList();
            // Holds in the still cases too: the settings keep the offset at zero while the shake
            // itself goes on.
            Assert.True(w.Shake.IsShaking, "the shake ran on");
            Assert.Equal(moves, offsets.Any(o => o != Vector2.Zero));
        }
        finally
        {
            // File.Delete accepts a file that is not there, so a run that failed before writing
            // the list still reports its own error.
            File.Delete(list);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
