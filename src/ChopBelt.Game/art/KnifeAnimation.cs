using ChopBelt.Engine.Animation;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.art;

/// <summary>
/// The one animation controller every knife rig shares. It moves the blade and its halt waves together:
/// a gentle hover at rest, a chop that loops while the finger is held (its speed follows "cuttingSpeed"),
/// a recoil off a strike board, a flourish on a win and a droop on a loss.
/// </summary>
internal static class KnifeAnimation
{
    public const string Idle = "idle", Chop = "chop", Strike = "strike", Win = "win", Fail = "fail";
    /// <summary>Seconds into the chop where the edge meets the belt: the cut is felt and heard here.</summary>
    public const float ChopContact = 0.09f;
    public const float ChopLength = 0.26f;
    /// <summary>How high the win's leap takes the edge above rest, and how long it takes before the spin.</summary>
    public const float WinLift = 0.2f, WinRiseSeconds = 0.3f;
    private const float Bottom = 0.004f;

    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    public static AnimatorController Controller => s_controller.Value;

    private static AnimationClip Both(AnimationClip clip, AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys)
    {
        clip.Curve(KnifeModels.BladeName, property, interpolation, keys);
        clip.Curve(KnifeModels.WavesName, property, interpolation, keys);
        return clip;
    }

    private static AnimatorController Build()
    {
        const float rest = KnifeModels.RestHeight;
        var idle = new AnimationClip(Idle, 2f, loop: true);
        Both(idle, AnimatedProperty.LocalPosition, Interpolation.Smooth,
            new Keyframe(0f, 0, rest, 0), new Keyframe(1f, 0, rest + 0.012f, 0), new Keyframe(2f, 0, rest, 0));
        Both(idle, AnimatedProperty.LocalRotation, Interpolation.Smooth,
            new Keyframe(0f, 0, 0, 0), new Keyframe(2f, 0, 0, 0));

        // Fast down, a beat on the board, eased back up; the tip leads a little.
        var chop = new AnimationClip(Chop, ChopLength, loop: true);
        Both(chop, AnimatedProperty.LocalPosition, Interpolation.Linear,
            new Keyframe(0f, 0, rest, 0), new Keyframe(0.04f, 0, rest * 0.62f, 0), new Keyframe(ChopContact, 0, Bottom, 0),
            new Keyframe(0.12f, 0, Bottom + 0.004f, 0), new Keyframe(0.19f, 0, rest * 0.75f, 0), new Keyframe(ChopLength, 0, rest, 0));
        Both(chop, AnimatedProperty.LocalRotation, Interpolation.Smooth,
            new Keyframe(0f, 0, 0, 0), new Keyframe(0.05f, -5f, 0, 0), new Keyframe(ChopContact, 0, 0, 0),
            new Keyframe(0.17f, 2f, 0, 0), new Keyframe(ChopLength, 0, 0, 0));
        chop.Event(0f, KnifeRigEvents.ChopSwish);
        chop.Event(ChopContact, KnifeRigEvents.VibrateOnCut);
        chop.Event(ChopContact, KnifeRigEvents.SliceSound);

        // Bounces off the board with a shudder, then settles at rest.
        var strike = new AnimationClip(Strike, 0.55f);
        Both(strike, AnimatedProperty.LocalPosition, Interpolation.Smooth,
            new Keyframe(0f, 0, 0.075f, 0), new Keyframe(0.1f, 0, rest + 0.09f, 0), new Keyframe(0.26f, 0, rest - 0.02f, 0),
            new Keyframe(0.4f, 0, rest + 0.02f, 0), new Keyframe(0.55f, 0, rest, 0));
        Both(strike, AnimatedProperty.LocalRotation, Interpolation.Linear,
            new Keyframe(0f, 0, 0, 0), new Keyframe(0.06f, 9f, 0, 4f), new Keyframe(0.12f, -8f, 0, -4f), new Keyframe(0.18f, 6f, 0, 3f),
            new Keyframe(0.24f, -4f, 0, -2f), new Keyframe(0.32f, 2f, 0, 1f), new Keyframe(0.55f, 0, 0, 0));

        // Leaps clear of the finish flags first, then spins once above them and stands proud: the edge stays over
        // the poles' tops for the whole turn.
        var win = new AnimationClip(Win, 1.5f);
        Both(win, AnimatedProperty.LocalPosition, Interpolation.Smooth,
            new Keyframe(0f, 0, rest, 0), new Keyframe(WinRiseSeconds, 0, rest + WinLift, 0), new Keyframe(1.2f, 0, rest + WinLift, 0),
            new Keyframe(1.5f, 0, rest + WinLift - 0.02f, 0));
        Both(win, AnimatedProperty.LocalRotation, Interpolation.Smooth,
            new Keyframe(0f, 0, 0, 0), new Keyframe(WinRiseSeconds, 0, 0, 0), new Keyframe(1.2f, 0, 360f, 0), new Keyframe(1.35f, -8f, 360f, 0), new Keyframe(1.5f, 0, 360f, 0));

        // Sags and tips forward as if it lost its nerve.
        var fail = new AnimationClip(Fail, 1.2f);
        Both(fail, AnimatedProperty.LocalPosition, Interpolation.Smooth,
            new Keyframe(0f, 0, rest, 0), new Keyframe(0.15f, 0, rest + 0.04f, 0), new Keyframe(0.8f, 0, rest - 0.05f, 0), new Keyframe(1.2f, 0, rest - 0.04f, 0));
        Both(fail, AnimatedProperty.LocalRotation, Interpolation.Smooth,
            new Keyframe(0f, 0, 0, 0), new Keyframe(0.15f, 6f, 0, 0), new Keyframe(0.8f, -28f, 0, 10f), new Keyframe(1f, -24f, 0, 8f), new Keyframe(1.2f, -26f, 0, 9f));

        return AnimatorController.Create("knife")
            .Bool(KnifeManager.IS_CUTTING).Float(KnifeManager.CUTTING_SPEED, 1f)
            .Trigger(KnifeManager.BOARD_STRIKE).Trigger(KnifeManager.WIN).Trigger(KnifeManager.FAIL)
            .State(Idle, idle)
            .State(Chop, chop, speedParameter: KnifeManager.CUTTING_SPEED)
            .State(Strike, strike).State(Win, win).State(Fail, fail)
            .DefaultState(Idle)
            .Transition(Idle, Chop, When.True(KnifeManager.IS_CUTTING))
            .TransitionAtEnd(Chop, Idle, When.False(KnifeManager.IS_CUTTING))
            .TransitionFromAny(Strike, When.Trigger(KnifeManager.BOARD_STRIKE))
            .TransitionAtEnd(Strike, Idle)
            .TransitionFromAny(Win, When.Trigger(KnifeManager.WIN))
            .TransitionFromAny(Fail, When.Trigger(KnifeManager.FAIL))
            .Build();
    }
}
