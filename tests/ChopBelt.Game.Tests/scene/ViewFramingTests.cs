/*
 * Checks how the camera is framed in windows of different shapes by projecting world points by
 * hand and looking at where they land. One helper turns a point into view coordinates and a fog
 * amount; the other runs it over the corners of an object's drawn parts. The first test lets the
 * autoplayer run and judges each conveyor item in the frame it is first listed; the second resizes
 * the window and follows the camera away from its rest pose and back.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.autoplay;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;
using ChopBelt.Game.Tests.gameplay;
using Xunit.Abstractions;

namespace ChopBelt.Game.Tests.scene;

public class ViewFramingTests(ITestOutputHelper log)
{
    /// <summary>Where a point falls in the view: x and y from -1 to 1 across it (y up), and how far the fog hides it.</summary>
    private static (float x, float y, float fog) project(World w, Vector3 p, int width, int height)
    {
        var cam = Camera.FindMain(w)!;
        var local = Vector3.Transform(p - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        float depth = -local.Z;
        // Degrees times pi over 360 is half the vertical angle in radians: 46 degrees gives tan
        // 23°, about 0.42, the half height of the view at depth 1.
        float tan = MathF.Tan(cam.ViewFieldOfView(width, height) * MathF.PI / 360f);
        float aspect = width / (float)height;
        var rs = w.Render;
        // Fog grows in a straight line with distance from the camera, 0 at FogStart and 1 at
        // FogEnd.
        float fog = rs.FogEnabled ? Math.Clamp(((p - cam.Transform.Position).Length() - rs.FogStart) / (rs.FogEnd - rs.FogStart), 0f, 1f) : 0f;
        // A point behind the camera gets an infinite x, so the caller's range test rejects it
        // instead of accepting a mirrored position.
        return depth <= 0 ? (float.PositiveInfinity, 0, fog) : (local.X / depth / (tan * aspect), local.Y / depth / tan, fog);
    }

    /// <summary>Whether any drawn part of the object is inside the view and not hidden in fog. Every shape fits the unit
    /// cube round its origin, so its transform bounds it.</summary>
    private static bool seen(World w, SceneObject o, int width, int height)
    {
        var parts = new List<MeshRenderer>();
        o.GetComponentsInChildren(parts);
        foreach (var r in parts)
        {
            var m = r.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits choose the sign on each axis: corner 5, binary 101, is (0.5,
                // -0.5, 0.5).
                var unit = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
                var (x, y, fog) = project(w, Vector3.Transform(unit, m), width, height);
                if (x is > -1f and < 1f && y is > -1f and < 1f && fog < 0.97f) return true;
            }
        }
        return false;
    }

    [Theory]
    [InlineData(2400, 600)]
    [InlineData(3840, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(2048, 900)]
    [InlineData(600, 1000)]
    [InlineData(480, 800)]
    public void In_a_wide_window_every_item_comes_into_view_from_beyond_the_edge(int width, int height)
    {
        using var p = new PlayFixture(seed: 3);
        p.World.Ui.SetScreenSize(width, height);
        AutoPlayer.attach(p.World);
        var firstSeen = new HashSet<int>();
        int items = 0;
        for (int frame = 0; frame < 3000; frame++)
        {
            p.Frames(1);
            foreach (var t in p.Game.conveyorObjects)
            {
                // Only the first frame that lists an item is judged, since it is meant to come
                // into view later.
                if (!firstSeen.Add(t.SceneObject.Id)) continue;
                items++;
                Assert.False(seen(p.World, t.SceneObject, width, height), $"{t.Name} appeared in sight at frame {p.Frame}");
            }
        }
        // Without this, a run that brought hardly any items would pass.
        Assert.True(items >= 5);
        log.WriteLine($"{width}x{height}: turned {p.World.FindComponent<ViewFraming>()!.yaw} degrees, {items} items");
    }

    [Fact]
    public void A_window_of_the_laid_out_shape_keeps_the_camera_where_the_scene_put_it_and_a_portrait_one_frames_the_knife()
    {
        using var p = new PlayFixture();
        var cam = Camera.FindMain(p.World)!;
        p.Frames(1);
        Assert.Equal(GameplayScene.CameraRest, cam.Transform.Position);
        Assert.Equal(GameplayScene.lookRotation(GameplayScene.CameraRest, GameplayScene.CameraTarget), cam.Transform.Rotation);
        Assert.Equal(46f, cam.FieldOfView);

        p.World.Ui.SetScreenSize(600, 1000);
        p.Frames(1);
        Assert.NotEqual(GameplayScene.CameraRest, cam.Transform.Position);
        // The knife and the belt beside it fill the middle of a tall view rather than a thin band of it.
        var (_, knifeY, _) = project(p.World, new Vector3(0, 0.2f, 0), 600, 1000);
        var (_, beltNear, _) = project(p.World, new Vector3(-0.5f, 0, 0.28f), 600, 1000);
        var (_, beltFar, _) = project(p.World, new Vector3(0.5f, 0, -0.28f), 600, 1000);
        Assert.InRange(knifeY, -0.5f, 0.5f);
        // The view runs from -1 to 1, two units high, so a difference of 0.5 is a quarter of the
        // height; the message halves it for that reason.
        Assert.True(MathF.Abs(beltFar - beltNear) > 0.5f, $"the belt spans {MathF.Abs(beltFar - beltNear) / 2:P0} of the height");

        p.World.Ui.SetScreenSize(1280, 720);
        // The camera must return to exactly its rest position, so framings may not add up over
        // several resizes.
        p.Frames(1);
        Assert.Equal(GameplayScene.CameraRest, cam.Transform.Position);
    }
}
