/*
 * Checks the text format of input recordings from both ends: what `InputRecorder` writes,
 * `InputReplayer` must read back unchanged, and malformed text must be refused with the number of
 * the bad line. Recordings are loaded from a file where writing, line ends or encoding matter, and
 * parsed from lines in memory otherwise. `ReadAll` gives the events at once, while `Feed` hands
 * them out step by step as a replay does, into an `EventLog` that gathers them for comparison.
 */
using System.Numerics;
using ChopBelt.Desktop.Input;
using ChopBelt.Desktop.Tests.Window;
using ChopBelt.Engine.Input;

namespace ChopBelt.Desktop.Tests.Input;

public sealed class InputRecordingTests
{
    [Fact]
    public void A_recording_reads_back_every_event_exactly()
    {
        using var temp = new TempDir("rec");
        // The recorder makes the folders it is written into.
        var path = temp.File("deeper", "r.txt");
        // Values such as 1/3 and 1e-7 would not survive being written with a few decimals. Steps
        // 4, 9 and 14 hold two events each, whose order must be kept.
        InputEvent[] events =
        {
            InputEvent.Resize(1, 1280, 720),
            new(3, InputKind.Press, 0, new Vector2(640.25f, 359.1f)),
            new(4, InputKind.Move, 0, new Vector2(1f / 3, 1e-7f)),
            new(4, InputKind.Wheel, 0, new Vector2(3, 4), Amount: -1.5f),
            new(9, InputKind.Release, 0, new Vector2(-2, 7)),
            new(9, InputKind.Press, FingerIds.Key, new Vector2(8, 8), IgnoresWidgets: true),
            new(12, InputKind.Release, FingerIds.Key, new Vector2(8, 8)),
            InputEvent.Navigate(14, Engine.Input.NavigationAction.Down),
            InputEvent.Navigate(14, Engine.Input.NavigationAction.Submit),
            InputEvent.Fullscreen(20, on: true),
            InputEvent.Fullscreen(31, on: false),
            InputEvent.Key(33, 'K'),
            InputEvent.PadButton(34, PadButtons.X),
        };
        // The block closes the recorder before the file is loaded below.
        using (var rec = new InputRecorder(path, seed: -77))
        {
            // The assists and the first start's offer go in ahead of the events, since the parser
            // refuses them after one.
            rec.WriteStart([("auto_stop", 1), ("input_cooldown", 350)], firstStartOffered: true);
            foreach (var e in events) rec.Feed(e);
            // The end is a step of its own, later than the last event at 34, so a replay knows how
            // long the run went on after the input stopped.
            rec.Finish(40);
        }
        var back = InputReplayer.Load(path);
        Assert.Equal(-77, back.Seed);
        Assert.Equal(40, back.EndFrame);
        // Compares whole events, so the step, kind, finger, position, wheel amount and widget flag
        // must all match exactly.
        Assert.Equal(events, back.ReadAll());
        Assert.Equal([("auto_stop", 1), ("input_cooldown", 350)], back.Assists);
        Assert.True(back.FirstStartOffered);
        // One from before assists names none, and offered nothing.
        var old = InputReplayer.Parse(["chopbelt-input 1", "seed 4", "3 press 0 1 1", "9 end"]);
        Assert.Empty(old.Assists);
        Assert.False(old.FirstStartOffered);

        var fed = new EventLog();
        // `Feed` hands over the events up to the given step that have not been fed yet. Step 3
        // brings the first two, and step 10 adds the four of steps 4 and 9 to the same log, making
        // six. Having called `ReadAll` before does not use them up.
        back.Feed(3, fed);
        Assert.Equal(events[..2], fed.Events);
        back.Feed(10, fed);
        Assert.Equal(events[..6], fed.Events);
    }

