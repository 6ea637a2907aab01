using ChopBelt.Engine.Storage;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Every repair of stored data goes through here, so each one is written down: one warning naming the key, what
/// it held and what it holds now. A save that needed mending can then be told from one that did not.
/// </summary>
public static class StoredRepair
{
    /// <summary>Stores <paramref name="newText"/> under <paramref name="key"/> in the save of <paramref name="state"/>'s world and warns why.</summary>
    public static void write(GameState state, string key, string newText, string reason)
    {
        var prefs = state.preferences;
        string? oldText = prefs.HasKey(key) ? prefs.GetText(key) : null;
        prefs.SetText(key, newText);
        warn(state, key, oldText, newText, reason);
    }

    /// <summary>Stores the integer <paramref name="newValue"/> under <paramref name="key"/> in place of one the game cannot use, and warns why.</summary>
    public static void writeInt(GameState state, string key, int oldValue, int newValue, string reason)
    {
        state.preferences.SetInt(key, newValue);
        warn(state, key, JsonText.Write(oldValue), JsonText.Write(newValue), reason);
    }

    /// <summary>
    /// The warning alone, for a repair stored some other way (through a <see cref="SavedData{T}"/>). The store is
    /// told too, so a save that needed this is kept aside and never becomes the backup.
    /// </summary>
    public static void warn(GameState state, string key, string? oldText, string newText, string reason)
    {
        state.log.Warning($"Repaired stored {JsonText.Shown(key)}: it held {(oldText == null ? "nothing" : JsonText.Shown(oldText))}, now {JsonText.Shown(newText)} ({reason}).");
        state.preferences.MarkRepaired(key);
    }
}
