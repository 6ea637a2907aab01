using ChopBelt.Engine.Core;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Base of a component that other code reaches through one process-wide slot, <see cref="instance"/>.
/// When the engine creates a component of the type, it takes the slot if the slot is empty or holds a
/// destroyed component; otherwise it keeps working unrecorded. The slot is never cleared.
/// Derived types put their own creation work in <see cref="awake"/>.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static Singleton()
    {
        GameStatics.registerSlot(static () => instance = null);
    }

    /// <summary>The recorded component; null until the first one is created.</summary>
    public static T? instance { get; private set; }

    public sealed override void OnCreated()
    {
        var current = instance;
        if (current == null || !current.IsAlive) instance = (T)this;
        awake();
    }

    /// <summary>Runs at creation, after the slot has been settled.</summary>
    protected virtual void awake() { }
}
