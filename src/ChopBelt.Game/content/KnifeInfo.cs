using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>One row of the knife catalog, with its stored lock flag under "kl_" and the knife's number.</summary>
public sealed class KnifeInfo : CatalogRow
{
    public Knife knife;

    public KnifeInfo(Knife knife, int taskId, SceneObject? prefab, Sprite? image, bool locked)
        : this(GameState.current, knife, taskId, prefab, image, locked)
    {
    }

    internal KnifeInfo(GameState state, Knife knife, int taskId, SceneObject? prefab, Sprite? image, bool locked)
        : base(state, KnifeProperties.lockKey(knife), taskId, prefab, image, locked)
    {
        this.knife = knife;
    }
}
