/*
 * Runs the check scene once in a window and compares the colours in its last frame with colours
 * worked out from the scene's own constants. The first test constructed makes the shared Shot,
 * which runs 20 frames and loads the PNG, and later tests read the same picture and the same
 * stopped world. Points in the 3D scene reach pixels through Project, while widgets are found
 * through their ScreenRect. Lit repeats the lighting sum for a face, and AssertClose does the
 * comparison channel by channel. The tests only read the shared state, so their order does not
 * matter.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>One run of the check scene, its last frame written to a PNG in a folder that did not exist.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; without it each test
    /// would open a window of its own. It is filled without a lock, which relies on tests of one
    /// collection not running in parallel.
    /// </summary>
    private static Shot? _shot;
    private readonly Shot _s;

    public ScreenshotTests(DisplayFixture display)
    {
        // The fixture is not used here, but asking for it makes xUnit create it before the window
        // opens.
        _ = display;
        _s = _shot ??= new Shot();
    }

    private sealed class Shot
    {
        public Shot()
        {
            // The picture is read into memory, so its folder goes at once.
            using var dir = new TempDir("shot");
            Path_ = dir.File("nested", "shot.png");
            Window = new TestWindow();
            ExitCode = Window.Run(frames: 20, screenshot: Path_);
            // A missing file gives null instead of throwing. A throw here would leave _shot unset,
            // and each following test would repeat the whole run.
            Picture = File.Exists(Path_) ? new Picture(Path_) : null;
        }

        public string Path_ { get; }
        public TestWindow Window { get; }
        public int ExitCode { get; }
        public Picture? Picture { get; }
        public World World => Window.World;
    }

    /// <summary>
    /// Tests that need pixels fail here with the path and exit code, which says more than a null
    /// reference would.
    /// </summary>
    private Picture Pic => _s.Picture ?? throw new Xunit.Sdk.XunitException($"no screenshot at {_s.Path_} (exit {_s.ExitCode})");

    [Fact]
    public void The_run_ends_cleanly_with_a_png_of_the_window()
    {
        Assert.Equal(0, _s.ExitCode);
        // Twenty frames give twenty steps because TestWindow's default clock moves on by one step
        // for each frame.
        Assert.Equal(20, _s.World.Clock.FrameCount);
        Assert.Equal(TestWindow.Width, Pic.Width);
        Assert.Equal(TestWindow.Height, Pic.Height);
    }

    [Fact]
    public void The_near_cube_shows_its_lit_colour_where_it_stands()
    {
        // The face turned to the camera, at its centre: no fog this close.
        var face = CheckScene.NearCubePosition + new Vector3(0, 0, 0.5f);
        // The face looks along +Z, so that is the normal its diffuse light is worked out with.
        var expected = Lit(CheckScene.NearCubeColor, Vector3.UnitZ);
        AssertClose(expected, Pic.At(Project(face).X, Project(face).Y), 6 / 255f);
    }

    [Fact]
    public void The_far_cube_is_nearly_the_fog_colour()
    {
        var face = CheckScene.FarCubePosition + new Vector3(0, 0, 2f);
        var rs = _s.World.Render;
        // Linear fog by distance from the world's origin, so it holds for a camera standing there.
        // For example, a start of 10, an end of 50 and a face 46 away give (46 - 10) / 40 = 0.9.
        float f = Math.Clamp((face.Length() - rs.FogStart) / (rs.FogEnd - rs.FogStart), 0, 1);
        // Guards the scene itself: at 1 the cube's own colour would drop out of the expected
        // value, and at a low value this would not be a test of fog.
        Assert.InRange(f, 0.8f, 0.99f);
        var fog = new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B);
        var expected = Vector3.Lerp(Lit(CheckScene.FarCubeColor, Vector3.UnitZ), fog, f);
        var p = Project(face);
        var seen = Pic.At(p.X, p.Y);
        AssertClose(expected, seen, 8 / 255f);
        // Still a cube, not a hole: just above it is the backdrop, which is not the fog colour.
        var above = Pic.At(p.X, p.Y - 60);
        Assert.True(Vector3.Distance(above, fog) > 0.1f, $"backdrop {above} should differ from fog {fog}");
    }

    [Fact]
    public void A_gradient_sprite_runs_from_its_top_colour_to_its_bottom_colour()
    {
        // The card: 1.6 x 0.9 at (1.8, 1.1, -6), its gradient from (1, 0.8, 0.3) to (0.9, 0.3, 0.5).
        var top = Project(new Vector3(1.8f, 1.1f + 0.45f * 0.9f, -6f));
        var middle = Project(new Vector3(1.8f, 1.1f, -6f));
        var bottom = Project(new Vector3(1.8f, 1.1f - 0.45f * 0.9f, -6f));
        // The sample lies nine tenths of the way from the centre to the top edge, which is (1 -
        // 0.9) / 2 = 0.05 down the gradient: 95% top colour and 5% bottom colour. The bottom
        // sample mirrors it.
        AssertClose(new Vector3(1f, 0.8f, 0.3f) * 0.95f + new Vector3(0.9f, 0.3f, 0.5f) * 0.05f, Pic.At(top.X, top.Y), 8 / 255f);
        // Halfway is the mean of the two ends: (1 + 0.9) / 2 = 0.95, (0.8 + 0.3) / 2 = 0.55 and
        // (0.3 + 0.5) / 2 = 0.4.
        AssertClose(new Vector3(0.95f, 0.55f, 0.4f), Pic.At(middle.X, middle.Y), 6 / 255f);
        AssertClose(new Vector3(1f, 0.8f, 0.3f) * 0.05f + new Vector3(0.9f, 0.3f, 0.5f) * 0.95f, Pic.At(bottom.X, bottom.Y), 8 / 255f);
    }

    [Fact]
    public void The_title_label_puts_text_pixels_in_its_rectangle()
    {
        var rect = Rect("Title");
        int white = Pic.Count(rect, c => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f);
        int dark = Pic.Count(rect, c => c.X < 0.08f && c.Y < 0.08f && c.Z < 0.08f);
        Assert.True(white > 150, $"{white} white text pixels");
        Assert.True(dark > 50, $"{dark} outline pixels");
        // Below the label there is no text.
        var below = rect with { Y = rect.Bottom + 4, Height = 20 };
        // Shows that the white counted above comes from the text and not from a bright backdrop.
        Assert.Equal(0, Pic.Count(below, c => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f));
    }

    [Fact]
    public void The_radial_image_is_drawn_exactly_to_half()
    {
        var rect = Rect("Radial");
        var c = rect.Center;
        var colour = new Vector3(CheckScene.RadialColor.R, CheckScene.RadialColor.G, CheckScene.RadialColor.B);
        // Filled from twelve o'clock clockwise: the right half of the disc.
        AssertClose(colour, Pic.At(c.X + rect.Width * 0.25f, c.Y), 4 / 255f);
        // Three pixels to the right of the vertical cut, near the top and then the bottom. The
        // checks three pixels to its left must find another colour, so together they hold the cut
        // to within a few pixels of the centre line.
        AssertClose(colour, Pic.At(c.X + 3, c.Y - rect.Height * 0.4f), 4 / 255f);
        AssertClose(colour, Pic.At(c.X + 3, c.Y + rect.Height * 0.4f), 4 / 255f);
        Assert.True(Vector3.Distance(colour, Pic.At(c.X - rect.Width * 0.25f, c.Y)) > 0.3f, "left half is empty");
        Assert.True(Vector3.Distance(colour, Pic.At(c.X - 3, c.Y - rect.Height * 0.4f)) > 0.3f, "left of the top cut is empty");
        Assert.True(Vector3.Distance(colour, Pic.At(c.X - 3, c.Y + rect.Height * 0.4f)) > 0.3f, "left of the bottom cut is empty");
        // The sprite is a disc: its square corners stay empty even in the filled half.
        Assert.True(Vector3.Distance(colour, Pic.At(rect.Right - 3, rect.Y + 3)) > 0.3f, "disc corner is empty");
    }

    [Fact]
    public void A_part_filled_flat_disc_fills_a_sector_of_the_disc_and_nothing_past_its_rim()
    {
        var rect = Rect("Gauge");
        var c = rect.Center;
        float radius = rect.Width / 2;
        var colour = new Vector3(CheckScene.GaugeColor.R, CheckScene.GaugeColor.G, CheckScene.GaugeColor.B);
        // Looser than AssertClose, as a yes or no: a pixel counts as filled when its whole colour
        // distance is under 0.25.
        bool Filled(float x, float y) => Vector3.Distance(Pic.At(x, y), colour) < 0.25f;

        int outside = 0;
        // Scans the widget's square with a margin of 4 pixels. Distances are taken from pixel
        // centres, hence the added 0.5, and a band of 1.5 pixels past the rim is left out, where
        // edge pixels may be partly covered.
        for (int y = (int)rect.Y - 4; y < (int)rect.Bottom + 4; y++)
            for (int x = (int)rect.X - 4; x < (int)rect.Right + 4; x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) > radius + 1.5f && Filled(x, y)) outside++;
        Assert.Equal(0, outside);

        // Clockwise from twelve o'clock: in the sweep near the rim and at the corner's angle, filled; past it, empty.
        Vector2 At(float turn, float r) => c + new Vector2(MathF.Sin(turn * MathF.Tau), -MathF.Cos(turn * MathF.Tau)) * r;
        // Screen Y grows downwards, so At negates the cosine: turn 0 points up and 0.25 gives (1,
        // 0), to the right. 0.125 points at the square's corner.
        foreach (var turn in new[] { 0.05f, 0.125f, 0.25f })
            Assert.True(Filled(At(turn, radius - 4).X, At(turn, radius - 4).Y), $"filled at {turn} of a turn");
        // The first turn is just past the end of the sweep. The fixed turns in both lists need
        // GaugeFill to stay between 0.25 and 0.6; change them along with it.
        foreach (var turn in new[] { CheckScene.GaugeFill + 0.05f, 0.6f, 0.9f })
            Assert.False(Filled(At(turn, radius * 0.6f).X, At(turn, radius * 0.6f).Y), $"empty at {turn} of a turn");
    }

    [Fact]
    public void The_button_panel_is_drawn_anchored_bottom_right()
    {
        var rect = Rect("PlayButton");
        float scale = _s.Window.Rect("PlayButton").Scale;
        var colour = new Vector3(CheckScene.ButtonColor.R, CheckScene.ButtonColor.G, CheckScene.ButtonColor.B);
        AssertClose(colour, Pic.At(rect.X + 12, rect.Center.Y), 4 / 255f);
        // The margin is 24 layout units, turned into pixels by the widget's scale. At a scale of
        // 0.5 it would be 12 pixels, putting the right edge at 640 - 12 = 628. One pixel of
        // difference is allowed.
        Assert.Equal(TestWindow.Width - 24 * scale, rect.Right, 1f);
        Assert.Equal(TestWindow.Height - 24 * scale, rect.Bottom, 1f);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_drawn_dimmed()
    {
        var rect = Rect("LockedButton");
        var full = new Vector3(CheckScene.ButtonColor.R, CheckScene.ButtonColor.G, CheckScene.ButtonColor.B);
        var seen = Pic.At(rect.X + 12, rect.Center.Y);
        // Vector length stands for brightness here: the dimmed colour must be under 80% of the
        // full one. The next check keeps green the strongest channel, so a grey or missing button
        // fails.
        Assert.True(seen.Length() < full.Length() * 0.8f, $"{seen * 255} is not dimmer than {full * 255}");
        Assert.True(seen.Y > seen.X && seen.Y > seen.Z, "still the button's green");
    }

    [Fact]
    public void A_scroll_view_clips_the_rows_that_reach_past_it()
    {
        var view = Rect("List");
        var row = new Vector3(CheckScene.RowColor.R, CheckScene.RowColor.G, CheckScene.RowColor.B);
        AssertClose(row, Pic.At(view.Center.X, Rect("Row0").Center.Y), 4 / 255f);
        // Row 2 starts inside the view and runs out of it: drawn above the edge, gone below.
        var third = Rect("Row2");
        // The row must reach more than 10 pixels past the view, or the sample 4 pixels below the
        // edge would miss the row anyway and prove nothing about clipping.
        Assert.True(third.Y < view.Bottom && third.Bottom > view.Bottom + 10);
        AssertClose(row, Pic.At(view.Center.X, view.Bottom - 3), 4 / 255f);
        Assert.True(Vector3.Distance(row, Pic.At(view.Center.X, view.Bottom + 4)) > 0.3f, "clipped below the view");
    }

    [Fact]
    public void A_template_picture_shows_the_model_in_the_icon()
    {
        var rect = Rect("Icon");
        var orange = new Vector3(CheckScene.IconColor.R, CheckScene.IconColor.G, CheckScene.IconColor.B);
        // Shading changes the model's colour, so the match is wide, and the order red, green, blue
        // keeps out greys that happen to be near.
        int body = Pic.Count(rect, c => Vector3.Distance(c, orange) < 0.35f && c.X > c.Y && c.Y > c.Z);
        int leaf = Pic.Count(rect, c => c.Y > c.X + 0.2f && c.Y > c.Z + 0.2f);
        Assert.True(body > 100, $"{body} body pixels");
        Assert.True(leaf > 10, $"{leaf} leaf pixels");
        // The template itself is outside the scene and never drawn in 3D: no orange elsewhere.
        var elsewhere = rect with { X = rect.Right + 300, Width = 40 };
        Assert.Equal(0, Pic.Count(elsewhere, c => Vector3.Distance(c, orange) < 0.2f));
    }

    /// <summary>
    /// Reads the layout left in the world after the run, so it matches the last frame drawn.
    /// </summary>
    private Rect Rect(string name) => _s.Window.Rect(name).ScreenRect;

    private static Vector2 Project(Vector3 p) => CheckScene.Project(p, TestWindow.Width, TestWindow.Height);

    /// <summary>
    /// Expected colour of an unfogged face: its colour times (ambient + light × diffuse), cut off
    /// at 1 per channel. With ambient 0.3, light 0.5 and diffuse 0.8 the factor is 0.7, so a
    /// channel of 0.5 becomes 0.35.
    /// </summary>
    private Vector3 Lit(ChopBelt.Engine.Rendering.Color c, Vector3 normal)
    {
        DirectionalLight? light = null;
        // Should the scene hold several directional lights, the last one found is used.
        foreach (var comp in _s.World.LiveComponents) if (comp is DirectionalLight l) light = l;
        Assert.NotNull(light);
        // The light shines along its own -Z axis, so diffuse is the dot product of the normal with
        // the reverse of that direction.
        var dir = Vector3.Transform(-Vector3.UnitZ, light!.Transform.Rotation);
        float diffuse = MathF.Max(0, Vector3.Dot(normal, -dir));
        Assert.InRange(diffuse, 0.2f, 0.95f); // the light falls at a slant, so the check is not of an unlit draw
        var a = _s.World.Render.AmbientColor;
        var lightColour = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var k = new Vector3(a.R, a.G, a.B) + lightColour * diffuse;
        return Vector3.Min(Vector3.One, new Vector3(c.R, c.G, c.B) * k);
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself, so an error in one cannot hide behind
    /// two good ones. The message gives values on the 0 to 255 scale.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        var d = Vector3.Abs(expected - actual);
        Assert.True(d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance,
            $"expected {expected * 255} but saw {actual * 255} (tolerance {tolerance * 255})");
    }
}
