using System.Collections;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Sequences;

namespace ChopBelt.Engine.Core;

/// <summary>
/// Base of every behaviour on a <see cref="SceneObject"/>. Its lifecycle is one <see cref="State"/> that the
/// engine advances, checking each step (see <see cref="ComponentState"/>). The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> when the component joins the live scene (added to a live object, or its object is cloned into the scene), whether or not it is active;</item>
/// <item><see cref="OnEnable"/> when it is enabled and its object active in the hierarchy (right after creation when both hold);</item>
/// <item><see cref="Start"/> once, at the first start pass after it is enabled, for all such components ordered by <see cref="ExecutionOrder"/>, then creation order (a pass counts all of them started before it calls any, so one disabled by an earlier <see cref="Start"/> of the pass still starts);</item>
/// <item><see cref="IUpdatable.Update"/> once per frame while running, in creation order, only for components that implement <see cref="IUpdatable"/>;</item>
/// <item><see cref="OnDisable"/> when it stops being enabled and active, and before <see cref="OnDestroy"/> if it was;</item>
/// <item><see cref="OnDestroy"/> when it or its object is destroyed, if it was ever created.</item>
/// </list>
/// Misuse: destroying a component again (or with its already destroyed object) is a no-op, so each of
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> runs at most once; a component destroyed before its
/// start pass (also by an earlier <see cref="Start"/> of the same pass) never starts; disabling a destroyed
/// component has no effect, but enabling one throws: it can never run again.
/// Components of templates get none of these until they are cloned into the scene.
/// Cloning copies fields member-wise; override <see cref="RemapReferences"/> to point references into the
/// cloned tree and to give the copy its own copy of any list, array, set or dictionary the component owns.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private ComponentState _lifecycle;

    internal long CreationIndex;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal SceneObject? SceneObjectOrNull => _sceneObject;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public FrameClock Clock => SceneObject.World.Clock;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _lifecycle != ComponentState.Destroyed && _sceneObject is { IsAlive: true };

    /// <summary>Where the component stands in its lifecycle.</summary>
    public ComponentState State => _lifecycle;

    /// <summary>Created and not destroyed: the engine tracks it.</summary>
    internal bool IsLive => _lifecycle is not (ComponentState.NotCreated or ComponentState.Destroyed);
    /// <summary>Its <see cref="OnEnable"/> ran and no <see cref="OnDisable"/> since.</summary>
    internal bool IsEnabledState => _lifecycle is ComponentState.Enabled or ComponentState.Running;
    internal bool HasStarted => _lifecycle is ComponentState.Running or ComponentState.Disabled;

    /// <summary>Lower values start first; the default is 0.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && _lifecycle == ComponentState.Destroyed)
                throw new InvalidOperationException($"Cannot enable {GetType().Name} on '{_sceneObject?.Name}': it has been destroyed.");
            if (_enabled == value) return;
            _enabled = value;
            if (IsLive) World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    public virtual void OnCreated() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger on this object, or this object's collider entered a trigger.</summary>
    public virtual void OnTriggerEnter(BoxCollider other) { }
    /// <summary>The counterpart of <see cref="OnTriggerEnter"/>.</summary>
    public virtual void OnTriggerExit(BoxCollider other) { }

    /// <summary>Starts a timed sequence owned by this component; its first step runs inside this call.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    /// <summary>Called on the copy after cloning, with every object of the cloned tree already made.</summary>
    protected virtual void RemapReferences(CloneContext context) { }

    internal Component CloneBare()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy._lifecycle = ComponentState.NotCreated;
        return copy;
    }

    /// <summary>The one place the lifecycle moves; a step the lifecycle does not allow is an engine fault.</summary>
    internal void Advance(ComponentState next)
    {
        if (!CanAdvance(_lifecycle, next))
            throw new InvalidOperationException($"{GetType().Name} on '{_sceneObject?.Name}' cannot go from {_lifecycle} to {next}.");
        _lifecycle = next;
    }

    private static bool CanAdvance(ComponentState from, ComponentState to) => (from, to) switch
    {
        (ComponentState.NotCreated, ComponentState.Created) => true,
        (ComponentState.Created, ComponentState.Enabled) => true,
        (ComponentState.Enabled, ComponentState.Created) => true,
        (ComponentState.Enabled, ComponentState.Running) => true,
        (ComponentState.Running, ComponentState.Disabled) => true,
        (ComponentState.Disabled, ComponentState.Running) => true,
        (not ComponentState.Destroyed, ComponentState.Destroyed) => true,
        _ => false,
    };

    internal void Attach(SceneObject owner) => _sceneObject = owner;
    internal void RunRemap(CloneContext context) => RemapReferences(context);
}
