using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Physics;

/// <summary>An axis-aligned box in its object's local space (centre and size), solid or a trigger.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }

    public override void OnEnable() => World.Physics.Register(this);
    public override void OnDisable() => World.Physics.Unregister(this);
    public override void OnDestroy() => World.Physics.Unregister(this);
}
