using System.Collections;
using ChopBelt.Engine.Physics;
using ChopBelt.Engine.Sequences;

namespace ChopBelt.Engine.Core;

/// <summary>
/// Base of every behaviour on a <see cref="SceneObject"/>. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> when the component joins the live scene (added to a live object, or its object is cloned into the scene), whether or not it is active;</item>
/// <item><see cref="OnEnable"/> when it is enabled and its object active in the hierarchy (right after creation when both hold);</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>, for all pending components ordered by <see cref="ExecutionOrder"/>, then creation order;</item>
/// <item><see cref="Update"/> once per frame while enabled and active, in creation order;</item>
/// <item><see cref="OnDisable"/> when it stops being enabled and active;</item>
/// <item><see cref="OnDestroy"/> when it or its object is destroyed.</item>
/// </list>
/// Components of templates get none of these until they are cloned into the scene.
/// Cloning copies fields member-wise; override <see cref="RemapReferences"/> to point references into the
/// cloned tree and to deep-copy any list or array the component owns.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Dead;
    internal long CreationIndex;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal SceneObject? SceneObjectOrNull => _sceneObject;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public FrameClock Clock => SceneObject.World.Clock;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Dead && _sceneObject is { IsAlive: true };

    /// <summary>Lower values start first; the default is 0.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null && Created) World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>False for components with no per-frame work, so the frame loop skips them.</summary>
    protected internal virtual bool WantsUpdate => true;

    public virtual void OnCreated() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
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
        copy.Created = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.Dead = false;
        return copy;
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;
    internal void RunRemap(CloneContext context) => RemapReferences(context);
}
