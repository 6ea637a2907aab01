using System.Text.RegularExpressions;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// A rename reaches the disk only with its folder: after each rename of the save or its backup into place the game
/// flushes the save folder, so a power cut cannot roll back a save the game said it kept. Seen with strace.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class FolderFlushTests
{
    [Fact]
    public void Every_rename_into_the_save_folder_is_followed_by_a_flush_of_the_folder()
    {
        using var tmp = new TempDir();
        var dir = Path.Combine(tmp.Path, "data");
        var trace = Path.Combine(tmp.Path, "trace.txt");
        var strace = Window.DisplayFixture.Which("strace") ?? throw new InvalidOperationException("apt-get install strace");
        using (var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "2400", "--data-dir", dir],
            [strace, "-f", "-qq", "-o", trace, "-e", "trace=rename,renameat,renameat2,openat,fsync"]))
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)) && game.ExitCode == 0, game.Describe());

        var lines = File.ReadAllLines(trace);
        var renamed = new Regex(@"^(\d+)\s+rename(?:at2?)?\(.*""" + Regex.Escape(dir) + @"/(prefs\.json(?:\.bak)?)""(?:, \d+)?\) = 0");
        int renames = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var m = renamed.Match(lines[i]);
            if (!m.Success) continue;
            renames++;
            var thread = m.Groups[1].Value;
            // The same thread then opens the folder itself and flushes what it opened, before the next write (the
            // backup's and the save's renames of one write share one flush).
            var opened = new Regex(@"^" + thread + @"\s+openat\(AT_FDCWD, """ + Regex.Escape(dir) + @""", O_RDONLY\) = (\d+)");
            string? fd = null;
            bool flushed = false;
            for (int j = i + 1; j < lines.Length && !flushed; j++)
            {
                if (!lines[j].StartsWith(thread, StringComparison.Ordinal)) continue;
                if (fd == null && opened.Match(lines[j]) is { Success: true } o) fd = o.Groups[1].Value;
                else if (fd != null && lines[j].Contains($"fsync({fd})", StringComparison.Ordinal) && lines[j].EndsWith("= 0", StringComparison.Ordinal)) flushed = true;
                // The next write begins: this one went unflushed.
                else if (lines[j].Contains("prefs.json.tmp\", O_WRONLY|O_CREAT", StringComparison.Ordinal)) break;
            }
            Assert.True(flushed, $"the rename on line {i + 1} ({lines[i]}) is not followed by a flush of {dir}");
        }
        // The first save, then at each game over the backup and the save.
        Assert.True(renames >= 3, $"only {renames} renames into {dir}");
    }
}
