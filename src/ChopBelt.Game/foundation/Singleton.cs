using ChopBelt.Engine.Core;

namespace ChopBelt.Game.foundation;

/// <summary>
/// Base of a component that other code reaches through one slot per world, <see cref="instance"/> (kept in the
/// world's <see cref="GameState"/>). When the engine creates a component of the type, it takes its world's slot if
/// the slot is empty or holds a destroyed component; otherwise it keeps working unrecorded. The slot is never
/// cleared. Derived types put their own creation work in <see cref="awake"/>.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The running world's recorded component; null until the first one is created.</summary>
    public static T? instance => GameState.current.singleton<T>();

    public sealed override void OnCreated()
    {
        var state = GameState.get(World);
        var recorded = state.singleton<T>();
        if (recorded == null || !recorded.IsAlive) state.setSingleton((T)this);
        awake();
    }

    /// <summary>Runs at creation, after the slot has been settled.</summary>
    protected virtual void awake() { }
}
