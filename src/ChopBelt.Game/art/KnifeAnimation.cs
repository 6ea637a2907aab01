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
    public const float WinLift = 0.09f, WinRiseSeconds = 0.3f;
    private const float Bottom = 0.004f;

    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    public static AnimatorController Controller => s_controller.Value;

    private static AnimationClip Both(AnimationClip clip, AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys)
    {
        clip.Curve(KnifeModels.BladeName, property, interpolation, keys);
        clip.Curve(KnifeModels.WavesName, property, interpolation, keys);
        return clip;
    }

    /// <summary>Height above the edge of the line the win's twirl turns about: about the middle of a blade.</summary>
    public const float WinTurnHeight = 0.06f;
    public const float WinTurnEndSeconds = 1.2f;

    // The win as keys a step apart: an eased hop, then a turn about the blade's length through its middle (the edge
    // line moves round it), eased in and out, then a little bow.
    private static (Keyframe[] position, Keyframe[] rotation) WinKeys(float rest)
    {
        var position = new List<Keyframe>();
        var rotation = new List<Keyframe>();
        static float ease(float u) => u * u * (3f - 2f * u);
        const int riseSteps = 4, turnSteps = 16;
        for (int i = 0; i <= riseSteps; i++)
        {
            float u = i / (float)riseSteps;
            position.Add(new Keyframe(WinRiseSeconds * u, 0, rest + WinLift * ease(u), 0));
            rotation.Add(new Keyframe(WinRiseSeconds * u, 0, 0, 0));
        }
        for (int i = 1; i <= turnSteps; i++)
        {
            float u = i / (float)turnSteps, t = WinRiseSeconds + (WinTurnEndSeconds - WinRiseSeconds) * u;
            float degrees = 360f * ease(u), a = degrees * MathF.PI / 180f;
            position.Add(new Keyframe(t, WinTurnHeight * MathF.Sin(a), rest + WinLift + WinTurnHeight * (1f - MathF.Cos(a)), 0));
            rotation.Add(new Keyframe(t, 0, 0, degrees));
        }
        position.Add(new Keyframe(1.5f, 0, rest + WinLift - 0.02f, 0));
        rotation.Add(new Keyframe(1.35f, -8f, 0, 360f));
        rotation.Add(new Keyframe(1.5f, 0, 0, 360f));
        return (position.ToArray(), rotation.ToArray());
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

        // Hops up, twirls once about its length and stands proud: a small leap and a turn that keeps the blade in its
        // own footprint, so the whole knife stays in view and under the goal panels in every window; the finish
        // flags stand further down the carpet, out of its way.
        var win = new AnimationClip(Win, 1.5f);
        var (winPosition, winRotation) = WinKeys(rest);
        Both(win, AnimatedProperty.LocalPosition, Interpolation.Linear, winPosition);
        Both(win, AnimatedProperty.LocalRotation, Interpolation.Linear, winRotation);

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
