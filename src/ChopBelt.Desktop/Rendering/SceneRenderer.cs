using System.Numerics;
using System.Runtime.InteropServices;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Desktop.Window;
using Raylib_cs;
using Camera = ChopBelt.Engine.Rendering.Camera;
using EColor = ChopBelt.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Rendering;

/// <summary>
/// Draws the world's 3D scene from its main camera over the clear colour: first the backdrop sprites far to near
/// with no depth test (a gradient as a quad of vertex colours, the farthest mixed with the clear colour on the CPU
/// and drawn without blending); then opaque mesh renderers batched by shape and colour (instanced when more than
/// one), nearest first so hidden pixels are not shaded; then the other sprite quads far to near; then translucent
/// meshes and particles as camera-facing quads. Meshes whose bounding sphere lies outside the view, and sprites
/// tinted fully clear, are not drawn. At a render scale below 1 the scene is drawn into a smaller target and
/// stretched to the window (one a whole number of times smaller copied up pixel by pixel). What is drawn is what
/// <see cref="VisibleScene"/> meets. Reads the scene; never changes it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable, IVisibleSink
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
        /// <summary>How far back the nearest instance reaches: the depth of its centre plus its radius.</summary>
        public float Reach;
    }

    private struct SpriteDraw
    {
        public SpriteRenderer Renderer;
        public Matrix4x4 World;
        public float Depth;
    }

    private const int ForgetBatchAfterFrames = 300;
    // Sized past the busiest level (about 100 batches at once), so no list grows in the middle of a game.
    private const int BatchCapacity = 256;
    public const float MinRenderScale = 0.25f;

    private static readonly Comparison<SpriteDraw> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    // Big things reach far back and are mostly hidden by what stands before them, so they go last.
    private static readonly Comparison<Batch> NearFirst = static (a, b) => a.Reach.CompareTo(b.Reach);

    private readonly MeshCache _meshes;
    private readonly Shaders _shaders;
    private readonly SpriteBaker _baker;
    private readonly Dictionary<BatchKey, Batch> _batches = new(BatchCapacity);
    private readonly List<Batch> _opaque = new(BatchCapacity);
    private readonly List<Batch> _translucent = new(BatchCapacity);
    private readonly List<BatchKey> _staleKeys = new(BatchCapacity);
    // Forgotten batches wait here for the next new key, arrays and all, so a prop that comes back (the finish
    // trophy each game) costs nothing to draw again.
    private readonly Stack<Batch> _spareBatches = new(BatchCapacity);
    private readonly List<SpriteDraw> _sprites = new(BatchCapacity);
    private readonly List<SpriteDraw> _backdrop = new(8);
    private readonly List<ParticleEffect> _particles = new(BatchCapacity);
    private RenderTexture2D _target;
    private bool _hasTarget;
    private Texture2D _dot;
    private bool _hasDot;
    private long _frame;
    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3 _up;
    private Vector3 _right;
    private ViewBounds _view;
    private float _renderScale = 1f;

    /// <summary>The view's side planes, a little wider than the view so a shaken view shows nothing culled.</summary>
    private struct ViewBounds
    {
        public bool Known;
        public float Near, Far, TanX, TanY, NormX, NormY;
        /// <summary>Pixels a unit across, one unit before the eye.</summary>
        public float PixelsPerUnit;
    }

    // The shake moves the view by a few pixels; a tenth of the view's width and height covers it.
    private const float CullMargin = 1.1f;

    public SceneRenderer(MeshCache meshes, Shaders shaders, SpriteBaker baker)
    {
        _meshes = meshes;
        _shaders = shaders;
        _baker = baker;
    }

    /// <summary>Mesh draw calls of the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }
    public int ObjectsDrawn { get; private set; }

    /// <summary>The 3D view's resolution against the window's, from <see cref="MinRenderScale"/> to 1; the interface is always drawn at full resolution.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    /// <summary>Meshes left out of the last frame because they lay outside the view.</summary>
    public int ObjectsCulled { get; private set; }

    /// <summary>Walks the scene and gathers what to draw in a view of <paramref name="width"/>×<paramref name="height"/>; bakes sprites met for the first time.</summary>
    public void Prepare(World world, int width, int height)
    {
        _frame++;
        ClearBatches(_opaque);
        ClearBatches(_translucent);
        _sprites.Clear();
        _backdrop.Clear();
        _particles.Clear();
        ObjectsDrawn = 0;
        ObjectsCulled = 0;
        _view.Known = false;
        var cam = FindMainCamera(world);
        if (cam != null)
        {
            _eye = cam.Transform.Position;
            _forward = Vector3.Transform(-Vector3.UnitZ, cam.Transform.Rotation);
            _up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
            _right = Vector3.Cross(_forward, _up);
            float tanY = MathF.Tan(FieldOfViewFor(cam.FieldOfView, width, height) * MathF.PI / 360f) * CullMargin;
            float tanX = tanY * (height > 0 ? width / (float)height : 1f);
            float near = MathF.Max(0.001f, cam.NearClip);
            _view = new ViewBounds
            {
                Known = width > 0 && height > 0 && tanY > 0 && float.IsFinite(tanY),
                Near = near, Far = MathF.Max(near + 0.01f, cam.FarClip),
                TanX = tanX, TanY = tanY, NormX = 1f / MathF.Sqrt(1 + tanX * tanX), NormY = 1f / MathF.Sqrt(1 + tanY * tanY),
                PixelsPerUnit = height * _renderScale * CullMargin / (2 * tanY),
            };
        }
        VisibleScene.Walk(world, this);
        for (int i = 0; i < _sprites.Count; i++)
            if (_sprites[i].Renderer.Sprite!.Recipe is not GradientRecipe) _baker.Ensure(_sprites[i].Renderer.Sprite);
        for (int i = 0; i < _backdrop.Count; i++)
            if (_backdrop[i].Renderer.Sprite!.Recipe is not GradientRecipe) _baker.Ensure(_backdrop[i].Renderer.Sprite);
        CollectionsMarshal.AsSpan(_sprites).Sort(FarFirst);
        CollectionsMarshal.AsSpan(_backdrop).Sort(FarFirst);
        CollectionsMarshal.AsSpan(_opaque).Sort(NearFirst);
        if (_frame % ForgetBatchAfterFrames == 0) ForgetStaleBatches();
    }

    private static void ClearBatches(List<Batch> batches)
    {
        foreach (var b in batches) b.Count = 0;
        batches.Clear();
    }

    void IVisibleSink.Sprite(SpriteRenderer renderer, in Matrix4x4 world)
    {
        // A stripe fading in along the belt starts out fully clear: nothing to draw.
        if (!(renderer.Color.A > 0)) return;
        var draw = new SpriteDraw { Renderer = renderer, World = world, Depth = Vector3.Dot(world.Translation - _eye, _forward) };
        (renderer.Backdrop ? _backdrop : _sprites).Add(draw);
    }

    /// <summary>
    /// A round shape far enough away that half its segments (eight at least) leave its outline within half a pixel
    /// of the full one is drawn with half: items far down the belt, in the fog, cost half the triangles.
    /// </summary>
    private MeshShape ShapeAtDistance(MeshShape shape, Vector3 centre, float scale)
    {
        if (!_view.Known) return shape;
        float depth = Vector3.Dot(centre - _eye, _forward);
        if (!(depth > _view.Near)) return shape;
        // The unit shapes reach half a unit from their axis.
        int segments = SegmentsAtDistance(shape, 0.5f * scale / depth * _view.PixelsPerUnit);
        if (segments == shape.Segments) return shape;
        if (!_coarseShapes.TryGetValue(shape, out var c))
        {
            c = shape with { Segments = segments };
            _coarseShapes.Add(shape, c);
        }
        return c;
    }

    /// <summary>The segments to draw a shape with whose outline spans <paramref name="radiusPixels"/> from its axis.</summary>
    internal static int SegmentsAtDistance(MeshShape shape, float radiusPixels)
    {
        if (shape.Kind is not (ShapeKind.Cylinder or ShapeKind.Cone or ShapeKind.Sphere or ShapeKind.Torus or ShapeKind.Capsule)
            || shape.Segments < 2 * MinCoarseSegments) return shape.Segments;
        int coarse = shape.Segments / 2;
        // How far the middle of a coarse edge falls inside the true outline.
        return radiusPixels * (1 - MathF.Cos(MathF.PI / coarse)) <= 0.5f ? coarse : shape.Segments;
    }

    private const int MinCoarseSegments = 8;
    private readonly Dictionary<MeshShape, MeshShape> _coarseShapes = new();

    /// <summary>Whether a sphere lies wholly outside the (slightly widened) view.</summary>
    private bool OutsideView(Vector3 centre, float radius)
    {
        if (!_view.Known) return false;
        var v = centre - _eye;
        float z = Vector3.Dot(v, _forward);
        if (z + radius < _view.Near || z - radius > _view.Far) return true;
        float x = Vector3.Dot(v, _right), y = Vector3.Dot(v, _up);
        return (MathF.Abs(x) - z * _view.TanX) * _view.NormX > radius || (MathF.Abs(y) - z * _view.TanY) * _view.NormY > radius;
    }

    void IVisibleSink.Particles(ParticleEffect effect) => _particles.Add(effect);

    void IVisibleSink.Mesh(MeshRenderer mr, in Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(LengthSquared(world.M11, world.M12, world.M13),
            MathF.Max(LengthSquared(world.M21, world.M22, world.M23), LengthSquared(world.M31, world.M32, world.M33))));
        var shape = ShapeAtDistance(mr.Shape, world.Translation, scale);
        var key = new BatchKey(shape, mr.Color, mr.Unlit);
        if (!_batches.TryGetValue(key, out var batch))
        {
            if (!_spareBatches.TryPop(out batch)) batch = new Batch();
            batch.Mesh = _meshes.Get(shape);
            batch.Color = mr.Color.ToRaylib();
            batch.Unlit = mr.Unlit;
            batch.Translucent = mr.Color.A < 0.999f;
            batch.Count = 0;
            _batches.Add(key, batch);
        }
        if (batch.Mesh.IsEmpty) return;
        if (OutsideView(world.Translation, batch.Mesh.Radius * scale))
        {
            ObjectsCulled++;
            return;
        }
        float reach = Vector3.Dot(world.Translation - _eye, _forward) + batch.Mesh.Radius * scale;
        if (batch.Count == 0)
        {
            (batch.Translucent ? _translucent : _opaque).Add(batch);
            batch.LastUsed = _frame;
            batch.Reach = reach;
        }
        else if (reach < batch.Reach) batch.Reach = reach;
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(world);
        ObjectsDrawn++;
    }

    private static float LengthSquared(float x, float y, float z) => x * x + y * y + z * z;

    private void ForgetStaleBatches()
    {
        _staleKeys.Clear();
        foreach (var (key, batch) in _batches)
            if (_frame - batch.LastUsed > ForgetBatchAfterFrames) _staleKeys.Add(key);
        foreach (var key in _staleKeys)
            if (_batches.Remove(key, out var batch)) _spareBatches.Push(batch);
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

    /// <summary>The camera's vertical field of view for a window of this shape (<see cref="Camera.ViewFieldOfView(float, int, int)"/>).</summary>
    internal static float FieldOfViewFor(float verticalDegrees, int width, int height) => Camera.ViewFieldOfView(verticalDegrees, width, height);

    /// <summary>Draws the gathered scene over the window of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    /// <param name="shake">Pixels the 3D view is pushed by (right, down).</param>
    public void Draw(World world, int width, int height, Vector2 shake)
    {
        DrawCalls = 0;
        var clear = world.Render.ClearColor.ToRaylib();
        int w = width, h = height;
        bool scaled = _renderScale < 1f;
        if (scaled)
        {
            w = Math.Max(1, (int)MathF.Round(width * _renderScale));
            h = Math.Max(1, (int)MathF.Round(height * _renderScale));
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(_target);
            shake *= _renderScale;
        }
        // The stretched 3D view covers the whole window, so only an unscaled view needs the window cleared.
        Raylib.ClearBackground(clear);
        Draw3D(world, w, h, width, height, shake);
        if (!scaled)
        {
            PixelSpace.Reset(width, height);
            return;
        }

        Raylib.EndTextureMode();
        PixelSpace.Reset(width, height);
        if (CanBlit && WholeMultiple(width, w) && WholeMultiple(height, h))
        {
            // Each pixel of the view becomes a block of the window's: a framebuffer copy, which software OpenGL
            // does at a fraction of the cost of a filtered, textured quad.
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            return;
        }
        // Opaque copy: the target's alpha is not the picture's coverage after blended draws.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;

    /// <summary>
    /// Whether a smaller view a whole number of times smaller than the window may be copied up unfiltered: where the
    /// window is not multisampled (a copy into a multisampled framebuffer cannot scale).
    /// </summary>
    public bool CanBlit { get; set; }

    private static bool WholeMultiple(int window, int view) => view > 0 && window / view >= 2 && window - window / view * view <= 1;

    // rlgl's own blit (nearest), which Raylib-cs binds without its arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _hasTarget = true;
    }

    private void Draw3D(World world, int w, int h, int windowWidth, int windowHeight, Vector2 shake)
    {
        var cam = FindMainCamera(world);
        if (cam == null) return;
        var rs = world.Render;
        var up = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        // The field of view follows the window's shape, which a scaled target keeps.
        var camera = new Camera3D(_eye, _eye + _forward, up, FieldOfViewFor(cam.FieldOfView, windowWidth, windowHeight), CameraProjection.Perspective);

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
        // GL viewports grow upward from the bottom left. Sized from the target we were given: what rlgl
        // reports as the framebuffer's size is left at a render texture's after an off-screen bake.
        bool shaken = shake != Vector2.Zero;
        if (shaken) Rlgl.Viewport((int)MathF.Round(shake.X), -(int)MathF.Round(shake.Y), w, h);
        Raylib.BeginMode3D(camera);

        DrawBackdrop(world.Render.ClearColor.ToRaylib());
        foreach (var b in _opaque) DrawBatch(b);
        DrawSprites();
        foreach (var b in _translucent) DrawBatch(b);
        DrawParticles(camera);

        Raylib.EndMode3D();
        if (shaken) Rlgl.Viewport(0, 0, w, h);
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

    /// <summary>
    /// The backdrop, before anything else, as the clear colour's first layer: whatever the scene puts in front of
    /// it is drawn over it after, so it needs no depth test and writes no depth. A gradient that comes first lies over
    /// nothing but the clear colour, so mixing its corners with that colour here gives the picture blending would,
    /// without the blend's cost on every pixel it covers; the rest blend as any sprite does.
    /// </summary>
    private void DrawBackdrop(RColor clear)
    {
        if (_backdrop.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _backdrop.Count; i++) DrawSprite(_backdrop[i], i == 0 ? clear : null);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    // Sprites are quads in rlgl's batch: one draw for a run of quads that share a texture.
    private void DrawSprites()
    {
        if (_sprites.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _sprites.Count; i++) DrawSprite(_sprites[i], null);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <param name="over">The flat colour a gradient lies over, to mix with it and draw without blending; null to blend.</param>
    private void DrawSprite(in SpriteDraw s, RColor? over)
    {
        var sprite = s.Renderer.Sprite!;
        var tint = s.Renderer.Color;
        if (sprite.Recipe is GradientRecipe g)
        {
            var top = Convert.Tint(g.Top, tint);
            var bottom = Convert.Tint(g.Bottom, tint);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            if (over is RColor under)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Quad(s.World, Over(top, under), Over(bottom, under));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            else Quad(s.World, top, bottom);
        }
        else if (_baker.TryGet(sprite, out var tex))
        {
            var color = tint.ToRaylib();
            Rlgl.SetTexture(tex.Id);
            Quad(s.World, color, color);
        }
        DrawCalls++;

        static RColor Over(RColor c, RColor under)
        {
            int a = c.A;
            return new RColor((byte)((c.R * a + under.R * (255 - a) + 127) / 255), (byte)((c.G * a + under.G * (255 - a) + 127) / 255),
                (byte)((c.B * a + under.B * (255 - a) + 127) / 255), (byte)255);
        }
    }

    // A unit quad in the sprite's plane, the texture upright, top and bottom edges in their own colours.
    private static void Quad(in Matrix4x4 m, RColor top, RColor bottom)
    {
        var a = Vector3.Transform(new Vector3(-0.5f, -0.5f, 0), m);
        var b = Vector3.Transform(new Vector3(0.5f, -0.5f, 0), m);
        var c = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), m);
        var d = Vector3.Transform(new Vector3(-0.5f, 0.5f, 0), m);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Corner(a, 0, 1, bottom); Corner(b, 1, 1, bottom); Corner(c, 1, 0, top); Corner(d, 0, 0, top);
        Rlgl.End();

        static void Corner(Vector3 p, float u, float v, RColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    // A round, soft-edged dot: particles read as drops, crumbs and sparks rather than squares.
    private uint DotTexture()
    {
        if (!_hasDot)
        {
            var image = Raylib.GenImageGradientRadial(32, 32, 0.55f, RColor.White, new RColor(255, 255, 255, 0));
            _dot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
            _hasDot = true;
        }
        return _dot.Id;
    }

    private void DrawParticles(Camera3D camera)
    {
        if (_particles.Count == 0) return;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(DotTexture());
        for (int e = 0; e < _particles.Count; e++)
        {
            var effect = _particles[e];
            var live = effect.Particles;
            float stretch = effect.StretchSeconds;
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (!(p.Size > 0)) continue;
                var c = p.Color.ToRaylib();
                if (c.A == 0) continue;
                Rlgl.CheckRenderBatchLimit(4);
                // A streak runs back along the particle's motion as the eye sees it, as wide as the particle.
                var trail = p.Velocity * stretch;
                var across = stretch > 0 ? Vector3.Cross(trail, forward) : Vector3.Zero;
                float len = across.Length();
                Vector3 r, u, back;
                if (len > p.Size * 0.25f)
                {
                    r = across * (p.Size / 2 / len);
                    u = Vector3.Zero;
                    back = trail;
                }
                else
                {
                    r = right * (p.Size / 2);
                    u = up * (p.Size / 2);
                    back = Vector3.Zero;
                }
                var head = p.Position + u;
                var tail = p.Position - u - back;
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 1); Vertex(tail - r);
                Rlgl.TexCoord2f(1, 1); Vertex(tail + r);
                Rlgl.TexCoord2f(1, 0); Vertex(head + r);
                Rlgl.TexCoord2f(0, 0); Vertex(head - r);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        if (_hasDot) Raylib.UnloadTexture(_dot);
        _hasDot = false;
    }
}
