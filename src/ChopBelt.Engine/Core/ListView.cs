using System.Collections;

namespace ChopBelt.Engine.Core;

/// <summary>
/// A read-only view of an engine list whose <c>foreach</c> allocates nothing (its enumerator is a struct),
/// so per-frame walks over children and components stay allocation-free.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
