namespace ChopBelt.Engine.Animation;

/// <summary>
/// A call by name at a time of an <see cref="AnimationClip"/>; delivered to the
/// <see cref="IAnimationEventReceiver"/> components on the animator's object.
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);
