/*
 * Puts damaged, odd or hand-edited content where the game's save belongs, then checks what the
 * game says, what it loads and what it leaves on disk. The table-driven cases pair a name from
 * Classes with bytes built by Fixture and hand them to SaveCase.Run; the other tests lay out a
 * TempDir themselves and start an AutoGame on it. Warnings are read from the snapshot taken as the
 * store opened, before frames are played. Where the written result matters, the first game is
 * disposed and the folder opened again, so the checks see the disk and not the first store's
 * memory.
 */
using System.Text;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// Whatever sits where the save should be, beside the player's last good save as its backup: the game starts,
/// warns, keeps the damaged file for recovery, plays, and leaves a save that loads cleanly, and the backup is never
/// replaced by a worse file. One small fixture per class of damage; <see cref="SaveFuzzTests"/> generates thousands.
/// </summary>
public class CorruptSaveTests
{
    /// <summary>
    /// Cannot produce malformed bytes: a real lone surrogate in s would be encoded as the
    /// replacement character. Bytes that are not valid UTF-8 go through raw, whose checked cast
    /// throws for a char above 255 instead of cutting it down.
    /// </summary>
    private static byte[] utf8(string s) => Encoding.UTF8.GetBytes(s);
    // Each char of s as one byte, so a fixture can hold bytes no UTF-8 text has.
    private static byte[] raw(string s) => s.Select(ch => checked((byte)ch)).ToArray();

