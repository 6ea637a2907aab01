/*
 * Plays the gameplay scene in a real window from a store filled beforehand, then checks the
 * objects left in the world against the pixels of the saved screenshot. Run steps the scene to a
 * fixed frame and hands back both, so rectangles taken from the layout tell the test where to read
 * the picture. The knife screen is opened through the per-step callback, since Run returns only
 * when the window's run is over.
 */
using System.Numerics;
using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;
using ChopBelt.Game.screens;
using Color = ChopBelt.Engine.Rendering.Color;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>The game's own scene in a real window, from a crafted save.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    public GameWindowTests(DisplayFixture display) => _ = display;

    /// <summary>Runs the gameplay scene for <paramref name="frames"/> frames and keeps a picture of the last.</summary>
    private static (World World, Picture Picture) Run(int width, int height, PreferenceStore save, int frames, Action<WindowHost>? afterStep = null)
    {
        var log = new Log();
        var shake = new ScreenShake();
        var world = new World(new WorldOptions { Log = log, Preferences = save, Seed = 5, Bridge = new DesktopHostBridge(shake) });
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        using var temp = new TempDir("game");
        var shot = temp.File("shot.png");
        // The host takes the loop at construction and the callback takes the host, so the callback
        // can only be attached once both exist.
        var loop = new StepLoop(world, stopAtFrame: frames);
        var host = new WindowHost(loop, shake, new HostOptions { Width = width, Height = height, ScreenshotPath = shot, Audio = false }, log);
        if (afterStep != null) loop.Stepped += () => afterStep(host);
        Assert.Equal(0, host.Run());
        // The picture is built before the temporary folder is disposed on return.
        return (world, new Picture(shot));
    }

    private static Rect RectOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(432, 720)]
    [InlineData(1280, 320)]
    public void A_new_knife_in_use_shows_both_marks_apart_on_a_tile_and_locked_tiles_stay_visible(int width, int height)
    {
        // Filled before Run, which loads the scene with it. Nothing is written for index 4, whose
        // tile serves below as the locked one.
        var save = new PreferenceStore(SaveKeys.storeOptions());
        save.SetText("kl_1", "false");
        save.SetText("kte_0", "2");
        save.SetText("kis_0", "false");
        save.SetText("kn", "1");
        var (world, pic) = Run(width, height, save, 12, host =>
        {
            // Clicked at frame 3 of 12, which leaves nine frames for the screen to open and be
            // drawn.
            if (host.World.Clock.FrameCount == 3) host.World.Find("KnivesButton")!.GetComponent<Button>()!.Click();
        });
        Assert.Equal((width, height), (pic.Width, pic.Height));
        Assert.True(world.Find("KnifeScreen")!.ActiveSelf, "the knife screen is open");
        var content = world.Find("KnifeContent")!.Transform;
        var cell = content.GetChild(1);
        var mark = RectOf(cell.GetChild(2).SceneObject);
        var equipped = RectOf(cell.GetChild(KnifeSceneManager.EquippedIndex).SceneObject);
        Assert.False(mark.Intersect(equipped).Width > 0 && mark.Intersect(equipped).Height > 0, $"{mark} overlaps {equipped}");

        var orange = Rgb(GameplayScene.Accent);
        var green = Rgb(GameplayScene.Good);
        // Channels run from 0 to 1, so 0.12 allows about 31 of 255 levels in a single channel.
        bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.12f;
        int Count(Rect r, Vector3 colour) => pic.Count(r, c => Near(c, colour));
        Assert.True(Count(mark, orange) > mark.Width * mark.Height * 0.3f, "the NEW mark is drawn");
        Assert.True(Count(equipped, green) > equipped.Width * equipped.Height * 0.3f, "the IN USE mark is drawn");
        Assert.Equal(0, Count(mark, green));
        Assert.Equal(0, Count(equipped, orange));

        // A locked knife's tile (its rounded corner's inside) against the screen's back just outside it.
        var locked = RectOf(content.GetChild(4).SceneObject);
        // Turns layout offsets into pixels: at a scale of 0.5 the tile is read 15 pixels in and 6
        // down, the back 2 pixels left of the edge.
        float scale = content.GetChild(4).SceneObject.GetComponent<RectTransform>()!.Scale;
        var tileColour = pic.At(locked.X + 30 * scale, locked.Y + 12 * scale);
        var backColour = pic.At(locked.X - 4 * scale, locked.Center.Y);
        Assert.True(Vector3.Distance(tileColour, backColour) > 0.05f, $"tile {tileColour * 255} against the back {backColour * 255}");
    }
}
