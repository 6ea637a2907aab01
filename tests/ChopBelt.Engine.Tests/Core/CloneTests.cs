/*
 * Checks what World.Instantiate copies, what it shares and where it puts the copy. Holder carries
 * a reference into its own tree, one to an outside object, a list and a plain value, and its
 * RemapReferences redirects them for a clone. Fixture sets such a Holder on a template with one
 * child, so a single clone shows both kinds of reference.
 */
using System.Numerics;
using ChopBelt.Engine.Core;

namespace ChopBelt.Engine.Tests.Core;

public class CloneTests
{
    private sealed class Holder : Component
    {
        public Transform? Target;
        public SceneObject? Outside;
        public List<Transform> Items = new();
        public int Value;
        public int CreatedCalls;
        public override void OnCreated() => CreatedCalls++;

        /// <summary>
        /// Map answers with the copy for anything inside the cloned tree and gives back anything
        /// outside it unchanged. The list is built anew instead of being edited in place, so the
        /// source's list stays untouched even if both holders refer to the same one at this point.
        /// </summary>
        protected override void RemapReferences(CloneContext context)
        {
            Target = context.Map(Target);
            Outside = context.Map(Outside);
            var items = new List<Transform>(Items.Count);
            foreach (var i in Items) items.Add(context.Map(i)!);
            Items = items;
        }
    }

    private static (World, SceneObject template, Holder holder, SceneObject outside) Fixture()
    {
        var w = new World();
        var outside = w.CreateObject("outside");
        var t = w.CreateTemplate("item");
        var blade = w.CreateTemplate("blade", t.Transform);
        var h = t.AddComponent<Holder>();
        h.Target = blade.Transform;
        h.Outside = outside;
        h.Items.Add(blade.Transform);
        h.Value = 3;
        return (w, t, h, outside);
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copies_and_outside_ones_stay()
    {
        var (w, t, h, outside) = Fixture();
        var clone = w.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = clone.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Same(clone.Transform.GetChild(0), ch.Target);
        Assert.Same(outside, ch.Outside);
        Assert.Same(clone.Transform.GetChild(0), ch.Items[0]);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Equal(1, ch.CreatedCalls);
        Assert.Equal(0, h.CreatedCalls); // templates have no lifecycle
        Assert.False(t.ActiveInHierarchy);
        Assert.True(clone.ActiveInHierarchy);
    }

    [Fact]
    public void Editing_a_clone_never_changes_its_template()
    {
        var (w, t, h, _) = Fixture();
        var ch = w.Instantiate(t).GetComponent<Holder>()!;
        // The three edits reach different depths: a list, a plain field and the object of a child.
        // Sharing any of them with the template would show in the checks below.
        ch.Items.Add(ch.Transform);
        ch.Value = 9;
        ch.Transform.GetChild(0).SceneObject.Name = "renamed";
        Assert.Single(h.Items);
        Assert.Equal(3, h.Value);
        Assert.Equal("blade", t.Transform.GetChild(0).Name);
    }

    [Fact]
    public void Cloning_under_a_parent_keeps_local_placement_and_appends_last()
    {
        var w = new World();
        var list = w.CreateObject("list");
        list.Transform.LocalPosition = new Vector3(100, 0, 0);
        var cell = w.CreateObject("cell", list.Transform);
        cell.Transform.LocalPosition = new Vector3(5, 6, 0);
        w.CreateObject("other", list.Transform);
        var copy = w.Instantiate(cell, list.Transform);
        // The cell is child 0 and "other" is child 1, so a copy appended last is child 2, not next
        // to its source. Its local (5, 6, 0) is kept as it is; keeping the world place would need
        // no parent offset of 100 on top.
        Assert.Same(copy.Transform, list.Transform.GetChild(2));
        Assert.Equal(new Vector3(5, 6, 0), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Cloning_a_destroyed_object_is_refused()
    {
        var w = new World();
        var o = w.CreateObject("o");
        w.DestroyImmediate(o);
        // The object is already dead when Instantiate is called, so it must throw and not copy a
        // dead tree.
        Assert.Throws<InvalidOperationException>(() => w.Instantiate(o));
    }
}
