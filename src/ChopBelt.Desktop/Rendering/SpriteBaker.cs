/*
 * Keeps a GPU texture per sprite, so that drawing code can fetch it without baking. Ensure picks a
 * painter by recipe type, gets back a CPU image of the clamped size, adds mipmaps, uploads it and
 * stores the result. Templates take the longest path: Collect gathers visible mesh parts into a
 * shared list, and RenderTemplate frames them with a camera, draws them offscreen and reads the
 * pixels back. Call Ensure before the drawing pass and TryGet within it, and Dispose while the
 * graphics context still exists.
 */
using System.Numerics;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Rendering;
using Raylib_cs;
using Color = ChopBelt.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace ChopBelt.Desktop.Rendering;

/// <summary>Turns each <see cref="Sprite"/> into a texture once, from its recipe; must run outside a drawing pass.</summary>
internal sealed unsafe class SpriteBaker : IDisposable
{
    public const int MaxSide = 4096;
    // Template pictures render larger and shrink, for smooth edges without multisampling.
    private const int TemplateSupersample = 2;

    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly MeshCache _meshes;
    private readonly Shaders _shaders;
    private readonly Log _log;
    /// <summary>
    /// Scratch list that Collect fills and RenderTemplate reads, reused between bakes;
    /// RenderTemplate must therefore not be entered again while it runs.
    /// </summary>
    private readonly List<(MeshRenderer Renderer, Matrix4x4 World)> _templateParts = new();

    public SpriteBaker(MeshCache meshes, Shaders shaders, Log log)
    {
        _meshes = meshes;
        _shaders = shaders;
        _log = log;
    }

    public int Count => _textures.Count;

    /// <summary>
    /// Only looks up: a sprite that Ensure has not handled gives false and a default texture.
    /// </summary>
    public bool TryGet(Sprite sprite, out Texture2D texture) => _textures.TryGetValue(sprite, out texture);

    /// <summary>Frees a sprite's texture that will not be drawn again.</summary>
    public void Release(Sprite sprite)
    {
        if (_textures.Remove(sprite, out var texture)) Raylib.UnloadTexture(texture);
    }

    /// <summary>Bakes the sprite if it has not been.</summary>
    public void Ensure(Sprite? sprite)
    {
        if (sprite == null || _textures.ContainsKey(sprite)) return;
        // A zero or negative side becomes 1 pixel, so the painters can rely on a non-empty image.
        int w = Math.Clamp(sprite.Width, 1, MaxSide), h = Math.Clamp(sprite.Height, 1, MaxSide);
        Image image;
        try
        {
            image = sprite.Recipe switch
            {
                TemplateRenderRecipe t => RenderTemplate(t, w, h),
                DrawingRecipe d => Draw(d, w, h),
                GradientRecipe g => Gradient(g, w, h),
                _ => Raylib.GenImageColor(w, h, new RColor(0, 0, 0, 0)),
            };
        }
        catch (Exception ex)
        {
            // The blank image below is cached like a good one, so a failing recipe logs once
            // rather than at every Ensure, until Release drops it.
            _log.Error($"sprite '{sprite.Name}' could not be made: {ex.Message}");
            image = Raylib.GenImageColor(w, h, new RColor(0, 0, 0, 0));
        }
        // Mipmaps made here, not by the driver: its first GenerateMipmap compiles a shader (about 100 ms on llvmpipe).
        Raylib.ImageMipmaps(ref image);
        // The upload copies the pixels, so the CPU image can go at once. Trilinear filtering needs
        // the mipmaps made above.
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures.Add(sprite, tex);
    }

    private static Image Draw(DrawingRecipe recipe, int w, int h)
    {
        var image = Raylib.GenImageColor(w, h, new RColor(0, 0, 0, 0));
        try
        {
            // The canvas writes straight into the image's memory; the cast holds because
            // GenImageColor makes 32-bit RGBA pixels. If the recipe throws, this method must free
            // the image, as Ensure never receives it.
            recipe.Draw(new ImageCanvas((RColor*)image.Data, w, h));
        }
        catch
        {
            Raylib.UnloadImage(image);
            throw;
        }
        return image;
    }

