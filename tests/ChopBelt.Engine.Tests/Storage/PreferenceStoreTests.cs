/*
 * Exercises PreferenceStore against real files: saving and loading, the backup kept beside the
 * save, the repair of damaged files, and stores that cannot or may not write. Most tests write or
 * damage the save, open a fresh store on the same folder, then check the values, the warnings in
 * the log and the files left behind. A save that cannot be used is set aside under a name starting
 * with prefs.json.bad-, and the values come from the backup. The log and its capture are shared by
 * all stores within one test, so tests clear the capture where earlier warnings would spoil a
 * count.
 */
using System.Text;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each one gets a folder of its own that does not
    /// exist until something creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "chopbelt-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly LogCapture _capture;

    public PreferenceStoreTests() => _capture = _log.Capture();

    public void Dispose()
    {
        _capture.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string MainFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>Two writes: the save holds ln 6, its backup ln 5.</summary>
    private void SaveWithBackupOfLevel5()
    {
        // The first flush leaves no backup, as there is no earlier save to keep; the second turns
        // the save with 5 into the backup.
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("ln", "5");
        a.Flush();
        a.SetText("ln", "6");
        a.Flush();
        _capture.Clear();
    }
    private string BackupFile => Path.Combine(_dir, PreferenceStore.BackupName);

    [Fact]
    public void Saved_with_one_store_and_loaded_by_a_fresh_one()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("c", "140.0");
        a.SetInt("music", 0);
        a.FlushIfDirty();
        var b = PreferenceStore.Open(_dir, _log);
        Assert.Equal("140.0", b.GetText("c"));
        // The fallback is 1, so getting 0 shows that a stored zero is not taken for a missing
        // entry.
        Assert.Equal(0, b.GetInt("music", 1));
        Assert.False(b.HasKey("ln"));
        Assert.Equal(1, b.GetInt("absent", 1));
        Assert.Contains("\"c\": \"140.0\"", File.ReadAllText(MainFile));
        Assert.Empty(_capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("c", "1.0");
        a.FlushIfDirty();
        // Setting the value already held does not make the store dirty, so the second flush is
        // skipped and the count stays at one.
        a.SetText("c", "1.0");
        a.FlushIfDirty();
        Assert.Equal(1, a.WriteCount);
    }

    [Fact]
    public void A_failure_before_the_rename_leaves_the_old_file_intact()
    {
        // The callback is installed from the start but throws only once cut is set, so the first
        // save with 3 goes through. The exception comes after the temporary file is written and
        // before it replaces the save; Flush catches it and returns false.
        bool cut = false;
        var a = PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions
        {
            WriteStep = step => { if (cut && step == PreferenceStore.Steps.SaveTempWritten) throw new IOException("power cut"); },
        });
        a.SetText("ln", "3");
        a.Flush();
        a.SetText("ln", "4");
        cut = true;
        Assert.False(a.Flush());
        Assert.Equal("3", PreferenceStore.Open(_dir, _log).GetText("ln"));
    }

    [Fact]
    public void The_previous_good_file_is_kept_as_backup()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("ln", "1");
        a.Flush();
        a.SetText("ln", "2");
        a.Flush();
        Assert.Contains("\"1\"", File.ReadAllText(BackupFile));
        Assert.Contains("\"2\"", File.ReadAllText(MainFile));
    }

    /// <summary>
    /// Four kinds of damage that must all end alike: JSON cut off, bytes that are no JSON, an array
    /// where an object belongs, and a section that is a number.
    /// </summary>
    [Theory]
    [InlineData("{\"text\": {\"ln\": \"")]          // truncated
    [InlineData("\u0001\u00ff garbage")]             // random bytes
    [InlineData("[1, 2, 3]")]                       // JSON of the wrong shape
    [InlineData("{\"text\": 5}")]
    public void A_corrupt_file_is_moved_aside_and_the_backup_is_used(string corrupt)
    {
        SaveWithBackupOfLevel5();
        File.WriteAllBytes(MainFile, Encoding.UTF8.GetBytes(corrupt));

        var b = PreferenceStore.Open(_dir, _log);
        Assert.Equal("5", b.GetText("ln"));
        Assert.NotEmpty(_capture.Messages(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"));
        // Whatever this flush does, the value from the backup must still be there for the next
        // store.
        b.FlushIfDirty();
        Assert.Equal("5", PreferenceStore.Open(_dir, _log).GetText("ln"));
    }

    /// <summary>
    /// In the text section the bare 250 and false become "250" and "false", while null is dropped;
    /// in the int section "x" is dropped. That makes four warnings, for c, kl_1, kn and music; ln
    /// and other are in order and raise none.
    /// </summary>
    [Fact]
    public void Entries_of_the_wrong_kind_are_dropped_bare_values_read_as_text_each_named_once()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, "{\"text\": {\"c\": 250, \"kl_1\": false, \"ln\": \"2\", \"kn\": null}, \"int\": {\"music\": \"x\", \"other\": 3}}");
        var s = PreferenceStore.Open(_dir, _log);
        Assert.Equal("250", s.GetText("c"));
        Assert.Equal("false", s.GetText("kl_1"));
        Assert.Equal("2", s.GetText("ln"));
        Assert.False(s.HasKey("kn"));
        Assert.False(s.HasInt("music"));
        Assert.Equal(3, s.GetInt("other", 0));
        var warnings = _capture.Messages(LogLevel.Warning).ToList();
        Assert.Equal(4, warnings.Count);
        // The keys are searched with their quotes, since a bare c would match letters elsewhere in
        // the messages.
        Assert.All(new[] { "\"c\"", "\"kl_1\"", "\"kn\"", "\"music\"" }, key => Assert.Single(warnings, w => w.Contains(key)));
        Assert.True(s.LoadedWithRepairs);
    }

    /// <summary>
    /// Text and int keys are known separately: music counts only as an int, and c, ln and kn only
    /// as text.
    /// </summary>
    private static bool Known(PreferenceKind kind, string key) =>
        kind == PreferenceKind.Text ? key is "c" or "ln" or "kn" : key == "music";

    [Fact]
    public void Unknown_keys_and_sections_are_named_once_each_and_dropped()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, "{\"text\": {\"ln\": \"2\", \"zz\": \"1\", \"\\u001b[31mred\": \"2\"}, \"int\": {\"music\": 1, \"volume\": 3}, \"version\": 9}");
        var s = PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions { IsKnownKey = Known });
        Assert.Equal("2", s.GetText("ln"));
        Assert.Single(s.TextEntries);
        Assert.Single(s.IntEntries);
        var warnings = _capture.Messages(LogLevel.Warning).ToList();
        // Two text keys, one int key and one section are unknown, which gives four warnings; ln
        // and music are kept in silence.
        Assert.Equal(4, warnings.Count);
        Assert.Single(warnings, w => w.Contains("\"zz\""));
        Assert.Single(warnings, w => w.Contains("\"volume\""));
        Assert.Single(warnings, w => w.Contains("section \"version\""));
        // A key is shown escaped: no terminal control sequence reaches the log.
        Assert.Single(warnings, w => w.Contains("\\u001b[31mred"));
        Assert.DoesNotContain(warnings, w => w.Contains('\u001b'));
    }

    /// <summary>
    /// Well-formed files that still count as damaged beside a good backup. A lone int entry does
    /// not save the third, though music is a known key; the fourth fails because section names are
    /// case-sensitive, so "Text" is not the text section; the last has only an unknown key.
    /// </summary>
    public static TheoryData<string> Emptied => new()
    {
        "{}", "{\"text\": {}}", "{\"text\": {}, \"int\": {\"music\": 0}}", "{\"Text\": {\"ln\": \"6\"}, \"int\": {}}",
        "{\"text\": {\"zz\": \"6\"}}",
    };

    [Theory]
    [MemberData(nameof(Emptied))]
    public void A_save_without_any_known_entry_beside_a_backup_with_some_is_damaged(string emptied)
    {
        SaveWithBackupOfLevel5();
        File.WriteAllText(MainFile, emptied);
        _capture.Clear();

        var b = PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions { IsKnownKey = Known });
        Assert.Equal("5", b.GetText("ln"));
        var w = Assert.Single(_capture.Messages(LogLevel.Warning));
        Assert.Contains("none of the game's entries", w);
        Assert.Contains("restored from the backup", w);
        // The file set aside keeps its exact text, so nothing the player had is lost by the
        // restore.
        Assert.Equal(emptied, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"))));
    }

    [Fact]
    public void A_save_that_needed_repairs_is_copied_aside_and_never_becomes_the_backup()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("c", "500.0");
        a.SetText("ln", "7");
        a.Flush();
        a.SetText("ln", "8");
        a.Flush();
        // The backup now holds c 500.0 and ln 7, from the first of the two writes.
        var goodBackup = File.ReadAllBytes(BackupFile);
        const string found = "{\"text\": {\"c\": \"x\", \"ln\": \"7\"}}";
        File.WriteAllText(MainFile, found);

        // The reader of "c" cannot use "x" and repairs it; the store is told.
        var b = PreferenceStore.Open(_dir, _log);
        // The store loaded "x" as ordinary text and cannot tell that it is useless; MarkRepaired
        // is how the reader of the value reports it.
        b.MarkRepaired("c");
        b.SetText("c", "0.0");
        // Three writes, because after the first one the save on disk is whole again and an
        // ordinary second write would make it the backup. The backup must stay byte for byte as it
        // was through all three, while ln goes 9, 10, 11.
        for (int i = 0; i < 3; i++)
        {
            b.SetText("ln", (9 + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(b.Flush());
        }
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupFile));
        Assert.Equal(found, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"))));
        Assert.Equal("11", PreferenceStore.Open(_dir, _log).GetText("ln"));
    }

    [Fact]
    public void A_save_larger_than_the_limit_is_moved_aside_unread()
    {
        SaveWithBackupOfLevel5();
        // Valid JSON with ln at 6, so getting 5 back shows that size alone ruled the file out: it
        // has over 2000 bytes against a limit of 1000.
        var big = "{\"text\": {\"ln\": \"6\", \"zz\": \"" + new string('9', 2000) + "\"}}";
        File.WriteAllText(MainFile, big);
        _capture.Clear();

        var b = PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions { MaxFileBytes = 1000 });
        Assert.Equal("5", b.GetText("ln"));
        Assert.Contains("more than the 1000", Assert.Single(_capture.Messages(LogLevel.Warning)));
        Assert.Equal(big, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"))));
    }

    [Fact]
    public void Only_the_newest_five_files_set_aside_are_kept()
    {
        // The clock moves on at each reading, so the files set aside have distinct times and a
        // clear order of age.
        var clock = new SteppingClock();
        Directory.CreateDirectory(_dir);
        for (int i = 0; i < 8; i++)
        {
            File.WriteAllText(MainFile, "damaged " + i);
            PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions { Clock = clock });
        }
        // Directory listings come in no promised order, so the contents are sorted before
        // comparing. Of the files 0 to 7 the oldest three, 0 to 2, are gone.
        var kept = Directory.GetFiles(_dir, "prefs.json.bad-*").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "damaged 3", "damaged 4", "damaged 5", "damaged 6", "damaged 7" }, kept);
    }

    [Fact]
    public void Files_set_aside_within_one_millisecond_get_names_of_their_own()
    {
        Directory.CreateDirectory(_dir);
        // With a step of zero each file is set aside at the same instant, so a name built from the
        // time alone would collide and one file would replace another.
        var still = new SteppingClock(step: TimeSpan.Zero);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(MainFile, "damaged " + i);
            PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions { Clock = still });
        }
        Assert.Equal(3, Directory.GetFiles(_dir, "prefs.json.bad-*").Length);
    }

    private sealed class SteppingClock(TimeSpan? step = null) : TimeProvider
    {
        private DateTimeOffset _now = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
        /// <summary>
        /// The step is added before the time is returned, so the first reading is already one step
        /// past the start. Zero is not null, so it does hold the clock still; only a missing step
        /// means one second.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now += step ?? TimeSpan.FromSeconds(1);
    }

    /// <summary>
    /// The rows are a raw byte that is invalid in UTF-8, an escaped high surrogate with no partner
    /// in a value, and a lone low surrogate in a key. The last two are plain ASCII on disk and go
    /// wrong only when the escape is decoded. Casting each character to a byte keeps 0xFF a single
    /// byte, where encoding it as UTF-8 would give two valid ones.
    /// </summary>
    [Theory]
    [InlineData("{\"text\": {\"c\": \"\xff\"}}")]
    [InlineData("{\"text\": {\"c\": \"\\uD800\"}}")]
    [InlineData("{\"text\": {\"\\uDC00\": \"1\"}}")]
    public void Text_that_is_not_valid_Unicode_is_moved_aside_with_one_warning(string json)
    {
        SaveWithBackupOfLevel5();
        // \xff stands for the raw byte 0xFF, which no UTF-8 text holds.
        File.WriteAllBytes(MainFile, json.Select(ch => (byte)ch).ToArray());
        _capture.Clear();

        var b = PreferenceStore.Open(_dir, _log);
        Assert.Equal("5", b.GetText("ln"));
        var w = Assert.Single(_capture.Messages(LogLevel.Warning));
        Assert.Contains("cannot be read", w);
        Assert.Contains("restored from the backup", w);
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"));
    }

    [Fact]
    public void Flushing_with_nothing_changed_writes_nothing()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("c", "1.0");
        Assert.True(a.Flush());
        var written = File.GetLastWriteTimeUtc(MainFile);
        // Moving the file's time back five minutes makes any rewrite visible, even one within the
        // clock's resolution of the first.
        File.SetLastWriteTimeUtc(MainFile, written.AddMinutes(-5));
        Assert.True(a.Flush());
        Assert.True(a.FlushIfDirty());
        Assert.Equal(1, a.WriteCount);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(MainFile));
        // A needless second write would also have produced a backup, so its absence is a further
        // sign that none took place.
        Assert.False(File.Exists(BackupFile));
    }

    // What a kill at each step of a write leaves: the folder as it is at that step (a kill loses no page cache).
    public static TheoryData<string> WriteSteps => new()
    {
        PreferenceStore.Steps.SaveTempWritten, PreferenceStore.Steps.BackupTempOpened, PreferenceStore.Steps.BackupTempHalf,
        PreferenceStore.Steps.BackupTempWritten, PreferenceStore.Steps.BackupRenamed, PreferenceStore.Steps.SaveRenamed,
    };

    [Theory]
    [MemberData(nameof(WriteSteps))]
    public void A_kill_at_any_step_of_a_write_leaves_a_whole_save_and_a_whole_backup(string step)
    {
        var snapshot = Path.Combine(Path.GetTempPath(), "chopbelt-snap-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The steps are reached in earlier writes too, so the copy is armed only for the
            // third. Before it the save holds 2 and the backup 1.
            bool armed = false;
            var a = PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions
            {
                WriteStep = s => { if (armed && s == step) CopyFolder(_dir, snapshot); },
            });
            a.SetText("ln", "1");
            a.Flush();
            a.SetText("ln", "2");
            a.Flush();
            a.SetText("ln", "3");
            armed = true;
            a.Flush();
            // Without this check a step that is no longer reached would leave no snapshot to test.
            Assert.True(Directory.Exists(snapshot), $"no write reached {step}");

            var b = PreferenceStore.Open(snapshot, _log);
            Assert.Empty(_capture.Messages(LogLevel.Warning));
            // The save is 2 until the final rename and 3 after it; either is whole, and anything
            // else would be a torn write.
            Assert.Contains(b.GetText("ln"), new[] { "2", "3" });
            // With the save removed the store must read the backup, which holds 1 until its own
            // rename and 2 after it.
            File.Delete(Path.Combine(snapshot, PreferenceStore.FileName));
            Assert.Contains(PreferenceStore.Open(snapshot, _log).GetText("ln"), new[] { "1", "2" });
            // Temporary files left by the kill are cleared when the store is opened, and without a
            // warning, as checked above.
            Assert.Empty(Directory.GetFiles(snapshot, "*.tmp"));
        }
        finally
        {
            if (Directory.Exists(snapshot)) Directory.Delete(snapshot, recursive: true);
        }
    }

    /// <summary>
    /// Copies only the files directly in the folder. File.Copy refuses to overwrite, so a second
    /// copy into the same snapshot would throw and not blend two moments.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("ln", "7");
        a.Flush();
        a.SetText("ln", "8");
        a.Flush();
        File.Delete(MainFile);
        Assert.Equal("7", PreferenceStore.Open(_dir, _log).GetText("ln"));
    }

    [Fact]
    public void A_directory_in_place_of_the_file_is_moved_aside()
    {
        // Puts a directory under the save's own name; the flush can succeed only once it is out of
        // the way.
        Directory.CreateDirectory(MainFile);
        var s = PreferenceStore.Open(_dir, _log);
        s.SetText("ln", "1");
        Assert.True(s.Flush());
        Assert.Equal("1", PreferenceStore.Open(_dir, _log).GetText("ln"));
    }

    [Fact]
    public void An_unwritable_directory_warns_once_and_keeps_values_in_memory()
    {
        Directory.CreateDirectory(_dir);
        // A path beneath a regular file can be neither found nor created, so each write fails,
        // whichever user runs the test.
        var blocker = Path.Combine(_dir, "file-not-dir");
        File.WriteAllText(blocker, "x");
        var s = PreferenceStore.Open(Path.Combine(blocker, "sub"), _log);
        s.SetText("c", "1.0");
        Assert.False(s.Flush());
        s.SetText("c", "2.0");
        Assert.False(s.Flush());
        Assert.Equal("2.0", s.GetText("c"));
        // One warning in total for the opening and both failed flushes, so a game that saves often
        // does not flood the log.
        Assert.Single(_capture.Messages(LogLevel.Warning));
        Assert.Equal(new SaveState(UnsavedCause.NoFolder), s.SaveState);
    }

    // The runtime's own error for a full disk (ENOSPC from /dev/full) is told as one, not as a broken disk.
    [Fact]
    public void A_full_disk_is_told_as_full()
    {
        // /dev/full exists on Linux; elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var failure = Assert.ThrowsAny<IOException>(() =>
        {
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            // The stream may buffer the bytes, so the error can come from the write or from the
            // flush; both are inside the lambda.
            full.Write(new byte[4096]);
            full.Flush();
        });
        Assert.Equal(UnsavedCause.DiskFull, SaveState.CauseOf(failure));
        // UnauthorizedAccessException is not an IOException, so CauseOf has to recognise it
        // separately.
        Assert.Equal(UnsavedCause.ReadOnly, SaveState.CauseOf(new UnauthorizedAccessException()));
    }

    [Fact]
    public void A_store_that_may_not_write_changes_no_file_warns_once_and_keeps_changes_in_memory()
    {
        Directory.CreateDirectory(_dir);
        // Each of the three files would tempt a store to write: an unknown key to drop, a leftover
        // temporary file to clear and a damaged backup to set aside.
        File.WriteAllText(MainFile, "{\"text\":{\"ln\":\"4\",\"zz\":\"1\"}}");
        File.WriteAllText(MainFile + ".tmp", "left by a kill");
        File.WriteAllText(BackupFile, "not JSON");
        // Joins each path with its content in sorted order, so a file added, removed, renamed or
        // changed alters the string.
        string Listing() => string.Join("|", Directory.GetFiles(_dir).Order().Select(f => f + ":" + File.ReadAllText(f)));
        var before = Listing();

        var s = PreferenceStore.Open(_dir, _log, new PreferenceStoreOptions
        {
            IsKnownKey = static (_, key) => key == "ln",
            WritesRefused = "the folder cannot be locked",
        });
        Assert.Equal("4", s.GetText("ln"));
        // The refusal's reason opens the message with its first letter raised, while SaveProblem
        // below returns it as it was given.
        Assert.StartsWith("The folder cannot be locked; playing on", _capture.Messages(LogLevel.Warning).First());
        // Counted after opening, since the files' own defects may add warnings; what matters is
        // that the failed flushes add no more.
        int warnings = _capture.Messages(LogLevel.Warning).Count();
        s.SetText("ln", "5");
        Assert.False(s.FlushIfDirty());
        Assert.False(s.Flush());
        Assert.True(s.WriteFailed);
        Assert.Equal("5", s.GetText("ln"));
        Assert.Equal("the folder cannot be locked", s.SaveProblem);
        // ForThisRun sets a refusal that holds for the whole run apart from a plain write failure,
        // such as the missing folder above, whose state leaves it out.
        Assert.Equal(new SaveState(UnsavedCause.NoLocks, ForThisRun: true), s.SaveState);
        Assert.Equal(warnings, _capture.Messages(LogLevel.Warning).Count());
        Assert.Equal(before, Listing());
    }
}
