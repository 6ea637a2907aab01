using System.Text;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Game.Tests.faults;

/// <summary>What a damaged save should come to: its backup used in its place, or the save itself with repairs.</summary>
public enum SaveOutcome { Backup, Repaired }

/// <summary>
/// One damaged save beside a good backup, as the player would meet it: the game starts on it, plays a few frames,
/// saves twice, and quits. What it left is then judged.
/// </summary>
internal sealed class SaveCase
{
    /// <summary>The player's last good save: a few games in, level 7, 500 coins.</summary>
    public static readonly byte[] GoodSave = Encoding.UTF8.GetBytes(
        "{\n  \"text\": {\n    \"c\": \"500.0\",\n    \"ln\": \"7\",\n    \"kn\": \"0\"\n  },\n  \"int\": {\n    \"music\": 1\n  }\n}\n");

    public const int GoodLevel = 7;
    public const double GoodCoins = 500;

    public SaveOutcome? Outcome { get; private set; }
    public string[] WarningsAtOpen { get; private set; } = Array.Empty<string>();
    public int Warnings { get; private set; }
    public List<string> Errors { get; } = new();
    public int StartLevel { get; private set; } = -1;
    /// <summary>What was wrong with what the game left behind; empty when all is well.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Runs the game over <paramref name="save"/> in <paramref name="dataDir"/> (which it fills) and judges the result.</summary>
    public static SaveCase Run(string dataDir, byte[] save, int frames)
    {
        var c = new SaveCase();
        File.WriteAllBytes(Path.Combine(dataDir, PreferenceStore.BackupName), GoodSave);
        File.WriteAllBytes(Path.Combine(dataDir, PreferenceStore.FileName), save);
        using (var g = new AutoGame(dataDir))
        {
            c.WarningsAtOpen = g.StoreWarningsAtOpen;
            c.StartLevel = g.Play.Game.currentLevel?.levelIndex ?? -1;
            g.Play.Frames(frames);
            // Two more saves, so a backup that was going to be replaced would be.
            g.Play.World.Preferences.SetInt("music", 0);
            g.Play.World.Step();
            g.Play.World.Preferences.SetInt("music", 1);
            g.Play.World.Step();
            c.Warnings = g.StoreWarningsAtOpen.Length + g.StoreWarnings.Count() + g.GameWarnings.Count();
            c.Errors.AddRange(g.Errors);
            c.Outcome = g.StoreWarningsAtOpen.Any(w => w.Contains("restored from the backup", StringComparison.Ordinal)) ? SaveOutcome.Backup
                : g.Store.LoadedWithRepairs ? SaveOutcome.Repaired : null;
        }
        c.Judge(dataDir, save);
        return c;
    }

    private void Judge(string dataDir, byte[] save)
    {
        if (Warnings == 0) Faults.Add("no warning for a damaged save");
        if (Errors.Count > 0) Faults.Add("errors: " + string.Join(" | ", Errors));
        if (Outcome == null) Faults.Add("loaded as a good save");

        // The file as found can be recovered.
        var aside = Directory.GetFiles(dataDir, PreferenceStore.BadPrefix + "*");
        if (!aside.Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(save)))
            Faults.Add($"the damaged file was not kept aside as found ({aside.Length} files set aside)");

        // What the game left loads without a word.
        var log = new Log();
        using (var cap = log.Capture())
        {
            var reopened = PreferenceStore.Open(dataDir, log, new PreferenceStoreOptions { IsKnownKey = SaveKeys.isKnown });
            var said = cap.Messages(LogLevel.Warning).ToList();
            if (said.Count > 0) Faults.Add("the save left behind warns: " + said[0]);
            if (!reopened.HasKey("ln")) Faults.Add("the save left behind has no level");
        }

        // The last good save is still there: untouched, or replaced only by its own continuation.
        var backup = Path.Combine(dataDir, PreferenceStore.BackupName);
        var kept = File.Exists(backup) ? File.ReadAllBytes(backup) : Array.Empty<byte>();
        if (Outcome == SaveOutcome.Repaired && !kept.AsSpan().SequenceEqual(GoodSave))
            Faults.Add("lost backup: replaced after a repaired load");
        if (!HoldsGoodProgress(kept)) Faults.Add("lost backup: it no longer holds the last good progress");
    }

    private static bool HoldsGoodProgress(byte[] bytes)
    {
        if (bytes.Length == 0) return false;
        var dir = Path.Combine(Path.GetTempPath(), "chopbelt-bak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), bytes);
            var log = new Log();
            using var cap = log.Capture();
            var s = PreferenceStore.Open(dir, log, new PreferenceStoreOptions { IsKnownKey = SaveKeys.isKnown });
            return !cap.Messages(LogLevel.Warning).Any()
                   && JsonText.TryRead(s.GetText("ln"), out int level) && level >= GoodLevel
                   && JsonText.TryRead(s.GetText("c"), out double coins) && coins >= GoodCoins;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