    private static Image Gradient(GradientRecipe g, int w, int h)
    {
        var image = Raylib.GenImageColor(w, h, new RColor(0, 0, 0, 0));
        var px = (RColor*)image.Data;
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly Bottom: with h = 5, row 2 gets 0.5 and
            // row 4 gets 1. A single row would divide 0 by 0, so it takes Top.
            var c = Color.Lerp(g.Top, g.Bottom, h == 1 ? 0 : y / (float)(h - 1)).ToRaylib();
            for (int x = 0; x < w; x++) px[y * w + x] = c;
        }
        return image;
    }

    /// <summary>
    /// Opens a texture pass of its own, and ending that returns drawing to the default framebuffer,
    /// which is why baking cannot happen inside another pass.
    /// </summary>
    private Image RenderTemplate(TemplateRenderRecipe recipe, int w, int h)
    {
        _templateParts.Clear();
        Collect(recipe.Template, Matrix4x4.Identity);
        // The cap weakens the supersampling of large pictures: a width of 3000 renders at 4096,
        // not 6000, and 4096 gets none.
        int rw = Math.Min(w * TemplateSupersample, MaxSide), rh = Math.Min(h * TemplateSupersample, MaxSide);
        var target = Raylib.LoadRenderTexture(rw, rh);
        var bmin = new Vector3(float.MaxValue);
        var bmax = new Vector3(float.MinValue);
        foreach (var (_, world) in _templateParts)
            for (int i = 0; i < 8; i++)
            {
                // The bits of i choose the corners of a unit cube around the origin: i = 5 gives
                // (0.5, -0.5, 0.5). Bounds come from this cube under each part's matrix, not from
                // mesh vertices.
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(corner, world);
                bmin = Vector3.Min(bmin, p);
                bmax = Vector3.Max(bmax, p);
            }

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        if (_templateParts.Count > 0)
        {
            var centre = (bmin + bmax) / 2;
            // Half the box's diagonal, the radius of a sphere around everything; the floor keeps
            // the camera distance above zero.
            float radius = MathF.Max(0.01f, (bmax - bmin).Length() / 2);
            const float fov = 30f;
            float zoom = recipe.Zoom > 0 ? recipe.Zoom : 1;
            // Half of fov in radians is fov * π / 360. Sine, not tangent, puts the sphere's edge
            // on the view cone: radius 1 at zoom 1 gives about 3.86, and zoom 2 halves that.
            float distance = radius / MathF.Sin(fov * MathF.PI / 360f) / zoom;
            float yaw = recipe.Yaw * MathF.PI / 180f, pitch = recipe.Pitch * MathF.PI / 180f;
            // Yaw 0 and pitch 0 look from +Z; yaw 90 moves the eye to +X, and a positive pitch
            // raises it.
            var dir = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
            var eye = centre + dir * distance;
            var camera = new Camera3D(eye, centre, Vector3.UnitY, fov, CameraProjection.Perspective);
            // Light over the viewer's shoulder.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            var lightDir = Vector3.Normalize(-dir - Vector3.UnitY * 0.8f + right * 0.4f);
            var state = new LightingState
            {
                ViewPosition = eye, LightDirection = lightDir, LightColor = new Vector3(0.75f),
                Ambient = new Vector3(0.45f), FogEnabled = false, FogStart = 1, FogEnd = 2,
            };
            _shaders.Apply(state);
            // Must come before BeginMode3D, which builds its projection from these planes. The
            // lower limit matters when zoomed in: radius 1 at zoom 2 would put the near plane
            // behind the eye.
            Rlgl.SetClipPlanes(Math.Max(0.01, distance - radius * 2), distance + radius * 2);
            Raylib.BeginMode3D(camera);
            foreach (var (renderer, world) in _templateParts)
            {
                var gpu = _meshes.Get(renderer.Shape);
                if (gpu.IsEmpty) continue;
                // The parts share this material, so unlit flag and colour are set again for each
                // one.
                var lit = _shaders.Plain;
                lit.SetUnlit(renderer.Unlit);
                lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = renderer.Color.ToRaylib();
                if (gpu.DoubleSided) Rlgl.DisableBackfaceCulling();
                // System.Numerics keeps translation in the fourth row, raylib in the fourth
                // column, hence the transpose.
                Raylib.DrawMesh(gpu.Plain, lit.Material, Matrix4x4.Transpose(world));
                if (gpu.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
        _shaders.Plain.Reset();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // OpenGL stores the rendered rows bottom-up.
        Raylib.ImageFlipVertical(ref image);
        if (rw != w || rh != h) Raylib.ImageResize(ref image, w, h);
        return image;
    }

    // Templates are never active in the hierarchy; their own active flags decide what the picture shows.
    private void Collect(SceneObject o, Matrix4x4 parent)
    {
        // Stops the whole branch: children of an inactive or dead object are not visited.
        if (!o.IsAlive || !o.ActiveSelf) return;
        // Row-vector order: the local transform applies first, then the parent's. The root's own
        // local matrix counts too.
        var world = o.Transform.LocalMatrix * parent;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Enabled: true } mr) _templateParts.Add((mr, world));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, world);
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
