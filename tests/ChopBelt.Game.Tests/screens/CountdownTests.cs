/*
 * Tests the Countdown component frame by frame in a live world. The constructor adds the
 * component, runs one step and subscribes handlers that write each event into a shared list, so
 * the tests can compare the order of events as well as their number. The tests then start a
 * countdown, step the world a set number of frames and read the labels, the remaining time and the
 * list. A start shows the full time and takes off the first frame at once, which is why the
 * expected remaining time is one frame ahead of the labels.
 */
using System.Globalization;
using ChopBelt.Engine.UI;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.Tests.screens;

public class CountdownTests : IDisposable
{
    /// <summary>
    /// Minutes, seconds and milliseconds: 9.983 s is written 00:09:983, while zero milliseconds
    /// show as just two digits.
    /// </summary>
    private const string Clock = "MM:SS:LL";
    /// <summary>
    /// The expected times count on each world step advancing the countdown by this much.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly GameFixture f = new();
    private readonly Countdown countdown;
    private readonly List<string> events = new();

    public CountdownTests()
    {
        countdown = f.World.CreateObject("Countdown").AddComponent<Countdown>();
        f.World.Step();
        countdown.OnCountdownStart += () => events.Add("start");
        // The remaining time is read inside the handler, so the entry holds the moment of the
        // alert. The invariant culture keeps the decimal point that the tests parse later.
        countdown.OnCountdownAlert += () => events.Add("alert " + countdown.getRemainingTime().ToString("0.000", CultureInfo.InvariantCulture));
        countdown.OnCountdownAlertTick += t => events.Add("tick " + t.ToString("0.000", CultureInfo.InvariantCulture));
        countdown.OnCountdownComplete += () => events.Add("complete");
    }

    /// <summary>
    /// The test framework builds a new instance for each test and disposes it afterwards, so
    /// neither the world nor the event list is carried over.
    /// </summary>
    public void Dispose() => f.Dispose();

    private Label label(string name = "Time") => f.World.CreateObject(name).AddComponent<Label>();

    private void frames(int n)
    {
        for (int i = 0; i < n; i++) f.World.Step();
    }

    [Fact]
    public void The_labels_show_the_full_time_at_once_then_the_time_before_each_frame()
    {
        var a = label();
        var b = label();
        Assert.True(countdown.startCountdown(10, Clock, new[] { a, b }));
        Assert.Equal("00:10:00", a.Text);
        Assert.Equal("00:10:00", b.Text);
        Assert.Equal(new[] { "start" }, events);
        frames(60);
        Assert.Equal("00:09:00", a.Text); // 10 s less 60 frames; the 61st is already taken off
        // The start and 60 steps make 61 deductions, leaving about 8.983 s while the label still
        // shows 9.
        Assert.Equal(10 - 61 * Dt, countdown.getRemainingTime(), 3);
        Assert.True(countdown.isRunning);
    }

