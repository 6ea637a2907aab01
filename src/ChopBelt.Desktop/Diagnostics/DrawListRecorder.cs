/*
 * Turns one frame of a world into draw list entries, once per Record call, through a writer it
 * owns. Record reads camera, light and fog into a FrameView, then two walkers call back into this
 * object. VisibleScene's callbacks only collect into lists, because the 3D draws need ordering
 * before they are written. VisibleInterface's callback writes at once, since its order is already
 * the drawing order. Meshes, textures, fonts and texts are defined to the writer on first use and
 * afterwards referred to by id, so the id tables live as long as the recorder while the draw lists
 * are refilled for each camera view.
 */
using System.Numerics;
using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Particles;
using ChopBelt.Engine.Rendering;
using ChopBelt.Engine.UI;
using Raylib_cs;
using Camera = ChopBelt.Engine.Rendering.Camera;
using Image = ChopBelt.Engine.UI.Image;
using Rect = ChopBelt.Engine.UI.Rect;

namespace ChopBelt.Desktop.Diagnostics;

/// <summary>
/// Writes each frame's draw list from the scene objects themselves, not from what the renderer makes of them:
/// every mesh renderer, sprite renderer and particle <see cref="VisibleScene"/> meets as its own draw, the sprites far to near after the
/// opaque meshes, then every interface image and label line <see cref="VisibleInterface"/> meets, in its order with
/// its clipping. Runs outside the drawing pass, where sprites can be baked.
/// </summary>
internal sealed unsafe class DrawListRecorder : IDisposable, IVisibleSink, IInterfaceSink
{
    private readonly DrawListWriter _writer;
    private readonly SpriteBaker _baker;
    private readonly Fonts _fonts;
    /// <summary>
    /// In each of these tables the next id is the table's count before insertion, so ids run 0, 1,
    /// 2 without gaps. Entries must never be removed, or a later id would collide with one already
    /// written.
    /// </summary>
    private readonly Dictionary<MeshShape, int> _meshes = new();
    /// <summary>
    /// Shapes that built to no triangles, remembered so they are not built again every frame.
    /// </summary>
    private readonly HashSet<MeshShape> _emptyMeshes = new();
    private readonly Dictionary<Sprite, int> _textures = new();
    private readonly Dictionary<(FontFace Face, int Size), int> _fontIds = new();
    private readonly Dictionary<string, int> _texts = new(StringComparer.Ordinal);
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> _opaque = new();
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> _translucent = new();
    private readonly List<(SpriteRenderer Renderer, Matrix4x4 World, float Depth)> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly TextLayout _layout = new();
    private Vector3 _eye, _forward;
    /// <summary>
    /// _scissor holds the last clip written and means something only while _clipped is true.
    /// </summary>
    private Rect _screen, _scissor;
    private bool _clipped;

    public DrawListRecorder(string path, SpriteBaker baker, Fonts fonts)
    {
        _writer = new DrawListWriter(path);
        _baker = baker;
        _fonts = fonts;
    }

    public int Frames => _writer.Frames;

    /// <summary>
    /// The camera data has to be gathered before BeginFrame, which takes the filled view. Without a
    /// main camera the view keeps only size, clear colour and shake, no 3D draws are written, and
    /// the interface still is.
    /// </summary>
    public void Record(World world, int width, int height, Vector2 shake)
    {
        var view = new FrameView { Width = width, Height = height, Clear = world.Render.ClearColor.ToRaylib(), Shake = shake };
        var cam = SceneRenderer.FindMainCamera(world);
        if (cam != null) Gather3D(world, cam, width, height, ref view);
        _writer.BeginFrame(view);
        if (cam != null) Write3D();
        _writer.Interface();
        WriteInterface(world, width, height);
        _writer.EndFrame();
    }

