using System.Text;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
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
        a.SetText("c", "1.0");
        a.FlushIfDirty();
        Assert.Equal(1, a.WriteCount);
    }

    [Fact]
    public void A_failure_before_the_rename_leaves_the_old_file_intact()
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("ln", "3");
        a.Flush();
        a.SetText("ln", "4");
        a.BeforeRename = () => throw new IOException("power cut");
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

    [Theory]
    [InlineData("{\"text\": {\"ln\": \"")]          // truncated
    [InlineData("\u0001\u00ff garbage")]             // random bytes
    [InlineData("[1, 2, 3]")]                       // JSON of the wrong shape
    [InlineData("{\"text\": 5}")]
    public void A_corrupt_file_is_moved_aside_and_the_backup_is_used(string corrupt)
    {
        var a = PreferenceStore.Open(_dir, _log);
        a.SetText("ln", "5");
        a.Flush();
        a.SetText("ln", "6");
        a.Flush(); // backup now holds 5
        File.WriteAllBytes(MainFile, Encoding.UTF8.GetBytes(corrupt));

        var b = PreferenceStore.Open(_dir, _log);
        Assert.Equal("5", b.GetText("ln"));
        Assert.NotEmpty(_capture.Messages(LogLevel.Warning));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.bad-*"));
        b.FlushIfDirty();
        Assert.Equal("5", PreferenceStore.Open(_dir, _log).GetText("ln"));
    }

    [Fact]
    public void Entries_of_the_wrong_kind_are_skipped_and_the_rest_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, "{\"text\": {\"c\": 5, \"ln\": \"2\"}, \"int\": {\"music\": \"x\", \"other\": 3}}");
        var s = PreferenceStore.Open(_dir, _log);
        Assert.False(s.HasKey("c"));
        Assert.Equal("2", s.GetText("ln"));
        Assert.False(s.HasInt("music"));
        Assert.Equal(3, s.GetInt("other", 0));
        Assert.Single(_capture.Messages(LogLevel.Warning));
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
        var blocker = Path.Combine(_dir, "file-not-dir");
        File.WriteAllText(blocker, "x");
        var s = PreferenceStore.Open(Path.Combine(blocker, "sub"), _log);
        s.SetText("c", "1.0");
        Assert.False(s.Flush());
        s.SetText("c", "2.0");
        Assert.False(s.Flush());
        Assert.Equal("2.0", s.GetText("c"));
        Assert.Single(_capture.Messages(LogLevel.Warning));
    }
}
