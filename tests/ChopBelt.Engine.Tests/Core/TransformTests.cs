using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Core;

public sealed class TransformTests
{
    private readonly World _world = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotate_turns_about_the_objects_own_axes()
    {
        var o = _world.CreateObject("yawed");
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Yawed a quarter turn, the object's own x points along the world's -z; its forward (-z) along -x.
        o.Transform.Rotate(new Vector3(90, 0, 0));
        // A quarter turn about its own x leaves that axis where it was and tips its forward up.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, o.Transform.Rotation));
        Near(new Vector3(0, 1, 0), Vector3.Transform(-Vector3.UnitZ, o.Transform.Rotation));
    }

    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_under_a_turned_parent()
    {
        var parent = _world.CreateObject("parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = _world.CreateObject("child", parent.Transform);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var m = child.Transform.LocalToWorld;
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            Near(Vector3.TransformNormal(axis, m), Vector3.Transform(axis, child.Transform.Rotation));

        // Setting the world rotation back gives the same local rotation.
        var world = child.Transform.Rotation;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.Rotation = world;
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, child.Transform.LocalRotation));
    }
}
