using System.Globalization;
using System.Text.RegularExpressions;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// The host prints one line per finished game. A player (or a script) who sees that line and then loses the
/// process must find the game in the save: the line may only be given once the save on disk holds it, and when
/// it cannot be, an error naming the folder comes first.
/// </summary>
public class ReportAfterSaveTests
{
    private static readonly Regex Line = new(@"^game over: level=(\d+) status=(\w+) stars=\d+ coins=([0-9.]+) ", RegexOptions.CultureInvariant);

    private sealed class Sink(Action<string> onLine) : IOutputSink
    {
        public void WriteLine(string line) => onLine(line);
    }

    // Through the store itself and through a wrapper: flushing goes through the interface, whatever implements it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_line_comes_after_the_save_holds_the_game(bool wrapped)
    {
        using var dir = new TempDir();
        var seen = new List<(string line, string diskLevel, string diskCoins)>();
        CountingPreferences? wrapper = null;
        using (var g = new AutoGame(dir.Path, new Sink(line =>
        {
            var onDisk = PreferenceStore.Open(dir.Path, new Log());
            seen.Add((line, onDisk.GetText("ln"), onDisk.GetText("c")));
        }), wrapped ? store => wrapper = new CountingPreferences(store) : null))
            Assert.True(g.Until(() => seen.Count >= 2, 12000), "fewer than two games ended");
        if (wrapped) Assert.True(wrapper!.TextWrites > 0);

        foreach (var (line, diskLevel, diskCoins) in seen)
        {
            var m = Line.Match(line);
            Assert.True(m.Success, line);
            int level = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            double coins = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.True(JsonText.TryRead(diskCoins, out double saved) && saved >= coins, $"\"{line}\" printed while the save holds coins {diskCoins}");
            int after = m.Groups[2].Value == "Won" ? level + 1 : level;
            Assert.True(JsonText.TryRead(diskLevel, out int savedLevel) && savedLevel >= after, $"\"{line}\" printed while the save holds level {diskLevel}");
        }
    }

    [Fact]
    public void A_game_that_cannot_be_saved_is_reported_as_an_error_naming_the_folder_before_its_line()
    {
        using var dir = new TempDir();
        var blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "where the data folder should be");
        var folder = Path.Combine(blocker, "chopbelt");
        var said = new List<string>();
        using var g = new AutoGame(folder, new Sink(line => said.Add("out: " + line)));
        g.Play.World.Log.AddSink(new ListSink(said));

        Assert.True(g.Until(() => g.GamesOver >= 1, 6000), "no game ended");
        int lineAt = said.FindIndex(l => l.StartsWith("out: game over:", StringComparison.Ordinal));
        Assert.True(lineAt > 0, string.Join("\n", said));
        Assert.StartsWith("error: This game is not saved: cannot write to " + folder, said[lineAt - 1]);
        Assert.True(g.Store.WriteFailed);
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) lines.Add("error: " + entry.Message);
        }
    }
}