    private static byte[] randomBytes()
    {
        var b = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
        new Random(12345).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Each name must have an arm in Fixture, which throws for a name it does not know. The "empty
    /// sections" row still expects the backup although its int section holds a music entry: that
    /// entry alone does not make the file count as progress.
    /// </summary>
    public static TheoryData<string, SaveOutcome> Classes => new()
    {
        // Unreadable: moved aside, the backup used, one warning.
        { "truncated", SaveOutcome.Backup },
        { "empty file", SaveOutcome.Backup },
        { "random bytes", SaveOutcome.Backup },
        { "nul bytes", SaveOutcome.Backup },
        { "invalid UTF-8", SaveOutcome.Backup },
        { "lone surrogate in a value", SaveOutcome.Backup },
        { "lone surrogate in a key", SaveOutcome.Backup },
        { "UTF-16 byte-order mark", SaveOutcome.Backup },
        { "two byte-order marks", SaveOutcome.Backup },
        { "nested too deep", SaveOutcome.Backup },
        { "array at the top", SaveOutcome.Backup },
        { "text is not an object", SaveOutcome.Backup },
        { "int is not an object", SaveOutcome.Backup },
        { "trailing comma", SaveOutcome.Backup },
        { "larger than 1 MiB", SaveOutcome.Backup },
        // Holding none of the game's entries next to a backup that does: damaged too.
        { "empty object", SaveOutcome.Backup },
        { "empty sections", SaveOutcome.Backup },
        { "misspelled section", SaveOutcome.Backup },
        { "only unknown keys", SaveOutcome.Backup },
        // Readable with repairs: loaded repaired, copied aside, the backup left alone.
        { "text that does not read", SaveOutcome.Repaired },
        { "wrong kinds", SaveOutcome.Repaired },
        { "bare number", SaveOutcome.Repaired },
        { "bare boolean", SaveOutcome.Repaired },
        { "huge numbers", SaveOutcome.Repaired },
        { "non-finite numbers", SaveOutcome.Repaired },
        { "duplicate keys", SaveOutcome.Repaired },
        { "duplicate sections", SaveOutcome.Repaired },
        { "unknown section", SaveOutcome.Repaired },
        { "unknown key", SaveOutcome.Repaired },
        { "negative balance", SaveOutcome.Repaired },
        { "level out of range", SaveOutcome.Repaired },
        { "knife out of range", SaveOutcome.Repaired },
    };

    internal static byte[] Fixture(string kind) => kind switch
    {
        "truncated" => SaveCase.GoodSave[..(SaveCase.GoodSave.Length / 2)],
        "empty file" => Array.Empty<byte>(),
        "random bytes" => randomBytes(),
        "nul bytes" => new byte[512],
        "invalid UTF-8" => raw("{\"text\":{\"c\":\"\xff\"}}"),
        "lone surrogate in a value" => utf8("{\"text\":{\"c\":\"\\uD800\",\"ln\":\"2\"}}"),
        "lone surrogate in a key" => utf8("{\"text\":{\"\\uDC00\":\"1\",\"ln\":\"2\"}}"),
        "UTF-16 byte-order mark" => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{\"text\":{\"ln\":\"2\"}}")],
        "two byte-order marks" => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. utf8("{\"text\":{\"ln\":\"2\"}}")],
        "nested too deep" => utf8("{\"text\":{\"ln\":\"2\",\"c\":[[[[[[[[[[1]]]]]]]]]]}}"),
        "array at the top" => utf8("[1, 2, 3]"),
        "text is not an object" => utf8("{\"text\": [\"c\", \"100.0\"], \"int\": {}}"),
        "int is not an object" => utf8("{\"text\": {\"c\": \"100.0\"}, \"int\": 7}"),
        "trailing comma" => utf8("{\"text\": {\"c\": \"100.0\",}, \"int\": {}}"),
        "larger than 1 MiB" => utf8("{\"text\":{\"ln\":\"2\",\"c\":\"" + new string('9', 10 << 20) + "\"}}"),
        "empty object" => utf8("{}"),
        "empty sections" => utf8("{\"text\":{},\"int\":{\"music\":1}}"),
        "misspelled section" => utf8("{\"Text\":{\"c\":\"900.0\",\"ln\":\"9\"},\"int\":{\"music\":1}}"),
        "only unknown keys" => utf8("{\"text\":{\"C\":\"900.0\",\"level\":\"9\"}}"),
        "text that does not read" => utf8("{\"text\":{\"c\":\"x\",\"ln\":\"7\"}}"),
        "wrong kinds" => utf8("{\"text\":{\"ln\":\"2\",\"kn\":null,\"kl_1\":{\"a\":1}},\"int\":{\"music\":\"loud\"}}"),
        "bare number" => utf8("{\"text\":{\"c\":250,\"ln\":\"2\"}}"),
        "bare boolean" => utf8("{\"text\":{\"ln\":\"2\",\"kl_1\":false}}"),
        "huge numbers" => utf8("{\"text\":{\"c\":\"1e400\",\"ln\":\"99999999999\",\"te_0\":\"2147483648\"}}"),
        "non-finite numbers" => utf8("{\"text\":{\"c\":\"NaN\",\"ln\":\"2\",\"te_1\":\"Infinity\"}}"),
        "duplicate keys" => utf8("{\"text\":{\"ln\":\"2\",\"ln\":\"3\"}}"),
        "duplicate sections" => utf8("{\"text\":{\"ln\":\"2\"},\"text\":{\"c\":\"1.0\"}}"),
        "unknown section" => utf8("{\"text\":{\"ln\":\"2\"},\"version\":9}"),
        "unknown key" => utf8("{\"text\":{\"ln\":\"2\",\"zz\":\"1\"}}"),
        "negative balance" => utf8("{\"text\":{\"c\":\"-1e308\",\"ln\":\"2\"}}"),
        "level out of range" => utf8("{\"text\":{\"ln\":\"999\"}}"),
        "knife out of range" => utf8("{\"text\":{\"ln\":\"2\",\"kn\":\"42\"}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_damaged_save_is_survived_and_the_last_good_one_kept(string kind, SaveOutcome outcome)
    {
        using var dir = new TempDir();
        var c = SaveCase.Run(dir.Path, Fixture(kind), frames: 120);

        Assert.Empty(c.Faults);
        Assert.Equal(outcome, c.Outcome);
        // Repaired cases skip these two checks: one file can hold several bad values, as "huge
        // numbers" does with three, and its level comes from the fixture and not from the backup.
        if (outcome == SaveOutcome.Backup)
        {
            // Said once, and play goes on from the backup.
            Assert.Single(c.WarningsAtOpen);
            Assert.Equal(SaveCase.GoodLevel, c.StartLevel);
        }
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below, which has no default: an
    /// unmatched name would leave no save at all, and the "not a regular file" check would fail.
    /// The cases rely on Unix paths and the mkfifo command.
    /// </summary>
    public static TheoryData<string> NotFiles => new() { "a named pipe", "a link to a named pipe", "a link to /dev/zero", "a link to /dev/null", "a socket" };

    // Each reports a length of 0: a pipe blocks its reader until something writes, /dev/zero never ends.
    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_save_that_is_not_a_regular_file_is_refused_unread_and_the_backup_used(string kind)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Backup, SaveCase.GoodSave);
        // Made only for the linked pipe, so its existence later tells which path a hanging reader
        // is waiting on.
        var pipe = Path.Combine(dir.Path, "pipe");
        // Created for every case but bound only in the socket one; binding is what makes the entry
        // at the save's path. It stays open until the test ends.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        switch (kind)
        {
            case "a named pipe": MakeFifo(dir.Save); break;
            case "a link to a named pipe": MakeFifo(pipe); File.CreateSymbolicLink(dir.Save, pipe); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(dir.Save, "/dev/zero"); break;
            case "a link to /dev/null": File.CreateSymbolicLink(dir.Save, "/dev/null"); break;
            case "a socket": socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(dir.Save)); break;
        }

