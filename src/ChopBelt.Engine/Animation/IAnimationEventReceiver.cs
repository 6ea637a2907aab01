namespace ChopBelt.Engine.Animation;

/// <summary>
/// A component that reacts to <see cref="AnimationEvent"/>s of the <see cref="Animator"/> on its object.
/// Return true when the function name is one of yours; an event nobody handles is logged once.
/// </summary>
public interface IAnimationEventReceiver
{
    bool OnAnimationEvent(string functionName);
}