    /// <summary>
    /// Line numbers count from 1 with the header as the first, so a fault in the line right after
    /// it is reported as `:2:`. Several cases sit just outside a range, such as finger 64 or
    /// gamepad button 18, while key 200 lies inside its range and is still no key. A change to a
    /// limit or a wording in the parser has to be followed here.
    /// </summary>
    [Theory]
    [InlineData("", "not an input recording")]
    [InlineData("chopbelt-input 1\n3 jump 0 1 1", ":2: unknown event 'jump'")]
    [InlineData("chopbelt-input 1\n3 press 0 1", ":2: 'press' takes 3 values")]
    [InlineData("chopbelt-input 1\n3 release 0 1 1 ignore", ":2: 'release' takes 3 values")]
    [InlineData("chopbelt-input 1\n3 press 0 1 NaN", ":2: 'NaN' is not a number")]
    [InlineData("chopbelt-input 1\n3 press -1 1 1", ":2: a finger id runs from 0 to 63, not -1")]
    [InlineData("chopbelt-input 1\n3 press 64 1 1", ":2: a finger id runs from 0 to 63")]
    [InlineData("chopbelt-input 1\n3 move 0 1e9 1", ":2: a position runs from -65536 to 65536")]
    [InlineData("chopbelt-input 1\n0 press 0 1 1", ":2: a line starts with its step number (1 to 2147483647)")]
    [InlineData("chopbelt-input 1\n99999999999 end", ":2: a line starts with its step number")]
    [InlineData("chopbelt-input 1\n4 press 0 1 1\n3 release 0 1 1", ":3: step 3 comes after step 4")]
    [InlineData("chopbelt-input 1\n5 end\n6 press 0 1 1", ":3: events after the end")]
    [InlineData("chopbelt-input 1\n5 end 9", ":2: 'end' takes 0 values")]
    [InlineData("chopbelt-input 1\n5 back now", ":2: 'back' takes 0 values")]
    [InlineData("chopbelt-input 1\nseed x", ":2: seed needs one integer")]
    [InlineData("chopbelt-input 1\nseed 1\nseed 2", ":3: a second seed line")]
    [InlineData("chopbelt-input 1\n3 press 0 1 1\nseed 4", ":3: the seed comes before the events")]
    [InlineData("chopbelt-input 1\n3 press 0 1 1\nassist auto_stop 1", ":3: the assists come before the events")]
    [InlineData("chopbelt-input 1\nassist auto_stop 1\nassist auto_stop 0", ":3: a second line for the assist auto_stop")]
    [InlineData("chopbelt-input 1\nassist Auto 1", ":2: an assist line names a stored key")]
    [InlineData("chopbelt-input 1\nassist auto_stop", ":2: an assist line names a stored key")]
    [InlineData("chopbelt-input 1\nassist auto_stop on", ":2: an assist line names a stored key")]
    [InlineData("chopbelt-input 1\nfirst-start yes", ":2: first-start takes the one word offered")]
    [InlineData("chopbelt-input 1\n3 press 0 1 1\nfirst-start offered", ":3: the first start's line comes before the events")]
    [InlineData("chopbelt-input 1\n5 resize -5 -5", ":2: a width runs from 320 to 8192, not -5")]
    [InlineData("chopbelt-input 1\n5 resize 2147483647 2147483647", ":2: a width runs from 320 to 8192")]
    [InlineData("chopbelt-input 1\n5 resize 0 0", ":2: a width runs from 320 to 8192, not 0")]
    [InlineData("chopbelt-input 1\n5 resize 100000 100000", ":2: a width runs from 320 to 8192")]
    [InlineData("chopbelt-input 1\n5 resize 1280 100", ":2: a height runs from 180 to 8192, not 100")]
    [InlineData("chopbelt-input 1\n5 resize 1280.5 720", ":2: '1280.5' is not a whole number")]
    [InlineData("chopbelt-input 1\n3 wheel 1 1 0", ":2: a wheel turn of 0 is no event")]
    [InlineData("chopbelt-input 1\n3 wheel 1 1 5000", ":2: a wheel turn runs from -1000 to 1000")]
    [InlineData("chopbelt-input 1\n3 nav sideways", ":2: 'sideways' is no menu step")]
    [InlineData("chopbelt-input 1\n3 nav", ":2: 'nav' takes 1 values")]
    [InlineData("chopbelt-input 1\n3 fullscreen", ":2: 'fullscreen' takes 1 values")]
    [InlineData("chopbelt-input 1\n3 fullscreen 1", ":2: '1' is not on or off")]
    [InlineData("chopbelt-input 1\n3 key", ":2: 'key' takes 1 values")]
    [InlineData("chopbelt-input 1\n3 key 999", ":2: a key code runs from 1 to 348, not 999")]
    [InlineData("chopbelt-input 1\n3 key 200", ":2: 200 is no key's code")]
    [InlineData("chopbelt-input 1\n3 pad 18", ":2: a gamepad button code runs from 1 to 17, not 18")]
    [InlineData("chopbelt-input 1\n3 pad A", ":2: 'A' is not a whole number")]
    public void A_malformed_recording_is_refused_naming_the_line(string text, string message)
    {
        // Splitting an empty string gives one empty line, so the first case tests a missing header
        // and not an empty list. The name passed in is only for the message, which then starts
        // like `r.txt:2:`.
        var ex = Assert.Throws<FormatException>(() => InputReplayer.Parse(text.Split('\n'), "r.txt"));
        // Looks for a part of the message, so a case may give just its beginning.
        Assert.Contains(message, ex.Message);
    }

