/*
 * Checks how an animator moves between states: conditions, triggers, exits at the end of a pass,
 * transitions from any state, and playback speed. Tests set parameters, step the rig and read the
 * current state and its normalized time. Two rules explain most of the frame counts: a step takes
 * at most one transition, and it then plays the state it arrived in. Normalized time counts passes
 * and keeps growing past 1 in a loop.
 */
using ChopBelt.Engine.Animation;

namespace ChopBelt.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    // Frames are 0.25 s, so one pass of a 1 s loop is four frames.
    private static AnimatorController Knife(bool chopEndsAtClipEnd)
    {
        // "idle" comes first and is therefore the default state. "strike" lasts two frames and can
        // interrupt any state, while "fail" can be entered from "idle" only and has no way out.
        var b = AnimatorController.Create("knife")
            .Bool("isCutting")
            .Float("cuttingSpeed", 1f)
            .Trigger("boardStrike").Trigger("fail")
            .State("idle", new AnimationClip("idle", 1f, loop: true))
            .State("chop", new AnimationClip("chop", 1f, loop: true), speedParameter: "cuttingSpeed")
            .State("strike", new AnimationClip("strike", 0.5f))
            .State("fail", new AnimationClip("fail", 1f))
            .Transition("idle", "chop", When.True("isCutting"))
            .TransitionFromAny("strike", When.Trigger("boardStrike"))
            .TransitionAtEnd("strike", "idle")
            .Transition("idle", "fail", When.Trigger("fail"));
        // Both variants need the bool to be false. The first also waits for the end of a pass.
        b = chopEndsAtClipEnd
            ? b.TransitionAtEnd("chop", "idle", When.False("isCutting"))
            : b.Transition("chop", "idle", When.False("isCutting"));
        return b.Build();
    }

    [Fact]
    public void Starts_in_the_default_state_with_default_values()
    {
        var rig = new AnimationRig(Knife(false));
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("isCutting"));
        Assert.Equal(1f, rig.Animator.GetFloat("cuttingSpeed"));
    }

    [Theory]
    [InlineData(false, 1)] // leaves as soon as the bool drops
    [InlineData(true, 3)]  // finishes the chop: at 0.5 of the pass, two more frames reach its end, the third leaves
    public void Chop_stops_at_once_or_at_the_end_of_the_pass(bool atEnd, int framesUntilIdle)
    {
        var rig = new AnimationRig(Knife(atEnd));
        rig.Animator.SetBool("isCutting", true);
        // This frame enters "chop" and already plays 0.25 of it, so the second one ends at 0.5.
        rig.Frames(1);
        Assert.Equal("chop", rig.Animator.CurrentStateName);
        rig.Frames(1);
        Assert.Equal(0.5f, rig.Animator.NormalizedTime);

        rig.Animator.SetBool("isCutting", false);
        // For an immediate exit this is zero frames, and the check below just confirms that
        // dropping the bool changes nothing before a step.
        rig.Frames(framesUntilIdle - 1);
        Assert.Equal("chop", rig.Animator.CurrentStateName);
        rig.Frames(1);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Exit_at_the_end_of_a_loop_waits_for_the_next_pass_when_the_condition_comes_late()
    {
        var rig = new AnimationRig(Knife(true));
        rig.Animator.SetBool("isCutting", true);
        rig.Frames(5); // one full pass and a quarter
        Assert.Equal(1.25f, rig.Animator.NormalizedTime);
        rig.Animator.SetBool("isCutting", false);
        // The end of the first pass went by while the bool was still true. Three frames go from
        // 1.25 to 2, the next end, and the frame after that leaves.
        rig.Frames(3);
        Assert.Equal("chop", rig.Animator.CurrentStateName);
        rig.Frames(1);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_is_used_once_and_the_reaction_returns_at_its_end()
    {
        var rig = new AnimationRig(Knife(false));
        rig.Animator.SetBool("isCutting", true);
        rig.Frames(2);
        rig.Animator.SetTrigger("boardStrike");

        var states = new List<string?>();
        // "strike" plays at 0.25 and 0.5 s and returns to "idle" in the third frame. The bool is
        // still true, but "chop" has to wait for the fourth because a step takes one transition. A
        // trigger left set would start "strike" again.
        for (int i = 0; i < 8; i++) { rig.Frames(1); states.Add(rig.Animator.CurrentStateName); }

        Assert.False(rig.Animator.IsTriggerSet("boardStrike"));
        Assert.Equal(["strike", "strike", "idle", "chop", "chop", "chop", "chop", "chop"], states);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_one_does()
    {
        var rig = new AnimationRig(Knife(false));
        rig.Animator.SetBool("isCutting", true);
        rig.Frames(1);
        rig.Animator.SetTrigger("fail"); // only idle listens
        // Six frames in "chop" show that an unused trigger neither expires nor is cleared by other
        // steps.
        rig.Frames(6);
        Assert.Equal("chop", rig.Animator.CurrentStateName);
        Assert.True(rig.Animator.IsTriggerSet("fail"));

        rig.Animator.SetBool("isCutting", false);
        rig.Frames(1);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
        // Leaving "chop" used up the previous step's transition, so the waiting trigger acts only
        // now.
        rig.Frames(1);
        Assert.Equal("fail", rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.IsTriggerSet("fail"));
    }

    [Fact]
    public void A_reset_trigger_fires_nothing()
    {
        var rig = new AnimationRig(Knife(false));
        rig.Animator.SetTrigger("fail");
        rig.Animator.ResetTrigger("fail");
        rig.Frames(4);
        Assert.Equal("idle", rig.Animator.CurrentStateName);
    }

    [Fact]
    public void Any_state_transition_on_a_bool_does_not_restart_its_state_but_a_trigger_does()
    {
        var controller = AnimatorController.Create("c")
            .Bool("hot").Trigger("again")
            .State("idle", null)
            .State("glow", new AnimationClip("glow", 1f, loop: true))
            .TransitionFromAny("glow", When.True("hot"))
            .TransitionFromAny("glow", When.Trigger("again"))
            .Build();
        var rig = new AnimationRig(controller);
        rig.Animator.SetBool("hot", true);
        rig.Frames(3);
        Assert.Equal("glow", rig.Animator.CurrentStateName);
        // Restarting on every frame while "hot" is true would leave this at 0.25.
        Assert.Equal(0.75f, rig.Animator.NormalizedTime);

        // "hot" is still true and its transition is listed first. It must be passed over, since
        // "glow" is already current, for the trigger behind it to be reached. The restart then
        // plays one frame, which gives 0.25.
        rig.Animator.SetTrigger("again");
        rig.Frames(1);
        Assert.Equal(0.25f, rig.Animator.NormalizedTime);
        Assert.False(rig.Animator.IsTriggerSet("again"));
    }

    /// <summary>
    /// The expected value is clip seconds: frames * 0.25 * state speed * parameter, with a negative
    /// speed counted as 0. The fourth row gives 1 * 0.25 * 2 * 1.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2, 0.5f)]
    [InlineData(1f, 2f, 1, 0.5f)]
    [InlineData(1f, 0.5f, 2, 0.25f)]
    [InlineData(2f, 1.5f, 1, 0.75f)]  // state speed times the parameter
    [InlineData(1f, 0f, 3, 0f)]
    [InlineData(1f, -2f, 3, 0f)]      // no reverse play
    public void Speed_comes_from_the_state_and_its_float_parameter(float stateSpeed, float parameter, int frames, float expected)
    {
        var controller = AnimatorController.Create("c")
            .Float("speed", 1f)
            .State("run", new AnimationClip("run", 4f, loop: true), stateSpeed, "speed")
            .Build();
        var rig = new AnimationRig(controller);
        rig.Animator.SetFloat("speed", parameter);
        rig.Frames(frames);
        // Normalized time is a share of the 4 s clip, hence the division.
        Assert.Equal(expected / 4f, rig.Animator.NormalizedTime, 5);
    }

    [Fact]
    public void A_float_ramped_each_frame_reads_back_and_drives_the_speed()
    {
        var rig = new AnimationRig(Knife(false), stepSeconds: 1f / 60f);
        rig.Animator.SetBool("isCutting", true);
        for (int i = 0; i < 600; i++)
        {
            float s = rig.Animator.GetFloat("cuttingSpeed");
            // Adds 0.1 per second, so 600 frames of 1/60 s raise the speed from 1 to about 2.
            // Rounding adds up over the steps, so the checks below use ranges.
            if (s < 2f) rig.Animator.SetFloat("cuttingSpeed", s + 0.1f * rig.World.Clock.DeltaTime);
            rig.World.Step();
        }
        float speed = rig.Animator.GetFloat("cuttingSpeed");
        Assert.InRange(speed, 1.99f, 2.01f);
        // 10 s of chop at a speed rising from 1 to 2 covers about 15 s of clip.
        Assert.InRange(rig.Animator.NormalizedTime, 14.8f, 15.2f);
    }

    [Fact]
    public void Float_conditions_compare_strictly()
    {
        // DefaultState overrides the rule that the first state declared is the starting one.
        var controller = AnimatorController.Create("c")
            .Float("f")
            .State("low", null).State("mid", null).State("high", null)
            .Transition("mid", "high", When.Greater("f", 1f))
            .Transition("mid", "low", When.Less("f", 0f))
            .DefaultState("mid")
            .Build();
        var rig = new AnimationRig(controller);
        // Exactly 1 is not greater than 1, so the animator stays in "mid".
        rig.Animator.SetFloat("f", 1f);
        rig.Frames(1);
        Assert.Equal("mid", rig.Animator.CurrentStateName);
        rig.Animator.SetFloat("f", 1.01f);
        rig.Frames(1);
        Assert.Equal("high", rig.Animator.CurrentStateName);

        // "high" has no way out, so Play goes back directly. The float must change before the next
        // step, or 1.01 would lead to "high" again.
        rig.Animator.Play("mid");
        rig.Animator.SetFloat("f", -0.5f);
        rig.Frames(1);
        Assert.Equal("low", rig.Animator.CurrentStateName);
    }
}
