using System.Numerics;

namespace ChopBelt.Engine.Rendering;

public enum ShapeKind { Box, Cylinder, Sphere, Cone, Torus, Wedge, Capsule, Vertices }

/// <summary>
/// A procedural shape, described by value so the host can build one mesh per distinct shape and share it.
/// Unit-sized: a box of 1×1×1, a cylinder of radius 0.5 and height 1 along Y, and so on; the transform scales it.
/// </summary>
public sealed record MeshShape
{
    public ShapeKind Kind { get; init; }
    /// <summary>Segments around (cylinder, cone, sphere, torus).</summary>
    public int Segments { get; init; } = 16;
    /// <summary>Torus tube radius relative to its ring radius 0.5; cone top radius relative to 0.5.</summary>
    public float Param { get; init; }
    /// <summary>Triangle list for <see cref="ShapeKind.Vertices"/>, in local space.</summary>
    public Vector3[]? Vertices { get; init; }
    /// <summary>A name shared by every shape built from the same vertex list, so it caches.</summary>
    public string? Key { get; init; }
    /// <summary>
    /// A cone's side normal at its bottom and top rings: the part along Y against an outward part of 1, in the unit
    /// shape. Unset, the side's own slope, so each cone is shaded on its own; a round thing built of several cones
    /// sets them from its whole outline so the light runs on smoothly from one cone to the next.
    /// </summary>
    public float? BottomNormalY { get; init; }
    /// <inheritdoc cref="BottomNormalY"/>
    public float? TopNormalY { get; init; }

    public static readonly MeshShape Box = new() { Kind = ShapeKind.Box };
    public static readonly MeshShape Cylinder = new() { Kind = ShapeKind.Cylinder, Segments = 20 };
    public static readonly MeshShape Sphere = new() { Kind = ShapeKind.Sphere, Segments = 14 };
    public static readonly MeshShape Cone = new() { Kind = ShapeKind.Cone, Segments = 16 };
    public static readonly MeshShape Wedge = new() { Kind = ShapeKind.Wedge };
    public static MeshShape Torus(float tube = 0.4f, int segments = 20) => new() { Kind = ShapeKind.Torus, Param = tube, Segments = segments };
    public static MeshShape CylinderWith(int segments) => new() { Kind = ShapeKind.Cylinder, Segments = segments };
    public static MeshShape Frustum(float topRadiusRatio, int segments = 16) => new() { Kind = ShapeKind.Cone, Param = topRadiusRatio, Segments = segments };
    /// <summary>A cone whose side normals at the two rings are given (see <see cref="BottomNormalY"/>).</summary>
    public static MeshShape Frustum(float topRadiusRatio, int segments, float bottomNormalY, float topNormalY) =>
        new() { Kind = ShapeKind.Cone, Param = topRadiusRatio, Segments = segments, BottomNormalY = bottomNormalY, TopNormalY = topNormalY };
    public static MeshShape FromVertices(string key, Vector3[] triangles) => new() { Kind = ShapeKind.Vertices, Vertices = triangles, Key = key };

    public bool Equals(MeshShape? other) =>
        other is not null && Kind == other.Kind && Segments == other.Segments && Param == other.Param && Key == other.Key
        && BottomNormalY == other.BottomNormalY && TopNormalY == other.TopNormalY
        && (Kind != ShapeKind.Vertices || Key != null || ReferenceEquals(Vertices, other.Vertices));

    public override int GetHashCode() => HashCode.Combine(Kind, Segments, Param, Key, BottomNormalY, TopNormalY);
}
