using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.gameplay;

/// <summary>The end-of-level trigger on the carpet: the knife touching it wins the game.</summary>
public sealed class GameoverTrigger : Component
{
    public override void OnTriggerEnter(BoxCollider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Knife)) return;
        // The knife must not set it off again.
        World.Destroy(other);
        GameplayManager.instance?.gameOver(GameOverStatus.Won);
        var parent = Transform.Parent;
        if (parent == null) return;
        if (parent.ChildCount > 2) parent.GetChild(2).SceneObject.SetActive(true);
        if (parent.ChildCount > 3) parent.GetChild(3).SceneObject.SetActive(true);
    }
}
