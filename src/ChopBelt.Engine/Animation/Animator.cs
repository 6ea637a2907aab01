using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: per-instance bool, float and trigger values, the
/// current state and its time. Curve targets are found under this object once (at <see cref="Start"/>, or when
/// the controller is set on a running animator; <see cref="Rebind"/> looks again). Each frame the
/// <see cref="AnimationSystem"/> takes at most one transition, advances the state by the frame time × state speed
/// × speed parameter × <see cref="Speed"/>, poses the targets, then sends the events whose time was crossed to the
/// <see cref="IAnimationEventReceiver"/> components of this object.
/// </summary>
public sealed class Animator : Component
{
    // Beyond this many passes of a looping clip in one frame, the middle passes' events are dropped.
    private const int MaxPassesWithEvents = 1000;

    private AnimatorController? _controller;
    private float[] _floats = [];
    private bool[] _bools = [];
    private Transform?[] _targets = [];
    private bool _bound;
    private int _state = -1;
    private float _time;
    private int _loops;
    // Events at time 0 of a freshly entered state have not been sent yet.
    private bool _atStateStart;
    // The stretch of normalized time (loops + fraction) the last frame moved over; exit times of loops are tested on it.
    private double _sweptFrom;
    private double _sweptTo;
    // Bumped whenever the state or controller changes, so an event that switches state ends the old state's sweep.
    private int _stateVersion;
    private HashSet<string>? _warnedParameters;
    private HashSet<string>? _warnedEvents;

