using System.Globalization;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Game.foundation;

/// <summary>
/// One typed value bound to one key of the preference store. It loads the stored value when made, keeps it in
/// memory and writes it back on every assignment, so after construction the key always exists.
/// Bound types: <see cref="bool"/>, <see cref="int"/> and <see cref="double"/>.
/// </summary>
public sealed class SavedData<T> where T : struct
{
    public readonly string key;
    private T _Value;
    // The world it was made in: the store it was loaded from is the one it writes to.
    private readonly GameState m_state;
    private readonly IPreferences m_store;

    /// <summary>A value in the save of the world running on this thread.</summary>
    public SavedData(string key, T defaultValue) : this(GameState.current, key, defaultValue)
    {
    }

    /// <summary>A value in the save of <paramref name="state"/>'s world.</summary>
    internal SavedData(GameState state, string key, T defaultValue)
    {
        if (typeof(T) != typeof(bool) && typeof(T) != typeof(int) && typeof(T) != typeof(double))
            throw new NotSupportedException($"SavedData cannot store {typeof(T).Name}; use bool, int or double.");
        ArgumentException.ThrowIfNullOrEmpty(key);
        this.key = key;
        m_state = state;
        m_store = state.preferences;
        var start = m_store.HasKey(key) ? getData(defaultValue) : defaultValue;
        Value = start;
    }

    /// <summary>Reading never touches the store; assigning writes through at once, also when the value is unchanged.</summary>
    public T Value
    {
        get => _Value;
        set
        {
            _Value = value;
            saveData();
        }
    }

    public void save() => saveData();

    // A text that is not a value of T (a hand-edited or damaged save) must not stop the game: the default
    // takes its place and the construction writes it back. The store is told, so the save as found is kept.
    private T getData(T defaultValue)
    {
        var text = m_store.GetText(key);
        if (tryRead(text, out var value)) return value;
        StoredRepair.warn(m_state, key, text, format(defaultValue), "not " + typeName + ", so the default");
        return defaultValue;
    }

    private static string typeName => typeof(T) == typeof(bool) ? "a bool" : typeof(T) == typeof(int) ? "an int" : "a double";

    private void saveData() => m_store.SetText(key, format(_Value));

    private static string format(T value)
    {
        if (typeof(T) == typeof(bool)) return JsonText.Write((bool)(object)value);
        if (typeof(T) == typeof(int)) return JsonText.Write((int)(object)value);
        return JsonText.Write((double)(object)value);
    }

    private static bool tryRead(string text, out T value)
    {
        bool ok;
        if (typeof(T) == typeof(bool)) { ok = JsonText.TryRead(text, out bool b); value = (T)(object)b; }
        else if (typeof(T) == typeof(int)) { ok = JsonText.TryRead(text, out int i); value = (T)(object)i; }
        else { ok = JsonText.TryRead(text, out double d); value = (T)(object)d; }
        return ok;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{key}={format(_Value)}");
}
