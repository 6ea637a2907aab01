namespace ChopBelt.Engine.Storage;

/// <summary>The key-value preference store: text entries and integer entries.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    /// <summary>The text stored under the key; empty when there is none.</summary>
    string GetText(string key);
    void SetText(string key, string text);
    bool HasInt(string key);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
}
