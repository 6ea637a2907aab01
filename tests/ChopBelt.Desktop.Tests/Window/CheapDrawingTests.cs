/*
 * Runs the check scene in a window, saves a picture and compares its pixels, or the renderer's
 * counters, with values worked out by hand. Shot does the running: it calls back after each step
 * with the world's frame number, and the tests use that to add objects on frame 1 or switch them
 * on later. The last theory needs no picture and asks SceneRenderer for segment counts directly.
 */
using System.Numerics;
using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using Color = ChopBelt.Engine.Rendering.Color;
using Image = ChopBelt.Engine.UI.Image;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>What the renderer leaves out or draws the cheap way still gives the picture it would have drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class CheapDrawingTests
{
    /// <summary>
    /// The fixture is asked for but not read: taking it here ties these tests to the display it
    /// sets up.
    /// </summary>
    public CheapDrawingTests(DisplayFixture display) => _ = display;

    /// <summary>
    /// The callback gets the world's own frame count, not the value Run passes. The file is deleted
    /// on the way out, so Picture has to read what it needs in its constructor.
    /// </summary>
    private static Picture Shot(TestWindow w, long frames, Action<long> afterStep)
    {
        var path = Path.Combine(Path.GetTempPath(), $"chopbelt-cheap-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, w.Run(frames: frames, screenshot: path, afterStep: _ => afterStep(w.World.Clock.FrameCount)));
            return new Picture(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_mesh_wholly_outside_the_view_is_left_out_and_one_reaching_into_it_is_drawn()
    {
        var w = new TestWindow();
        int before = -1, after = -1;
        var pic = Shot(w, 12, frame =>
        {
            if (frame == 1)
            {
                CheckScene.Cube(w.World, "Aside", new Vector3(-20f, 0f, -5f), Vector3.One, Color.White).SetActive(false);
                // Its centre lies left of the view; its right side reaches some 30 pixels in.
                CheckScene.Cube(w.World, "Reaching", new Vector3(-5.2f, 0f, -5f), new Vector3(3f), new Color(0.2f, 0.8f, 0.3f));
            }
            // The count is read before and after Aside is switched on, so whatever else the scene
            // leaves out cancels and the difference is that one cube.
            if (frame == 5) before = w.Host!.Scene!.ObjectsCulled;
            if (frame == 6) w.World.Find("Aside")!.SetActive(true);
            if (frame == 9) after = w.Host!.Scene!.ObjectsCulled;
        });

        Assert.Equal(before + 1, after);
        // The cube's right side lies at x = -5.2 + 1.5 = -3.7, and its far end, at depth 6.5,
        // comes closest to the middle of the view. Lighting changes the shade, so the test asks
        // only that green leads.
        var edge = pic.At(8, TestWindow.Height / 2f);
        Assert.True(edge.Y > edge.X && edge.Y > edge.Z, $"{edge * 255} at the left edge is not the reaching cube's green");
    }

    [Fact]
    public void A_backdrop_gradient_drawn_first_without_blending_gives_the_blended_picture_and_lies_behind_everything()
    {
        var tint = new Color(0.9f, 0.2f, 0.2f);
        // The same scene without the sky serves to find the pixels where nothing but the clear
        // colour shows.
        var plain = Shot(new TestWindow(), 10, _ => { });
        var w = new TestWindow();
        var sky = Shot(w, 10, frame =>
        {
            if (frame != 1) return;
            var o = w.World.CreateObject("Sky");
            o.Transform.LocalPosition = new Vector3(0, 0, -40f);
            o.Transform.LocalScale = new Vector3(120f, 60f, 1f);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite("sky", 8, 64, new GradientRecipe(Color.White, Color.White.WithAlpha(0f)));
            sr.Color = tint;
            sr.Backdrop = true;
        });

        var clear = w.World.Render.ClearColor;
        var clearRgb = new Vector3(clear.R, clear.G, clear.B);
        // Half the field of view is 25 degrees, so at depth 40 the view reaches about 18.7 units
        // up and down, well inside the sky's 30.
        float halfHeight = 40f * MathF.Tan(CheckScene.FieldOfView * MathF.PI / 360f);
        int checkedPixels = 0;
        for (int y = 0; y < TestWindow.Height; y += 3)
            for (int x = 0; x < TestWindow.Width; x += 3)
            {
                // Skips pixels that some object covers, allowing for rounding to 8 bits.
                if (Vector3.Distance(plain.At(x, y), clearRgb) > 1.5f / 255) continue;
                // Nothing else there: the gradient over the clear colour, as blending gives it.
                float worldY = (1 - 2 * (y + 0.5f) / TestWindow.Height) * halfHeight;
                // Alpha runs from 0 at the sky's lower edge, y = -30, to 1 at its upper edge, y =
                // 30. The middle row gets 0.5, and the visible rows about 0.19 to 0.81.
                float a = (worldY + 30f) / 60f;
                var expected = clearRgb * (1 - a) + new Vector3(tint.R, tint.G, tint.B) * a;
                var got = sky.At(x, y);
                Assert.True(Vector3.Distance(got, expected) < 4f / 255, $"({x}, {y}): {got * 255} where blending gives {expected * 255}");
                checkedPixels++;
            }
        // Guards against a pass in which nearly every pixel was skipped.
        Assert.True(checkedPixels > 2000, $"only {checkedPixels} background pixels");
        // The far cube, nearer than the sky, is drawn over it.
        var far = CheckScene.Project(CheckScene.FarCubePosition, TestWindow.Width, TestWindow.Height);
        Assert.True(Vector3.Distance(plain.At(far.X, far.Y), sky.At(far.X, far.Y)) < 2f / 255, "the far cube is hidden by the backdrop");
    }

    [Fact]
    public void A_big_opaque_panel_keeps_its_rounded_corners_and_the_text_over_it_still_blends()
    {
        var w = new TestWindow();
        var panelColor = new Color(0.2f, 0.3f, 0.8f);
        var pic = Shot(w, 6, frame =>
        {
            if (frame != 1) return;
            var panel = CheckScene.Widget(w.World, w.World.Find("Canvas")!, "Opaque", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 320));
            var image = panel.AddComponent<Image>();
            image.Color = panelColor;
            image.CornerRadius = 60;
            var text = CheckScene.Widget(w.World, panel, "OpaqueText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 120));
            var label = text.AddComponent<Label>();
            label.Text = "Opaque";
            label.FontSize = 64;
        });

        var r = w.Rect("Opaque").ScreenRect;
        // The panel's size is in canvas units, so its pixel area depends on the window. If it came
        // out too small, the checks below would pass without testing the unblended path.
        Assert.True(r.Width * r.Height >= 128 * 128, "the panel is big enough to go without blending");
        var rgb = new Vector3(panelColor.R, panelColor.G, panelColor.B);
        // The point lies 5% in from the left at mid-height, clear of the corners and of the text
        // box, which starts a sixth of the way in.
        Assert.True(Vector3.Distance(pic.At(r.X + r.Width * 0.05f, r.Center.Y), rgb) < 1.5f / 255, "inside the panel");
        Assert.True(Vector3.Distance(pic.At(r.X + 1, r.Y + 1), rgb) > 0.1f, "the rounded corner is filled square");
        // Glyph edges mix the text's white with the panel's blue: the text was blended again.
        var t = w.Rect("OpaqueText").ScreenRect;
        // The bare panel fails the lower limits and pure white fails the upper one, so only
        // mixtures count. An even mix, about (0.6, 0.65, 0.9), passes.
        int mixed = pic.Count(t, c => c.Z > rgb.Z + 0.03f && c.X > rgb.X + 0.1f && c.X < 0.9f);
        Assert.True(mixed > 20, $"{mixed} antialiased glyph pixels");
    }

    /// <summary>
    /// Halving a ring to n segments moves its outline by up to r * (1 - cos(pi / n)). For a cone
    /// going from 20 to 10 that is 0.49 pixels at radius 10 and 0.54 at radius 11, so only the
    /// first is halved. The torus moves 0.38 at 16 segments. The sphere of 14 and the box keep
    /// their counts even at 1 pixel, so distance is not the sole condition.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Cone, 20, 5f, 10)]
    [InlineData(ShapeKind.Cone, 20, 10f, 10)]
    [InlineData(ShapeKind.Cone, 20, 11f, 20)]
    [InlineData(ShapeKind.Cylinder, 20, 200f, 20)]
    [InlineData(ShapeKind.Sphere, 14, 1f, 14)]
    [InlineData(ShapeKind.Torus, 32, 20f, 16)]
    [InlineData(ShapeKind.Box, 16, 1f, 16)]
    public void Round_shapes_far_away_are_drawn_with_half_their_segments_while_the_outline_moves_under_half_a_pixel(ShapeKind kind, int segments, float radiusPixels, int drawn)
    {
        Assert.Equal(drawn, SceneRenderer.SegmentsAtDistance(new MeshShape { Kind = kind, Segments = segments }, radiusPixels));
    }
}
