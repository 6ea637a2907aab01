using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Tests.Window;

namespace ChopBelt.Desktop.Tests.Input;

public sealed class PointerTrackerTests
{
    /// <summary>
    /// Frames of raylib button state as "pressed,released,down" letters: P pressed, R released, D down, - none.
    /// The result lists the fed events as kind letters with their frame.
    /// </summary>
    [Theory]
    [InlineData("PD D D R", "press@1 release@4")]          // held over frames
    [InlineData("R", "press@1 release@1")]                 // tap seen only as its release
    [InlineData("PR", "press@1 release@1")]                // both seen in one frame
    [InlineData("D D R", "press@1 release@3")]             // already down when the window got it
    [InlineData("PD RPD R", "press@1 release@2 press@2 release@3")] // up and down again inside a frame
    [InlineData("PD - -", "press@1 release@2")]            // the release never came: let go when not down
    [InlineData("- - -", "")]
    public void Button_state_per_frame_becomes_presses_and_releases(string frames, string expected)
    {
        var tracker = new PointerTracker(FingerIds.Mouse, ignoresWidgets: false);
        var log = new EventLog();
        var states = frames.Split(' ');
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            tracker.Update(i + 1, s.Contains('P'), s.Contains('R'), s.Contains('D'), new Vector2(5, 5), log);
        }
        Assert.Equal(expected, Describe(log));
    }

    [Fact]
    public void Exact_transitions_keep_a_quick_tap_and_only_start_over_the_window()
    {
        var tracker = new PointerTracker(FingerIds.Mouse, ignoresWidgets: false);
        var log = new EventLog();
        tracker.Apply(1, new List<bool> { true, false }, new Vector2(10, 10), overWindow: true, log);
        tracker.Apply(2, new List<bool> { true }, new Vector2(10, 10), overWindow: false, log);
        tracker.Apply(3, new List<bool> { false }, new Vector2(10, 10), overWindow: false, log);
        tracker.Apply(4, new List<bool> { true }, new Vector2(10, 10), overWindow: true, log);
        tracker.Apply(5, new List<bool>(), new Vector2(12, 10), overWindow: true, log);
        tracker.Apply(6, new List<bool> { false }, new Vector2(400, 10), overWindow: false, log);
        Assert.Equal("press@1 release@1 press@4 move@5 move@6 release@6", Describe(log));
        Assert.Equal(new Vector2(400, 10), log.Events[^1].Position);
    }

    [Fact]
    public void The_space_finger_is_marked_as_ignoring_widgets()
    {
        var tracker = new PointerTracker(FingerIds.Key, ignoresWidgets: true);
        var log = new EventLog();
        tracker.Update(1, true, false, true, Vector2.Zero, log);
        var press = Assert.Single(log.Events);
        Assert.True(press.IgnoresWidgets);
        Assert.Equal(FingerIds.Key, press.Finger);
    }

    private static string Describe(EventLog log) =>
        string.Join(" ", log.Events.ConvertAll(e => $"{e.Kind.ToString().ToLowerInvariant()}@{e.Frame}"));
}
