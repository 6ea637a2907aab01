using System.Numerics;
using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.scene;

/// <summary>
/// The main camera's animation controller. It rests where the scene puts it until the trigger "cutscene"; then it
/// glides down to the cutscene object beside the belt, and once there its event <see cref="CameraAnimation.moveTowardCutscene"/>
/// starts the cutscene object's action. It holds that view until the scene reloads.
/// </summary>
public static class CameraCutscene
{
    public const string Trigger = "cutscene";
    public const string Rest = "rest", Cutscene = "cutscene";
    /// <summary>Seconds the glide takes.</summary>
    public const float GlideSeconds = 0.8f;
    /// <summary>Seconds into the cutscene when the cutscene object's action starts.</summary>
    public const float ActionSeconds = 0.9f;

    /// <summary>Where the camera ends up, and where it looks, relative to the cutscene object.</summary>
    public static readonly Vector3 CloseUp = new(0.18f, 0.74f, 0.78f), LookAt = new(0f, 0.28f, 0f);

    private static readonly Lazy<AnimatorController> s_controller = new(() => build(GameplayScene.CameraRest,
        GameplayScene.lookRotation(GameplayScene.CameraRest, GameplayScene.CameraTarget), GameplayScene.CutsceneSpot));

    public static AnimatorController controller => s_controller.Value;

    private static AnimatorController build(Vector3 restPosition, Quaternion restRotation, Vector3 cutscene)
    {
        var to = cutscene + CloseUp;
        var restEuler = MathUtil.ToEulerDegrees(restRotation);
        var toEuler = MathUtil.ToEulerDegrees(GameplayScene.lookRotation(to, cutscene + LookAt));
        var clip = new AnimationClip(Cutscene, ActionSeconds + 0.1f);
        clip.Curve(AnimationTarget.Root, AnimatedProperty.LocalPosition, Interpolation.Smooth,
            new Keyframe(0f, restPosition), new Keyframe(GlideSeconds, to));
        clip.Curve(AnimationTarget.Root, AnimatedProperty.LocalRotation, Interpolation.Smooth,
            new Keyframe(0f, restEuler), new Keyframe(GlideSeconds, nearest(restEuler, toEuler)));
        clip.Event(ActionSeconds, nameof(CameraAnimation.moveTowardCutscene));
        return AnimatorController.Create("camera")
            .Trigger(Trigger)
            .State(Rest, null)
            .State(Cutscene, clip)
            .DefaultState(Rest)
            .Transition(Rest, Cutscene, When.Trigger(Trigger))
            .Build();
    }

    // Euler angles that turn the short way from the rest pose.
    private static Vector3 nearest(Vector3 from, Vector3 to) =>
        new(from.X + wrap(to.X - from.X), from.Y + wrap(to.Y - from.Y), from.Z + wrap(to.Z - from.Z));

    private static float wrap(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);
}
