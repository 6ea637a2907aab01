using System.Numerics;
using System.Runtime.CompilerServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.UI;

namespace ChopBelt.Engine.Rendering;

/// <summary>
/// A 64-bit digest of everything a world gives its renderers to draw: the main camera, the light, the render
/// settings, each mesh, sprite and live particle that <see cref="VisibleScene"/> meets (with its world matrix and
/// colour), and each widget that <see cref="VisibleInterface"/> meets with what its image and label show. Two steps
/// that give the same digest draw the same picture, so a host can keep the picture on screen instead of drawing it
/// again. Whatever a renderer comes to read from the world must be added here too, or a change to it alone would
/// not be drawn (the fingerprint's tests change every property of every drawn component to catch that). It
/// allocates nothing.
/// </summary>
public sealed class PictureFingerprint : IVisibleSink, IInterfaceSink
{
    private ulong _hash;

    /// <summary>The digest of what <paramref name="world"/> shows after its last step, on a screen of the size its interface was laid out for.</summary>
    public ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Of(world, world.Ui.ScreenWidth, world.Ui.ScreenHeight);
    }

    /// <summary>The digest of what <paramref name="world"/> shows after its last step, drawn on a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public ulong Of(World world, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(world);
        _hash = 0xCBF29CE484222325;
        Scene(world);
        VisibleScene.Walk(world, this);
        VisibleInterface.Walk(world, new Rect(0, 0, width, height), this);
        return _hash;
    }

    private void Scene(World world)
    {
        var comps = world.LiveComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Camera { IsMain: true } cam when cam.IsActiveAndEnabled:
                    Add(1);
                    Add(cam.Transform.Position);
                    Add(cam.Transform.Rotation);
                    Add(cam.FieldOfView); Add(cam.NearClip); Add(cam.FarClip);
                    break;
                case DirectionalLight light when light.IsActiveAndEnabled:
                    Add(2);
                    Add(light.Transform.Rotation);
                    Add(light.Color); Add(light.Intensity);
                    break;
            }
        }
        var rs = world.Render;
        Add(rs.FogEnabled ? 1 : 0);
        Add(rs.FogColor); Add(rs.FogStart); Add(rs.FogEnd);
        Add(rs.AmbientColor); Add(rs.ClearColor);
    }

    void IVisibleSink.Mesh(MeshRenderer renderer, in Matrix4x4 world)
    {
        Add(3);
        var shape = renderer.Shape;
        Add(shape.GetHashCode());
        if (shape.Vertices != null) Add(RuntimeHelpers.GetHashCode(shape.Vertices));
        Add(renderer.Color);
        Add(renderer.Unlit ? 1 : 0);
        Add(world);
    }

    void IVisibleSink.Sprite(SpriteRenderer renderer, in Matrix4x4 world)
    {
        Add(renderer.Backdrop ? 11 : 4);
        Add(renderer.Sprite);
        Add(renderer.Color);
        Add(world);
    }

    void IVisibleSink.Particles(ParticleEffect effect)
    {
        Add(5);
        float stretch = effect.StretchSeconds; // drawn as streaks along their velocity, that long
        Add(stretch);
        var live = effect.Particles;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            Add(p.Position);
            Add(p.Size);
            Add(p.Color);
            if (stretch > 0) Add(p.Velocity);
        }
    }

    void IInterfaceSink.Widget(in VisibleWidget widget)
    {
        Add(6);
        Add(widget.Rect); Add(widget.Clip); Add(widget.Scale);
        Add(widget.Dimmed ? 1 : 0);
        if (widget.Image is { } img)
        {
            Add(7);
            Add(img.Sprite); Add(img.Color); Add((int)img.Fill); Add(img.FillAmount);
            Add(img.CornerRadius); Add(img.PreserveAspect ? 1 : 0);
        }
        if (widget.Label is { } label)
        {
            Add(9);
            Add(label.Text.GetHashCode()); Add(label.Text.Length);
            Add(label.FontSize); Add(label.Color); Add((int)label.Align);
            Add((label.VerticalCenter ? 1 : 0) | (label.Wrap ? 2 : 0) | (label.Bold ? 4 : 0) | (label.Outline ? 8 : 0));
        }
    }

    private void Add(Sprite? sprite)
    {
        if (sprite == null) { Add(0); return; }
        Add(RuntimeHelpers.GetHashCode(sprite));
        Add(sprite.Name.GetHashCode());
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    private void Add(Rect r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }
    private void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    private void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    private void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
    private void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    private void Add(int v)
    {
        // Multiply-rotate mixing: cheap, and every input bit reaches every output bit within a few words.
        _hash = BitOperations.RotateLeft((_hash ^ (uint)v) * 0x9E3779B97F4A7C15UL, 29) * 0xBF58476D1CE4E5B9UL;
    }
}
