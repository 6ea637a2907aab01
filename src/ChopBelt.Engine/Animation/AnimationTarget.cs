using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Animation;

/// <summary>
/// Which transform a curve drives, relative to the animator's object: the root itself, a descendant by a
/// name path ("Blade", "Arm/Blade", each step the first child with that name), or by child indexes.
/// A string converts to a name path; the empty string is the root.
/// </summary>
public sealed class AnimationTarget : IEquatable<AnimationTarget>
{
    private readonly string[] _names;
    private readonly int[] _indexes;

    private AnimationTarget(string[] names, int[] indexes, string key)
    {
        _names = names;
        _indexes = indexes;
        Key = key;
    }

    /// <summary>The animator's own object.</summary>
    public static AnimationTarget Root { get; } = new([], [], "");

    /// <summary>Readable form, also the identity: "" for the root, "Arm/Blade", or "#0/1" for indexes.</summary>
    public string Key { get; }

    public static AnimationTarget Path(string namePath)
    {
        ArgumentNullException.ThrowIfNull(namePath);
        if (namePath.Length == 0) return Root;
        var names = namePath.Split('/');
        foreach (var n in names)
            if (n.Length == 0) throw new ArgumentException($"Empty step in animation target path '{namePath}'.", nameof(namePath));
        return new AnimationTarget(names, [], namePath);
    }

    public static AnimationTarget ChildIndexes(params int[] indexes)
    {
        ArgumentNullException.ThrowIfNull(indexes);
        if (indexes.Length == 0) return Root;
        foreach (var i in indexes)
            if (i < 0) throw new ArgumentOutOfRangeException(nameof(indexes), $"Child index {i} is negative.");
        return new AnimationTarget([], (int[])indexes.Clone(), "#" + string.Join("/", indexes));
    }

    public static implicit operator AnimationTarget(string namePath) => Path(namePath);

    /// <summary>The transform under <paramref name="root"/>, or null when the path leads nowhere.</summary>
    public Transform? Resolve(Transform root)
    {
        var t = root;
        foreach (var name in _names)
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.SceneObject.IsAlive && child.Name == name) { next = child; break; }
            }
            if (next == null) return null;
            t = next;
        }
        foreach (var index in _indexes)
        {
            if (index >= t.ChildCount) return null;
            t = t.GetChild(index);
        }
        return t;
    }

    public bool Equals(AnimationTarget? other) =>
        other != null && other.Key == Key && other._indexes.Length == _indexes.Length;
    public override bool Equals(object? obj) => obj is AnimationTarget t && Equals(t);
    public override int GetHashCode() => Key.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => Key.Length == 0 ? "(root)" : Key;
}
