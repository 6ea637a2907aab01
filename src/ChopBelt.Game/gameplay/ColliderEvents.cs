using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;

namespace ChopBelt.Game.gameplay;

/// <summary>
/// The relay on the cut zone under the knife: passes every entering collider to the knife controller and
/// remembers the last one, so a finger-down can meet a strike board or spikes already inside.
/// </summary>
public sealed class ColliderEvents : Component
{
    private SceneObject? m_triggeredObject;

    /// <summary>The last object that entered, until a strike board or spikes leave; a destroyed object counts as absent.</summary>
    public SceneObject? triggeredObject
    {
        get => m_triggeredObject is { IsAlive: true } ? m_triggeredObject : null;
        set => m_triggeredObject = value;
    }

    public override void OnTriggerEnter(BoxCollider other)
    {
        triggeredObject = other.SceneObject;
        var manager = GameplayManager.instance;
        if (manager != null && manager.IsAlive) manager.knifeManager?.cutSlice(other.Transform);
    }

    public override void OnTriggerExit(BoxCollider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag(Tags.Spikes) || o.CompareTag(Tags.StrikeBoard)) triggeredObject = null;
    }
}
