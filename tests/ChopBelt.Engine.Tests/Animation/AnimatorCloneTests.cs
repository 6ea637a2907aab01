/*
 * Checks that animators cloned from one template share the controller but keep their own
 * parameters, state and animated children. Both tests change one clone and then look for traces of
 * the change in the template and in a sibling.
 */
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Animation;

public class AnimatorCloneTests
{
    private static (World World, SceneObject Template) KnifeTemplate()
    {
        var world = new World(new WorldOptions { StepSeconds = 0.25f });
        var template = world.CreateTemplate("KnifeTemplate");
        world.CreateTemplate("Arm", template.Transform);
        // The key of 80 degrees at 0.5 s puts the arm at 40 degrees after one frame of 0.25 s.
        var chop = new AnimationClip("chop", 1f, loop: true).Rotation("Arm", new(0f, 0, 0, 0), new(0.5f, 80, 0, 0), new(1f, 0, 0, 0));
        template.AddComponent<Animator>().Controller = AnimatorController.Create("knife")
            .Bool("isCutting").Float("cuttingSpeed", 1f).Trigger("win")
            .State("idle", null)
            .State("chop", chop, speedParameter: "cuttingSpeed")
            .Transition("idle", "chop", When.True("isCutting"))
            .Build();
        return (world, template);
    }

    [Fact]
    public void Each_clone_owns_its_parameters()
    {
        var (world, template) = KnifeTemplate();
        var a = world.Instantiate(template).GetComponent<Animator>()!;
        var b = world.Instantiate(template).GetComponent<Animator>()!;

        a.SetFloat("cuttingSpeed", 3f);
        a.SetBool("isCutting", true);
        a.SetTrigger("win");

        var original = template.GetComponent<Animator>()!;
        // The controller is one shared instance, so parameter values have to live in each
        // animator.
        Assert.Same(original.Controller, a.Controller);
        foreach (var other in new[] { original, b })
        {
            Assert.Equal(1f, other.GetFloat("cuttingSpeed"));
            Assert.False(other.GetBool("isCutting"));
            Assert.False(other.IsTriggerSet("win"));
        }
        // A clone made after the changes would reveal a value written through to the template.
        var c = world.Instantiate(template).GetComponent<Animator>()!;
        Assert.Equal(1f, c.GetFloat("cuttingSpeed"));
    }

    [Fact]
    public void A_clone_animates_its_own_children_only()
    {
        var (world, template) = KnifeTemplate();
        var a = world.Instantiate(template);
        var b = world.Instantiate(template);
        a.GetComponent<Animator>()!.SetBool("isCutting", true);
        // One step both takes the transition to "chop" and plays its first 0.25 s. The other clone
        // stays in "idle", which has no clip, so its arm must not move.
        world.Step();

        Assert.Equal(40f, a.Transform.GetChild(0).LocalEulerAngles.X, 2);
        Assert.Equal(0f, b.Transform.GetChild(0).LocalEulerAngles.X, 2);
        Assert.Equal(0f, template.Transform.GetChild(0).LocalEulerAngles.X, 2);
        Assert.Equal("idle", b.GetComponent<Animator>()!.CurrentStateName);
    }
}
