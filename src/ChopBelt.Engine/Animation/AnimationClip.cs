using System.Numerics;

namespace ChopBelt.Engine.Animation;

/// <summary>
/// A clip written in code: a length, a loop flag, keyframed curves of local position, rotation (Euler degrees)
/// and scale of named children, and <see cref="AnimationEvent"/>s. Add curves and events while building; once an
/// <see cref="AnimatorController"/> is built with the clip it is frozen, since every animator shares it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private AnimationEvent[] _sortedEvents = [];

    public AnimationClip(string name, float lengthSeconds, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(lengthSeconds) || lengthSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, $"Clip '{name}' needs a positive length.");
        Name = name;
        LengthSeconds = lengthSeconds;
        Loop = loop;
    }

    public string Name { get; }
    public float LengthSeconds { get; }
    public bool Loop { get; }
    public bool IsFrozen { get; private set; }
    public IReadOnlyList<AnimationCurve> Curves => _curves;
    /// <summary>Sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _sortedEvents;

    internal AnimationEvent[] SortedEvents => _sortedEvents;

    public AnimationClip Position(AnimationTarget target, params Keyframe[] keys) =>
        Curve(target, AnimatedProperty.LocalPosition, Interpolation.Linear, keys);

    public AnimationClip Rotation(AnimationTarget target, params Keyframe[] keys) =>
        Curve(target, AnimatedProperty.LocalRotation, Interpolation.Linear, keys);

    public AnimationClip Scale(AnimationTarget target, params Keyframe[] keys) =>
        Curve(target, AnimatedProperty.LocalScale, Interpolation.Linear, keys);

    /// <summary>Adds a curve; keys are copied and sorted by time. One curve per target and property.</summary>
    public AnimationClip Curve(AnimationTarget target, AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(keys);
        ThrowIfFrozen();
        if (keys.Length == 0) throw new ArgumentException($"A curve of clip '{Name}' needs at least one key.", nameof(keys));
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || k.Time < 0f || k.Time > LengthSeconds)
                throw new ArgumentOutOfRangeException(nameof(keys), k.Time, $"Key time must lie within clip '{Name}' (0..{LengthSeconds} s).");
            if (!IsFinite(k.Value))
                throw new ArgumentOutOfRangeException(nameof(keys), k.Value, $"Key value of clip '{Name}' is not finite.");
        }
        foreach (var c in _curves)
            if (c.Property == property && c.Target.Equals(target))
                throw new InvalidOperationException($"Clip '{Name}' already has a {property} curve for '{target}'.");
        var copy = (Keyframe[])keys.Clone();
        // Stable: equal times keep their order, which allows an instant jump.
        InsertionSort(copy, static k => k.Time);
        _curves.Add(new AnimationCurve(target, property, interpolation, copy));
        return this;
    }

    /// <summary>Calls <paramref name="functionName"/> when play crosses <paramref name="timeSeconds"/> (0..length inclusive).</summary>
    public AnimationClip Event(float timeSeconds, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ThrowIfFrozen();
        if (!float.IsFinite(timeSeconds) || timeSeconds < 0f || timeSeconds > LengthSeconds)
            throw new ArgumentOutOfRangeException(nameof(timeSeconds), timeSeconds, $"Event time must lie within clip '{Name}' (0..{LengthSeconds} s).");
        _events.Add(new AnimationEvent(timeSeconds, functionName));
        var sorted = _events.ToArray();
        InsertionSort(sorted, static e => e.Time);
        _sortedEvents = sorted;
        return this;
    }

    internal void Freeze() => IsFrozen = true;

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Clip '{Name}' is in use by a controller and can no longer change.");
    }

    private static void InsertionSort<T>(T[] items, Func<T, float> time)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && time(items[j]) > time(item)) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
