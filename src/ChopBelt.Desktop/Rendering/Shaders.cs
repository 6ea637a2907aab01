using System.Numerics;
using Raylib_cs;

namespace ChopBelt.Desktop.Rendering;

/// <summary>Scene-wide lighting values, uploaded once per frame to both lit programs.</summary>
internal struct LightingState
{
    public Vector3 ViewPosition;
    /// <summary>The direction the light travels.</summary>
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;
    public bool FogEnabled;
}

/// <summary>One lit program (directional light, ambient, distance fog) in a plain and an instanced form.</summary>
internal sealed class LitShader
{
    private readonly int _lightDir, _lightColor, _ambient, _fogColor, _fogRange, _fogOn, _unlit;
    private int _lastUnlit = -1;

    public LitShader(Shader shader)
    {
        Shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _fogOn = Raylib.GetShaderLocation(shader, "fogOn");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }
    public Material Material;

    public unsafe void Apply(in LightingState s)
    {
        Raylib.SetShaderValue(Shader, Shader.Locs[(int)ShaderLocationIndex.VectorView], s.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightDir, s.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, s.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, s.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, s.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(s.FogStart, MathF.Max(s.FogEnd, s.FogStart + 1e-3f)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _fogOn, s.FogEnabled ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void SetUnlit(bool unlit)
    {
        int v = unlit ? 1 : 0;
        if (v == _lastUnlit) return;
        _lastUnlit = v;
        Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Int);
    }

    /// <summary>Forgets the cached uniform, after another frame or a bake may have changed it.</summary>
    public void Reset() => _lastUnlit = -1;
}

/// <summary>The host's GLSL 330 programs.</summary>
internal sealed unsafe class Shaders : IDisposable
{
    // Light is worked out per vertex: the meshes are low-poly, round ones with smooth normals, so this looks
    // almost the same as per pixel, and software OpenGL spends most of a frame in the fragment stage; the shine
    // and the rim are per vertex too, folded with the light into the one colour the fragment interpolates. Fog needs the distance per
    // pixel (a floor or a belt spans the whole fog range in one face), but the offset from the eye is linear
    // across a face, so only its length is left to the fragment.
    private const string VertexCommon = """
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int unlit;
        uniform vec4 colDiffuse;
        out vec3 litColor;
        out vec3 fromEye;
        void shade(vec3 worldPos, vec3 n)
        {
            vec3 lightTint = vec3(1.0);
            vec3 gloss = vec3(0.0);
            if (unlit == 0)
            {
                vec3 toEye = normalize(viewPos - worldPos);
                // Both sides of thin parts catch the light.
                float diffuse = abs(dot(n, -lightDir));
                float facing = dot(n, toEye);
                if (facing >= 0.0) diffuse = max(dot(n, -lightDir), 0.0);
                else { n = -n; facing = -facing; }
                lightTint = ambient + lightColor * diffuse;
                // A little shine where the light glances off toward the eye, and a soft rim of sky light round
                // the edges, so round things read as fresh rather than matte.
                float shine = pow(max(dot(n, normalize(toEye - lightDir)), 0.0), 22.0) * step(0.02, dot(n, -lightDir));
                float rim = pow(1.0 - facing, 4.0);
                // Only on things near the eye: worked out at the corners of a big face (the floor, a stretch of belt)
                // it would be smeared over the whole face.
                float near = clamp((4.0 - length(viewPos - worldPos)) * 0.5, 0.0, 1.0);
                gloss = (lightColor * (0.25 * shine) + ambient * (0.16 * rim)) * near;
            }
            // The colour is one per draw, so the lit colour interpolates as light and shine would: one value
            // across the face rather than two saves the rasteriser a varying on every pixel.
            litColor = colDiffuse.rgb * lightTint + gloss;
            fromEye = worldPos - viewPos;
        }
        """;

    private const string VertexPlain = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + VertexCommon + """
        void main()
        {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            shade(worldPos, normalize(mat3(matNormal) * vertexNormal));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + VertexCommon + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 litColor;
        in vec3 fromEye;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogOn;
        out vec4 finalColor;
        void main()
        {
            float fog = fogOn != 0 ? clamp((length(fromEye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(litColor, fogColor, fog), colDiffuse.a);
        }
        """;

    public Shaders()
    {
        var plain = Raylib.LoadShaderFromMemory(VertexPlain, Fragment);
        var instanced = Raylib.LoadShaderFromMemory(VertexInstanced, Fragment);
        IsValid = Raylib.IsShaderValid(plain) && Raylib.IsShaderValid(instanced);
        plain.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(plain, "viewPos");
        instanced.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(instanced, "viewPos");
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        Plain = new LitShader(plain);
        Instanced = new LitShader(instanced);
    }

    public bool IsValid { get; }
    public LitShader Plain { get; }
    public LitShader Instanced { get; }

    public void Apply(in LightingState s)
    {
        Plain.Apply(s);
        Instanced.Apply(s);
    }

    public void Dispose()
    {
        // Unloading a material unloads its program and maps.
        Raylib.UnloadMaterial(Plain.Material);
        Raylib.UnloadMaterial(Instanced.Material);
    }
}