    // Kept as its bytes and read line by line as it plays: every way a text file may end its lines or mark its
    // encoding reads as one, and a bad line is still named by its number.
    [Theory]
    [InlineData("\n", "utf-8")]
    [InlineData("\r\n", "utf-8")]
    [InlineData("\r", "utf-8")]
    [InlineData("\r\n", "utf-8 with its mark")]
    [InlineData("\n", "utf-16")]
    public void A_recording_reads_the_same_whatever_its_line_ends_and_encoding(string newline, string encoding)
    {
        // The blank line, the note and the spaces around the release must change nothing in the
        // events read.
        string[] lines = ["chopbelt-input 1", "seed 5", "", "# a note", "2 press 0 10 20", "2 move 0 11 20", "  7 release 0 11 20  ", "9 end"];
        // `Encoding.Unicode` is little-endian UTF-16, and `WriteAllText` puts its byte order mark
        // first, as it does for `UTF8Encoding(true)`. The plain UTF-8 case has no mark to go by.
        var enc = encoding switch { "utf-16" => (System.Text.Encoding)System.Text.Encoding.Unicode, "utf-8 with its mark" => new System.Text.UTF8Encoding(true), _ => new System.Text.UTF8Encoding(false) };
        using var temp = new TempDir("rec");
        var path = temp.File("r.rec");
        File.WriteAllText(path, string.Join(newline, lines) + newline, enc);
        var back = InputReplayer.Load(path);
        // The last event is at step 7 and the end at step 9, two values the replayer keeps apart.
        Assert.Equal((5, 9L, 7L), (back.Seed, back.EndFrame, back.LastEventFrame));
        InputEvent[] events = [new(2, InputKind.Press, 0, new Vector2(10, 20)), new(2, InputKind.Move, 0, new Vector2(11, 20)), new(7, InputKind.Release, 0, new Vector2(11, 20))];
        Assert.Equal(events, back.ReadAll());
        var fed = new EventLog();
        back.Feed(1, fed);
        Assert.Empty(fed.Events);
        // No event has step 6, so this brings the two of step 2 and leaves the release of step 7
        // waiting.
        back.Feed(6, fed);
        Assert.Equal(events[..2], fed.Events);
        // A step far past the end gives what is left and nothing more.
        back.Feed(100, fed);
        Assert.Equal(events, fed.Events);

        File.WriteAllText(path, string.Join(newline, lines.Take(5).Append("3 jump")) + newline, enc);
        Assert.Contains("r.rec:6: unknown event 'jump'", Assert.Throws<FormatException>(() => InputReplayer.Load(path)).Message);
    }

    // A frame brings a handful of events; a file that puts millions in one step would only fill the memory of the
    // step that takes them.
    [Fact]
    public void A_step_holds_at_most_1024_events()
    {
        var lines = new List<string> { "chopbelt-input 1" };
        // Fills step 1 exactly to the limit. The event of step 2 is then still accepted, since the
        // count starts again with each step.
        lines.AddRange(Enumerable.Repeat("1 back", InputRecording.MaxEventsPerStep));
        lines.Add("2 back");
        Assert.Equal(InputRecording.MaxEventsPerStep + 1, InputReplayer.Parse(lines).ReadAll().Count);
        lines.Insert(1, "1 back");
        Assert.Contains($":{InputRecording.MaxEventsPerStep + 2}: more than 1024 events in step 1",
            Assert.Throws<FormatException>(() => InputReplayer.Parse(lines, "r.txt")).Message);
    }
}
