/*
 * Checks that a back press and a wheel turn, fed as events, have their effect in a real world once
 * it steps. The back press is also sent through a recorder and a replayer, with Collect gathering
 * what the replay hands out.
 */
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.UI;

namespace ChopBelt.Desktop.Tests.Input;

public class WorldInputTests
{
    [Fact]
    public void Escape_reaches_the_back_key_and_survives_a_recording()
    {
        var world = new World();
        world.Input.Feed(InputEvent.Back(3));
        // Feeding only queues the event; the count moves when the world steps. The event's frame
        // number of 3 does not hold it back from the first step.
        Assert.Equal(0, world.Back.PressCount);
        world.Step();
        Assert.Equal(1, world.Back.PressCount);

        var path = Path.Combine(Path.GetTempPath(), "chopbelt-back-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using (var rec = new InputRecorder(path, seed: 5))
            {
                rec.Feed(InputEvent.Back(7));
                rec.Finish(9);
            }
            var replay = InputReplayer.Load(path);
            var log = new List<InputEvent>();
            // Asks frame by frame, as a host would, up to the end frame of 9. The event must come
            // out still marked with frame 7.
            for (long f = 1; f <= 9; f++) replay.Feed(f, new Collect(log));
            Assert.Contains(log, e => e.Kind == InputKind.Back && e.Frame == 7);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = canvas.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.Size = Vector2.Zero;
        var view = world.CreateObject("View", canvas.Transform);
        var vr = view.AddComponent<RectTransform>();
        vr.AnchorMin = Vector2.Zero; vr.AnchorMax = Vector2.One; vr.Size = Vector2.Zero;
        var scroll = view.AddComponent<ScrollView>();
        var content = world.CreateObject("Content", view.Transform);
        var cr = content.AddComponent<RectTransform>();
        // The content is 3000 high and the view fills the screen, so there is something to scroll.
        cr.AnchorMin = new Vector2(0, 0); cr.AnchorMax = new Vector2(1, 0); cr.Pivot = new Vector2(0.5f, 0); cr.Size = new Vector2(0, 3000);
        world.Step();
        // The first step has to lay out the view. Y is 1 at the top, so turning the wheel down by
        // 3 must bring it below 1.
        Assert.Equal(1f, scroll.NormalizedPosition.Y);
        world.Input.Feed(new InputEvent(2, InputKind.Wheel, FingerIds.Mouse, new Vector2(640, 360), Amount: -3));
        world.Step();
        Assert.True(scroll.NormalizedPosition.Y < 1f);
    }

    private sealed class Collect : IInputSink
    {
        private readonly List<InputEvent> _into;
        public Collect(List<InputEvent> into) => _into = into;
        public void Feed(in InputEvent e) => _into.Add(e);
    }
}
