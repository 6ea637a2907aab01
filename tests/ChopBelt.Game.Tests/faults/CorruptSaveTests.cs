using System.Text;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Game.Tests.faults;

/// <summary>Whatever sits where the save should be, the game starts, says so once, keeps the bad file and plays.</summary>
public class CorruptSaveTests
{
    // A real save of a few won games, as the game writes it.
    private static byte[] goodSave()
    {
        var s = new PreferenceStore();
        s.SetText("c", "420.0");
        s.SetText("ln", "3");
        s.SetText("kn", "1");
        s.SetText("kl_1", "false");
        s.SetText("te_0", "1");
        s.SetInt("music", 1);
        return s.Serialize();
    }

    private static byte[] utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] randomBytes()
    {
        var b = new byte[4096];
        new Random(12345).NextBytes(b);
        return b;
    }

    public static TheoryData<string> Unreadable => new()
    {
        "truncated", "empty", "random bytes", "nul bytes", "array at the top", "string at the top",
        "text is not an object", "int is not an object", "nested too deep", "trailing comma",
    };

    private static byte[] unreadable(string kind) => kind switch
    {
        "truncated" => goodSave()[..(goodSave().Length / 2)],
        "empty" => Array.Empty<byte>(),
        "random bytes" => randomBytes(),
        "nul bytes" => new byte[512],
        "array at the top" => utf8("[1, 2, 3]"),
        "string at the top" => utf8("\"c\""),
        "text is not an object" => utf8("{\"text\": [\"c\", \"100.0\"], \"int\": {}}"),
        "int is not an object" => utf8("{\"text\": {\"c\": \"100.0\"}, \"int\": 7}"),
        "nested too deep" => utf8("{\"text\": {\"c\": [[[[[[[[[[1]]]]]]]]]]}}"),
        "trailing comma" => utf8("{\"text\": {\"c\": \"100.0\",}, \"int\": {}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_is_kept_aside_and_the_game_plays_afresh(string kind)
    {
        using var dir = new TempDir();
        var bytes = unreadable(kind);
        File.WriteAllBytes(dir.Save, bytes);

        using (var g = new AutoGame(dir.Path))
        {
            Assert.Single(g.StoreWarningsAtOpen, m => m.Contains("cannot be read"));
            var aside = Assert.Single(dir.SetAside());
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            g.StartAndPlay(400);
            Assert.Empty(g.Errors);
            // Said at open, never again while playing.
            Assert.Equal(g.StoreWarningsAtOpen.Length, g.StoreWarnings.Count());
            Assert.Equal(0, g.Play.Game.currentLevel!.levelIndex);
        }
        assertSaveNowClean(dir);
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_save_falls_back_to_the_backup(string kind)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Backup, goodSave());
        File.WriteAllBytes(dir.Save, unreadable(kind));

        using (var g = new AutoGame(dir.Path))
        {
            Assert.Contains(g.StoreWarningsAtOpen, m => m.Contains("restored from"));
            Assert.Single(dir.SetAside());
            Assert.Equal(3, g.Play.Game.currentLevel!.levelIndex);
            Assert.Equal("420.0", g.Play.Text("c"));
            g.StartAndPlay(300);
            Assert.Empty(g.Errors);
        }
        assertSaveNowClean(dir);
    }

    [Fact]
    public void A_directory_where_the_save_should_be_is_moved_aside()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Save);
        File.WriteAllText(Path.Combine(dir.Save, "note.txt"), "not a save");

        using (var g = new AutoGame(dir.Path))
        {
            Assert.Single(g.StoreWarningsAtOpen, m => m.Contains("is a directory"));
            var aside = Assert.Single(dir.SetAside());
            Assert.True(File.Exists(Path.Combine(aside, "note.txt")));
            g.StartAndPlay(400);
            Assert.Empty(g.Errors);
            Assert.Equal(g.StoreWarningsAtOpen.Length, g.StoreWarnings.Count());
        }
        Assert.True(File.Exists(dir.Save));
        assertSaveNowClean(dir);
    }

    public static TheoryData<string, string> Odd => new()
    {
        // Valid JSON, entries of the wrong kind: they are skipped, the rest loads.
        { "wrong kinds per key", "{\"text\": {\"ln\": \"2\", \"c\": 5, \"kn\": true, \"te_0\": null, \"kl_1\": {\"a\": 1}}, \"int\": {\"music\": \"loud\", \"sfx\": 1.5}}" },
        // Values at and past the edges of their types.
        { "huge values", "{\"text\": {\"ln\": \"2147483647\", \"kn\": \"-2147483648\", \"c\": \"1.7976931348623157e308\", \"te_0\": \"99999999999999999999\", \"kte_0\": \"2147483647\"}, \"int\": {\"music\": 99999999999}}" },
        { "overflowing coins", "{\"text\": {\"c\": \"1e400\", \"ln\": \"1e3\"}, \"int\": {}}" },
        { "a megabyte value", "{\"text\": {\"c\": \"" + new string('9', 1 << 20) + "\", \"kn\": \"" + new string('x', 1 << 20) + "\"}}" },
        { "unknown keys and sections", "{\"text\": {\"zz\": \"1\"}, \"int\": {}, \"extra\": [1, 2], \"version\": 99}" },
        { "no sections", "{}" },
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void A_save_with_odd_contents_loads_what_it_can_and_plays(string kind, string json)
    {
        _ = kind;
        using var dir = new TempDir();
        var bytes = utf8(json);
        File.WriteAllBytes(dir.Save, bytes);

        using (var g = new AutoGame(dir.Path))
        {
            Assert.Empty(dir.SetAside());
            Assert.DoesNotContain(g.StoreWarningsAtOpen, m => m.Contains("cannot be read"));
            g.StartAndPlay(400);
            Assert.Empty(g.Errors);
            Assert.Equal(g.StoreWarningsAtOpen.Length, g.StoreWarnings.Count());
            // No warning is repeated frame after frame.
            var warnings = g.GameWarnings.Concat(g.StoreWarnings).ToList();
            Assert.Equal(warnings.Distinct().Count(), warnings.Count);
        }
        // The file as found is the backup of the first rewrite.
        Assert.Equal(bytes, File.ReadAllBytes(dir.Backup));
        assertSaveNowClean(dir);
    }

    [Fact]
    public void A_save_with_a_byte_order_mark_keeps_its_progress()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Save, utf8("\uFEFF{\"text\": {\"ln\": \"2\", \"c\": \"70.0\"}, \"int\": {}}"));
        using var g = new AutoGame(dir.Path);
        Assert.Empty(g.StoreWarningsAtOpen);
        Assert.Equal(2, g.Play.Game.currentLevel!.levelIndex);
        Assert.Equal("70.0", g.Play.Text("c"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_are_named_in_one_warning()
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Save, utf8("{\"text\": {\"ln\": \"2\", \"c\": 5, \"kn\": true}, \"int\": {\"music\": \"loud\"}}"));
        using var g = new AutoGame(dir.Path);
        var w = Assert.Single(g.StoreWarningsAtOpen);
        Assert.Contains(" c", w);
        Assert.Contains(" kn", w);
        Assert.Contains(" music", w);
        Assert.Equal(2, g.Play.Game.currentLevel!.levelIndex);
    }

    // What the game wrote afterwards reads back without a word.
    private static void assertSaveNowClean(TempDir dir)
    {
        var log = new Log();
        using var cap = log.Capture();
        var reopened = PreferenceStore.Open(dir.Path, log);
        Assert.Empty(cap.Messages(LogLevel.Warning));
        Assert.True(reopened.HasKey("ln"));
    }
}
