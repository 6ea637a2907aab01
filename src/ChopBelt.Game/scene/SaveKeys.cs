using System.Globalization;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.progression;

namespace ChopBelt.Game.scene;

/// <summary>
/// Every key the game stores, so a loaded save can tell the game's own entries from strays: the three fixed
/// keys, the lock flags of every knife and item, the counter and seen flag of every task, and "music".
/// </summary>
public static class SaveKeys
{
    /// <summary>Tasks in the item chain (ids from 0) and in the knife chain.</summary>
    public const int ItemTaskCount = 17;
    public const int KnifeTaskCount = 8;

    private const string KnifeLockPrefix = "kl_";
    private const string ItemLockPrefix = "vl_";

    public static bool isKnown(PreferenceKind kind, string key)
    {
        if (kind == PreferenceKind.Int) return key == SoundController.MUSIC_KEY;
        if (key is Constants.KEY_SAVEDATA_COINS or Constants.KEY_SAVEDATA_LEVEL_NO or Constants.KEY_SAVEDATA_KNIFE_NO) return true;
        if (numbered(key, KnifeLockPrefix, out int knife)) return Enum.IsDefined((Knife)knife);
        if (numbered(key, ItemLockPrefix, out int item)) return item != (int)Vegetable.Mix && Enum.IsDefined((Vegetable)item);
        if (numbered(key, Task.CounterKeyPrefix, out int id) || numbered(key, Task.SeenKeyPrefix, out id)) return id < ItemTaskCount;
        if (numbered(key, KnifeTaskProperties.CounterKeyPrefix, out id) || numbered(key, KnifeTaskProperties.SeenKeyPrefix, out id)) return id < KnifeTaskCount;
        return false;
    }

    // The prefix and a number in the form the game writes it: decimal digits, no sign, no leading zeros.
    private static bool numbered(string key, string prefix, out int number)
    {
        number = -1;
        if (!key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var digits = key.AsSpan(prefix.Length);
        if (digits.Length == 0 || digits.Length > 3 || (digits[0] == '0' && digits.Length > 1)) return false;
        foreach (var c in digits) if (c is < '0' or > '9') return false;
        number = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return true;
    }
}
