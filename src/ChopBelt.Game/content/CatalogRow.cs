using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.content;

/// <summary>
/// What a row of the item and knife catalogs has alike: its stored lock flag, the task that unlocks it, the
/// template it is made from and its picture.
/// </summary>
public abstract class CatalogRow
{
    public SavedData<bool> isLocked;
    /// <summary>The task of its chain that unlocks this row; -1 when none does.</summary>
    public int taskId;
    /// <summary>The template the game clones; null until the scene supplies one.</summary>
    public SceneObject? prefab;
    public Sprite? image;

    /// <summary>A row whose lock flag is in the save of <paramref name="state"/>'s world.</summary>
    private protected CatalogRow(GameState state, string lockKey, int taskId, SceneObject? prefab, Sprite? image, bool locked)
    {
        this.taskId = taskId;
        this.prefab = prefab;
        this.image = image;
        isLocked = new SavedData<bool>(state, lockKey, locked);
    }

    /// <summary>
    /// Adds <paramref name="row"/> to its catalog. No task can unlock a row that has none, nor can it be bought:
    /// stored locked, it would be locked for good, so it is stored unlocked with a warning.
    /// </summary>
    internal static void register<TKey, TRow>(GameState state, OrderedDictionary<TKey, TRow> rows, TKey key, TRow row)
        where TKey : notnull where TRow : CatalogRow
    {
        if (row.taskId < 0 && row.isLocked.Value)
        {
            row.isLocked.Value = false;
            StoredRepair.warn(state, row.isLocked.key, "true", "false", key + " has no task to unlock it");
        }
        rows.Add(key, row);
    }
}
