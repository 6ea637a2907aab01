using System.Numerics;

namespace ChopBelt.Engine.Animation;

/// <summary>Keyframes of one <see cref="AnimatedProperty"/> of one <see cref="AnimationTarget"/>, sorted by time.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    internal AnimationCurve(AnimationTarget target, AnimatedProperty property, Interpolation interpolation, Keyframe[] keys)
    {
        Target = target;
        Property = property;
        Interpolation = interpolation;
        _keys = keys;
    }

    public AnimationTarget Target { get; }
    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>The value at <paramref name="time"/> seconds; before the first key the first value, after the last the last.</summary>
    public Vector3 Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (time - a.Time) / span;
        switch (Interpolation)
        {
            case Interpolation.Constant: return a.Value;
            case Interpolation.Smooth: u = u * u * (3f - 2f * u); break;
        }
        return Vector3.Lerp(a.Value, b.Value, u);
    }
}
