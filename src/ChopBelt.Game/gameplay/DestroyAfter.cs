using ChopBelt.Engine.Core;

namespace ChopBelt.Game.gameplay;

/// <summary>Removes its object a set time after it starts.</summary>
public sealed class DestroyAfter : Component
{
    public float destroyAfter = 1.0f;

    public override void Start() => World.Destroy(SceneObject, destroyAfter);
}
