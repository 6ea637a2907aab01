/*
 * Gathers parameters, states and transitions as plain lists that refer to each other by name, then
 * turns those names into array indexes once, so an animator looks up states and parameters by
 * index while stepping. The chained calls check what one call can show by itself, such as ranges,
 * empty names and duplicates, while links between entries wait for Build. Build resolves states
 * first, then transitions, then the default state, and only then freezes the clips and hands over
 * the controller. The order of the calls matters: it sets the state and parameter indexes and the
 * priority of transitions.
 */
namespace ChopBelt.Engine.Animation;

/// <summary>
/// Describes an <see cref="AnimatorController"/>: parameters, states, transitions. Names are checked in
/// <see cref="Build"/>, so a scene may declare transitions before or after the states they join.
/// The first state added is the default unless <see cref="DefaultState"/> names another.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// A state's position here is its index in the built controller, so FindState can serve both
    /// lists.
    /// </summary>
    private readonly List<(string Name, AnimationClip? Clip, float Speed, string? SpeedParameter)> _states = new();
    /// <summary>
    /// A null From marks a transition from any state.
    /// </summary>
    private readonly List<(string? From, string To, AnimatorCondition[] Conditions, bool HasExitTime, float ExitTime)> _transitions = new();
    /// <summary>
    /// Null means the state at index 0.
    /// </summary>
    private string? _defaultState;
    /// <summary>
    /// Set only when Build succeeds, so a Build that threw over a missing name can be called again
    /// once the name is added.
    /// </summary>
    private bool _built;

    internal AnimatorControllerBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _name = name;
    }

    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, defaultValue, 0f));

    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f)
    {
        // Animator.SetFloat refuses the same values, so a float parameter stays finite from its
        // default onward.
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "Default must be finite.");
        return AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, false, defaultValue));
    }

    /// <summary>
    /// Starts unset. An animator keeps triggers in the same array as bools, and the parameter type
    /// tells them apart.
    /// </summary>
    public AnimatorControllerBuilder Trigger(string name) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, false, 0f));

    /// <summary>
    /// A state playing <paramref name="clip"/> (none: the pose holds and the state counts as finished) at
    /// <paramref name="speed"/>, times the float <paramref name="speedParameter"/> when one is named.
    /// </summary>
    public AnimatorControllerBuilder State(string name, AnimationClip? clip, float speed = 1f, string? speedParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Zero is allowed and holds the clip at its current time. NaN would slip past the test for
        // negatives, hence the finite check.
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed must be finite and not negative.");
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"Controller '{_name}' already has a state '{name}'.", nameof(name));
        _states.Add((name, clip, speed, speedParameter));
        return this;
    }

    public AnimatorControllerBuilder DefaultState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _defaultState = name;
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> as soon as every condition holds.</summary>
    public AnimatorControllerBuilder Transition(string from, string to, params AnimatorCondition[] conditions)
    {
        // Checked here because a null source would be stored as a transition from any state.
        ArgumentException.ThrowIfNullOrEmpty(from);
        if (conditions.Length == 0)
            throw new ArgumentException($"Transition {from} -> {to} needs a condition or an exit time; it would fire every frame.", nameof(conditions));
        return AddTransition(from, to, conditions, false, 0f);
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when its clip ends (for a loop: the end of a pass) and every condition holds.</summary>
    public AnimatorControllerBuilder TransitionAtEnd(string from, string to, params AnimatorCondition[] conditions) =>
        TransitionAt(from, to, 1f, conditions);

    /// <summary>
    /// Like <see cref="TransitionAtEnd"/>, at the normalized time <paramref name="exitTime"/> of the source state.
    /// A looping state offers the exit at that point of each pass (exitTime, exitTime + 1, …); a state whose clip
    /// does not loop offers it from that time on.
    /// </summary>
    public AnimatorControllerBuilder TransitionAt(string from, string to, float exitTime, params AnimatorCondition[] conditions)
    {
        ArgumentException.ThrowIfNullOrEmpty(from);
        // Values above 1 are accepted. With 2.5 a looping state first offers the exit halfway
        // through its third pass, while for a clip that does not loop ExitReached caps the value
        // at 1, the clip's end.
        if (!float.IsFinite(exitTime) || exitTime <= 0f) throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "Exit time must be positive.");
        // Conditions may be empty here, since the exit time alone keeps the transition from firing
        // at once.
        return AddTransition(from, to, conditions, true, exitTime);
    }

    /// <summary>From whatever state plays to <paramref name="to"/> as soon as every condition holds.</summary>
    public AnimatorControllerBuilder TransitionFromAny(string to, params AnimatorCondition[] conditions)
    {
        if (conditions.Length == 0)
            throw new ArgumentException($"Transition from any state to {to} needs a condition.", nameof(conditions));
        return AddTransition(null, to, conditions, false, 0f);
    }

    /// <summary>Checks every name and makes the controller; the clips it uses are frozen.</summary>
    public AnimatorController Build()
    {
        if (_built) throw new InvalidOperationException($"Controller '{_name}' was already built.");
        if (_states.Count == 0) throw new InvalidOperationException($"Controller '{_name}' has no states.");
        var parameters = _parameters.ToArray();

        // Shared by all states. Targets compare by key, so if two clips both move "Arm/Blade",
        // their curves get the same index and an animator binds that transform once.
        var targets = new List<AnimationTarget>();
        var states = new AnimatorController.StateData[_states.Count];
        for (int i = 0; i < states.Length; i++)
        {
            var (name, clip, speed, speedParameter) = _states[i];
            // Stays -1 when no parameter scales the speed, which Animator.Step reads as "skip the
            // factor".
            int speedIndex = -1;
            if (speedParameter != null)
            {
                speedIndex = FindParameter(parameters, speedParameter);
                if (speedIndex < 0 || parameters[speedIndex].Type != AnimatorParameterType.Float)
                    throw new InvalidOperationException($"State '{name}' of '{_name}': speed parameter '{speedParameter}' is not a float parameter.");
            }
            // A state without a clip gets an empty map, so the loop below never touches the null
            // clip.
            var curveTargets = new int[clip?.Curves.Count ?? 0];
            for (int c = 0; c < curveTargets.Length; c++)
            {
                var target = clip!.Curves[c].Target;
                int t = targets.IndexOf(target);
                if (t < 0) { t = targets.Count; targets.Add(target); }
                curveTargets[c] = t;
            }
            states[i] = new AnimatorController.StateData(name, clip, speed, speedIndex, curveTargets);
        }

        var any = new List<AnimatorController.TransitionData>();
        // Entries stay null for states nothing leaves from; those keep the empty array StateData
        // starts with.
        var perState = new List<AnimatorController.TransitionData>[states.Length];
        // Walks in the order of adding and appends, which keeps the priority: the animator takes
        // the first transition that passes.
        foreach (var (from, to, conditions, hasExit, exitTime) in _transitions)
        {
            string label = (from ?? "any state") + " -> " + to;
            int toIndex = FindState(to);
            if (toIndex < 0) throw new InvalidOperationException($"Controller '{_name}', transition {label}: no state '{to}'.");
            var resolved = new AnimatorController.ConditionData[conditions.Length];
            for (int c = 0; c < conditions.Length; c++) resolved[c] = Resolve(parameters, conditions[c], label);
            var data = new AnimatorController.TransitionData(toIndex, resolved, hasExit, exitTime);
            if (from == null) { any.Add(data); continue; }
            int fromIndex = FindState(from);
            if (fromIndex < 0) throw new InvalidOperationException($"Controller '{_name}', transition {label}: no state '{from}'.");
            (perState[fromIndex] ??= new()).Add(data);
        }
        for (int i = 0; i < states.Length; i++)
            if (perState[i] != null) states[i].Transitions = perState[i].ToArray();

        int defaultState = 0;
        if (_defaultState != null)
        {
            defaultState = FindState(_defaultState);
            if (defaultState < 0) throw new InvalidOperationException($"Controller '{_name}': default state '{_defaultState}' does not exist.");
        }

        // Comes after the last check that can throw, so a failed Build leaves the clips unfrozen.
        // The curve maps made above depend on each clip's curve order staying as it is.
        foreach (var s in _states) s.Clip?.Freeze();
        _built = true;
        return new AnimatorController(_name, parameters, states, any.ToArray(), targets.ToArray(), defaultState);
    }

    private AnimatorControllerBuilder AddParameter(AnimatorParameter parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        // Names are unique across types: a bool and a trigger cannot share one, because lookup
        // goes by name alone.
        if (FindParameter(_parameters, parameter.Name) >= 0)
            throw new ArgumentException($"Controller '{_name}' already has a parameter '{parameter.Name}'.", nameof(parameter));
        _parameters.Add(parameter);
        return this;
    }

    private AnimatorControllerBuilder AddTransition(string? from, string to, AnimatorCondition[] conditions, bool hasExitTime, float exitTime)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        ArgumentNullException.ThrowIfNull(conditions);
        // Copies the array, as a caller may pass its own and change it later.
        _transitions.Add((from, to, (AnimatorCondition[])conditions.Clone(), hasExitTime, exitTime));
        return this;
    }

    private AnimatorController.ConditionData Resolve(AnimatorParameter[] parameters, AnimatorCondition condition, string label)
    {
        int index = FindParameter(parameters, condition.Parameter);
        if (index < 0) throw new InvalidOperationException($"Controller '{_name}', transition {label}: no parameter '{condition.Parameter}'.");
        // The last arm serves both float comparisons, greater and less.
        var expected = condition.Kind switch
        {
            AnimatorConditionKind.BoolEquals => AnimatorParameterType.Bool,
            AnimatorConditionKind.TriggerSet => AnimatorParameterType.Trigger,
            _ => AnimatorParameterType.Float,
        };
        if (parameters[index].Type != expected)
            throw new InvalidOperationException(
                $"Controller '{_name}', transition {label}: '{condition.Parameter}' is a {parameters[index].Type} parameter, the condition needs a {expected}.");
        // A NaN threshold would make either comparison false forever, so the transition could
        // never fire.
        if (!float.IsFinite(condition.Threshold))
            throw new InvalidOperationException($"Controller '{_name}', transition {label}: threshold must be finite.");
        return new AnimatorController.ConditionData(condition.Kind, index, condition.BoolValue, condition.Threshold);
    }

    private int FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Takes the read-only interface so that AddParameter can pass the growing list and Build its
    /// array. Matching is exact and case-sensitive.
    /// </summary>
    private static int FindParameter(IReadOnlyList<AnimatorParameter> parameters, string name)
    {
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return i;
        return -1;
    }
}
