namespace ChopBelt.Engine.Animation;

/// <summary>What an <see cref="AnimatorCondition"/> tests.</summary>
public enum AnimatorConditionKind { BoolEquals, FloatGreater, FloatLess, TriggerSet }

/// <summary>One test a transition needs to pass; make them with <see cref="When"/>.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionKind Kind, string Parameter, bool BoolValue, float Threshold);

/// <summary>Builds <see cref="AnimatorCondition"/>s: <c>When.True("isCutting")</c>, <c>When.Trigger("win")</c>.</summary>
public static class When
{
    public static AnimatorCondition True(string parameter) => new(AnimatorConditionKind.BoolEquals, parameter, true, 0f);
    public static AnimatorCondition False(string parameter) => new(AnimatorConditionKind.BoolEquals, parameter, false, 0f);
    public static AnimatorCondition Bool(string parameter, bool value) => new(AnimatorConditionKind.BoolEquals, parameter, value, 0f);
    /// <summary>The float is strictly greater than <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Greater(string parameter, float threshold) => new(AnimatorConditionKind.FloatGreater, parameter, false, threshold);
    /// <summary>The float is strictly less than <paramref name="threshold"/>.</summary>
    public static AnimatorCondition Less(string parameter, float threshold) => new(AnimatorConditionKind.FloatLess, parameter, false, threshold);
    /// <summary>The trigger is set; taking the transition resets it.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(AnimatorConditionKind.TriggerSet, parameter, false, 0f);
}
