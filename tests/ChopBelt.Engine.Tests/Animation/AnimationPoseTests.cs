/*
 * Checks how clips turn keyframes into poses: the values between keys, the last pose being held,
 * and the lookup of targets below the animated object. Most tests step a world and read local
 * transforms, while the interpolation test evaluates a curve directly. Frame counts are chosen so
 * that a curve is read halfway or after its end, which makes the expected values easy to work out.
 */
using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Animation;

public class AnimationPoseTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Curves_pose_the_root_and_children_found_by_name_or_index()
    {
        // Two frames of 0.25 s reach the middle of the clip, so each value is half its last key.
        // The path "Arm/Blade" and the indexes 0, 0 lead to the same object.
        var clip = new AnimationClip("swing", 1f)
            .Rotation("Arm", new(0f, 0, 0, 0), new(1f, 90, 0, 0))
            .Position("Arm/Blade", new(0f, 0, 0, 0), new(1f, 0, 2, 0))
            .Scale(AnimationTarget.ChildIndexes(0, 0), new(0f, 1, 1, 1), new(1f, 3, 3, 3))
            .Position(AnimationTarget.Root, new(0f, 0, 0, 0), new(1f, 4, 0, 0));
        var rig = new AnimationRig(AnimatorController.Create("c").State("swing", clip).Build());
        rig.Frames(2);

        Near(new(45, 0, 0), rig.Arm.Transform.LocalEulerAngles);
        Near(new(0, 1, 0), rig.Blade.Transform.LocalPosition);
        Near(new(2, 2, 2), rig.Blade.Transform.LocalScale);
        Near(new(2, 0, 0), rig.Root.Transform.LocalPosition);

        rig.Frames(10); // holds the last pose
        var turned = Engine.Core.MathUtil.FromEulerDegrees(90, 0, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, rig.Arm.Transform.LocalRotation)) > 0.9999f);
        Near(new(0, 2, 0), rig.Blade.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 1f)]
    [InlineData(Interpolation.Smooth, 0.25f, 0.625f)]
    [InlineData(Interpolation.Smooth, 0.5f, 2f)]
    [InlineData(Interpolation.Constant, 0.75f, 0f)]
    [InlineData(Interpolation.Linear, 1.5f, 2f)] // between the second and third key
    public void Curves_interpolate_between_keys(Interpolation interpolation, float time, float expected)
    {
        // The keys are given out of time order, so the curve must sort them. Smooth at 0.25 gives
        // 4 * (3 * 0.0625 - 2 * 0.015625) = 0.625.
        var clip = new AnimationClip("c", 2f)
            .Curve("Arm", AnimatedProperty.LocalPosition, interpolation, new(1f, 4, 0, 0), new(0f, 0, 0, 0), new(2f, 0, 0, 0));
        var curve = clip.Curves[0];
        Assert.Equal(expected, curve.Evaluate(time).X, 4);
    }

    [Fact]
    public void A_missing_target_is_reported_once_and_the_other_curves_still_play()
    {
        var clip = new AnimationClip("c", 1f, loop: true)
            .Position("Nowhere/Blade", new(0f, 0, 0, 0), new(1f, 1, 1, 1))
            .Position("Arm", new(0f, 0, 0, 0), new(1f, 0, 4, 0));
        var controller = AnimatorController.Create("c").State("s", clip).Build();
        var world = new Engine.Core.World(new Engine.Core.WorldOptions { StepSeconds = 0.25f });
        // Capture starts before the objects exist, so a warning given during setup would be
        // counted too.
        using var capture = world.Log.Capture();
        var root = world.CreateObject("Knife");
        var arm = world.CreateObject("Arm", root.Transform);
        root.AddComponent<Animator>().Controller = controller;
        for (int i = 0; i < 6; i++) world.Step();

        Assert.Single(capture.Messages(LogLevel.Warning), m => m.Contains("Nowhere/Blade"));
        // Six frames make 1.5 s, which is the middle of the second pass: half of 4. The curve with
        // the missing target comes first and must not stop this one.
        Near(new(0, 2, 0), arm.Transform.LocalPosition);
    }

    [Fact]
    public void Targets_are_found_at_start_so_children_added_after_the_animator_count()
    {
        var world = new Engine.Core.World(new Engine.Core.WorldOptions { StepSeconds = 0.5f });
        var root = world.CreateObject("Knife");
        root.AddComponent<Animator>().Controller = AnimatorController.Create("c")
            .State("s", new AnimationClip("c", 1f).Position("Late", new(0f, 0, 0, 0), new(1f, 2, 0, 0))).Build();
        // The child is created after the controller is assigned but before the first step, so a
        // lookup made at assignment would miss it.
        var late = world.CreateObject("Late", root.Transform);
        world.Step();
        Near(new(1, 0, 0), late.Transform.LocalPosition);
    }
}
