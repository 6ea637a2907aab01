using System.Security.Cryptography;
using System.Text;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// A save the player made a symbolic link (to keep it with other files, say) stays a link: each write goes to the
/// file it points at. Every other file of the folder (the backup, the temporary files, the lock, the copies set
/// aside) is the game's own: a link in its place is replaced, never written through, and nothing beside a linked
/// save's target is deleted. Each case runs the game as a start does (the folder locked, then the save opened), wins
/// a game, and is judged: nothing outside the folder written or deleted but the linked save and its lock, the win on
/// disk, and a clean next start.
/// </summary>
public class LinkedSaveTests
{
    private static readonly byte[] Start = Encoding.UTF8.GetBytes("{\"text\":{\"c\":\"35.0\",\"ln\":\"0\"},\"int\":{}}\n");
    // Someone else's files, that links in the folder lead to.
    private static readonly byte[] Theirs = Encoding.UTF8.GetBytes("not the game's\n");

    /// <summary>The folder, the place outside it, and what a case may change out there.</summary>
    private sealed class Layout(string root)
    {
        public readonly string Folder = Path.Combine(root, "folder");
        public readonly string Outside = Path.Combine(root, "outside");
        public readonly List<string> MayChange = new();
        public string In(string name) => Path.Combine(Folder, name);
        public string Out(string name) => Path.Combine(Outside, name);
    }

    public static TheoryData<string> Cases => new()
    {
        "the save linked to a file outside",
        "the save linked to the backup beside it",
        "the backup linked to a file outside",
        "a file outside where a linked save's temporary file went",
        "the temporary files linked outside",
        "a dangling lock link",
        "the copy set aside of a repaired save, its temporary file linked outside",
        "two folders linked to one save",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_in_the_folder_writes_nothing_outside_it_and_the_won_game_is_saved(string @case)
    {
        using var dir = new TempDir();
        var l = new Layout(dir.Path);
        Directory.CreateDirectory(l.Folder);
        Directory.CreateDirectory(l.Outside);
        string? other = null;
        var start = Start;
        switch (@case)
        {
            case "the save linked to a file outside":
                File.WriteAllBytes(l.Out("my-save.json"), start);
                File.CreateSymbolicLink(l.In(PreferenceStore.FileName), Path.Combine("..", "outside", "my-save.json"));
                l.MayChange.AddRange([l.Out("my-save.json"), l.Out("my-save.lock")]);
                break;
            case "the save linked to the backup beside it":
                File.WriteAllBytes(l.In(PreferenceStore.BackupName), start);
                File.CreateSymbolicLink(l.In(PreferenceStore.FileName), PreferenceStore.BackupName);
                break;
            case "the backup linked to a file outside":
                File.WriteAllBytes(l.In(PreferenceStore.FileName), start);
                File.WriteAllBytes(l.Out("theirs.json"), Theirs);
                File.CreateSymbolicLink(l.In(PreferenceStore.BackupName), l.Out("theirs.json"));
                break;
            case "a file outside where a linked save's temporary file went":
                File.WriteAllBytes(l.Out("save.json"), start);
                File.WriteAllBytes(l.Out("save.json.tmp"), Theirs);
                File.CreateSymbolicLink(l.In(PreferenceStore.FileName), l.Out("save.json"));
                l.MayChange.AddRange([l.Out("save.json"), l.Out("save.lock")]);
                break;
            case "the temporary files linked outside":
                File.WriteAllBytes(l.In(PreferenceStore.FileName), start);
                foreach (var name in new[] { "prefs.json.tmp", "prefs.json.bak.tmp" })
                {
                    File.WriteAllBytes(l.Out(name), Theirs);
                    File.CreateSymbolicLink(l.In(name), l.Out(name));
                }
                break;
            case "a dangling lock link":
                File.WriteAllBytes(l.In(PreferenceStore.FileName), start);
                File.CreateSymbolicLink(l.In(DataFolderLock.FileName), l.Out("made-by-the-lock"));
                break;
            case "the copy set aside of a repaired save, its temporary file linked outside":
                // A bare number where text belongs: loaded repaired, the file as found copied aside first.
                start = Encoding.UTF8.GetBytes("{\"text\":{\"c\":35,\"ln\":\"0\"},\"int\":{}}\n");
                File.WriteAllBytes(l.In(PreferenceStore.FileName), start);
                File.WriteAllBytes(l.Out("aside"), Theirs);
                File.CreateSymbolicLink(l.In("prefs.json.aside.tmp"), l.Out("aside"));
                break;
            case "two folders linked to one save":
                File.WriteAllBytes(l.Out("shared.json"), start);
                File.CreateSymbolicLink(l.In(PreferenceStore.FileName), l.Out("shared.json"));
                other = Path.Combine(dir.Path, "other-folder");
                Directory.CreateDirectory(other);
                File.CreateSymbolicLink(Path.Combine(other, PreferenceStore.FileName), l.Out("shared.json"));
                l.MayChange.AddRange([l.Out("shared.json"), l.Out("shared.lock")]);
                break;
            default: throw new ArgumentException(@case);
        }
        var before = Snapshot(l.Outside);
        bool linked = SaveLink(l) != null;

        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(l.Folder, out var held, out var problem));
        using (held)
        {
            if (other != null)
            {
                // The second folder leads to the same file: it is in use, by the first.
                Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(other, out var second, out _, out var cause));
                Assert.Null(second);
                Assert.Equal(UnsavedCause.InUse, cause);
            }
            using var g = new AutoGame(l.Folder);
            Assert.True(g.Until(() => g.GamesOver >= 1, 6000), "no game ended");
            Assert.True(g.Store.SaveState.IsSaving, $"not saving: {g.Store.SaveState} ({g.Store.SaveProblem})");
            Assert.Empty(g.Errors);
        }

