using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Events;

/// <summary>
/// Ordered handler list shared by the event types. Adding twice calls twice; a raise walks the list as it
/// stood when the raise began; handlers owned by a destroyed scene object are skipped.
/// </summary>
public abstract class HandlerList<THandler> where THandler : Delegate
{
    private Entry[] _entries = Array.Empty<Entry>();

    protected readonly struct Entry
    {
        public Entry(THandler handler, SceneObject? owner) { Handler = handler; Owner = owner; }
        public THandler Handler { get; }
        public SceneObject? Owner { get; }

        public bool OwnerGone => Owner != null ? !Owner.IsAlive : Handler.Target is Component c && !c.IsAlive;
    }

    public int Count => _entries.Length;

    /// <summary>Adds a handler; its owner is the component it is a method of, if any.</summary>
    public void AddListener(THandler handler) => AddListener(handler, null);

    /// <summary>Adds a handler that is skipped once <paramref name="owner"/> is destroyed.</summary>
    public void AddListener(THandler handler, SceneObject? owner)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Entry[_entries.Length + 1];
        Array.Copy(_entries, next, _entries.Length);
        next[^1] = new Entry(handler, owner);
        _entries = next; // copy on write: a raise under way keeps its snapshot
    }

    /// <summary>Removes the first occurrence of the handler.</summary>
    public void RemoveListener(THandler handler)
    {
        var index = Array.FindIndex(_entries, e => e.Handler.Equals(handler));
        if (index < 0) return;
        var next = new Entry[_entries.Length - 1];
        Array.Copy(_entries, 0, next, 0, index);
        Array.Copy(_entries, index + 1, next, index, _entries.Length - index - 1);
        _entries = next;
    }

    /// <summary>Drops handlers whose owner has been destroyed, so lists do not grow across scene reloads.</summary>
    public void RemoveDeadListeners()
    {
        if (Array.TrueForAll(_entries, e => !e.OwnerGone)) return;
        _entries = Array.FindAll(_entries, e => !e.OwnerGone);
    }

    public void RemoveAllListeners() => _entries = Array.Empty<Entry>();

    protected Entry[] Snapshot => _entries;
}

/// <summary>An event with no payload.</summary>
public class GameEvent : HandlerList<Action>
{
    public void Raise()
    {
        var snapshot = Snapshot;
        foreach (var e in snapshot)
            if (!e.OwnerGone) e.Handler();
    }
}

/// <summary>An event with one payload.</summary>
public class GameEvent<T> : HandlerList<Action<T>>
{
    public void Raise(T value)
    {
        var snapshot = Snapshot;
        foreach (var e in snapshot)
            if (!e.OwnerGone) e.Handler(value);
    }
}
