using System.Collections.Immutable;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.progression;
using ChopBelt.Game.screens;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Every key the game and its host store, in one table that the writers take their keys from and the loader judges
/// a save by. The store is opened with <see cref="isKnown"/>, and it refuses to write a key the table does not hold,
/// so a new entry that is written is one the next start can read. A new key is one line here; a setting's key comes
/// with its declaration in <see cref="GameSettings"/>. The host is handed its window's keys by its <c>Program.cs</c>.
/// </summary>
public static class SaveKeys
{
    /// <summary>Tasks in the item chain (ids from 0) and in the knife chain, as the item and knife rows give them.</summary>
    public static readonly int ItemTaskCount = VegetableTaskProperties.count;
    public static readonly int KnifeTaskCount = KnifeTaskProperties.count;

    // First, so each declaration below can join it.
    private static readonly List<SaveKey> m_table = new();

    // Progress: text entries, each the JSON text of one value.
    public static readonly SaveKey coins = text(Constants.KEY_SAVEDATA_COINS);
    public static readonly SaveKey level = text(Constants.KEY_SAVEDATA_LEVEL_NO);
    public static readonly SaveKey knife = text(Constants.KEY_SAVEDATA_KNIFE_NO);
    // One lock flag for each knife and each item of the enumerations (Mix is no item).
    public static readonly SaveKey knifeLock = textFamily("kl_", (int)Enum.GetValues<Knife>().Min(), (int)Enum.GetValues<Knife>().Max());
    public static readonly SaveKey itemLock = textFamily("vl_", (int)Enum.GetValues<Vegetable>().Where(v => v != Vegetable.Mix).Min(),
        (int)Enum.GetValues<Vegetable>().Max());
    public static readonly SaveKey itemTaskCounter = textFamily(Task.CounterKeyPrefix, 0, ItemTaskCount - 1);
    public static readonly SaveKey itemTaskSeen = textFamily(Task.SeenKeyPrefix, 0, ItemTaskCount - 1);
    public static readonly SaveKey knifeTaskCounter = textFamily(KnifeTaskProperties.CounterKeyPrefix, 0, KnifeTaskCount - 1);
    public static readonly SaveKey knifeTaskSeen = textFamily(KnifeTaskProperties.SeenKeyPrefix, 0, KnifeTaskCount - 1);

    // The sound switch, then the player's settings: integer entries, one for each declared in GameSettings.
    public static readonly SaveKey music = integer(SoundController.MUSIC_KEY);
    public static readonly ImmutableArray<SaveKey> settings = [.. GameSettings.all.Select(s => integer(s.key))];

    // The host's window, kept in the same save.
    public static readonly SaveKey windowWidth = integer("window_width");
    public static readonly SaveKey windowHeight = integer("window_height");
    public static readonly SaveKey windowX = integer("window_x");
    public static readonly SaveKey windowY = integer("window_y");

    /// <summary>The whole table, in the order above.</summary>
    public static IReadOnlyList<SaveKey> all => m_table;

    public static bool isKnown(PreferenceKind kind, string key)
    {
        foreach (var k in m_table)
            if (k.matches(kind, key)) return true;
        return false;
    }

    /// <summary>Options that judge a save by this table; a host adds its own seams.</summary>
    public static PreferenceStoreOptions storeOptions(Action<string>? writeStep = null) =>
        new() { IsKnownKey = isKnown, WriteStep = writeStep };

    private static SaveKey text(string name) => add(new SaveKey(PreferenceKind.Text, name, isFamily: false, 0, 0));
    private static SaveKey integer(string name) => add(new SaveKey(PreferenceKind.Int, name, isFamily: false, 0, 0));
    private static SaveKey textFamily(string prefix, int first, int last) => add(new SaveKey(PreferenceKind.Text, prefix, isFamily: true, first, last));

    private static SaveKey add(SaveKey key)
    {
        foreach (var k in m_table)
            if (k.kind == key.kind && (k.name.StartsWith(key.name, StringComparison.Ordinal) || key.name.StartsWith(k.name, StringComparison.Ordinal))
                && (k.isFamily || key.isFamily || k.name == key.name))
                throw new InvalidOperationException($"Save keys {k} and {key} overlap.");
        m_table.Add(key);
        return key;
    }
}
