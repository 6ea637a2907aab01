using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Game.gameplay;

namespace ChopBelt.Game.scene;

/// <summary>Lets the belt carry freed slices at the conveyor's speed, as a real belt would.</summary>
public sealed class BeltSurface : Component, IUpdatable
{
    private BoxCollider? m_collider;

    public override void Start() => m_collider = SceneObject.GetComponent<BoxCollider>();

    public void Update()
    {
        var gm = GameplayManager.instance;
        if (m_collider == null || gm == null) return;
        float perSecond = gm.isGameOver ? 0f : gm.vegetablesSpeed / Clock.StepSeconds;
        m_collider.SurfaceVelocity = new Vector3(-perSecond, 0, 0);
    }
}
