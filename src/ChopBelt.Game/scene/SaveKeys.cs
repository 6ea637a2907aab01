using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.scene;

/// <summary>
/// Every key the game and its host store, in one table that the writers take their keys from and the loader judges
/// a save by. The store is opened with <see cref="isKnown"/>, and it refuses to write a key the table does not hold,
/// so a new entry that is written is one the next start can read. A new key is one line here.
/// </summary>
public static class SaveKeys
{
    /// <summary>Tasks in the item chain (ids from 0) and in the knife chain.</summary>
    public const int ItemTaskCount = 17;
    public const int KnifeTaskCount = 8;

    // First, so each declaration below can join it.
    private static readonly List<SaveKey> m_table = new();

    // Progress: text entries, each the JSON text of one value.
    public static readonly SaveKey coins = text(Constants.KEY_SAVEDATA_COINS);
    public static readonly SaveKey level = text(Constants.KEY_SAVEDATA_LEVEL_NO);
    public static readonly SaveKey knife = text(Constants.KEY_SAVEDATA_KNIFE_NO);
    public static readonly SaveKey knifeLock = textFamily("kl_", (int)Knife.KichenKnife1, (int)Knife.WarKnife1);
    public static readonly SaveKey itemLock = textFamily("vl_", (int)Vegetable.Carrot, (int)Vegetable.Donut);
    public static readonly SaveKey itemTaskCounter = textFamily(Task.CounterKeyPrefix, 0, ItemTaskCount - 1);
    public static readonly SaveKey itemTaskSeen = textFamily(Task.SeenKeyPrefix, 0, ItemTaskCount - 1);
    public static readonly SaveKey knifeTaskCounter = textFamily(KnifeTaskProperties.CounterKeyPrefix, 0, KnifeTaskCount - 1);
    public static readonly SaveKey knifeTaskSeen = textFamily(KnifeTaskProperties.SeenKeyPrefix, 0, KnifeTaskCount - 1);

    // The sound switch and the player's settings: integer entries.
    public static readonly SaveKey music = integer(SoundController.MUSIC_KEY);
    public static readonly SaveKey soundVolume = integer("sound_volume");
    public static readonly SaveKey musicLoop = integer("music_loop");
    public static readonly SaveKey screenShake = integer("screen_shake");
    public static readonly SaveKey fullscreen = integer("fullscreen");
    public static readonly SaveKey renderScale = integer("render_scale");

    // Accessibility: how the knife is worked, the pace, the sizes and looks, and each key and button of the controls.
    public static readonly SaveKey chopMode = integer("chop_mode");
    public static readonly SaveKey gameSpeed = integer("game_speed");
    public static readonly SaveKey musicVolume = integer("music_volume");
    public static readonly SaveKey interfaceSize = integer("ui_scale");
    public static readonly SaveKey hazardMarks = integer("hazard_marks");
    public static readonly SaveKey calmEffects = integer("calm_effects");
    public static readonly SaveKey keyChop = integer("key_chop");
    public static readonly SaveKey keyPause = integer("key_pause");
    public static readonly SaveKey keyFullscreen = integer("key_fullscreen");
    public static readonly SaveKey keyMenuUp = integer("key_menu_up");
    public static readonly SaveKey keyMenuDown = integer("key_menu_down");
    public static readonly SaveKey keyMenuLeft = integer("key_menu_left");
    public static readonly SaveKey keyMenuRight = integer("key_menu_right");
    public static readonly SaveKey keyMenuSelect = integer("key_menu_select");
    public static readonly SaveKey padChop = integer("pad_chop");
    public static readonly SaveKey padPause = integer("pad_pause");
    public static readonly SaveKey padBack = integer("pad_back");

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
