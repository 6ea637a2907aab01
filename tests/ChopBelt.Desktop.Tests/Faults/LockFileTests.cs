using System.Text;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Desktop.Tests.Faults;

/// <summary>
/// The one-game-per-folder lock never switches itself off. A lock file this user may read but not write still
/// locks; one that cannot be opened at all leaves the game playing without saving, after one warning naming the
/// folder and why, with an error before each game-over line and exit status 1, and the save as it was.
/// Root may open any file, so as root the game runs as nobody on a folder of nobody's with a lock file of root's.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class LockFileTests
{
    private static readonly bool Root = Environment.UserName == "root";
    private static readonly byte[] Save = Encoding.UTF8.GetBytes("{\"text\":{\"c\":\"35.0\",\"ln\":\"0\"},\"int\":{}}\n");

    public static TheoryData<string, bool> LockFiles => new()
    {
        { "a directory", false },
        { "a file this user may not read", false },
        { "a file this user may read but not write", true },
        // Named for what it is, not as a folder another game holds.
        { "not there, in a folder this user may not write", false },
        { "on a file system that takes no locks", false },
    };

    [Theory]
    [MemberData(nameof(LockFiles))]
    public void A_lock_file_that_cannot_be_written_still_locks_and_one_that_cannot_be_opened_saves_nothing(string lockFile, bool saves)
    {
        using var tmp = new TempDir();
        var dir = Path.Combine(tmp.Path, "data");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), Save);
        var lockPath = Path.Combine(dir, DataFolderLock.FileName);
        bool folderReadOnly = lockFile.Contains("may not write"), noLocks = lockFile.Contains("no locks");
        if (lockFile == "a directory") Directory.CreateDirectory(lockPath);
        else if (folderReadOnly || noLocks) { }
        else
        {
            File.WriteAllText(lockPath, "");
            // Root's own 0600 file is unreadable to nobody; a user's own file reads as its mode says.
            const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            File.SetUnixFileMode(lockPath, !lockFile.Contains("not read") ? readOnly : Root ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);
        }
        List<string> asUser = [];
        if (Root)
        {
            foreach (var p in new[] { dir, Path.Combine(dir, PreferenceStore.FileName) }) Chown(p, folderReadOnly ? "root:root" : "nobody:nogroup");
            asUser = ["setpriv", "--reuid=nobody", "--regid=nogroup", "--clear-groups"];
        }
        const UnixFileMode readAndEnter = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        if (folderReadOnly) File.SetUnixFileMode(dir, readAndEnter);
        if (noLocks) asUser.InsertRange(0, Strace.Failing("flock", "ENOLCK"));
        var env = new Dictionary<string, string?> { ["HOME"] = tmp.Path };
        // Standard error into standard output, so the order of the lines shows.
        List<string> merged = [.. asUser, "sh", "-c", "exec \"$0\" \"$@\" 2>&1"];

        if (!saves)
        {
            using var game = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "2400", "--data-dir", dir], merged, environment: env);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not finish 2400 frames in a minute");
            var lines = game.Output;
            Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}\n{game.Describe()}");
            var warning = Assert.Single(lines, l => l.StartsWith("warning: The save folder", StringComparison.Ordinal));
            Assert.Contains(dir, warning);
            var cause = folderReadOnly ? "is read-only" : "cannot be locked";
            Assert.Contains(cause, warning);
            Assert.Contains(lockFile == "a directory" ? "is a directory" : noLocks ? "did not lock" : "denied", warning);
            var overs = Enumerable.Range(0, lines.Length).Where(i => lines[i].StartsWith("game over:", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(overs);
            foreach (var i in overs) Assert.StartsWith($"error: This game is not saved: the save folder {dir} {cause}", lines[i - 1]);
            Assert.Equal(Save, File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName)));
            Assert.Equal(folderReadOnly ? [PreferenceStore.FileName] : [PreferenceStore.FileName, DataFolderLock.FileName],
                Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
            if (folderReadOnly) File.SetUnixFileMode(dir, readAndEnter | UnixFileMode.UserWrite);
            return;
        }

        // Held for reading, it keeps a second game out, and the first one saves.
        using var lineSeen = new ManualResetEventSlim();
        using var first = GameProcess.Start(["--headless", "--autoplay", "--seed", "3", "--frames", "100000000", "--data-dir", dir], asUser.Count > 0 ? asUser : null,
            beforeStart: g => g.OutputLine += line => { if (line.StartsWith("game over:", StringComparison.Ordinal)) lineSeen.Set(); }, environment: env);
        Assert.True(lineSeen.Wait(TimeSpan.FromSeconds(30)), $"the first game never finished a game\n{first.Describe()}");
        using var second = GameProcess.Start(["--headless", "--frames", "60", "--data-dir", dir], asUser.Count > 0 ? asUser : null, environment: env);
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("in use", Assert.Single(second.Errors));
        Assert.DoesNotContain(first.Errors, l => l.StartsWith("warning:", StringComparison.Ordinal) && !l.Contains("First register text"));
        first.Kill();
        first.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.Contains("\"ln\": \"1\"", File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)));
    }

    private static void Chown(string path, string owner)
    {
        using var p = System.Diagnostics.Process.Start("chown", [owner, path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
