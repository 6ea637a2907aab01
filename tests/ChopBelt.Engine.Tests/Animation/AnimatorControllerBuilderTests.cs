/*
 * Checks which mistakes the controller builder and the clips refuse, and when. Mistakes within a
 * single call throw from that call, while names and parameter types that must fit together are
 * refused with an InvalidOperationException by the time Build returns. After a successful build
 * the clips are locked, and wrong parameter use at run time only leads to a warning.
 */
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Logging;

namespace ChopBelt.Engine.Tests.Animation;

public class AnimatorControllerBuilderTests
{
    /// <summary>
    /// Returns a fresh, valid builder on each call, so a test's one addition is the only thing
    /// wrong with it. It has one parameter of each type and two states without clips.
    /// </summary>
    private static AnimatorControllerBuilder Base() =>
        AnimatorController.Create("c").Bool("b").Float("f").Trigger("t").State("a", null).State("z", null);

    /// <summary>
    /// The rows hold functions, not builders, so that the faulty calls run inside the assertion.
    /// </summary>
    public static TheoryData<string, Func<AnimatorControllerBuilder>> BadControllers => new()
    {
        { "no states", () => AnimatorController.Create("c").Bool("b") },
        { "unknown target state", () => Base().Transition("a", "nowhere", When.True("b")) },
        { "unknown source state", () => Base().Transition("nowhere", "a", When.True("b")) },
        { "unknown parameter", () => Base().Transition("a", "z", When.True("missing")) },
        { "bool test on a float", () => Base().Transition("a", "z", When.True("f")) },
        { "trigger test on a bool", () => Base().TransitionFromAny("z", When.Trigger("b")) },
        { "float test on a trigger", () => Base().Transition("a", "z", When.Greater("t", 0f)) },
        { "speed from a bool", () => Base().State("s", null, 1f, "b") },
        { "unknown default state", () => Base().DefaultState("nowhere") },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Build_refuses_a_controller_whose_names_do_not_fit(string why, Func<AnimatorControllerBuilder> make)
    {
        // Assert.Throws accepts the exact type only, so a derived exception would fail the row.
        var ex = Assert.Throws<InvalidOperationException>(() => make().Build());
        Assert.False(string.IsNullOrEmpty(ex.Message), why);
    }

    [Fact]
    public void Mistakes_visible_at_once_are_refused_at_once()
    {
        // Build is not called here, so each exception comes from the call that contains the
        // mistake.
        Assert.Throws<ArgumentException>(() => Base().Transition("a", "z"));          // would fire every frame
        Assert.Throws<ArgumentException>(() => Base().TransitionFromAny("z"));
        Assert.Throws<ArgumentException>(() => Base().State("a", null));              // duplicate state
        Assert.Throws<ArgumentException>(() => Base().Float("b"));                    // duplicate parameter
        Assert.Throws<ArgumentOutOfRangeException>(() => Base().TransitionAt("a", "z", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 0f));
        // An event must lie within its clip, and 1.5 is beyond the length of 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 1f).Event(1.5f, "late"));
        // A second position curve for the same target is refused, even though its key is at
        // another time.
        Assert.Throws<InvalidOperationException>(() =>
            new AnimationClip("c", 1f).Position("A", new Keyframe(0f, 0, 0, 0)).Position("A", new Keyframe(1f, 0, 0, 0)));
    }

    [Fact]
    public void A_clip_in_a_built_controller_can_no_longer_change()
    {
        var clip = new AnimationClip("c", 1f);
        AnimatorController.Create("c").State("s", clip).Build();
        Assert.Throws<InvalidOperationException>(() => clip.Event(0.5f, "late"));
        Assert.Throws<InvalidOperationException>(() => clip.Position("A", new Keyframe(0f, 0, 0, 0)));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_harmless_and_warned_about_once()
    {
        var rig = new AnimationRig(Base().Build());
        using var capture = rig.World.Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            // Nine bad calls give three warnings, one per kind of mistake. A refused value leaves
            // the old one in place, so "f" stays 0 and not NaN.
            rig.Animator.SetBool("missing", true);
            rig.Animator.SetFloat("b", 2f);
            rig.Animator.SetFloat("f", float.NaN);
        }
        Assert.False(rig.Animator.GetBool("missing"));
        Assert.False(rig.Animator.GetBool("b"));
        Assert.Equal(0f, rig.Animator.GetFloat("f"));
        Assert.Equal(3, capture.Messages(LogLevel.Warning).Count());
    }
}