    private void Gather3D(World world, Camera cam, int width, int height, ref FrameView view)
    {
        _opaque.Clear();
        _translucent.Clear();
        _sprites.Clear();
        _particles.Clear();
        _eye = cam.Transform.Position;
        // The camera looks down its local negative Z; this vector also measures sprite depth, so
        // it must be set before the walk.
        _forward = Vector3.Transform(-Vector3.UnitZ, cam.Transform.Rotation);
        var rs = world.Render;
        var light = SceneRenderer.FindLight(world);
        view.CameraPosition = _eye;
        view.CameraTarget = _eye + _forward;
        view.CameraUp = Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation);
        view.FieldOfView = SceneRenderer.FieldOfViewFor(cam.FieldOfView, width, height);
        // Near is kept at 0.001 or more and far at least 0.01 beyond it, so the depth range is
        // never empty or inverted: clips of 0 and 0 give 0.001 and 0.011.
        view.Near = MathF.Max(0.001f, cam.NearClip);
        view.Far = MathF.Max(view.Near + 0.01f, cam.FarClip);
        // With no light the direction is straight down and the colour black, which keeps the
        // direction a valid unit vector while adding no light.
        view.LightDirection = light != null ? Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, light.Transform.Rotation)) : -Vector3.UnitY;
        view.LightColor = light != null ? light.Color.Rgb() * light.Intensity : Vector3.Zero;
        view.Ambient = rs.AmbientColor.Rgb();
        view.FogOn = rs.FogEnabled;
        view.FogColor = rs.FogColor.Rgb();
        view.FogStart = rs.FogStart;
        view.FogEnd = rs.FogEnd;
        VisibleScene.Walk(world, this);
        // The sort is not stable, so sprites of equal depth may come out in either order.
        _sprites.Sort((a, b) => b.Depth.CompareTo(a.Depth));
    }

    /// <summary>
    /// Alpha below 0.999 counts as translucent, which moves the mesh behind the sprites in writing
    /// order.
    /// </summary>
    void IVisibleSink.Mesh(MeshRenderer renderer, in Matrix4x4 world) =>
        (renderer.Color.A < 0.999f ? _translucent : _opaque).Add((renderer, world));

    /// <summary>
    /// Depth is the distance along the view direction, not the straight distance to the eye: a
    /// sprite 3 to the side and 4 ahead has depth 4, not 5.
    /// </summary>
    void IVisibleSink.Sprite(SpriteRenderer renderer, in Matrix4x4 world) =>
        _sprites.Add((renderer, world, Vector3.Dot(world.Translation - _eye, _forward)));

    void IVisibleSink.Particles(ParticleEffect effect) => _particles.Add(effect);

    /// <summary>
    /// Translucent meshes follow the sprites and particles come last, both in the order the walk
    /// met them.
    /// </summary>
    private void Write3D()
    {
        foreach (var (r, world) in _opaque) WriteMesh(r, world);
        foreach (var (r, world, _) in _sprites)
        {
            int tex = TextureId(r.Sprite);
            if (tex >= 0) _writer.Sprite(tex, world, r.Color.ToRaylib());
        }
        foreach (var (r, world) in _translucent) WriteMesh(r, world);
        foreach (var pe in _particles)
            foreach (var p in pe.Particles)
                if (p.Size > 0) _writer.Particle(p.Position, p.Size, p.Color.ToRaylib());
    }

    private void WriteMesh(MeshRenderer r, in Matrix4x4 world)
    {
        int id = MeshId(r.Shape);
        if (id >= 0) _writer.DrawMesh(id, world, r.Color.ToRaylib(), !r.Unlit);
    }

    /// <summary>
    /// Returns the shape's id, writing its geometry the first time, or -1 when there is nothing to
    /// draw.
    /// </summary>
    private int MeshId(MeshShape shape)
    {
        if (_meshes.TryGetValue(shape, out int id)) return id;
        if (_emptyMeshes.Contains(shape)) return -1;
        var data = MeshBuilder.Build(shape);
        if (data.TriangleCount == 0)
        {
            _emptyMeshes.Add(shape);
            return -1;
        }
        id = _meshes.Count;
        _meshes.Add(shape, id);
        _writer.Mesh(id, new DrawListMesh
        {
            Positions = data.Positions.ToArray(),
            Normals = data.Normals.ToArray(),
            Indices = data.Indices.ToArray(),
            DoubleSided = data.DoubleSided,
        });
        return id;
    }

    /// <summary>
    /// Returns -1 for no sprite or one without a baked texture. That failure is not stored, so the
    /// sprite is tried again at its next use.
    /// </summary>
    private int TextureId(Sprite? sprite)
    {
        if (sprite == null) return -1;
        if (_textures.TryGetValue(sprite, out int id)) return id;
        // The renderer may draw a sprite without its picture (a gradient as vertex colours); the list holds the picture.
        _baker.Ensure(sprite);
        if (!_baker.TryGet(sprite, out var tex)) return -1;
        var image = Raylib.LoadImageFromTexture(tex);
        // The conversion guarantees four bytes a pixel, which the span length below relies on. The
        // span points into the image's own memory, so the image is unloaded only after the writer
        // has taken it.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        id = _textures.Count;
        _textures.Add(sprite, id);
        _writer.Texture(id, image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        Raylib.UnloadImage(image);
        return id;
    }

    private int FontId(FontFace face, int atlasSize)
    {
        if (_fontIds.TryGetValue((face, atlasSize), out int id)) return id;
        id = _fontIds.Count;
        _fontIds.Add((face, atlasSize), id);
        _writer.Font(id, new DrawListFont(face.Path, atlasSize));
        return id;
    }

    private int TextId(string text)
    {
        if (_texts.TryGetValue(text, out int id)) return id;
        id = _texts.Count;
        _texts.Add(text, id);
        _writer.Text(id, text);
        return id;
    }

    private void WriteInterface(World world, int width, int height)
    {
        _screen = new Rect(0, 0, width, height);
        _clipped = false;
        VisibleInterface.Walk(world, _screen, this);
        // Turns off a clip left by the last widget, matching the unclipped state the next frame
        // assumes.
        if (_clipped) _writer.Scissor(false, default);
    }

    void IInterfaceSink.Widget(in VisibleWidget widget)
    {
        var clip = widget.Clip;
        bool full = UiRenderer.IsWholeScreen(clip, _screen);
        // A scissor entry is written only when the clip changes: three widgets sharing one panel's
        // clip, then a full-screen one, give one entry on and one off.
        if (full && _clipped) { _writer.Scissor(false, default); _clipped = false; }
        else if (!full && (!_clipped || clip != _scissor))
        {
            _writer.Scissor(true, Vec(clip));
            _clipped = true;
            _scissor = clip;
        }
        if (widget.Image != null) WriteImage(widget.Image, widget.Rect, widget.Scale, widget.Dimmed);
        if (widget.Label != null) WriteLabel(widget.Label, widget.Rect, widget.Scale, widget.Dimmed);
    }

    private void WriteImage(Image img, Rect rect, float scale, bool dim)
    {
        var color = UiRenderer.ImageColor(img, dim);
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        int tex = -1;
        Texture2D texture = default;
        if (img.Sprite != null)
        {
            tex = TextureId(img.Sprite);
            // The texture itself is fetched again because TextureId returns only an id, and the
            // size is needed for fitting and for the source rectangle.
            if (tex < 0 || !_baker.TryGet(img.Sprite, out texture)) return;
            if (img.PreserveAspect) rect = UiRenderer.Fit(rect, texture.Width, texture.Height);
        }
        float fill = img.Fill == FillKind.None ? 1f : img.FillAmount;
        if (fill <= 0) return;
        if (img.Fill == FillKind.Radial && fill < 1f)
        {
            _writer.Radial(tex, Vec(rect), fill, color);
            return;
        }
        var dest = rect;
        if (img.Fill == FillKind.Horizontal && fill < 1f) dest = rect with { Width = rect.Width * fill };
        // A horizontal fill cuts picture and target alike, so nothing is squeezed: at fill 0.25 a
        // 200 wide target becomes 50, and a 64 wide texture gives its left 16.
        if (tex >= 0)
            _writer.Image(tex, new Vector4(0, 0, texture.Width * dest.Width / rect.Width, texture.Height), Vec(dest), color);
        else
            _writer.Rect(Vec(dest), color, img.CornerRadius * scale);
    }

    private void WriteLabel(Label label, Rect rect, float scale, bool dim)
    {
        var face = label.Bold ? _fonts.Bold : _fonts.Regular;
        float sizePx = MathF.Max(1, label.FontSize * scale);
        var color = UiRenderer.TextColor(label, dim);
        if (color.A == 0) return;
        _layout.Update(label.Text, sizePx, label.Wrap ? rect.Width : 0, face);
        // Fonts are keyed by face and atlas size, so labels of different pixel sizes share an id
        // when their atlas size is the same.
        int fontId = FontId(face, face.AtlasSize(sizePx));
        float outline = label.Outline ? UiRenderer.OutlineWidth(sizePx) : 0;
        var outlineColor = UiRenderer.OutlineColor(color);
        var lines = _layout.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            // An empty line writes nothing but still uses up its index, so the lines after it keep
            // their place.
            if (lines[i].Length == 0) continue;
            var text = new System.Text.StringBuilder();
            // Code points above U+FFFF become two chars here, so the text can be longer than the
            // line's count.
            for (int k = 0; k < lines[i].Length; k++) text.Append(char.ConvertFromUtf32(_layout.Codepoints[lines[i].Start + k]));
            var pos = UiRenderer.LinePosition(label, rect, _layout, i, sizePx);
            _writer.Label(fontId, TextId(text.ToString()), pos, sizePx, face.Spacing(sizePx), color, outline, outlineColor);
        }
    }

    private static Vector4 Vec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose() => _writer.Dispose();
}
