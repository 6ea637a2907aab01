using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.faults;

/// <summary>
/// A save the player made a symbolic link (to keep it with other files, say) stays a link: each write goes to the
/// file it points at, through a temporary file in that file's own folder, so the rename stays atomic.
/// </summary>
public class LinkedSaveTests
{
    [Fact]
    public void A_linked_save_is_written_through_to_its_target_and_stays_a_link()
    {
        using var dir = new TempDir();
        var elsewhere = Path.Combine(dir.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "chopbelt-save.json");
        File.WriteAllBytes(target, SaveCase.GoodSave);
        File.CreateSymbolicLink(dir.Save, Path.Combine("elsewhere", "chopbelt-save.json"));

        using (var g = new AutoGame(dir.Path))
        {
            Assert.Empty(g.StoreWarningsAtOpen);
            Assert.Equal(SaveCase.GoodLevel, g.Play.Game.currentLevel!.levelIndex);
            Assert.True(g.Until(() => g.GamesOver >= 1, 20000), "no game ended");
            Assert.Empty(g.Errors);
        }

        Assert.Equal(Path.Combine("elsewhere", "chopbelt-save.json"), new FileInfo(dir.Save).LinkTarget);
        Assert.Contains($"\"ln\": \"{SaveCase.GoodLevel + 1}\"", File.ReadAllText(target));
        var log = new Log();
        using var said = log.Capture();
        Assert.Equal((SaveCase.GoodLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            PreferenceStore.Open(dir.Path, log, SaveKeys.storeOptions()).GetText("ln"));
        Assert.Empty(said.Messages(LogLevel.Warning));
        // The backup is kept beside the link as ever; no temporary file is left in either folder.
        Assert.True(File.Exists(dir.Backup));
        Assert.Null(new FileInfo(dir.Backup).LinkTarget);
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }
}
