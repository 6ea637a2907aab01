using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Game.device;

namespace ChopBelt.Game.gameplay;

/// <summary>On a knife rig's root: the chop animation's events land here, the swish as the blade starts down and
/// the vibration and the slice sound at the bottom of each chop.</summary>
public sealed class KnifeRigEvents : Component, IAnimationEventReceiver
{
    public const string VibrateOnCut = "vibrateOnCut";
    public const string SliceSound = "sliceSound";
    public const string ChopSwish = "chopSwish";

    public bool OnAnimationEvent(string functionName)
    {
        switch (functionName)
        {
            case VibrateOnCut:
                GameplayManager.instance?.knifeManager?.vibrateOnCut();
                return true;
            case SliceSound:
                SoundController.instance?.sliceSound();
                return true;
            case ChopSwish:
                swish();
                return true;
            default:
                return false;
        }
    }

    // The faster the chop, the higher the swish; never twice alike.
    private void swish()
    {
        var sounds = SoundEffects.instance;
        if (sounds == null) return;
        var animator = SceneObject.GetComponent<Animator>();
        float speed = animator != null ? animator.GetFloat(KnifeManager.CUTTING_SPEED) : 1f;
        float pitch = MathF.Sqrt(Math.Clamp(speed, 0.5f, 3f)) * (1f + World.EffectsRandom.Range(-0.05f, 0.05f));
        sounds.play(Sfx.Swish, pitch, World.EffectsRandom.Range(0.6f, 0.8f));
    }
}
