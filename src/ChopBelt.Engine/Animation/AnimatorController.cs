namespace ChopBelt.Engine.Animation;

/// <summary>
/// A state machine of <see cref="AnimationClip"/>s driven by bool, float and trigger parameters. Shared by every
/// <see cref="Animator"/> that uses it and immutable once built; make one with <see cref="Create"/>.
/// Each frame an animator takes at most one transition: any-state transitions first, then those of the current
/// state, each in the order they were added. An any-state transition re-enters the state already playing only
/// when it waits on a trigger (so a bool that stays true does not restart the state every frame).
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex;
    private readonly Dictionary<string, int> _stateIndex;
    private readonly string[] _stateNames;

    internal AnimatorController(string name, AnimatorParameter[] parameters, StateData[] states, TransitionData[] anyTransitions,
        AnimationTarget[] targets, int defaultState)
    {
        Name = name;
        ParameterTable = parameters;
        States = states;
        AnyTransitions = anyTransitions;
        Targets = targets;
        DefaultState = defaultState;
        _parameterIndex = new Dictionary<string, int>(parameters.Length, StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
        _stateIndex = new Dictionary<string, int>(states.Length, StringComparer.Ordinal);
        _stateNames = new string[states.Length];
        for (int i = 0; i < states.Length; i++) { _stateIndex[states[i].Name] = i; _stateNames[i] = states[i].Name; }
    }

    /// <summary>Starts a new controller.</summary>
    public static AnimatorControllerBuilder Create(string name) => new(name);

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => ParameterTable;
    public IReadOnlyList<string> StateNames => _stateNames;
    public string DefaultStateName => States[DefaultState].Name;

    internal AnimatorParameter[] ParameterTable { get; }
    internal StateData[] States { get; }
    internal TransitionData[] AnyTransitions { get; }
    /// <summary>Every distinct curve target over all clips; animators bind one transform per entry.</summary>
    internal AnimationTarget[] Targets { get; }
    internal int DefaultState { get; }

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);
    public bool HasState(string name) => _stateIndex.ContainsKey(name);

    internal int ParameterIndexOf(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;
    internal int StateIndexOf(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;
    public override string ToString() => Name;

    internal sealed class StateData(string name, AnimationClip? clip, float speed, int speedParameter, int[] curveTargets)
    {
        public readonly string Name = name;
        public readonly AnimationClip? Clip = clip;
        public readonly AnimationCurve[] Curves = clip == null ? [] : [.. clip.Curves];
        public readonly float Speed = speed;
        /// <summary>Index of the float parameter that multiplies the speed, or -1.</summary>
        public readonly int SpeedParameter = speedParameter;
        /// <summary>For each curve of the clip, its index in <see cref="Targets"/>.</summary>
        public readonly int[] CurveTargets = curveTargets;
        public TransitionData[] Transitions = [];
    }

    internal readonly record struct ConditionData(AnimatorConditionKind Kind, int Parameter, bool BoolValue, float Threshold);

    internal sealed class TransitionData(int to, ConditionData[] conditions, bool hasExitTime, float exitTime)
    {
        public readonly int To = to;
        public readonly ConditionData[] Conditions = conditions;
        public readonly bool HasExitTime = hasExitTime;
        /// <summary>Normalized time of the source state (1 = the clip's end).</summary>
        public readonly float ExitTime = exitTime;
        public readonly bool HasTrigger = Array.Exists(conditions, static c => c.Kind == AnimatorConditionKind.TriggerSet);
    }
}
