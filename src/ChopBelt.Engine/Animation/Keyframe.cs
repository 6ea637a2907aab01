using System.Numerics;

namespace ChopBelt.Engine.Animation;

/// <summary>A value of an <see cref="AnimationCurve"/> at a time in seconds from the clip's start.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value)
{
    public Keyframe(float time, float x, float y, float z) : this(time, new Vector3(x, y, z)) { }
}
