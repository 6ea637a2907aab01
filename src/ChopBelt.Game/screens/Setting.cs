using System.Collections.Immutable;
using System.Globalization;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Input;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.screens;

/// <summary>The page of the settings panel a setting's row is on.</summary>
public enum SettingsPage { General, Accessibility, Controls }

/// <summary>How a setting's stored number reads, how its row changes it, and what a number it cannot use is mended to.</summary>
public enum SettingKind
{
    /// <summary>On (1) or off (0), with an ON/OFF button; any other number reads as on, and is mended to 1.</summary>
    Switch,
    /// <summary>A whole number from its least to its greatest, with − and +; one outside reads as, and is mended to, the nearest end.</summary>
    Range,
    /// <summary>One of a few numbers, with − and +; any other reads as, and is mended to, the nearest one.</summary>
    Steps,
    /// <summary>One of a few numbers, with a button that goes round them; any other reads as, and is mended to, the default.</summary>
    Choice,
    /// <summary>The key or gamepad button code of one bound control, on the Controls page; one that is no key (or button) reads as the default.</summary>
    Binding,
}

/// <summary>
/// One of the player's settings, declared once in <see cref="GameSettings"/>: its stored integer entry, what it
/// holds, its default, its row on a page of the settings panel (the row's scene name, its name and its line) and how
/// it is applied. Reading, mending a stored number the game cannot use, applying at start and after a change, the
/// page's row and the save's table of keys all come from here.
/// </summary>
public sealed class Setting
{
    /// <summary>The integer entry of the save.</summary>
    public readonly string key;
    public readonly SettingKind kind;
    public readonly int defaultValue;
    /// <summary>The least and greatest number a <see cref="SettingKind.Range"/> (or, 0 and 1, a switch) holds.</summary>
    public readonly int min, max;
    /// <summary>The numbers of <see cref="SettingKind.Steps"/> or <see cref="SettingKind.Choice"/>, in the order the control goes through them.</summary>
    public readonly ImmutableArray<int> values;
    /// <summary>How a <see cref="SettingKind.Choice"/> button shows each of <see cref="values"/>.</summary>
    public readonly ImmutableArray<string> shown;
    /// <summary>What follows a number on the page ("%"), for a <see cref="SettingKind.Range"/> or <see cref="SettingKind.Steps"/>.</summary>
    public readonly string unit;
    /// <summary>The control a <see cref="SettingKind.Binding"/> puts on a key or button.</summary>
    public readonly BoundInput input;
    public readonly SettingsPage page;
    /// <summary>The row's scene name: "…Row", "…Name", "…Explanation", and a switch's or choice's "…Button".</summary>
    public readonly string row;
    /// <summary>The scene name of a stepper's "…DownButton", "…Value" and "…UpButton".</summary>
    public readonly string control;
    /// <summary>The row's name on the page.</summary>
    public readonly string title;
    /// <summary>The row's one line saying what the setting does.</summary>
    public readonly string explanation;
    // Why a number is mended, when the kind's own words do not say it.
    private readonly string? m_oneOf;
    // Hands the number read to the engine, the host or the game: at start, and after each change.
    private readonly Action<World, int>? m_apply;
    // What else a change on the page sets going, beyond applying it.
    private readonly Action<World>? m_changed;

    internal Setting(string key, SettingKind kind, int defaultValue, SettingsPage page, string row, string title, string explanation,
        int min = 0, int max = 1, ImmutableArray<int> values = default, ImmutableArray<string> shown = default, string unit = "",
        string? control = null, BoundInput input = default, string? oneOf = null, Action<World, int>? apply = null, Action<World>? changed = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        this.key = key;
        this.kind = kind;
        this.defaultValue = defaultValue;
        this.page = page;
        this.row = row;
        this.title = title;
        this.explanation = explanation;
        this.min = min;
        this.max = max;
        this.values = values.IsDefault ? ImmutableArray<int>.Empty : values;
        this.shown = shown.IsDefault ? ImmutableArray<string>.Empty : shown;
        this.unit = unit;
        this.control = control ?? row;
        this.input = input;
        m_oneOf = oneOf;
        m_apply = apply;
        m_changed = changed;
        if (kind is SettingKind.Steps or SettingKind.Choice && this.values.IndexOf(defaultValue) < 0)
            throw new ArgumentException($"The default {defaultValue} of \"{key}\" is not one of its values.", nameof(defaultValue));
        if (kind == SettingKind.Choice && this.shown.Length != this.values.Length)
            throw new ArgumentException($"\"{key}\" shows {this.shown.Length} texts for {this.values.Length} values.", nameof(shown));
    }

