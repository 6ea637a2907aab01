/*
 * Replays recorded frames through plain raylib calls and times them, as a yardstick for the game's
 * own renderer. Run loads and checks the list, opens the window through BareWindow, and only then
 * builds a DrawListReplay, whose constructor uploads the list's meshes, textures and fonts under
 * their recorded ids. Draw then walks one frame's commands in order, looking resources up by id:
 * the 3D part comes first, and an Interface command switches to screen drawing. Everything on the
 * GPU is tied to the open window, so Dispose has to run before the window closes.
 */
using System.Diagnostics;
using System.Numerics;
using ChopBelt.Desktop.Diagnostics;
using ChopBelt.Desktop.Rendering;
using ChopBelt.Desktop.Window;
using Raylib_cs;

namespace ChopBelt.Bench;

/// <summary>
/// Draws the frames of a draw list the plain way a raylib program would: every mesh with its own DrawMesh
/// (lit ones through the textbook per-pixel form of the game's light and fog, raylib's stock shader for the
/// rest), every sprite a textured quad through DrawMesh, every particle a DrawBillboardRec, every interface
/// rectangle a DrawRectangleRec or DrawRectangleRounded, every picture a DrawTexturePro, every label line a
/// DrawTextEx (an outline eight more). No batching, no culling of hidden layers, no lower resolution.
/// </summary>
internal sealed unsafe class DrawListReplay : IDisposable
{
    /// <summary>
    /// raylib finds vertexPosition, vertexNormal, mvp, matModel, matNormal and colDiffuse by these
    /// names and fills them in on each DrawMesh. Renaming one compiles but leaves it unset.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points away from the light, hence the negations. A surface facing the eye gets
    /// one-sided diffuse light; one seen from behind gets the absolute value, and its normal is
    /// flipped for the shine and rim. Those two fade with distance: full up to 2 units from the
    /// eye, half at 3, gone at 4. Fog is linear over fogRange: with a range of 10 to 20, a point 15
    /// away is half fog.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            float diffuse = abs(dot(n, -lightDir));
            float facing = dot(n, toEye);
            if (facing >= 0.0) diffuse = max(dot(n, -lightDir), 0.0);
            else { n = -n; facing = -facing; }
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse);
            // The game's shine and rim.
            float shine = pow(max(dot(n, normalize(toEye - lightDir)), 0.0), 22.0) * step(0.02, dot(n, -lightDir));
            float near = clamp((4.0 - length(viewPos - fragPosition)) * 0.5, 0.0, 1.0);
            lit += (lightColor * (0.25 * shine) + ambient * (0.16 * pow(1.0 - facing, 4.0))) * near;
            float fog = 0.0;
            if (fogOn != 0) fog = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Kept after loading because Draw reads frames, commands and label texts from it, and Dispose
    /// reads the font paths.
    /// </summary>
    private readonly DrawList _list;
    /// <summary>
    /// Keyed by the ids that commands carry in Resource; an id missing from the list throws on
    /// lookup. The flag sits beside the mesh because raylib's Mesh has no place for it.
    /// </summary>
    private readonly Dictionary<int, (Mesh Mesh, bool DoubleSided)> _meshes = new();
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Shader _lit;
    private readonly int _viewPos, _lightDir, _lightColor, _ambient, _fogColor, _fogRange, _fogOn;
    private Material _litMaterial;
    private Material _plainMaterial;
    private Material _spriteMaterial;
    private readonly Mesh _quad;
    private readonly Texture2D _white;

    /// <summary>Loads every resource of the list; needs the window open.</summary>
    public DrawListReplay(DrawList list)
    {
        _list = list;
        foreach (var (id, m) in list.Meshes) _meshes[id] = (Upload(m.Positions, m.Normals, null, m.Indices), m.DoubleSided);
        foreach (var (id, t) in list.Textures)
        {
            // The image only borrows the pinned array while the pixels are copied to the GPU, so
            // it must not be unloaded: raylib did not allocate that memory.
            fixed (byte* px = t.Rgba)
            {
                var image = new Raylib_cs.Image { Data = px, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(image);
                // Mipmaps come before the filter, since raylib falls back to plain bilinear for a
                // trilinear request on a texture without them. The call takes a ref because it
                // updates the mipmap count in the struct.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                _textures[id] = tex;
            }
        }
        var codepoints = Fonts.Codepoints();
        foreach (var (id, f) in list.Fonts)
        {
            // A font without a path stands for raylib's built-in one, which raylib owns; it is
            // neither refiltered here nor unloaded in Dispose.
            var font = f.Path == null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(f.Path, f.Size, codepoints, codepoints.Length);
            if (f.Path != null)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            _fonts[id] = font;
        }

        _lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        _viewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _lightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _ambient = Raylib.GetShaderLocation(_lit, "ambient");
        _fogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _fogOn = Raylib.GetShaderLocation(_lit, "fogOn");
        // Each LoadMaterialDefault call allocates its own map array, so the three materials can
        // hold different colours and textures. Only this one swaps the stock shader for the lit
        // one.
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _plainMaterial = Raylib.LoadMaterialDefault();
        _spriteMaterial = Raylib.LoadMaterialDefault();
        Vector3[] corners = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)];
        // A unit square centred on the origin and facing +Z, which a sprite's World matrix scales
        // and places. V runs downwards, from 1 at the bottom corners to 0 at the top, so the first
        // row of pixels lands at the top.
        _quad = Upload(corners, [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)], [0, 1, 2, 0, 2, 3]);
        // Wraps raylib's built-in white pixel so that particles show their plain tint. The texture
        // belongs to raylib, so Dispose leaves it alone.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int FrameCount => _list.Frames.Count;

    /// <summary>Draws frame <paramref name="index"/> into the open frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(int index)
    {
        var (v, _) = _list.Frames[index];
        Raylib.ClearBackground(v.Clear);
        var camera = new Camera3D(v.CameraPosition, v.CameraTarget, v.CameraUp, v.FieldOfView, CameraProjection.Perspective);
        // Camera, light and fog hold for the whole frame, so they are set once here, before the
        // first mesh is drawn.
        Raylib.SetShaderValue(_lit, _viewPos, v.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _lightDir, v.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _lightColor, v.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambient, v.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _fogColor, v.FogColor, ShaderUniformDataType.Vec3);
        // Keeps the end past the start, because the shader divides by their difference: a start
        // and end of 10 become 10 and 10.001.
        Raylib.SetShaderValue(_lit, _fogRange, new Vector2(v.FogStart, MathF.Max(v.FogEnd, v.FogStart + 1e-3f)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _fogOn, v.FogOn ? 1 : 0, ShaderUniformDataType.Int);
        // Must precede BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(v.Near, v.Far);
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        bool shaken = v.Shake != Vector2.Zero;
        // Shifts the 3D picture by whole pixels. Y is negated because the viewport's origin is at
        // the bottom left, while the screen's y runs downwards.
        if (shaken) Rlgl.Viewport((int)MathF.Round(v.Shake.X), -(int)MathF.Round(v.Shake.Y), fbw, fbh);
        Raylib.BeginMode3D(camera);
        bool in3D = true;

        var commands = _list.CommandsOf(index);
        while (commands.Next(out var c))
        {
            // The number fields change meaning with the tag: A is a corner radius for Rect, a
            // filled fraction for Radial and a font size for Label.
            switch (c.Tag)
            {
                case DrawTag.DrawMesh:
                {
                    var (mesh, twoSided) = _meshes[c.Resource];
                    // The struct is a copy, but its Maps pointer is shared with the field, so the
                    // colour written next stays in the material. DrawMesh draws at once, so each
                    // mesh still gets its own colour.
                    var material = c.Lit ? _litMaterial : _plainMaterial;
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
                    if (twoSided) Rlgl.DisableBackfaceCulling();
                    // System.Numerics keeps the translation in the fourth row, raylib in the
                    // fourth column, so the matrix is transposed on the way in.
                    Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(c.World));
                    if (twoSided) Rlgl.EnableBackfaceCulling();
                    break;
                }
                case DrawTag.Sprite:
                    _spriteMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[c.Resource];
                    _spriteMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
                    // The quad has a single face, so culling is switched off to show a sprite
                    // turned away from the camera too.
                    Rlgl.DisableBackfaceCulling();
                    Raylib.DrawMesh(_quad, _spriteMaterial, Matrix4x4.Transpose(c.World));
                    Rlgl.EnableBackfaceCulling();
                    break;
                // Here Rect is not a rectangle: X, Y and Z are the centre in the world and W is
                // the side of the square.
                case DrawTag.Particle:
                    Raylib.DrawBillboardRec(camera, _white, new Rectangle(0, 0, 1, 1), new Vector3(c.Rect.X, c.Rect.Y, c.Rect.Z), new Vector2(c.Rect.W), c.Color);
                    break;
                case DrawTag.Interface:
                    // EndMode3D flushes the batched particles, so the viewport is restored only
                    // afterwards; the other way round they would miss the shake. From here on
                    // coordinates are screen pixels, and clearing in3D stops the end of Draw from
                    // leaving 3D mode twice.
                    Raylib.EndMode3D();
                    if (shaken) Rlgl.Viewport(0, 0, fbw, fbh);
                    in3D = false;
                    break;
                case DrawTag.Rect:
                {
                    var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
                    float shortSide = MathF.Min(r.Width, r.Height);
                    // raylib takes roundness as a share of half the shorter side. A radius of 8 on
                    // a shorter side of 40 gives 2 * 8 / 40 = 0.4, which raylib turns back into 8.
                    // The clamp caps the radius at half that side, and the test for a positive
                    // side avoids dividing by zero.
                    if (c.A > 0 && shortSide > 0)
                        Raylib.DrawRectangleRounded(r, Math.Clamp(2 * c.A / shortSide, 0, 1), Math.Clamp((int)(c.A / 2), 4, 16), c.Color);
                    else
                        Raylib.DrawRectangleRec(r, c.Color);
                    break;
                }
                case DrawTag.Image:
                    Raylib.DrawTexturePro(_textures[c.Resource], new Rectangle(c.Source.X, c.Source.Y, c.Source.Z, c.Source.W),
                        new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W), Vector2.Zero, 0, c.Color);
                    break;
                case DrawTag.Radial:
                {
                    var centre = new Vector2(c.Rect.X + c.Rect.Z / 2, c.Rect.Y + c.Rect.W / 2);
                    // Angles start at the right and grow clockwise on screen, so -90 is the top: A
                    // = 0.25 sweeps from -90 to 0, the upper right quarter.
                    Raylib.DrawCircleSector(centre, MathF.Min(c.Rect.Z, c.Rect.W) / 2, -90, -90 + 360 * c.A, 48, c.Color);
                    break;
                }
                case DrawTag.Label:
                {
                    var font = _fonts[c.Resource];
                    var text = _list.Texts[c.Text];
                    var pos = new Vector2(c.Rect.X, c.Rect.Y);
                    // C is the outline's offset in pixels. The eight shifted copies go first so
                    // that the fill covers their middle; A is the font size and B the letter
                    // spacing.
                    if (c.C > 0)
                        for (int dy = -1; dy <= 1; dy++)
                            for (int dx = -1; dx <= 1; dx++)
                                if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, text, pos + new Vector2(dx, dy) * c.C, c.A, c.B, c.OutlineColor);
                    Raylib.DrawTextEx(font, text, pos, c.A, c.B, c.Color);
                    break;
                }
                case DrawTag.Scissor:
                    if (!c.On) Raylib.EndScissorMode();
                    else
                    {
                        // Rounds outwards by edges, not by size: X = 10.6 with a width of 5 runs
                        // from 10 to 16, so 6 pixels, where rounding the width alone would give 5
                        // and cut the last one.
                        int x = (int)MathF.Floor(c.Rect.X), y = (int)MathF.Floor(c.Rect.Y);
                        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(c.Rect.X + c.Rect.Z) - x, (int)MathF.Ceiling(c.Rect.Y + c.Rect.W) - y);
                    }
                    break;
            }
        }
        // Reached in 3D mode only when the frame had no Interface command.
        if (in3D)
        {
            Raylib.EndMode3D();
            if (shaken) Rlgl.Viewport(0, 0, fbw, fbh);
        }
    }

    /// <summary>
    /// Builds a raylib mesh from managed arrays, with zero texture coordinates when there are none.
    /// The buffers come from raylib's allocator because UnloadMesh frees them with it.
    /// </summary>
    private static Mesh Upload(Vector3[] positions, Vector3[] normals, Vector2[]? uvs, int[] indices)
    {
        int n = positions.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            mesh.Vertices[3 * i] = positions[i].X; mesh.Vertices[3 * i + 1] = positions[i].Y; mesh.Vertices[3 * i + 2] = positions[i].Z;
            mesh.Normals[3 * i] = normals[i].X; mesh.Normals[3 * i + 1] = normals[i].Y; mesh.Normals[3 * i + 2] = normals[i].Z;
            var uv = uvs != null ? uvs[i] : Vector2.Zero;
            mesh.TexCoords[2 * i] = uv.X; mesh.TexCoords[2 * i + 1] = uv.Y;
        }
        // With at most 65,535 vertices the highest index is 65,534, so the narrowing to ushort
        // loses nothing.
        if (n <= ushort.MaxValue)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        }
        // Fills in the GPU ids through the ref, so the struct must be returned after this call,
        // not before.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var (id, f) in _list.Fonts) if (f.Path != null) Raylib.UnloadFont(_fonts[id]);
        Raylib.UnloadMesh(_quad);
        // Also unloads the lit shader, which this material holds.
        Raylib.UnloadMaterial(_litMaterial);
        // Only the map arrays are freed for these two. UnloadMaterial would also unload the sprite
        // material's last texture, which the loop above has already released.
        Raylib.MemFree(_plainMaterial.Maps);
        Raylib.MemFree(_spriteMaterial.Maps);
    }

    /// <summary>
    /// <c>bare-window --draw-list FILE [--frames F] [--frame K] [--screenshot PNG]</c>: replays the list at 60 fps
    /// (every frame once, or the first F, looping), or only frame K; the screenshot is of the last frame drawn.
    /// </summary>
    public static int Run(string path, long? frames, int? only, string? screenshot)
    {
        DrawList list;
        try { list = DrawList.Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"bare-window: cannot read the draw list {path}: {e.Message}");
            return 2;
        }
        // An empty list would break both the first-frame lookup and the modulo in the loop.
        if (list.Frames.Count == 0) { Console.Error.WriteLine($"bare-window: {path} holds no frames"); return 2; }
        if (only is int k && (k < 1 || k > list.Frames.Count)) { Console.Error.WriteLine($"bare-window: frame {k} is not in the list (1 to {list.Frames.Count})"); return 2; }

        var first = list.Frames[0].View;
        // Must come before the replay is built, which needs the window. The using disposes the
        // sound output when the method returns, after CloseWindow has run.
        using var audio = BareWindow.OpenWindow(first.Width, first.Height);
        var replay = new DrawListReplay(list);
        // A single frame wins over a frame count; without either, the list plays once.
        long total = only != null ? 1 : frames ?? list.Frames.Count;
        var stats = new FrameStats();
        // Counts from the start, and BeginAt starts afresh at StatsFrom. A run that ends before
        // that frame reports all its frames.
        stats.Begin();
        int code = 0;
        for (long frame = 1; frame <= total && !Raylib.WindowShouldClose(); frame++)
        {
            BareWindow.BeginAt(frame, stats);
            // Both numberings start at 1 and the list at 0. In a list of 40, frame 41 gives 40 %
            // 40 = 0 and starts over.
            int index = only is int o ? o - 1 : (int)((frame - 1) % list.Frames.Count);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            replay.Draw(index);
            // Captured before EndDrawing, while the picture is still in the buffer being drawn. A
            // failed write turns the exit code to 1 but the figures are still printed.
            if (frame == total && screenshot != null && !BareWindow.Capture(screenshot)) code = 1;
            // Taken before EndDrawing, so the buffer swap and the wait for 60 fps stay out of the
            // drawing time.
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            stats.Add(0, t1 - t0, 0, 0);
            if (frame == 1) Console.WriteLine("bare: first frame");
        }
        Console.WriteLine("bare: intervals " + stats.IntervalHistogram());
        Console.WriteLine("bare: " + stats);
        replay.Dispose();
        Raylib.CloseWindow();
        return code;
    }
}
