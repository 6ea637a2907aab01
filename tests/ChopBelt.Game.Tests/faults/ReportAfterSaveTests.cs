using System.Globalization;
using System.Text.RegularExpressions;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// The host prints one line per finished game. A player (or a script) who sees that line and then loses the
/// process must find the game in the save: the line may only be given once the save on disk holds it.
/// </summary>
public class ReportAfterSaveTests
{
    private static readonly Regex Line = new(@"^game over: level=(\d+) status=(\w+) stars=\d+ coins=([0-9.]+) ", RegexOptions.CultureInvariant);

    [Fact]
    public void The_game_over_line_comes_after_the_save_holds_the_game()
    {
        using var dir = new TempDir();
        var seen = new List<(string line, string diskLevel, string diskCoins)>();
        var previous = GameplayManager.gameOverReport;
        try
        {
            using var g = new AutoGame(dir.Path);
            GameplayManager.gameOverReport = line =>
            {
                var log = new Log();
                var onDisk = PreferenceStore.Open(dir.Path, log);
                seen.Add((line, onDisk.GetText("ln"), onDisk.GetText("c")));
            };
            Assert.True(g.Until(() => seen.Count >= 2, 12000), "fewer than two games ended");
        }
        finally
        {
            GameplayManager.gameOverReport = previous;
        }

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
}