    /// <summary>A switch's or choice's button.</summary>
    public string button => row + "Button";
    public string downButton => control + "DownButton";
    public string upButton => control + "UpButton";
    public string valueLabel => control + "Value";

    /// <summary>The scene names of the buttons that change it on its page, in the order a player would press them.</summary>
    public ImmutableArray<string> buttons => kind switch
    {
        SettingKind.Switch or SettingKind.Choice => [button],
        SettingKind.Range or SettingKind.Steps => [downButton, upButton],
        _ => [input + "Button"],
    };

    /// <summary>The stored number as the game uses it: the default when there is none, and one it cannot use read as the nearest it can.</summary>
    public int read(IPreferences p) => readsAs(p.GetInt(key, defaultValue));

    public bool isOn(IPreferences p) => read(p) != 0;

    /// <summary>What a stored <paramref name="stored"/> reads as.</summary>
    public int readsAs(int stored) => kind switch
    {
        SettingKind.Switch => stored != 0 ? 1 : 0,
        SettingKind.Range => Math.Clamp(stored, min, max),
        SettingKind.Steps => nearest(stored),
        SettingKind.Choice => values.IndexOf(stored) >= 0 ? stored : defaultValue,
        _ => InputBindings.CanBind(input, stored) ? stored : defaultValue,
    };

    private int nearest(int value)
    {
        int best = values[0];
        foreach (int s in values)
            if (Math.Abs((long)s - value) < Math.Abs((long)best - value)) best = s;
        return best;
    }

    /// <summary>Stores <paramref name="value"/> (as it reads) without applying it: for a change that has already taken effect.</summary>
    public void store(IPreferences p, int value) => p.SetInt(key, readsAs(value));

    /// <summary>Stores <paramref name="value"/> (as it reads) and puts it in force at once.</summary>
    public void set(World w, int value)
    {
        store(w.Preferences, value);
        apply(w);
        m_changed?.Invoke(w);
    }

    /// <summary>Hands the stored setting to whatever it changes.</summary>
    public void apply(World w) => m_apply?.Invoke(w, read(w.Preferences));

    /// <summary>
    /// The number after <paramref name="current"/> in <paramref name="direction"/> (−1 down, +1 up): a range by one, held
    /// at its ends; steps to the next smaller or larger, held at the last; a choice and a switch round again after the last.
    /// </summary>
    public int next(int current, int direction)
    {
        switch (kind)
        {
            case SettingKind.Range:
                return Math.Clamp(current + direction, min, max);
            case SettingKind.Steps:
            {
                int best = current;
                foreach (int s in values)
                    if (direction < 0 ? s < current && (best == current || s > best) : s > current && (best == current || s < best)) best = s;
                return best;
            }
            case SettingKind.Choice:
                return values[(Math.Max(0, values.IndexOf(current)) + 1) % values.Length];
            case SettingKind.Switch:
                return current != 0 ? 0 : 1;
            default:
                return current;
        }
    }

    /// <summary>How the page shows <paramref name="value"/>: ON or OFF, the choice's text, or the number and its unit.</summary>
    public string show(int value) => kind switch
    {
        SettingKind.Switch => value != 0 ? SettingsPanel.OnText : SettingsPanel.OffText,
        SettingKind.Choice => shown[Math.Max(0, values.IndexOf(value))],
        _ => value.ToString(CultureInfo.InvariantCulture) + unit,
    };

    /// <summary>Why a stored number is mended, as the warning says it.</summary>
    public string mendReason => m_oneOf != null ? "it is " + m_oneOf
        : kind == SettingKind.Steps ? "it is one of " + string.Join(", ", values)
        : string.Create(CultureInfo.InvariantCulture, $"it runs from {min} to {max}");

    /// <summary>Mends a stored number the game cannot use to what it reads as, with one warning; bindings are mended together (<see cref="GameSettings"/>).</summary>
    internal void mend(GameState state)
    {
        var p = state.preferences;
        if (kind == SettingKind.Binding || !p.HasInt(key)) return;
        int stored = p.GetInt(key, defaultValue);
        int reads = readsAs(stored);
        if (reads != stored) StoredRepair.writeInt(state, key, stored, reads, mendReason);
    }

    public override string ToString() => key;
}
