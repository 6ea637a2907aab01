namespace ChopBelt.Engine.Animation;

/// <summary>The kind of an <see cref="AnimatorParameter"/>.</summary>
public enum AnimatorParameterType { Bool, Float, Trigger }

/// <summary>A named parameter of an <see cref="AnimatorController"/> with the value each <see cref="Animator"/> starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultBool, float DefaultFloat);
