using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests;

/// <summary>A running world over a preference store, with every game holder as at program start.</summary>
internal sealed class GameFixture : WorldFixture
{
    public GameFixture(PreferenceStore? store = null) : this(new CountingPreferences(store ?? new PreferenceStore(SaveKeys.storeOptions())))
    {
    }

    private GameFixture(CountingPreferences prefs) : base(new WorldOptions { Preferences = prefs }) => Prefs = prefs;

    public CountingPreferences Prefs { get; }
    public PreferenceStore Store => Prefs.Inner;

    public string Text(string key) => Store.TextEntries.TryGetValue(key, out var t) ? t : "<absent>";

    /// <summary>Puts SharedContent in the scene and runs one frame, so its start builds the content.</summary>
    public SharedContent StartContent(Action<SharedContent>? fill = null)
    {
        var content = World.CreateObject("SharedContent").AddComponent<SharedContent>();
        fill?.Invoke(content);
        World.Step();
        return content;
    }

    /// <summary>A later launch on the same saved data: a new world and holders back at program start.</summary>
    public GameFixture Relaunch()
    {
        Dispose();
        return new GameFixture(Store);
    }

    /// <summary>A full tally as a started game has it: every kind present, 0 unless given.</summary>
    public static Dictionary<Vegetable, int> Tally(params (Vegetable vegetable, int slices)[] slices)
    {
        var tally = new Dictionary<Vegetable, int>();
        foreach (var v in Enum.GetValues<Vegetable>()) tally[v] = 0;
        foreach (var (v, n) in slices) tally[v] = n;
        return tally;
    }

    public static void GameOver(GameOverStatus status, params (Vegetable vegetable, int slices)[] slices) =>
        UnifiedEvents.onGameOver.Raise(new GameOverEventInfo(0, status, Tally(slices)));

    public static void Win(params (Vegetable vegetable, int slices)[] slices) => GameOver(GameOverStatus.Won, slices);
    public static void Lose(params (Vegetable vegetable, int slices)[] slices) => GameOver(GameOverStatus.Fail, slices);

}

/// <summary>Counts writes on the way to a real store, so tests can tell "wrote the same text" from "wrote nothing".</summary>
internal sealed class CountingPreferences(PreferenceStore inner) : IPreferences
{
    public PreferenceStore Inner { get; } = inner;
    public int TextWrites { get; private set; }
    public List<string> WrittenKeys { get; } = new();

    public bool HasKey(string key) => Inner.HasKey(key);
    public string GetText(string key) => Inner.GetText(key);

    public void SetText(string key, string text)
    {
        TextWrites++;
        WrittenKeys.Add(key);
        Inner.SetText(key, text);
    }

    public bool HasInt(string key) => Inner.HasInt(key);
    public int GetInt(string key, int defaultValue) => Inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Inner.SetInt(key, value);
    public bool FlushIfDirty() => Inner.FlushIfDirty();
    public bool Flush() => Inner.Flush();
    public void MarkRepaired(string key) => Inner.MarkRepaired(key);
    public string? SaveProblem => Inner.SaveProblem;
    public SaveState SaveState => Inner.SaveState;
}
