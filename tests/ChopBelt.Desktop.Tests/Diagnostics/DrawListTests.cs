/*
 * Tests the draw list, a file that records what was drawn frame by frame, from both ends. One test
 * writes two frames by hand with DrawListWriter, loads them with DrawList and walks the commands
 * with the cursor from CommandsOf. The other lets a test window record five frames and compares
 * the last one with the live world. Both write to a temporary file and delete it in a finally
 * block, so a failed assertion leaves none behind.
 */
using System.Numerics;
using ChopBelt.Desktop.Diagnostics;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Tests.Diagnostics;

[Collection(WindowCollection.Name)]
public sealed class DrawListTests
{
    public DrawListTests(DisplayFixture display) => _ = display;

    /// <summary>
    /// Gives only a fresh name and creates no file; the GUID keeps runs from meeting on the same
    /// one.
    /// </summary>
    private static string TempFile() => Path.Combine(Path.GetTempPath(), "chopbelt-drawlist-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_written_list_reads_back_with_resources_met_inside_frames()
    {
        var path = TempFile();
        var world = Matrix4x4.CreateTranslation(1, 2, 3);
        try
        {
            // The writer is disposed at the end of this block, before the list is loaded, so the
            // file is complete and closed by then.
            using (var w = new DrawListWriter(path))
            {
                w.BeginFrame(new FrameView { Width = 320, Height = 180, FieldOfView = 46, Clear = new RColor(1, 2, 3, 255), Shake = new Vector2(2, -1) });
                // Resources are written between the drawing commands, each ahead of the first
                // command that names its number.
                w.Mesh(0, new DrawListMesh { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], Indices = [0, 1, 2], DoubleSided = true });
                w.DrawMesh(0, world, new RColor(10, 20, 30, 255), lit: true);
                w.Texture(0, 1, 1, [9, 8, 7, 6]);
                w.Sprite(0, world, new RColor(255, 255, 255, 128));
                w.Particle(new Vector3(1, 1, 1), 0.1f, new RColor(5, 5, 5, 5));
                w.Interface();
                w.Scissor(true, new Vector4(1, 2, 3, 4));
                w.Rect(new Vector4(0, 0, 10, 10), new RColor(1, 1, 1, 1), 4);
                w.Font(0, new DrawListFont("/fonts/a.ttf", 48));
                w.Text(0, "x3 ✓");
                w.Label(0, 0, new Vector2(5, 6), 40, 0, new RColor(255, 0, 0, 255), 3, new RColor(0, 0, 0, 204));
                w.Radial(-1, new Vector4(0, 0, 8, 8), 0.25f, new RColor(2, 2, 2, 2));
                w.Scissor(false, default);
                w.EndFrame();
                w.BeginFrame(new FrameView { Width = 640, Height = 360 });
                w.Image(0, new Vector4(0, 0, 1, 1), new Vector4(0, 0, 64, 64), new RColor(3, 3, 3, 3));
                w.EndFrame();
            }

            var list = DrawList.Load(path);
            Assert.Equal(2, list.Frames.Count);
            Assert.Equal((320, 180, new Vector2(2, -1)), (list.Frames[0].View.Width, list.Frames[0].View.Height, list.Frames[0].View.Shake));
            Assert.True(list.Meshes[0].DoubleSided);
            Assert.Equal([0, 1, 2], list.Meshes[0].Indices);
            Assert.Equal(new byte[] { 9, 8, 7, 6 }, list.Textures[0].Rgba);
            Assert.Equal(new DrawListFont("/fonts/a.ttf", 48), list.Fonts[0]);
            Assert.Equal("x3 ✓", list.Texts[0]);

            var tags = new List<DrawTag>();
            // The cursor moves forward by one command per call and returns false at the end of the
            // frame. The label and the mesh are kept on the way for the field checks below.
            var c = list.CommandsOf(0);
            DrawCommand label = default, mesh = default;
            while (c.Next(out var cmd))
            {
                tags.Add(cmd.Tag);
                if (cmd.Tag == DrawTag.Label) label = cmd;
                if (cmd.Tag == DrawTag.DrawMesh) mesh = cmd;
            }
            // Nine commands come back in the order written. The mesh, texture, font and text
            // definitions are not among them, as they went into the list's own tables.
            Assert.Equal([DrawTag.DrawMesh, DrawTag.Sprite, DrawTag.Particle, DrawTag.Interface, DrawTag.Scissor, DrawTag.Rect, DrawTag.Label, DrawTag.Radial, DrawTag.Scissor], tags);
            Assert.Equal((world, true, (byte)30), (mesh.World, mesh.Lit, mesh.Color.B));
            // A command has general fields that a label fills in its own way: the position lies in
            // Rect.X and Rect.Y, the 40 in A and the 3 in C.
            Assert.Equal((new Vector2(5, 6), 40f, 3f, (byte)204), (new Vector2(label.Rect.X, label.Rect.Y), label.A, label.C, label.OutlineColor.A));
            var second = list.CommandsOf(1);
            Assert.True(second.Next(out var image));
            // An image is written with two rectangles, and Rect holds the second, so Z is 64 and
            // not 1.
            Assert.Equal((DrawTag.Image, 64f), (image.Tag, image.Rect.Z));
            Assert.False(second.Next(out _));

            // A file cut short is refused as such, not read as fewer frames.
            var bytes = File.ReadAllBytes(path);
            // Thirty bytes off the end leave the start of the file intact, so the loss can only
            // show while reading on. The eight bytes written next fail as a file that was never a
            // draw list.
            File.WriteAllBytes(path, bytes[..^30]);
            Assert.Throws<FormatException>(() => DrawList.Load(path));
            File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);
            Assert.Throws<FormatException>(() => DrawList.Load(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_window_run_writes_every_visible_thing_of_each_frame()
    {
        var path = TempFile();
        try
        {
            var window = new TestWindow();
            Assert.Equal(0, window.Run(frames: 5, drawList: path));
            var list = DrawList.Load(path);
            Assert.Equal(5, list.Frames.Count);
            Assert.Equal((TestWindow.Width, TestWindow.Height), (list.Frames[4].View.Width, list.Frames[4].View.Height));

            // The world is counted as it stands after the run, so it is compared with the last
            // frame, index 4. Inactive objects and fully transparent meshes are left out, as they
            // are not expected in the list.
            int meshes = window.World.LiveComponents.OfType<MeshRenderer>().Count(m => m.SceneObject.ActiveInHierarchy && m.Color.A > 0);
            var counts = new Dictionary<DrawTag, int>();
            var labels = new List<string>();
            var c = list.CommandsOf(4);
            while (c.Next(out var cmd))
            {
                counts[cmd.Tag] = counts.GetValueOrDefault(cmd.Tag) + 1;
                // A label carries only the number of its text; the string is looked up in the
                // list's table.
                if (cmd.Tag == DrawTag.Label) labels.Add(list.Texts[cmd.Text]);
            }
            Assert.Equal(meshes, counts[DrawTag.DrawMesh]);
            Assert.Equal(1, counts[DrawTag.Sprite]);
            Assert.Equal(2, counts[DrawTag.Radial]); // the half-full image and the gauge's disc
            // Clipping takes one command to switch on and one to switch off, so one scroll view
            // gives at least two.
            Assert.True(counts[DrawTag.Scissor] >= 2, "the scroll view clips and unclips");
            Assert.Contains("ChopBelt test", labels);
            Assert.Contains("Locked", labels);
            Assert.All(list.Fonts.Values, f => Assert.True(f.Size > 0));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
