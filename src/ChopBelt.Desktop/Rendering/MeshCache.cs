using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Rendering;
using Raylib_cs;

namespace ChopBelt.Desktop.Rendering;

/// <summary>A shape uploaded twice: raylib leaves instance attributes bound on a mesh drawn instanced, so plain draws get their own copy.</summary>
internal sealed class GpuMesh
{
    public Mesh Plain;
    public Mesh Instanced;
    public bool DoubleSided;
    public bool IsEmpty;
    /// <summary>The farthest vertex from the shape's origin.</summary>
    public float Radius;
}

/// <summary>One GPU mesh per distinct <see cref="MeshShape"/>, built on first use and kept until the window closes.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<MeshShape, GpuMesh> _meshes = new();
    private readonly Log _log;

    public MeshCache(Log log) => _log = log;

    public int Count => _meshes.Count;

    public GpuMesh Get(MeshShape shape)
    {
        if (_meshes.TryGetValue(shape, out var gpu)) return gpu;
        var data = MeshBuilder.Build(shape);
        if (shape.Kind == ShapeKind.Vertices && data.TriangleCount == 0)
            _log.Warning($"mesh '{shape.Key ?? "(unnamed)"}' has no drawable triangles");
        float radius = 0;
        foreach (var p in data.Positions) radius = MathF.Max(radius, p.Length());
        gpu = new GpuMesh { DoubleSided = data.DoubleSided, IsEmpty = data.TriangleCount == 0, Radius = radius };
        if (!gpu.IsEmpty)
        {
            gpu.Plain = Upload(data);
            gpu.Instanced = Upload(data);
        }
        _meshes.Add(shape, gpu);
        return gpu;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float)));
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.TexCoords[i];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = n.X; mesh.Normals[3 * i + 1] = n.Y; mesh.Normals[3 * i + 2] = n.Z;
            mesh.TexCoords[2 * i] = t.X; mesh.TexCoords[2 * i + 1] = t.Y;
        }
        // raylib indexes with 16 bits; bigger vertex lists are drawn unindexed (they are already triangle lists).
        if (data.VertexCount <= ushort.MaxValue)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort)));
            for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = (ushort)data.Indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            if (gpu.IsEmpty) continue;
            Raylib.UnloadMesh(gpu.Plain);
            Raylib.UnloadMesh(gpu.Instanced);
        }
        _meshes.Clear();
    }
}