        // Opened on a thread of its own, which a reader hanging on the pipe would hold; the game's world is made
        // and played on this one.
        OpenedSave? opened = null;
        // The lambda stores its result in a captured local. It is read only after Join has seen
        // the thread end, which also makes the write visible here.
        var opening = new Thread(() => opened = OpenedSave.Open(dir.Path));
        opening.Start();
        if (!opening.Join(TimeSpan.FromSeconds(20)))
        {
            // Let go of the reader left hanging on the pipe.
            File.WriteAllText(File.Exists(pipe) ? pipe : dir.Save, "");
            // Opening the pipe for writing and closing it gives the reader an end of file, so this
            // join can return. The thread is a foreground one and would otherwise keep the test
            // process alive.
            opening.Join();
            // No AutoGame has taken over the opened save yet, so its log capture has to be
            // disposed here.
            opened?.Log.Dispose();
            Assert.Fail("the save did not open");
        }
        // From here the AutoGame owns the save's log capture and disposes it with itself.
        using (var g = new AutoGame(opened!))
        {
            var w = Assert.Single(g.StoreWarningsAtOpen);
            Assert.Contains("not a regular file", w);
            Assert.Contains("restored from the backup", w);
            Assert.Single(dir.SetAside());
            Assert.Equal(SaveCase.GoodLevel, g.Play.Game.currentLevel!.levelIndex);
            g.StartAndPlay(120);
            Assert.Empty(g.Errors);
        }
        Assert.Null(RegularFile.NotRegular(dir.Save));
        // With false, only the first hop is looked up, and the result is null for a path that is
        // not a link.
        Assert.False(File.ResolveLinkTarget(dir.Save, false) != null, "the save is still a link");
        // Compared byte for byte, so even a rewrite of the backup with equal content in another
        // layout would fail.
        Assert.Equal(SaveCase.GoodSave, File.ReadAllBytes(dir.Backup));
        using var again = new AutoGame(dir.Path);
        Assert.Empty(again.StoreWarningsAtOpen);
    }

    /// <summary>
    /// Runs mkfifo and waits for it, so the pipe exists before a link to it is made. The path is
    /// passed as a list item and needs no quoting; a non-zero exit code fails the test here and not
    /// later as a puzzling save error.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_directory_where_the_save_should_be_is_moved_aside()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Save);
        // A file inside shows that the directory is moved with its contents, not emptied or
        // deleted.
        File.WriteAllText(Path.Combine(dir.Save, "note.txt"), "not a save");
        File.WriteAllBytes(dir.Backup, SaveCase.GoodSave);

        using (var g = new AutoGame(dir.Path))
        {
            var w = Assert.Single(g.StoreWarningsAtOpen);
            Assert.Contains("is a directory", w);
            Assert.Contains("restored from the backup", w);
            var aside = Assert.Single(dir.SetAside());
            Assert.True(File.Exists(Path.Combine(aside, "note.txt")));
            g.StartAndPlay(200);
            Assert.Empty(g.Errors);
            // StoreWarningsAtOpen is a fixed array while StoreWarnings reads the live log, so
            // equal counts mean that 200 frames of play added no store warning.
            Assert.Equal(g.StoreWarningsAtOpen.Length, g.StoreWarnings.Count());
        }
        // File.Exists is false for a directory, so this also proves that the directory has made
        // way for a file.
        Assert.True(File.Exists(dir.Save));
    }

    [Fact]
    public void A_hand_edited_bare_number_is_kept_and_written_back_in_the_stored_form()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Save, utf8("{\"text\":{\"c\":250,\"ln\":\"2\",\"kl_1\":false}}"));
        using (var g = new AutoGame(dir.Path))
        {
            // Searches the warnings instead of expecting a single one, because kl_1 holds a bare
            // value too.
            Assert.Contains(g.StoreWarningsAtOpen, w => w.Contains("\"c\" holds the bare value \"250\""));
            Assert.Equal(250.0, CoinsManager.coins.Value);
            Assert.False(KnifeLocked(1));
        }
        var after = PreferenceStore.Open(dir.Path, new Log());
        // The number 250 comes back as the text "250.0", and the bare false as "false".
        Assert.Equal("250.0", after.GetText("c"));
        Assert.Equal("false", after.GetText("kl_1"));
    }

    /// <summary>
    /// Reads the static knife table, so it reflects the game most recently loaded. Knife 1 is the
    /// one the "kl_1" entry describes.
    /// </summary>
    private static bool KnifeLocked(int knife) => ChopBelt.Game.content.KnifeProperties.knifes[(Knife)knife].isLocked.Value;

    [Fact]
    public void An_unknown_key_is_named_once_and_not_kept()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Save, utf8("{\"text\":{\"ln\":\"2\",\"zz\":\"" + new string('z', 100_000) + "\",\"yy\":\"1\"}}"));
        using (var g = new AutoGame(dir.Path))
        {
            // The quotes in the pattern tie it to the key: the value of 100,000 z's, even if
            // quoted in a message, does not contain "zz" closed by a quote.
            Assert.Single(g.StoreWarningsAtOpen, w => w.Contains("\"zz\"") && w.Contains("dropped"));
            Assert.Single(g.StoreWarningsAtOpen, w => w.Contains("\"yy\""));
            Assert.False(g.Store.HasKey("zz"));
            g.Play.Frames(3);
        }
        using var again = new AutoGame(dir.Path);
        // Silence here means the two keys are gone from the file itself, not just from the first
        // store's memory.
        Assert.Empty(again.StoreWarningsAtOpen);
    }

    [Fact]
    public void A_negative_balance_is_said_and_starts_from_nothing()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Save, utf8("{\"text\":{\"c\":\"-1e308\",\"ln\":\"2\"}}"));
        using var g = new AutoGame(dir.Path);
        // Looked for in the game's log, not the store's.
        Assert.Contains(g.GameWarnings, w => w.Contains("negative"));
        Assert.Equal(0.0, CoinsManager.coins.Value);
    }

    [Fact]
    public void A_save_with_a_byte_order_mark_keeps_its_progress_without_a_word()
    {
        using var dir = new TempDir();
        // The escape becomes the three bytes EF BB BF. One such mark is accepted, while the
        // fixture with two is expected to fall back to the backup.
        File.WriteAllBytes(dir.Save, utf8("\uFEFF{\"text\": {\"ln\": \"2\", \"c\": \"70.0\"}, \"int\": {}}"));
        using var g = new AutoGame(dir.Path);
        Assert.Empty(g.StoreWarningsAtOpen);
        Assert.Equal(2, g.Play.Game.currentLevel!.levelIndex);
        Assert.Equal("70.0", g.Play.Text("c"));
    }

    [Fact]
    public void Every_key_a_played_game_stores_is_one_the_save_knows()
    {
        using var dir = new TempDir();
        using (var g = new AutoGame(dir.Path))
            Assert.True(g.Until(() => g.GamesOver >= 1, 6000), "no game ended");
        var log = new Log();
        using var cap = log.Capture();
        // Opened with the known-key check, so a key the game wrote that SaveKeys does not list
        // would show up as a warning. The capture must start before this call to catch it.
        var s = PreferenceStore.Open(dir.Path, log, new PreferenceStoreOptions { IsKnownKey = ChopBelt.Game.foundation.SaveKeys.isKnown });
        Assert.Empty(cap.Messages(LogLevel.Warning));
        // The match is on the start of the key, so "kte_" entries are not counted among the "te_"
        // ones.
        Assert.Equal(ChopBelt.Game.foundation.SaveKeys.ItemTaskCount, s.TextEntries.Keys.Count(k => k.StartsWith("te_", StringComparison.Ordinal)));
        Assert.Equal(ChopBelt.Game.foundation.SaveKeys.KnifeTaskCount, s.TextEntries.Keys.Count(k => k.StartsWith("kte_", StringComparison.Ordinal)));
    }
}
