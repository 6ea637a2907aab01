using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;

namespace ChopBelt.Engine.Rendering;

/// <summary>Hears what <see cref="VisibleScene.Walk"/> meets, in the order it meets it.</summary>
public interface IVisibleSink
{
    void Mesh(MeshRenderer renderer, in Matrix4x4 world);
    void Sprite(SpriteRenderer renderer, in Matrix4x4 world);
    void Particles(ParticleEffect effect);
}

/// <summary>
/// The one rule of what in a world can be seen, for whatever draws it, writes it down or counts it: live objects
/// active in the hierarchy, depth first from the roots in order, and on each, in component order, its enabled live
/// mesh renderers with some opacity, sprite renderers with a sprite and particle effects with live particles that are not
/// hidden, each
/// renderer with its object's world matrix. Templates are never met. It allocates nothing.
/// </summary>
public static class VisibleScene
{
    public static void Walk(World world, IVisibleSink sink)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sink);
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, sink);
    }

    private static void Visit(SceneObject o, in Matrix4x4 parent, IVisibleSink sink)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var world = o.Transform.LocalMatrix * parent;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Color.A > 0: sink.Mesh(mr, world); break;
                case SpriteRenderer { Sprite: not null } sr: sink.Sprite(sr, world); break;
                case ParticleEffect { AliveCount: > 0, Hidden: false } pe: sink.Particles(pe); break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, world, sink);
    }
}
