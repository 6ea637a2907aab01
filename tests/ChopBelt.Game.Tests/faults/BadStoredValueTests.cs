using ChopBelt.Engine.Storage;
using ChopBelt.Game.content;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.faults;

/// <summary>Every key the game stores, holding a value it never writes: the game starts, plays a game and goes on.</summary>
public class BadStoredValueTests
{
    [Theory]
    [InlineData("ln", "999")]
    [InlineData("ln", "-1")]
    [InlineData("ln", "2.5")]
    [InlineData("ln", "")]
    [InlineData("kn", "42")]
    [InlineData("kn", "-1")]
    [InlineData("c", "lots")]
    [InlineData("c", "-50.0")]
    [InlineData("c", "NaN")]
    [InlineData("te_0", "-5")]
    [InlineData("te_1", "1000000000")]
    [InlineData("is_0", "maybe")]
    [InlineData("kte_0", "-3")]
    [InlineData("kis_0", "3")]
    [InlineData("kl_1", "1")]
    [InlineData("kl_0", "true")]
    [InlineData("vl_2", "0")]
    [InlineData("vl_1", "true")]
    public void The_game_plays_on_over_a_bad_stored_value(string key, string value)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText(key, value);
        using var g = new AutoGame(store);

        // The first level ends within 4000 frames under the built-in player; a later one is cut short by Restart.
        g.Until(() => g.GamesOver >= 1, 4000);
        Assert.True(g.GamesOver >= 1 || g.Play.Slices() > 0, $"nothing was cut with {key}={value}");
        if (g.GamesOver == 0) g.Play.Game.Restart();
        Assert.True(g.Until(() => g.Play.Game.isGameStarted && !g.Play.Game.isGameOver && g.Play.Slices() > 0, 3000), "no next game got going");
        Assert.Empty(g.Errors);
        // What is stored now reads back as the game's own kind of value.
        Assert.True(readsBack(key, g.Play.Text(key)), $"{key} holds \"{g.Play.Text(key)}\" after play");
        Assert.InRange(g.Play.Game.currentLevel!.levelIndex, 0, LevelProperties.levelsDetails.Count - 1);
    }

    private static bool readsBack(string key, string text) => key switch
    {
        "c" => JsonText.TryRead(text, out double d) && d >= 0,
        "ln" => JsonText.TryRead(text, out int level) && LevelProperties.levelsDetails.ContainsKey(level),
        "kn" => JsonText.TryRead(text, out int knife) && KnifeProperties.knifes.ContainsKey((Knife)knife),
        _ when key.StartsWith("te_", StringComparison.Ordinal) || key.StartsWith("kte_", StringComparison.Ordinal) => JsonText.TryRead(text, out int _),
        _ => JsonText.TryRead(text, out bool _),
    };
}
