/*
 * Builds damaged preference files from a seeded random source and plays the game over each one,
 * counting crashes and faults. The test takes a maker from SaveFuzz.Classes, calls it on the test
 * thread, and hands the bytes to SaveCase.Run on a thread of its own so that a hang can be timed.
 * SaveCase returns its verdict as fault texts, which are sorted by their opening words and noted
 * with case number, class and seed. The makers share one Random, so the order of the cases and of
 * the draws within them decides what a seed produces.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// Generated damaged saves, each beside the player's last good save as its backup, run through the real game one
/// after the other (<see cref="SaveCase"/>). CHOPBELT_HEAVY=1 runs 10,000 (a few minutes); the normal suite six of each class.
/// Every class of damage is dealt round-robin; CHOPBELT_FUZZ_SEED=N repeats a run.
/// </summary>
public class SaveFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Limits each case on its own, not the whole run.
    /// </summary>
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);

    [Fact]
    public void Thousands_of_damaged_saves_crash_nothing_hang_nothing_and_lose_no_backup()
    {
        // With the 22 classes below, the normal suite runs 132 cases. The heavy run gives each
        // class 454, and the first twelve one more.
        int count = Heavy.On ? 10_000 : 6 * SaveFuzz.Classes.Length;
        // TickCount turns negative on a machine that has been up for weeks; the mask clears the
        // sign bit, so a seed taken from the clock is zero or above.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CHOPBELT_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
            ? s : Environment.TickCount & 0x7fffffff;
        // One generator serves all cases, so case 40 depends on every draw made by cases 0 to 39.
        // To repeat a case, run from the start with its seed; there is no jumping straight to it.
        var rng = new Random(seed);
        var classes = SaveFuzz.Classes;
        int crashes = 0, hangs = 0, lostBackups = 0, unwarned = 0, badLeftovers = 0, backups = 0, repaired = 0;
        var firstFaults = new List<string>();
        var clock = Stopwatch.StartNew();

        for (int i = 0; i < count; i++)
        {
            var (name, make) = classes[i % classes.Length];
            // Made before the thread starts, so the generator is used by the test thread alone.
            var save = make(rng);
            using var dir = new TempDir();
            SaveCase? result = null;
            Exception? crash = null;
            // An exception that escaped this thread would end the whole test process, so it is
            // caught and handed back through crash. The second argument asks for a 16 MiB stack.
            var run = new Thread(() =>
            {
                try { result = SaveCase.Run(dir.Path, save, frames: 3); }
                catch (Exception ex) { crash = ex; }
            }, 16 << 20);
            run.Start();
            if (!run.Join(HangAfter))
            {
                // The stuck run would go on holding its thread and its save folder: stop here.
                hangs++;
                // Assert.Fail throws, so the summary below is not reached after a hang; this
                // message therefore carries the seed itself.
                Assert.Fail($"case {i} ({name}, CHOPBELT_FUZZ_SEED={seed}) ran over {HangAfter.TotalSeconds} s");
            }
            if (crash != null)
            {
                crashes++;
                Note(firstFaults, i, name, seed, crash.GetType().Name + ": " + crash.Message);
                continue;
            }
            // The thread has ended without an exception, so Run has returned and result is set.
            foreach (var fault in result!.Faults)
            {
                // These prefixes must match the texts that SaveCase.Judge adds; a reworded fault
                // would fall into the last count. Faults are counted, not cases: one save can add
                // two "lost backup" faults.
                if (fault.StartsWith("lost backup", StringComparison.Ordinal)) lostBackups++;
                else if (fault.StartsWith("no warning", StringComparison.Ordinal)) unwarned++;
                else badLeftovers++;
                Note(firstFaults, i, name, seed, fault);
            }
            // A null Outcome enters neither count; Judge has already reported it as a fault.
            if (result.Outcome == SaveOutcome.Backup) backups++;
            else if (result.Outcome == SaveOutcome.Repaired) repaired++;
        }

        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{count} damaged saves ({classes.Length} classes, CHOPBELT_FUZZ_SEED={seed}) in {clock.Elapsed.TotalSeconds:F0} s: " +
            $"crashes {crashes}, hangs {hangs}, lost backups {lostBackups}, without a warning {unwarned}, other faults {badLeftovers}; " +
            $"{backups} replaced by the backup, {repaired} loaded with repairs");
        output.WriteLine(figures);
        Console.WriteLine(figures);
        // Each crash and fault passes through Note, so an empty list means a clean run even though
        // the list stops growing at 20.
        Assert.True(firstFaults.Count == 0, figures + "\n" + string.Join("\n", firstFaults));
    }

    private static void Note(List<string> faults, int i, string name, int seed, string what)
    {
        // The cap keeps the failure message short; the counters in the caller go on past it.
        if (faults.Count < 20) faults.Add($"case {i} ({name}, CHOPBELT_FUZZ_SEED={seed}): {what}");
    }
}

/// <summary>Makers of damaged saves, one per class; each result is damaged by construction.</summary>
internal static class SaveFuzz
{
    private static readonly string[] TextKeys = ["c", "ln", "kn", "kl_1", "vl_16", "te_0", "is_0", "kte_0", "kis_0"];
    private static readonly string[] DoubleOnly = ["NaN", "Infinity", "-Infinity", "nan", "1e400", "-1e400", "1e309"];

    /// <summary>
    /// Adding, removing or moving a class changes what an existing seed produces. A maker must not
    /// return a loadable, undamaged save, since Judge reports a missing warning as a fault.
    /// "Truncated", for one, stops short of the last closing brace, and may leave no bytes.
    /// </summary>
    public static readonly (string Name, Func<Random, byte[]> Make)[] Classes =
    [
        ("truncated", r => Good()[..r.Next(0, Good().LastIndexOf((byte)'}'))]),
        ("random bytes", r => Bytes(r, r.Next(1, 4096))),
        ("random bytes after a good start", r => [.. Good()[..r.Next(1, 20)], .. Bytes(r, r.Next(1, 200))]),
        ("invalid UTF-8", r => Insert(Good(), StringAt(r), Invalid(r))),
        ("lone surrogate", r => Insert(Good(), StringAt(r), Utf8((r.Next(2) == 0 ? "\\uD" + (char)('8' + r.Next(4)) : "\\uD" + (char)('C' + r.Next(4))) + "0" + r.Next(10) + "F"))),
        ("wrong kinds", r => Save(Entries(r, Pick(r, TextKeys), Wrong(r)))),
        ("wrong kinds in int", r => Utf8("{\"text\":{\"ln\":\"2\"},\"int\":{\"music\":" + Pick(r, ["\"1\"", "1.5", "true", "null", "[]", "{}", "4294967296", "-2147483649"]) + "}}")),
        ("huge numbers", r => { var key = Pick(r, TextKeys); return Save(Entries(r, key, Quote(Huge(r, key)))); }),
        ("non-finite numbers", r => Save(Entries(r, "c", Quote(Pick(r, DoubleOnly))))),
        ("negative balance", r => Save(Entries(r, "c", Quote("-" + (r.Next(1, 1_000_000) / 10.0).ToString("R", CultureInfo.InvariantCulture))))),
        ("text no reader takes", r => Save(Entries(r, Pick(r, TextKeys), Quote(Pick(r, ["x", "", " ", "tru", "0x10", "1,5", "--1", "+", "\\u0000", "01"]))))),
        ("values out of range", r => r.Next(2) == 0
            ? Save(Entries(r, "ln", Quote(r.Next(21, 100_000).ToString(CultureInfo.InvariantCulture))))
            : Save(Entries(r, "kn", Quote(Pick(r, [-r.Next(1, 100), r.Next(9, 100_000)]).ToString(CultureInfo.InvariantCulture))))),
        ("duplicate keys", r => Duplicate(r)),
        ("byte-order marks", r => Pick<byte[]>(r, [[0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. Good()], [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(GoodText())], [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(GoodText())], Insert(Good(), r.Next(1, Good().Length), [0xEF, 0xBB, 0xBF])])),
        ("deep nesting", r => Save(Entries(r, "c", Nest(r, 8)))),
        ("deep nesting outside", r => Utf8("{\"text\":{\"ln\":\"2\"},\"x\":" + Nest(r, 9) + "}")),
        ("unknown sections", r => Utf8(GoodText()[..^2] + ",\"" + Pick(r, ["Text", "extra", "version", "texts", "INT", ""]) + "\":" + Pick(r, ["1", "{}", "{\"c\":\"1.0\"}", "[1,2]", "null", "\"x\""]) + "}\n")),
        ("misspelled sections", r => Utf8(GoodText().Replace("\"text\"", Pick(r, ["\"Text\"", "\"txt\"", "\"texts\"", "\"tex\"", "\"TEXT\""]), StringComparison.Ordinal))),
        ("unknown keys", r => Save(Entries(r, "c", "\"500.0\"") + ",\"" + Pick(r, ["zz", "C", "LN", "level", "kl_9", "vl_0", "te_17", "kte_8", "te_01", "window_width"]) + "\":\"" + new string('9', r.Next(1, 70_000)) + "\"")),
        ("empty objects", r => Utf8(Pick(r, ["{}", "{\"text\":{}}", "{\"text\":{},\"int\":{}}", "{\"int\":{\"music\":1}}", "{\"text\":{},\"int\":{\"music\":0}}"]))),
        ("wrong shapes", r => Utf8(Pick(r, ["[]", "null", "1", "\"text\"", "{\"text\":[]}", "{\"text\":\"c\"}", "{\"text\":{\"ln\":\"2\"},\"int\":[]}", "{\"text\":{\"ln\":\"2\"},}"]))),
        ("larger than 1 MiB", r => Utf8("{\"text\":{\"ln\":\"2\",\"c\":\"" + new string('7', (1 << 20) + r.Next(1, 1 << 20)) + "\"}}")),
    ];

    /// <summary>
    /// This is the shared array, not a copy. Makers slice it or spread it into new arrays and must
    /// not write to it.
    /// </summary>
    private static byte[] Good() => SaveCase.GoodSave;
    private static string GoodText() => Encoding.UTF8.GetString(SaveCase.GoodSave);
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Nothing is escaped, so a backslash sequence in the text reaches the file as a JSON escape.
    /// </summary>
    private static string Quote(string s) => "\"" + s + "\"";
    /// <summary>
    /// The array must not be empty. Draws inside its elements are all made before the pick,
    /// whichever element is chosen.
    /// </summary>
    private static T Pick<T>(Random r, T[] from) => from[r.Next(from.Length)];

    private static byte[] Bytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        // Random bytes that happen to read as a save would not be damage.
        if (b[0] == (byte)'{') b[0] = (byte)'#';
        return b;
    }

    /// <summary>The good save's entries, and <paramref name="key"/> (added when it is not one of them) holding <paramref name="value"/>.</summary>
    private static string Entries(Random r, string key, string value)
    {
        _ = r;
        var sb = new StringBuilder();
        foreach (var (k, v) in new[] { ("c", "\"500.0\""), ("ln", "\"7\""), ("kn", "\"0\"") })
        {
            if (sb.Length > 0) sb.Append(',');
            // The value goes in as raw JSON, so a caller wanting a string must quote it first;
            // that is how the wrong kinds get in.
            sb.Append('"').Append(k).Append("\":").Append(k == key ? value : v);
        }
        // For example, key "kl_1" with value null leaves the three good entries alone and appends
        // "kl_1":null.
        if (key is not ("c" or "ln" or "kn")) sb.Append(",\"").Append(key).Append("\":").Append(value);
        return sb.ToString();
    }

    private static byte[] Save(string entries) => Utf8("{\"text\":{" + entries + "},\"int\":{\"music\":1}}");

    private static string Wrong(Random r) => Pick(r, ["null", "{}", "{\"a\":1}", "[]", "[\"1\"]", "250", "-1", "true", "false", "1e400", "0.5"]);

    // Too large for the key's kind: any double up to 1.8e308 is a balance, so coins get only overflowing ones.
    private static string Huge(Random r, string key) => (key == "c" ? r.Next(2) : r.Next(5)) switch
    {
        0 => "1e" + r.Next(309, 100_000).ToString(CultureInfo.InvariantCulture),
        1 => new string('9', r.Next(310, 100_000)),
        2 => "-" + new string('9', r.Next(11, 1000)),
        3 => "2147483648",
        _ => "1" + new string('0', r.Next(20, 400)) + ".5",
    };

    private static string Nest(Random r, int least)
    {
        // The brackets balance, so depth is the only damage: 2 would give [[]]. Callers pass 8
        // inside "text" and 9 beside it, which with the enclosing objects makes at least ten
        // levels in both places.
        int depth = r.Next(least, 20_000);
        return new string('[', depth) + new string(']', depth);
    }

    private static byte[] Duplicate(Random r)
    {
        var key = Pick(r, ["c", "ln", "kn"]);
        // Differs from the first entry's value, so it matters which one a reader keeps: for "ln",
        // 7 or 1.
        var value = key == "c" ? "\"1.0\"" : "\"1\"";
        return Utf8("{\"text\":{\"c\":\"500.0\",\"ln\":\"7\",\"kn\":\"0\",\"" + key + "\":" + value + "},\"int\":{\"music\":1}}");
    }

    private static byte[] Invalid(Random r) => Pick<byte[]>(r, [[0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xF4, 0x90, 0x80, 0x80]]);

    // Somewhere inside one of the good save's quoted strings.
    private static int StringAt(Random r)
    {
        var good = Good();
        // Opening and closing quotes are both collected, so the offset is either a string's first
        // character or the place just after its end. What the callers insert breaks the file at
        // both.
        var quotes = new List<int>();
        for (int i = 0; i < good.Length; i++) if (good[i] == (byte)'"') quotes.Add(i);
        return quotes[r.Next(quotes.Count)] + 1;
    }

    private static byte[] Insert(byte[] into, int at, byte[] what) => [.. into[..at], .. what, .. into[at..]];
}
