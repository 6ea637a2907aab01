/*
 * Loads the gameplay scene from saves that name a level or knife without a row, and checks that
 * play falls back to a valid one and logs a warning. The bad value goes into the store before
 * PlayFixture is built, since the scene reads it while loading.
 */
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.gameplay;

public class MendedFaultTests
{
    [Theory]
    [InlineData("999", 20)]
    [InlineData("-1", 0)]
    public void A_saved_level_without_a_row_is_clamped_with_a_warning(string stored, int played)
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("ln", stored);
        using var f = new PlayFixture(store);
        Assert.Equal(played, f.Game.currentLevel!.levelIndex);
        // The clamped level is also written back, so 999 becomes 20 in the save.
        Assert.Equal(JsonText.Write(played), f.Text("ln"));
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("has no row"));
        // Two seconds of frames show that the clamped level really fills the belt.
        f.Frames(120);
        Assert.NotEmpty(f.Game.conveyorObjects);
    }

    [Fact]
    public void A_saved_knife_without_a_row_equips_the_first_knife_with_a_warning()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        store.SetText("kn", "42");
        using var f = new PlayFixture(store);
        Assert.NotNull(f.Game.knifeObject);
        Assert.Equal(Knife.KichenKnife1.ToString(), f.Game.knifeObject!.Name);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("not in the catalog"));
    }
}
