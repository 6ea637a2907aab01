namespace ChopBelt.Engine.Core;

/// <summary>Maps objects, transforms and components of a cloned tree to their copies.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new();
    private readonly Dictionary<Component, Component> _components = new();

    internal void Add(SceneObject source, SceneObject copy) => _objects[source] = copy;
    internal void Add(Component source, Component copy) => _components[source] = copy;

    /// <summary>The copy of <paramref name="source"/> when it lies inside the cloned tree, else <paramref name="source"/> itself.</summary>
    public SceneObject? Map(SceneObject? source) => source != null && _objects.TryGetValue(source, out var c) ? c : source;

    public Transform? Map(Transform? source) => source == null ? null : Map(source.SceneObject)!.Transform;

    public T? Map<T>(T? source) where T : Component =>
        source != null && _components.TryGetValue(source, out var c) ? (T)c : source;

    /// <summary>A new list with every entry mapped.</summary>
    public List<T> MapList<T>(List<T>? source) where T : Component
    {
        var list = new List<T>(source?.Count ?? 0);
        if (source != null) foreach (var item in source) list.Add(Map(item)!);
        return list;
    }

    public List<SceneObject> MapObjects(List<SceneObject>? source)
    {
        var list = new List<SceneObject>(source?.Count ?? 0);
        if (source != null) foreach (var item in source) list.Add(Map(item)!);
        return list;
    }

    public Transform[] MapArray(Transform[]? source)
    {
        if (source == null) return Array.Empty<Transform>();
        var arr = new Transform[source.Length];
        for (int i = 0; i < source.Length; i++) arr[i] = Map(source[i])!;
        return arr;
    }
}
