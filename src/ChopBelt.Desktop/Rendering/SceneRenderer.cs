using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using Raylib_cs;
using Camera = ChopBelt.Engine.Rendering.Camera;
using EColor = ChopBelt.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D scene from its main camera: a gradient backdrop, mesh renderers batched by shape and
/// colour (instanced when more than one), sprite quads far to near, then particles as camera-facing quads.
/// Only objects active in the hierarchy are drawn. Reads the scene; never changes it.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly record struct BatchKey(MeshShape Shape, EColor Color, bool Unlit);

    private sealed class Batch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public GpuMesh Mesh = null!;
        public RColor Color;
        public bool Unlit;
        public bool Translucent;
        public long LastUsed;
    }

    private struct SpriteDraw
    {
        public SpriteRenderer Renderer;
        public Matrix4x4 World;
        public float Depth;
    }

    private sealed class FarFirst : IComparer<SpriteDraw>
    {
        public int Compare(SpriteDraw a, SpriteDraw b) => b.Depth.CompareTo(a.Depth);
    }

    private const int ForgetBatchAfterFrames = 300;

    private readonly MeshCache _meshes;
    private readonly Shaders _shaders;
    private readonly SpriteBaker _baker;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _frameBatches = new();
    private readonly List<BatchKey> _staleKeys = new();
    private readonly List<SpriteDraw> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly FarFirst _farFirst = new();
    private long _frame;
    private Vector3 _eye;
    private Vector3 _forward;

    public SceneRenderer(MeshCache meshes, Shaders shaders, SpriteBaker baker)
    {
        _meshes = meshes;
        _shaders = shaders;
        _baker = baker;
    }

    /// <summary>Mesh draw calls of the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }
    public int ObjectsDrawn { get; private set; }

    /// <summary>Walks the scene and gathers what to draw; bakes sprites met for the first time.</summary>
    public void Prepare(World world)
    {
        _frame++;
        foreach (var b in _frameBatches) b.Count = 0;
        _frameBatches.Clear();
        _sprites.Clear();
        _particles.Clear();
        ObjectsDrawn = 0;
        var cam = FindMainCamera(world);
        if (cam != null)
        {
            _eye = cam.Transform.Position;
            _forward = Vector3.Transform(-Vector3.UnitZ, cam.Transform.Rotation);
        }
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity);
        for (int i = 0; i < _sprites.Count; i++) _baker.Ensure(_sprites[i].Renderer.Sprite);
        _sprites.Sort(_farFirst);
        if (_frame % ForgetBatchAfterFrames == 0) ForgetStaleBatches();
    }

    private void Visit(SceneObject o, Matrix4x4 parent)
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
                case MeshRenderer mr: AddMesh(mr, world); break;
                case SpriteRenderer sr when sr.Sprite != null:
                    _sprites.Add(new SpriteDraw { Renderer = sr, World = world, Depth = Vector3.Dot(world.Translation - _eye, _forward) });
                    break;
                case ParticleEffect pe when pe.AliveCount > 0: _particles.Add(pe); break;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, world);
    }

    private void AddMesh(MeshRenderer mr, Matrix4x4 world)
    {
        if (mr.Color.A <= 0) return;
        var key = new BatchKey(mr.Shape, mr.Color, mr.Unlit);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Mesh = _meshes.Get(mr.Shape), Color = mr.Color.ToRaylib(), Unlit = mr.Unlit, Translucent = mr.Color.A < 0.999f };
            _batches.Add(key, batch);
        }
        if (batch.Mesh.IsEmpty) return;
        if (batch.Count == 0) { _frameBatches.Add(batch); batch.LastUsed = _frame; }
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        ObjectsDrawn++;
    }

    private void ForgetStaleBatches()
    {
        _staleKeys.Clear();
        foreach (var (key, batch) in _batches)
            if (_frame - batch.LastUsed > ForgetBatchAfterFrames) _staleKeys.Add(key);
        foreach (var key in _staleKeys) _batches.Remove(key);
    }

    /// <summary>The first live, active main camera; the same rule as <see cref="Camera.FindMain"/>, by index.</summary>
    public static Camera? FindMainCamera(World world)
    {
        var comps = world.LiveComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Camera { IsMain: true } cam && cam.IsActiveAndEnabled) return cam;
        return null;
    }

    internal static DirectionalLight? FindLight(World world)
    {
        var comps = world.LiveComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is DirectionalLight light && light.IsActiveAndEnabled) return light;
        return null;
    }

    /// <summary>Draws the gathered scene into the current target of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    /// <param name="shake">Pixels the 3D view is pushed by (right, down).</param>
    /// <summary>
    /// The camera's field of view is vertical and meant for a 16:9 window; a narrower (portrait) window opens it
    /// up so it still sees as far to the sides.
    /// </summary>
    internal static float FieldOfViewFor(float verticalDegrees, int width, int height)
    {
        const float designAspect = 16f / 9f;
        float fov = Math.Clamp(verticalDegrees, 1f, 179f);
        float aspect = height > 0 ? width / (float)height : designAspect;
        if (aspect >= designAspect) return fov;
        float half = MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * designAspect / aspect);
        return Math.Min(half * 360f / MathF.PI, 120f);
    }

    public void Draw(World world, int width, int height, Vector2 shake)
    {
        DrawCalls = 0;
        var rs = world.Render;
        var top = rs.ClearColor;
        var bottom = EColor.Lerp(rs.ClearColor, rs.FogColor, 0.6f);
        Raylib.ClearBackground(top.ToRaylib());
        Raylib.DrawRectangleGradientV(0, 0, width, height, top.ToRaylib(), bottom.ToRaylib());

        var cam = FindMainCamera(world);
        if (cam == null) return;
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        var camera = new Camera3D(_eye, _eye + _forward, up, FieldOfViewFor(cam.FieldOfView, width, height), CameraProjection.Perspective);

        var light = FindLight(world);
        var state = new LightingState
        {
            ViewPosition = _eye,
            LightDirection = light != null ? Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, light.Transform.Rotation)) : -Vector3.UnitY,
            LightColor = light != null ? light.Color.Rgb() * light.Intensity : Vector3.Zero,
            Ambient = rs.AmbientColor.Rgb(),
            FogColor = rs.FogColor.Rgb(),
            FogStart = rs.FogStart,
            FogEnd = rs.FogEnd,
            FogEnabled = rs.FogEnabled,
        };
        _shaders.Apply(state);
        _shaders.Plain.Reset();
        _shaders.Instanced.Reset();

        float near = MathF.Max(0.001f, cam.NearClip);
        Rlgl.SetClipPlanes(near, MathF.Max(near + 0.01f, cam.FarClip));
        // GL viewports grow upward from the bottom left.
        int fbw = Rlgl.GetFramebufferWidth(), fbh = Rlgl.GetFramebufferHeight();
        bool shaken = shake != Vector2.Zero;
        if (shaken) Rlgl.Viewport((int)MathF.Round(shake.X), -(int)MathF.Round(shake.Y), fbw, fbh);
        Raylib.BeginMode3D(camera);

        foreach (var b in _frameBatches) if (!b.Translucent) DrawBatch(b);
        DrawSprites();
        foreach (var b in _frameBatches) if (b.Translucent) DrawBatch(b);
        DrawParticles(camera);

        Raylib.EndMode3D();
        if (shaken) Rlgl.Viewport(0, 0, fbw, fbh);
    }

    private void DrawBatch(Batch b)
    {
        if (b.Count == 0) return;
        if (b.Mesh.DoubleSided) Rlgl.DisableBackfaceCulling();
        if (b.Count == 1)
        {
            var lit = _shaders.Plain;
            lit.SetUnlit(b.Unlit);
            lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
            Raylib.DrawMesh(b.Mesh.Plain, lit.Material, b.Transforms[0]);
        }
        else
        {
            var lit = _shaders.Instanced;
            lit.SetUnlit(b.Unlit);
            lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
            fixed (Matrix4x4* t = b.Transforms) Raylib.DrawMeshInstanced(b.Mesh.Instanced, lit.Material, t, b.Count);
        }
        DrawCalls++;
        if (b.Mesh.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprites()
    {
        if (_sprites.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        var quad = _meshes.Quad;
        var mat = _shaders.Sprite;
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            if (!_baker.TryGet(s.Renderer.Sprite!, out var tex)) continue;
            mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = s.Renderer.Color.ToRaylib();
            Raylib.DrawMesh(quad, mat, Matrix4x4.Transpose(s.World));
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Camera3D camera)
    {
        if (_particles.Count == 0) return;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int e = 0; e < _particles.Count; e++)
        {
            var live = _particles[e].Particles;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (!(p.Size > 0)) continue;
                Rlgl.CheckRenderBatchLimit(4);
                var r = right * (p.Size / 2);
                var u = up * (p.Size / 2);
                var c = p.Color.ToRaylib();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u);
                Vertex(p.Position + r - u);
                Vertex(p.Position + r + u);
                Vertex(p.Position - r + u);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
