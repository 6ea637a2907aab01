/*
 * Checks what RunLog writes to its folder, what it keeps in memory, and how StandardStreams.Lines
 * cuts a stream into lines. A log is made with a header, attached to a folder, given lines and
 * closed; lines given before Attach are held and come out first. The tests read the files back
 * from a TempDir of their own, so what they count there comes from their own runs.
 */
using ChopBelt.Desktop.Runtime;
using ChopBelt.Desktop.Tests.Faults;

namespace ChopBelt.Desktop.Tests.Runtime;

public class RunLogTests
{
    /// <summary>
    /// One whole life of a log. Called without lines it is a quiet run, which has only its header.
    /// </summary>
    private static void Run(string folder, params string[] lines)
    {
        var log = new RunLog("header");
        log.Attach(folder);
        foreach (var line in lines) log.WriteLine(line);
        log.Close();
    }

    [Fact]
    public void Lines_said_before_the_folder_is_known_come_first_and_the_errors_are_kept_for_a_message()
    {
        using var dir = new TempDir();
        var log = new RunLog("chopbelt 9.9 run");
        log.WriteLine("chopbelt: early");
        log.WriteLine("warning: a warning");
        Assert.False(File.Exists(RunLog.NameOf(dir.Path, 0)));
        log.Attach(dir.Path);
        log.WriteLine("error: late");
        log.Close();
        // A line after Close is dropped without an exception: the file read below ends with the
        // late error.
        log.WriteLine("after the close");

        Assert.Equal(["chopbelt 9.9 run", "chopbelt: early", "warning: a warning", "error: late"], File.ReadAllLines(RunLog.NameOf(dir.Path, 0)));
        // Errors and the program's own lines are kept; the header and the warning are not.
        Assert.Equal(["chopbelt: early", "error: late"], log.Problems);
        Assert.True(log.Written);
        Assert.Equal(Path.Combine(dir.Path, "chopbelt.log"), log.Path);
    }

    [Fact]
    public void The_last_runs_that_said_something_are_kept_newest_first_and_a_quiet_run_leaves_them_alone()
    {
        using var dir = new TempDir();
        for (int i = 1; i <= 5; i++) Run(dir.Path, $"run {i}");
        Run(dir.Path);

        // Ordinal order puts "chopbelt.1.log" before "chopbelt.log", because '1' sorts before 'l'.
        Assert.Equal(["chopbelt.1.log", "chopbelt.2.log", "chopbelt.log"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Age 0 holds run 5, age 1 run 4 and age 2 run 3. Had the quiet run moved the files along,
        // each would be one age off.
        for (int age = 0; age < RunLog.KeptRuns; age++)
            Assert.Equal(["header", $"run {5 - age}"], File.ReadAllLines(RunLog.NameOf(dir.Path, age)));
    }

    [Fact]
    public void A_run_that_says_a_great_deal_stops_its_log_at_the_bound_and_says_so()
    {
        using var dir = new TempDir();
        // These lines come to about 870,000 bytes, which has to be more than RunLog.MaxBytes for
        // the bound to be reached.
        Run(dir.Path, Enumerable.Range(0, 20_000).Select(i => $"warning: the same thing again, number {i}").ToArray());

        var file = new FileInfo(RunLog.NameOf(dir.Path, 0));
        // The lower limit catches a log that stops far too early.
        Assert.InRange(file.Length, RunLog.MaxBytes / 2, RunLog.MaxBytes);
        var lines = File.ReadAllLines(file.FullName);
        Assert.Equal("warning: the same thing again, number 0", lines[1]);
        Assert.Contains("stops here", lines[^1]);
    }

    public static TheoryData<string> Folders => new() { "missing", "under a regular file", "inside /proc" };

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_folder_it_cannot_write_costs_the_log_and_nothing_else(string place)
    {
        using var dir = new TempDir();
        // "missing" needs two levels of folders made, a folder cannot be made beneath a regular
        // file, and /proc takes no new folders.
        var folder = place switch
        {
            "missing" => Path.Combine(dir.Path, "not", "yet"),
            "under a regular file" => Path.Combine(dir.Path, "file", "chopbelt"),
            _ => "/proc/chopbelt-" + Guid.NewGuid().ToString("N"),
        };
        File.WriteAllText(Path.Combine(dir.Path, "file"), "in the way");
        var log = new RunLog("header");
        log.Attach(folder);
        log.WriteLine("error: something");
        log.WriteLine("error: something more");
        log.Close();

        // The errors stay in memory even where no file could be written.
        Assert.Equal(["error: something", "error: something more"], log.Problems);
        Assert.Equal(place == "missing", log.Written);
        if (place == "missing") Assert.Equal(["header", "error: something", "error: something more"], File.ReadAllLines(RunLog.NameOf(folder, 0)));
    }

    [Fact]
    public void Standard_error_reaches_the_log_line_by_line_however_it_is_written()
    {
        var lines = new List<string>();
        var passed = new StringWriter();
        var tee = new StandardStreams.Lines(passed, lines.Add);
        tee.Write("warning: in ");
        tee.Write('t');
        // The count of 12 covers the whole array: "wo", the two characters of the line break, and
        // "error: b". The \r\n ends one line and must not give an empty second one.
        tee.Write("wo\r\nerror: b".ToCharArray(), 0, 12);
        tee.WriteLine();
        tee.WriteLine("chopbelt: c");
        // Without a line end this is passed on but not reported as a line.
        tee.Write("unfinished");

        Assert.Equal(["warning: in two", "error: b", "chopbelt: c"], lines);
        // The text goes through unchanged: the \r\n stays as written, and WriteLine adds the inner
        // writer's own line end.
        Assert.Equal("warning: in two\r\nerror: b" + passed.NewLine + "chopbelt: c" + passed.NewLine + "unfinished", passed.ToString());
    }
}
