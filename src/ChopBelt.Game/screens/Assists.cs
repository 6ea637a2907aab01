using System.Collections.Immutable;
using ChopBelt.Engine.Core;

namespace ChopBelt.Game.screens;

/// <summary>
/// The assists that change play, as a recording holds them: a run replays with the assists it was played with,
/// whatever the save it replays on holds. Every other setting is the save's, as it always was.
/// </summary>
public static class Assists
{
    public static readonly ImmutableArray<Setting> recorded = [GameSettings.autoStop, GameSettings.inputCooldown, GameSettings.practice];

    /// <summary>Each assist in force now, by its stored key.</summary>
    public static List<(string key, int value)> current(World w) =>
        recorded.Select(s => (s.key, s.read(w.Preferences))).ToList();

    /// <summary>Why a recorded assist cannot be put back (no such assist, a value it does not take); null when it can.</summary>
    public static string? problem(string key, int value)
    {
        var s = recorded.FirstOrDefault(a => a.key == key);
        if (s == null) return $"{key} is no assist";
        return s.readsAs(value) == value ? null : $"{value} is no value of {key} ({s.mendReason})";
    }

    /// <summary>
    /// Puts back the assists a run was played with: those named, at their values, and every other one off, as a run
    /// recorded before assists was played. A value the save holds already is left as it is.
    /// </summary>
    public static void restore(World w, IReadOnlyList<(string key, int value)> values)
    {
        foreach (var s in recorded)
        {
            int want = s.defaultValue;
            foreach (var (key, value) in values)
                if (key == s.key) want = value;
            if (s.read(w.Preferences) != want) s.set(w, want);
        }
    }
}