        // Nothing outside the folder was written, made or deleted, but a linked save and the lock beside it.
        var after = Snapshot(l.Outside);
        foreach (var path in before.Keys.Union(after.Keys).Where(p => !l.MayChange.Contains(p)))
            Assert.True(before.TryGetValue(path, out var was) && after.TryGetValue(path, out var now) && was == now,
                $"{path} outside the folder changed: {(before.TryGetValue(path, out var b) ? b : "absent")} -> {(after.TryGetValue(path, out var a) ? a : "absent")}");
        // The player's link is one still; every other file of the folder is a file of its own, and no temporary one is left.
        Assert.Equal(linked, SaveLink(l) != null);
        foreach (var entry in Directory.GetFileSystemEntries(l.Folder).Where(e => Path.GetFileName(e) != PreferenceStore.FileName))
            Assert.True(new FileInfo(entry).LinkTarget == null, $"{entry} is a link still");
        Assert.Empty(Directory.GetFiles(l.Folder, "*.tmp"));
        Assert.DoesNotContain(Directory.GetFiles(l.Outside, "*.tmp"), f => !before.ContainsKey(f));

        // The next start: the win is there, whole, without a word.
        var log = new Log();
        using var said = log.Capture();
        var next = PreferenceStore.Open(l.Folder, log, SaveKeys.storeOptions());
        Assert.Equal("1", next.GetText("ln"));
        Assert.True(JsonText.TryRead(next.GetText("c"), out double coins) && coins > 35, $"coins {next.GetText("c")}");
        Assert.Empty(said.Messages(LogLevel.Warning));
        Assert.True(next.SaveState.IsSaving);
    }

    private static string? SaveLink(Layout l) => new FileInfo(l.In(PreferenceStore.FileName)).LinkTarget;

    /// <summary>Every entry under <paramref name="root"/>: a link by where it leads, a file by its bytes' hash.</summary>
    private static Dictionary<string, string> Snapshot(string root)
    {
        var seen = new Dictionary<string, string>();
        foreach (var entry in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(entry);
            seen[entry] = info.LinkTarget is { } to ? "link to " + to
                : Directory.Exists(entry) ? "directory"
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry)));
        }
        return seen;
    }
}
