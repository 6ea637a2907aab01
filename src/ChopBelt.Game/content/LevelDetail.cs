using ChopBelt.Engine.Core;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>One level of the level table.</summary>
public sealed class LevelDetail
{
    public bool hasCutScene = false;
    /// <summary>Seconds given to the cutscene after a won game.</summary>
    public float cutSceneDuration = 3.0f;
    public int levelIndex = 0;
    /// <summary>Spikes come after every this many spawns; 0 or less means never.</summary>
    public int spikesAfter = -1;
    /// <summary>Inclusive lower bound of the spawns until the next strike board.</summary>
    public int strikeboardMinRange = 5;
    /// <summary>Exclusive upper bound of the spawns until the next strike board.</summary>
    public int strikeboardMaxRange = 10;
    public LevelTargetType levelTargetType = LevelTargetType.TotalSlices;
    public SceneObject? cutScene;
    /// <summary>The goal's targets in display order.</summary>
    public List<TargetVegetable>? specificVegetables;
    /// <summary>Further item categories the level may spawn; no level sets it.</summary>
    public List<ItemType>? itemsTypes;
}
