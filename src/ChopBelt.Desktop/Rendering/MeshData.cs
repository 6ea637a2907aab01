using System.Numerics;

namespace ChopBelt.Desktop.Rendering;

/// <summary>An indexed triangle mesh in managed memory, before it goes to the GPU.</summary>
internal sealed class MeshData
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Vector2> TexCoords => _uvs;
    public IReadOnlyList<int> Indices => _indices;
    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    /// <summary>Faces of unknown winding: drawn without back-face culling.</summary>
    public bool DoubleSided { get; set; }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat quad; corners counter-clockwise as seen from the side the normal points to.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = AddVertex(a, n), j = AddVertex(b, n), k = AddVertex(c, n), l = AddVertex(d, n);
        AddTriangle(i, j, k);
        AddTriangle(i, k, l);
    }

    /// <summary>A flat triangle turned to face away from <paramref name="inside"/>.</summary>
    public void AddFlatTriangleOutward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3 - inside) < 0) { (b, c) = (c, b); n = -n; }
        n = Vector3.Normalize(n);
        int i = AddVertex(a, n), j = AddVertex(b, n), k = AddVertex(c, n);
        AddTriangle(i, j, k);
    }
}
