/*
 * Holds a node's own state and component list, and passes the consequences of a change to the
 * World, which runs the lifecycle callbacks and keeps the tag index. Tag, SetActive and
 * AddComponent store the new state first and then notify the World, whose handlers read it back.
 * When cloning, the World fills a copy with bare components and creates them only once the whole
 * tree exists. Component queries filter on IsAlive, because a killed component can still sit in
 * the list.
 */
namespace ChopBelt.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, active flag, a <see cref="Transform"/> and components.
/// A destroyed object stays a valid reference but reports <see cref="IsAlive"/> false.
/// </summary>
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    public string Name { get; set; }
    private string _tag = UntaggedTag;

    public string Tag
    {
        get => _tag;
        set
        {
            // Null means Untagged. The World keeps no list for that tag, so the object only leaves
            // its old one.
            value ??= UntaggedTag;
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            var old = _tag;
            _tag = value;
            World.OnTagChanged(this, old, value);
        }
    }
    public Transform Transform { get; }
    /// <summary>Unique per world; stands for the engine's instance identity.</summary>
    public int Id { get; }
    /// <summary>Templates live outside the scene: no lifecycle, never updated or drawn.</summary>
    public bool IsTemplate { get; }
    /// <summary>
    /// Cleared by DestroyImmediate only after the OnDisable and OnDestroy calls, so those still see
    /// a live object.
    /// </summary>
    public bool IsAlive { get; internal set; } = true;
    /// <summary>True once destruction has been asked for (it may still be pending until the end of the frame).</summary>
    public bool IsDestroying { get; internal set; }
    public bool SurvivesSceneLoad { get; internal set; }
    public int Layer { get; set; }
    /// <summary>
    /// A live view: adding or removing a component inside a foreach makes the loop throw at its
    /// next step.
    /// </summary>
    public ListView<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (!IsAlive || IsTemplate) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Compared before and after, since the own flag may not decide: under an inactive parent
        // both reads are false and no component is refreshed.
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    /// <summary>
    /// Used on a fresh copy, whose components are created later and read the flag then.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.SceneObjectOrNull != null) throw new InvalidOperationException("The component already belongs to an object.");
        // Attached and listed before creation, so OnCreated can already reach its object and
        // siblings. On a template the component stays NotCreated.
        component.Attach(this);
        _components.Add(component);
        if (!IsTemplate) World.OnComponentCreated(component);
        return component;
    }

    /// <summary>
    /// Leaves the component NotCreated: CloneTree first runs the remap over the whole copied tree,
    /// then creates the components.
    /// </summary>
    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A template never counts as active in the hierarchy, so it needs its own exception to be
        // searchable.
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to results without clearing it, this object's matches before its children's.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
            foreach (var c in _components)
                if (c is T t && c.IsAlive) results.Add(t);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => Name;
}
