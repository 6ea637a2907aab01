using System.Numerics;
using ChopBelt.Game.content;
using Xunit.Abstractions;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// With the settings as they come, nothing the game shows flashes more than three times a second over a quarter
/// of the screen: not the chopping, not a strike board's hit, not a loss. Counted on every frame the window draws,
/// 60 a second, at 1280x720.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FlashTests
{
    /// <summary>Less than a quarter of the screen may go over the threshold.</summary>
    public const float MostShare = 0.25f;
    private static readonly Vector3 Open = new(640, 400, 0);
    private readonly ITestOutputHelper _out;

    public FlashTests(DisplayFixture display, ITestOutputHelper output)
    {
        _ = display;
        _out = output;
    }

    [Fact]
    public void Chopping_a_board_hit_and_a_loss_stay_under_the_flash_threshold_with_the_settings_as_they_come()
    {
        using var w = new GameWindow(1280, 720);
        FlashMeter? meter = null;
        Pixels? last = null;
        w.Host.FrameDrawn = (rgba, width, height) =>
        {
            meter?.Add(rgba, width, height);
            if (meter != null && meter.Frames % 30 == 1) last = new Pixels(rgba, width, height);
        };
        var readings = new List<(string What, FlashMeter Meter, Pixels? Last)>();
        void measure(string what, float seconds)
        {
            meter = new FlashMeter();
            w.Seconds(seconds);
            readings.Add((what, meter, last));
            meter = null;
        }

        w.Click("PlayButton");
        w.Seconds(2.5f);
        w.World.Touch.Press(1, Open, ignoresWidgets: true);
        measure("chopping", 2f);
        // Just short of a quarter of the goal: the next slices cut reach the milestone, with its glow and callout.
        for (int i = 0; i < 200 && w.Game.slicesCount.Values.Sum() < 11; i++) w.Game.cutSlice(Game.foundation.Vegetable.Carrot);
        measure("a milestone", 2f);

        var board = Bring(w, SharedContent.instance!.prefab_StrikeBoard!);
        measure("a board hit", 2f);
        w.World.Touch.Release(1, Open);
        w.World.Destroy(board);
        w.Seconds(1.2f);

        w.World.Touch.Press(1, Open, ignoresWidgets: true);
        w.Seconds(0.3f);
        Bring(w, SharedContent.instance!.prefab_Spikes!);
        Assert.True(w.Game.isGameOver, "the spikes lost the game");
        measure("a loss", 3f);
        w.World.Touch.Release(1, Open);

        var report = readings.Select(r =>
            $"{r.What,-12} over the threshold {r.Meter.OverShare,7:P1} of the screen, flashed at least once {r.Meter.FlashedShare,7:P1} ({r.Meter.Frames} frames)").ToList();
        foreach (var line in report) _out.WriteLine(line);
        ReadableTextTests.Keep("flashes.txt", report);
        if (Environment.GetEnvironmentVariable("CHOPBELT_MEASURE_DIR") is { Length: > 0 } dir)
            foreach (var r in readings)
                if (r.Last != null) r.Meter.Map(r.Last).SavePng(Path.Combine(dir, "flashes-" + r.What.Replace(' ', '-') + ".png"));
        foreach (var r in readings)
            Assert.True(r.Meter.OverShare < MostShare, $"{r.What}: {r.Meter.OverShare:P1} of the screen flashes more than three times a second");
    }

    /// <summary>Brings a hazard into the knife from just upstream of it, as the belt would, while the chop is held.</summary>
    private static Engine.Core.SceneObject Bring(GameWindow w, Engine.Core.SceneObject template)
    {
        var o = w.World.Instantiate(template, new Vector3(0.6f, 0, 0), System.Numerics.Quaternion.Identity);
        w.Steps(1);
        o.Transform.LocalPosition = Vector3.Zero;
        w.Steps(1);
        return o;
    }
}
