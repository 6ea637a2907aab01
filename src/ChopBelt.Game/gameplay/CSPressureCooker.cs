/*
 * Clones the slices of randomly picked items into its slots when it starts, then, when the
 * cutscene begins, makes the clones' bodies non-kinematic so that physics moves them.
 */
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Physics;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.gameplay;

/// <summary>A pressure cooker whose slots fill with slices of the level's items; its action releases them to physics.</summary>
public sealed class CSPressureCooker : Component, ICutScene
{
    private static ReadOnlySpan<int> SlotHolderPath => [2];

    public List<SceneObject> slices = new();

    public override void Start()
    {
        slices = new List<SceneObject>();
        // The slots hang under the third child (index 2), and getChild throws on a missing index,
        // so with fewer than three children the cooker stays empty.
        if (Transform.ChildCount <= 2) return;
        var holder = Utils.getChild(Transform, SlotHolderPath);
        // Counted before the loop because the clones join the same holder; a live count would take
        // them for slots and the loop would keep feeding itself.
        int n = holder.ChildCount;
        var items = GameplayManager.instance?.vegetablesPrefabs;
        if (items == null || items.Count == 0) return;
        for (int i = 0; i < n; i++)
        {
            var slot = holder.GetChild(i);
            var item = items[World.Random.Range(0, items.Count)];
            var sliceTemplate = item.GetComponent<VegetableManager>()?.slice;
            if (sliceTemplate == null) continue;
            var clone = World.Instantiate(sliceTemplate, holder);
            clone.Transform.LocalPosition = slot.LocalPosition;
            clone.Transform.LocalRotation = slot.LocalRotation;
            slices.Add(clone);
        }
    }

    public void startCutScene() => setSliceDynamic();

    private void setSliceDynamic()
    {
        foreach (var s in slices)
        {
            var body = s.IsAlive ? s.GetComponentInChildren<RigidBody>(includeInactive: true) : null;
            if (body != null) body.IsKinematic = false;
        }
    }

    protected override void RemapReferences(CloneContext context) => slices = context.MapObjects(slices);
}
