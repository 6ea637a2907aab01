namespace ChopBelt.Engine.Storage;

/// <summary>How a <see cref="PreferenceStore"/> on a data directory judges and keeps its files.</summary>
public sealed class PreferenceStoreOptions
{
    /// <summary>
    /// Whether a key belongs to the program; null takes every key as known. A loaded save's other keys are dropped
    /// with a warning, and writing one throws.
    /// </summary>
    public Func<PreferenceKind, string, bool>? IsKnownKey { get; init; }

    /// <summary>
    /// Why this run must not write to the directory at all (another run may be writing to it unseen): the store then
    /// reads the save and its backup, changes no file, warns once with this reason and keeps every change in memory.
    /// </summary>
    public string? WritesRefused { get; init; }

    /// <summary>What the player is told while <see cref="WritesRefused"/> holds (<see cref="PreferenceStore.SaveState"/>).</summary>
    public UnsavedCause WritesRefusedCause { get; init; } = UnsavedCause.NoLocks;

    /// <summary>A save larger than this is moved aside unread.</summary>
    public long MaxFileBytes { get; init; } = 1 << 20;

    /// <summary>How many <c>prefs.json.bad-*</c> files are kept; older ones are deleted.</summary>
    public int KeptBadFiles { get; init; } = 5;

    /// <summary>Names the files moved aside.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Test and fault-injection seam: called with the name of each step of a write as it is reached.</summary>
    public Action<string>? WriteStep { get; init; }
}
