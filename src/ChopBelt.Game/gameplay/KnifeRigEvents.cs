using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;
using ChopBelt.Game.device;

namespace ChopBelt.Game.gameplay;

/// <summary>On a knife rig's root: the chop animation's events at the bottom of each chop land here.</summary>
public sealed class KnifeRigEvents : Component, IAnimationEventReceiver
{
    public const string VibrateOnCut = "vibrateOnCut";
    public const string SliceSound = "sliceSound";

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
            default:
                return false;
        }
    }
}
