/*
 * Checks how SavedData<T> ties one preference key to a value held in memory, for double, int and
 * bool. Creating one loads the stored text or, when the key is new, takes the default, and in both
 * cases writes the result back. The tests therefore compare three views: the Value property, the
 * raw text in the store, and a second SavedData built on the same key. The fixture supplies the
 * store, a count of text writes and the log, and is disposed after each test.
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.Tests.foundation;

public sealed class SavedDataTests : IDisposable
{
    // SavedData binds any key; the game's table is judged elsewhere.
    private GameFixture f = new(new PreferenceStore());

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0.0, "0.0")]
    [InlineData(250.0, "250.0")]
    [InlineData(12.5, "12.5")]
    [InlineData(0.1, "0.1")]
    [InlineData(-3.0, "-3.0")]
    [InlineData(1e15, "1E+15")]
    [InlineData(0.00005, "5E-05")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    public void A_new_double_writes_its_default_as_stored_text_and_reads_it_back(double value, string text)
    {
        // Construction alone must write the text, as nothing assigns Value or calls save here.
        var saved = new SavedData<double>("k", value);

        Assert.Equal(text, f.Text("k"));
        // The default 99 differs from all rows, so a match proves the number came from the store
        // and not from the default.
        Assert.Equal(value, new SavedData<double>("k", 99).Value);
        Assert.Equal(value, saved.Value);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_new_int_writes_plain_digits_and_reads_them_back(int value, string text)
    {
        _ = new SavedData<int>("k", value);

        Assert.Equal(text, f.Text("k"));
        Assert.Equal(value, new SavedData<int>("k", 7).Value);
    }

    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void A_new_bool_writes_true_or_false_and_reads_it_back(bool value, string text)
    {
        _ = new SavedData<bool>("k", value);

        Assert.Equal(text, f.Text("k"));
        // The opposite value is the default, so falling back to it would fail the test.
        Assert.Equal(value, new SavedData<bool>("k", !value).Value);
    }

    [Theory]
    [InlineData("2", 2.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("-0.5E-2", -0.005)]
    [InlineData("140.0", 140.0)]
    public void A_stored_double_in_any_JSON_number_form_loads_and_is_written_back_in_the_stored_form(string stored, double expected)
    {
        f.Store.SetText("c", stored);

        var saved = new SavedData<double>("c", 0);

        Assert.Equal(expected, saved.Value);
        // The spelling is normalised on load: "1e3" is read as 1000 and stored again as "1000.0".
        Assert.Equal(Engine.Storage.JsonText.Write(expected), f.Text("c"));
        Assert.Empty(f.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void An_existing_key_wins_over_the_default_and_is_written_back()
    {
        f.Store.SetText("ln", "4");
        // Counted after the direct SetText, so the one extra write expected below belongs to the
        // constructor.
        var before = f.Prefs.TextWrites;

        var saved = new SavedData<int>("ln", 0);

        Assert.Equal(4, saved.Value);
        Assert.Equal("4", f.Text("ln"));
        Assert.Equal(before + 1, f.Prefs.TextWrites);
    }

    [Fact]
    public void Assigning_writes_through_every_time_even_the_same_value_and_reading_never_touches_the_store()
    {
        var saved = new SavedData<int>("ln", 3);
        var before = f.Prefs.TextWrites;

        saved.Value = 3;
        saved.Value = 3;
        f.Store.SetText("ln", "9"); // a change behind its back is not seen
        Assert.Equal(3, saved.Value);
        // Writes the remembered 3 over the foreign "9". It is the third counted write after the
        // two assignments; the direct SetText does not add to the count.
        saved.save();

        Assert.Equal(before + 3, f.Prefs.TextWrites);
        Assert.Equal("3", f.Text("ln"));
    }

    [Fact]
    public void Two_values_on_one_key_keep_their_own_memory_and_the_last_write_wins_in_the_store()
    {
        var first = new SavedData<int>("te_0", 0);
        var second = new SavedData<int>("te_0", 0);

        first.Value = 5;
        // The new 7 reaches the store but not the first object, which still answers 5 from its own
        // memory.
        second.Value = 7;

        Assert.Equal("7", f.Text("te_0"));
        Assert.Equal(5, first.Value);
        Assert.Equal(7, new SavedData<int>("te_0", 0).Value);
    }

    /// <summary>
    /// Each row holds the type word, the damaged text, a factory, the expected value and the text
    /// that replaces the damage. The factory carries the type argument, so one theory can cover
    /// three types, with values compared as objects. "99999999999" fails because it exceeds
    /// int.MaxValue, 2147483647, and "True" because JSON booleans are lower case.
    /// </summary>
    public static TheoryData<string, string, Func<string, object>, object, string> BadTexts => new()
    {
        { "int", "abc", k => new SavedData<int>(k, 3).Value, 3, "3" },
        { "int", "1.5", k => new SavedData<int>(k, 3).Value, 3, "3" },
        { "int", "99999999999", k => new SavedData<int>(k, 3).Value, 3, "3" },
        { "int", "", k => new SavedData<int>(k, 3).Value, 3, "3" },
        { "bool", "1", k => new SavedData<bool>(k, true).Value, true, "true" },
        { "bool", "\"false\"", k => new SavedData<bool>(k, true).Value, true, "true" },
        { "bool", "True", k => new SavedData<bool>(k, true).Value, true, "true" },
        { "double", "12,5", k => new SavedData<double>(k, 1.5).Value, 1.5, "1.5" },
        { "double", "NaN", k => new SavedData<double>(k, 1.5).Value, 1.5, "1.5" },
        { "double", "{\"c\":1}", k => new SavedData<double>(k, 1.5).Value, 1.5, "1.5" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_stored_text_that_is_not_a_value_of_the_type_gives_a_warning_the_default_and_a_rewrite(
        string type, string stored, Func<string, object> make, object expected, string rewritten)
    {
        f.Store.SetText("damaged", stored);

        var value = make("damaged");

        Assert.Equal(expected, value);
        Assert.Equal(rewritten, f.Text("damaged"));
        // Exactly one warning may appear, and it must name the key, the old text, the new text and
        // the type.
        var warning = Assert.Single(f.Log.Messages(LogLevel.Warning));
        Assert.Contains("\"damaged\"", warning);
        Assert.Contains($"held {JsonText.Shown(stored)}, now \"{rewritten}\"", warning);
        // The article follows the type word: "not an int", but "not a bool" and "not a double".
        Assert.Contains((type == "int" ? "not an " : "not a ") + type, warning);
    }
}