    [Fact]
    public void A_time_of_zero_completes_one_frame_later_showing_zero()
    {
        var a = label();
        Assert.True(countdown.startCountdown(0, Clock, new[] { a }));
        Assert.Equal(new[] { "start" }, events);
        Assert.True(countdown.isRunning);
        frames(1);
        Assert.Equal(new[] { "start", "complete" }, events);
        Assert.Equal("00:00:00", a.Text);
        Assert.False(countdown.isRunning);
        // More frames add no event, so completion is raised once.
        frames(5);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void A_negative_time_completes_inside_the_start_and_a_handler_may_chain_the_next()
    {
        var a = label();
        var next = label("Next");
        bool chained = false;
        countdown.OnCountdownComplete += () =>
        {
            // The chained countdown would raise the same event on completing, so the flag stops
            // the handler from starting another each time.
            if (chained) return;
            chained = true;
            Assert.True(countdown.startCountdown(5, "SS", new[] { next }));
        };
        Assert.True(countdown.startCountdown(-1, Clock, new[] { a }));
        // The recording handler was subscribed first, so complete is listed before the start that
        // the second handler causes.
        Assert.Equal(new[] { "start", "complete", "start" }, events);
        Assert.Equal("00:00:00", a.Text);
        Assert.Equal("05", next.Text);

        // The chained countdown runs, and only it updates its label.
        Assert.True(countdown.isRunning);
        a.Text = "left alone";
        frames(70);
        // After 70 frames the label shows 5 - 70/60, about 3.83 s, cut down to whole seconds.
        Assert.Equal("03", next.Text);
        Assert.Equal("left alone", a.Text);
    }

    [Theory]
    [InlineData(3.5f, 1f, true, 3)]   // alert at 3.5 s, ticks near 2.5, 1.5 and 0.5 s
    [InlineData(3.5f, -1f, true, 0)]  // alert, no ticks
    [InlineData(-1f, 1f, false, 0)]  // alert off: no ticks whatever the interval
    [InlineData(0f, 1f, false, 0)]
    public void Alert_and_ticks(float alertBefore, float interval, bool alert, int ticks)
    {
        Assert.True(countdown.startCountdown(6, alertBefore, interval, Clock, Array.Empty<Label>()));
        // 400 frames are more than the 360 that 6 s need, so the countdown surely ends.
        frames(400);
        Assert.Equal(alert ? 1 : 0, events.Count(e => e.StartsWith("alert", StringComparison.Ordinal)));
        var tickValues = events.Where(e => e.StartsWith("tick", StringComparison.Ordinal)).Select(e => float.Parse(e[5..], CultureInfo.InvariantCulture)).ToList();
        Assert.True(ticks == tickValues.Count, string.Join(", ", events));
        // Ticks are expected one second apart from 2.5 s down, with 0.05 s, three frames, of
        // slack. A fourth would fall at -0.5 s, after the end.
        for (int i = 0; i < tickValues.Count; i++) Assert.Equal(2.5f - i, tickValues[i], 0.05f);
        Assert.Equal("complete", events[^1]);
        if (alert)
        {
            var at = float.Parse(events.First(e => e.StartsWith("alert", StringComparison.Ordinal))[6..], CultureInfo.InvariantCulture);
            // An alert can come up to one frame late, so for 3.5 s anything from about 3.483 is
            // accepted; the extra 0.0005 covers rounding to three decimals.
            Assert.InRange(at, alertBefore - Dt - 0.0005f, alertBefore + 0.0005f); // the first frame at or below it
        }
    }

    [Fact]
    public void The_shortest_form_never_alerts()
    {
        Assert.True(countdown.startCountdown(2, Clock, Array.Empty<Label>()));
        frames(200);
        Assert.Equal(new[] { "start", "complete" }, events);
    }

    [Fact]
    public void A_second_start_is_refused_but_switches_the_format()
    {
        var a = label();
        var b = label("Other");
        Assert.True(countdown.startCountdown(10, Clock, new[] { a }));
        Assert.False(countdown.startCountdown(20, 1, 1, "SS", new[] { b }));
        Assert.Equal("", b.Text);
        frames(1);
        // The running countdown keeps its own time and labels but writes in the new format: 9.983
        // s becomes 09.
        Assert.Equal("09", a.Text);
        Assert.Equal("", b.Text);
        Assert.Equal(new[] { "start" }, events);
        Assert.Equal(10 - 2 * Dt, countdown.getRemainingTime(), 3);
    }

    [Fact]
    public void Stop_raises_nothing_keeps_the_state_and_frees_the_labels()
    {
        var a = label();
        // The tick interval is shorter than a frame, so alert and ticks are well under way at the
        // stop and their silence afterwards means something.
        countdown.startCountdown(10, 9.9f, 0.01f, Clock, new[] { a });
        frames(30);
        var shown = a.Text;
        var left = countdown.getRemainingTime();
        int raised = events.Count;
        countdown.stopCountdown();
        frames(30);
        Assert.Equal(raised, events.Count);
        Assert.Equal(shown, a.Text);
        Assert.Equal(left, countdown.getRemainingTime());
        Assert.False(countdown.isRunning);

        // Stopping allows a new start. It is given no labels, so a change in the old one would
        // show that it was still registered.
        Assert.True(countdown.startCountdown(1, Clock, Array.Empty<Label>()));
        frames(2);
        Assert.Equal(shown, a.Text); // no longer registered
    }

    [Fact]
    public void A_handler_may_stop_the_countdown_that_raised_it()
    {
        var a = label();
        countdown.OnCountdownAlert += countdown.stopCountdown;
        // With so short an interval a tick would follow the alert almost at once, unless the stop
        // made in the handler took effect.
        countdown.startCountdown(2, 1, 0.001f, Clock, new[] { a });
        frames(200);
        Assert.DoesNotContain(events, e => e.StartsWith("tick", StringComparison.Ordinal) || e == "complete");
        Assert.False(countdown.isRunning);
        Assert.True(countdown.startCountdown(1, Clock, new[] { a }));
    }

    [Fact]
    public void Labels_can_be_added_and_removed_while_running()
    {
        var a = label();
        var b = label("Other");
        countdown.startCountdown(10, Clock, Array.Empty<Label>());
        countdown.registerUI(a);
        countdown.registerUI(b);
        countdown.registerUI(b);
        // Registering a label twice keeps two entries and each removal takes one, so b is still
        // updated until the second removal.
        countdown.deregisterUI(b); // the first of two goes
        frames(1);
        Assert.Equal("00:09:983", a.Text);
        Assert.Equal("00:09:983", b.Text);
        countdown.deregisterUI(b);
        frames(1);
        Assert.Equal("00:09:967", a.Text);
        // Label b keeps the text of its last registered frame, one frame behind a.
        Assert.Equal("00:09:983", b.Text);
    }

    [Fact]
    public void Bad_input_is_refused_or_defaulted_never_thrown()
    {
        // NaN is turned down before anything starts, so the countdown is still free for the calls
        // below.
        Assert.False(countdown.startCountdown(float.NaN, Clock, Array.Empty<Label>()));
        Assert.False(countdown.isRunning);
        var a = label();
        // A missing format falls back to one that shows 3 s as 00:03:00, and the null label does
        // not keep the good one from being written.
        Assert.True(countdown.startCountdown(3, null!, new[] { a, null! }));
        Assert.Equal("00:03:00", a.Text);
        // A running countdown refuses another start, so it is stopped before the missing label
        // list is tried.
        countdown.stopCountdown();
        Assert.True(countdown.startCountdown(3, Clock, null!));
        Assert.Equal(3, f.Log.Entries.Count(e => e.Level == Engine.Logging.LogLevel.Warning));
    }
}
