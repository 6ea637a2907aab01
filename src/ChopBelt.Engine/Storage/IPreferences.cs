namespace ChopBelt.Engine.Storage;

/// <summary>
/// The key-value preference store: text entries and integer entries. Changes are kept in memory until a flush
/// writes them out; a flush with nothing changed writes nothing.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    /// <summary>The text stored under the key; empty when there is none.</summary>
    string GetText(string key);
    void SetText(string key, string text);
    bool HasInt(string key);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);

    /// <summary>
    /// Writes out what changed since the last attempt, if anything (the world calls it at the end of every frame).
    /// True when the save holds everything; a write that failed before is not retried until something changes.
    /// </summary>
    bool FlushIfDirty();

    /// <summary>Writes out everything not yet kept, retrying a write that failed. True when the save holds everything.</summary>
    bool Flush();

    /// <summary>
    /// Tells the store that the loaded entry under <paramref name="key"/> held a value its reader could not use
    /// and replaced. The save as it was found is then kept aside and never becomes the backup.
    /// </summary>
    void MarkRepaired(string key);

    /// <summary>Why the save does not hold everything (naming the folder), or null when it does.</summary>
    string? SaveProblem { get; }

    /// <summary>Whether play is being saved and, when not, why: for the player to be told on screen.</summary>
    SaveState SaveState { get; }
}

/// <summary>The two kinds of entry a save holds: the "text" and "int" sections.</summary>
public enum PreferenceKind { Text, Int }
