using System.Globalization;
using ChopBelt.Engine.Storage;

namespace ChopBelt.Game.foundation;

/// <summary>
/// One entry of <see cref="SaveKeys"/>: a single stored key, or a family of numbered keys (a prefix followed by a
/// number from <see cref="first"/> to <see cref="last"/> in decimal, as the game writes it).
/// </summary>
public sealed class SaveKey
{
    public readonly PreferenceKind kind;
    /// <summary>The key itself, or the family's prefix.</summary>
    public readonly string name;
    public readonly int first;
    public readonly int last;
    public readonly bool isFamily;

    internal SaveKey(PreferenceKind kind, string name, bool isFamily, int first, int last)
    {
        this.kind = kind;
        this.name = name;
        this.isFamily = isFamily;
        this.first = first;
        this.last = last;
    }

    /// <summary>The key of member <paramref name="number"/> of a family.</summary>
    public string this[int number]
    {
        get
        {
            if (!isFamily) throw new InvalidOperationException($"\"{name}\" is one key, not a family.");
            if (number < first || number > last)
                throw new ArgumentOutOfRangeException(nameof(number), number, $"\"{name}\" keys run from {first} to {last}.");
            return name + number.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Every key this entry stands for.</summary>
    public IEnumerable<string> keys
    {
        get
        {
            if (!isFamily) { yield return name; yield break; }
            for (int n = first; n <= last; n++) yield return this[n];
        }
    }

    public bool matches(PreferenceKind kind, string key)
    {
        if (kind != this.kind) return false;
        if (!isFamily) return key == name;
        if (!key.StartsWith(name, StringComparison.Ordinal)) return false;
        // Decimal digits with no sign and no leading zeros, as written; anything else is a stray.
        var digits = key.AsSpan(name.Length);
        if (digits.Length == 0 || digits.Length > 9 || (digits[0] == '0' && digits.Length > 1)) return false;
        int number = 0;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return false;
            number = number * 10 + (c - '0');
        }
        return number >= first && number <= last;
    }

    public override string ToString() => isFamily ? $"{name}{first}..{name}{last} ({kind})" : $"{name} ({kind})";
}
