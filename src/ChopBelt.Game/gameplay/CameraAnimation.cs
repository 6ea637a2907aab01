using ChopBelt.Engine.Animation;
using ChopBelt.Engine.Core;

namespace ChopBelt.Game.gameplay;

/// <summary>On the main camera: its cutscene animation calls <see cref="moveTowardCutscene"/> from an event.</summary>
public sealed class CameraAnimation : Component, IAnimationEventReceiver
{
    public void moveTowardCutscene() => GameplayManager.instance?.startCutSceneAnimation();

    public bool OnAnimationEvent(string functionName)
    {
        if (functionName != nameof(moveTowardCutscene)) return false;
        moveTowardCutscene();
        return true;
    }
}
