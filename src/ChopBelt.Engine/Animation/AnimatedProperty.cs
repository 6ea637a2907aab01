namespace ChopBelt.Engine.Animation;

/// <summary>The part of a transform's local pose an <see cref="AnimationCurve"/> drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Keyed as Euler angles in degrees, interpolated per axis.</summary>
    LocalRotation,
    LocalScale,
}

/// <summary>How an <see cref="AnimationCurve"/> moves between two keyframes.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Eases out of one key and into the next.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Constant,
}