    /// <summary>Setting a controller resets every parameter to its default and enters the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            ResetToDefaults();
            _bound = false;
            if (HasStarted && IsAlive) Bind();
        }
    }

    /// <summary>Multiplies every state's speed; 1 by default.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The playing state, or null without a controller.</summary>
    public string? CurrentStateName => _controller == null ? null : _controller.States[_state].Name;

    /// <summary>Time in the state over the clip length: the whole part counts finished passes of a loop. A state without a clip reads 1.</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = _controller?.States[_state].Clip;
            return clip == null ? 1f : _loops + _time / clip.LengthSeconds;
        }
    }

    /// <summary>Seconds into the current pass of the state's clip.</summary>
    public float StateTime => _time;

    /// <summary>Finished passes of a looping state since it was entered.</summary>
    public int CompletedLoops => _loops;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool GetBool(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Bool);
        return i >= 0 && _bools[i];
    }

    public void SetBool(string name, bool value)
    {
        int i = IndexOf(name, AnimatorParameterType.Bool);
        if (i >= 0) _bools[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>Sets a float; a value that is not finite is refused with a warning.</summary>
    public void SetFloat(string name, float value)
    {
        int i = IndexOf(name, AnimatorParameterType.Float);
        if (i < 0) return;
        if (!float.IsFinite(value))
        {
            if (FirstWarning(ref _warnedParameters, name))
                World.Log.Warning($"Animator on '{SceneObject.Name}': '{name}' cannot be set to {value}.", this);
            return;
        }
        _floats[i] = value;
    }

    /// <summary>Stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    public bool IsTriggerSet(string name)
    {
        int i = IndexOf(name, AnimatorParameterType.Trigger);
        return i >= 0 && _bools[i];
    }

    /// <summary>Jumps to a state at its start, leaving parameters as they are.</summary>
    public void Play(string stateName)
    {
        int i = _controller?.StateIndexOf(stateName) ?? -1;
        if (i < 0)
        {
            World.Log.Warning($"Animator on '{SceneObject.Name}' has no state '{stateName}'.", this);
            return;
        }
        EnterState(i);
    }

    /// <summary>Finds the curve targets under this object again (after its children changed).</summary>
    public void Rebind() => Bind();

    public override void OnEnable() => World.Animation.Register(this);

    public override void Start()
    {
        if (!_bound) Bind();
    }

    public override void OnDisable() => World.Animation.Unregister(this);
    public override void OnDestroy() => World.Animation.Unregister(this);

    protected override void RemapReferences(CloneContext context)
    {
        // Each copy owns its values; the controller and its clips stay shared.
        _floats = (float[])_floats.Clone();
        _bools = (bool[])_bools.Clone();
        _targets = new Transform?[_targets.Length];
        _bound = false;
        _warnedParameters = null;
        _warnedEvents = null;
    }

    internal void Step(float dt)
    {
        var controller = _controller;
        if (controller == null) return;
        if (!_bound) Bind();
        TakeTransition(controller);

        var state = controller.States[_state];
        var clip = state.Clip;
        if (clip == null) { _atStateStart = false; return; }

        float speed = Speed * state.Speed;
        if (state.SpeedParameter >= 0) speed *= _floats[state.SpeedParameter];
        double advance = (double)dt * speed;
        // No reverse play; a broken speed holds the pose rather than spinning forever.
        if (!(advance >= 0.0) || double.IsInfinity(advance)) advance = 0.0;

        double length = clip.LengthSeconds;
        float startTime = _time;
        int startLoops = _loops;
        bool startInclusive = _atStateStart;
        long passes = 0;
        if (!clip.Loop)
        {
            _time = (float)Math.Min(_time + advance, length);
        }
        else
        {
            double total = _time + advance;
            passes = (long)Math.Floor(total / length);
            double rest = total - passes * length;
            _time = (float)rest;
            if (_time >= (float)length) { _time = 0f; passes++; }
            _loops = (int)Math.Min(int.MaxValue, _loops + passes);
        }
        _atStateStart = false;
        _sweptFrom = startLoops + startTime / length;
        _sweptTo = startLoops + passes + _time / length;

        Pose(state);
        if (clip.SortedEvents.Length > 0) SendEvents(clip, startTime, startInclusive, passes);
    }

    private void TakeTransition(AnimatorController controller)
    {
        foreach (var t in controller.AnyTransitions)
        {
            if (t.To == _state && !t.HasTrigger) continue;
            if (ConditionsHold(t)) { Take(t); return; }
        }
        var state = controller.States[_state];
        foreach (var t in state.Transitions)
        {
            if (t.HasExitTime && !ExitReached(state, t.ExitTime)) continue;
            if (ConditionsHold(t)) { Take(t); return; }
        }
    }

    private bool ConditionsHold(AnimatorController.TransitionData t)
    {
        foreach (var c in t.Conditions)
        {
            bool ok = c.Kind switch
            {
                AnimatorConditionKind.BoolEquals => _bools[c.Parameter] == c.BoolValue,
                AnimatorConditionKind.TriggerSet => _bools[c.Parameter],
                AnimatorConditionKind.FloatGreater => _floats[c.Parameter] > c.Threshold,
                AnimatorConditionKind.FloatLess => _floats[c.Parameter] < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private bool ExitReached(AnimatorController.StateData state, float exitTime)
    {
        var clip = state.Clip;
        if (clip == null) return true;
        if (!clip.Loop) return _time / clip.LengthSeconds >= MathF.Min(exitTime, 1f);
        // A loop offers the exit at exitTime, exitTime + 1, ...: was one of them crossed last frame?
        double from = _sweptFrom, to = _sweptTo;
        if (to <= from) return false;
        double next = from < exitTime ? exitTime : exitTime + Math.Floor(from - exitTime) + 1.0;
        return next <= to;
    }

    private void Take(AnimatorController.TransitionData t)
    {
        foreach (var c in t.Conditions)
            if (c.Kind == AnimatorConditionKind.TriggerSet) _bools[c.Parameter] = false;
        EnterState(t.To);
    }

    private void EnterState(int index)
    {
        _state = index;
        _time = 0f;
        _loops = 0;
        _atStateStart = true;
        _sweptFrom = 0;
        _sweptTo = 0;
        _stateVersion++;
    }

    private void Pose(AnimatorController.StateData state)
    {
        var curves = state.Curves;
        var map = state.CurveTargets;
        for (int i = 0; i < curves.Length; i++)
        {
            var target = _targets[map[i]];
            if (target == null || !target.SceneObject.IsAlive) continue;
            var curve = curves[i];
            var value = curve.Evaluate(_time);
            switch (curve.Property)
            {
                case AnimatedProperty.LocalPosition:
                    if (target.LocalPosition != value) target.LocalPosition = value;
                    break;
                case AnimatedProperty.LocalRotation:
                    var rotation = MathUtil.FromEulerDegrees(value);
                    if (target.LocalRotation != rotation) target.LocalRotation = rotation;
                    break;
                case AnimatedProperty.LocalScale:
                    if (target.LocalScale != value) target.LocalScale = value;
                    break;
            }
        }
    }

    // Pass 0 runs from the start time, the last pass ends at the new time; every event inside fires once,
    // an event at time 0 of a pass only when that pass begins in this frame.
    private void SendEvents(AnimationClip clip, float startTime, bool startInclusive, long passes)
    {
        var events = clip.SortedEvents;
        int version = _stateVersion;
        for (long p = 0; p <= passes; p++)
        {
            if (p >= MaxPassesWithEvents && p < passes) p = passes;
            float from = p == 0 ? startTime : 0f;
            float to = p == passes ? _time : clip.LengthSeconds;
            bool inclusive = p == 0 ? startInclusive : true;
            foreach (var e in events)
            {
                if (e.Time > to) break;
                if (inclusive ? e.Time < from : e.Time <= from) continue;
                Send(e.FunctionName);
                if (version != _stateVersion || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Send(string functionName)
    {
        bool handled = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IAnimationEventReceiver receiver || !c.IsActiveAndEnabled) continue;
            try { handled |= receiver.OnAnimationEvent(functionName); }
            catch (Exception ex) { World.Log.Error($"Animation event '{functionName}' failed in {c.GetType().Name}: {ex}", c); }
        }
        if (!handled && FirstWarning(ref _warnedEvents, functionName))
            World.Log.Warning($"Animation event '{functionName}' on '{SceneObject.Name}' has no receiver.", this);
    }

    private void ResetToDefaults()
    {
        var c = _controller;
        if (c == null)
        {
            _floats = [];
            _bools = [];
            _state = -1;
            _stateVersion++;
            return;
        }
        var parameters = c.ParameterTable;
        _floats = new float[parameters.Length];
        _bools = new bool[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            _floats[i] = parameters[i].DefaultFloat;
            _bools[i] = parameters[i].DefaultBool;
        }
        EnterState(c.DefaultState);
    }

    private void Bind()
    {
        _bound = true;
        var c = _controller;
        if (c == null) { _targets = []; return; }
        if (_targets.Length != c.Targets.Length) _targets = new Transform?[c.Targets.Length];
        for (int i = 0; i < _targets.Length; i++)
        {
            _targets[i] = c.Targets[i].Resolve(Transform);
            if (_targets[i] == null)
                World.Log.Warning($"Animator on '{SceneObject.Name}' ({c.Name}): nothing at '{c.Targets[i]}' to animate.", this);
        }
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        var c = _controller;
        int i = c?.ParameterIndexOf(name) ?? -1;
        if (i >= 0 && c!.ParameterTable[i].Type == type) return i;
        if (FirstWarning(ref _warnedParameters, name))
        {
            string why = c == null ? "has no controller"
                : i < 0 ? $"({c.Name}) has no parameter '{name}'"
                : $"({c.Name}): '{name}' is a {c.ParameterTable[i].Type} parameter, not a {type}";
            World.Log.Warning($"Animator on '{SceneObject.Name}' {why}.", this);
        }
        return -1;
    }

    private static bool FirstWarning(ref HashSet<string>? warned, string key) =>
        (warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key);
}
