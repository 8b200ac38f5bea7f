using System.Numerics;
using Raylib_cs;

namespace BallotRoad.Platform;

/// <summary>
/// Merges small opaque meshes that share a texture and shading settings into a few large draws each frame, their
/// vertices moved into world space on the CPU and their material colour written per vertex. Under a software GL every
/// draw call has a fixed cost far above that of a few hundred vertices, so a crowd of small parts draws as one.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones are drawn on their own.</summary>
    public const int SmallMeshVertices = 600;
    const int VertexCapacity = 16384;
    const int IndexCapacity = VertexCapacity * 3;

    public readonly record struct Key(uint Texture, bool Lit, float Emission, Vector4 Uv);

    internal sealed class Segment
    {
        public readonly Vector3[] Positions = new Vector3[VertexCapacity];
        public readonly Vector3[] Normals = new Vector3[VertexCapacity];
        public readonly Vector2[] UVs = new Vector2[VertexCapacity];
        public readonly byte[] Colors = new byte[VertexCapacity * 4];
        public readonly ushort[] Indices = new ushort[IndexCapacity];
        public int VertexCount, IndexCount;
        public Key Key;
        public bool Fits(Mesh m) => VertexCount + m.Vertices.Length <= VertexCapacity && IndexCount + m.Indices.Length <= IndexCapacity;
    }

    readonly List<Segment> _segments = new();
    readonly Dictionary<Key, Segment> _open = new();
    int _used;
    readonly List<Raylib_cs.Mesh> _buffers = new();

    public static bool Accepts(Mesh mesh) => mesh.Vertices.Length <= SmallMeshVertices && mesh.Vertices.Length <= VertexCapacity && mesh.Indices.Length <= IndexCapacity;

    public void Begin() { _open.Clear(); _used = 0; }

    public void Add(Mesh mesh, Matrix4x4 world, Material material, uint texture)
    {
        var key = new Key(texture, material.Lit, material.Emission, new Vector4(material.Tiling, material.Offset.X, material.Offset.Y));
        if (!_open.TryGetValue(key, out var seg) || !seg.Fits(mesh))
        {
            if (_used == _segments.Count) _segments.Add(new Segment());
            seg = _segments[_used++];
            seg.VertexCount = seg.IndexCount = 0;
            seg.Key = key;
            _open[key] = seg;
        }
        Append(seg, mesh, world, material.Color);
    }

    internal static void Append(Segment seg, Mesh mesh, Matrix4x4 world, Color tint)
    {
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        int b = seg.VertexCount;
        var vs = mesh.Vertices; var ns = mesh.Normals; var cs = mesh.Colors;
        for (int i = 0; i < vs.Length; i++)
        {
            seg.Positions[b + i] = Vector3.Transform(vs[i], world);
            seg.Normals[b + i] = Vector3.TransformNormal(ns[i], normalM);
        }
        mesh.UVs.AsSpan().CopyTo(seg.UVs.AsSpan(b));
        byte r = tint.R8, g = tint.G8, bl = tint.B8, a = tint.A8;
        for (int i = 0; i < vs.Length; i++)
        {
            int k = (b + i) * 4;
            if (cs == null) { seg.Colors[k] = r; seg.Colors[k + 1] = g; seg.Colors[k + 2] = bl; seg.Colors[k + 3] = a; continue; }
            var c = new Color(tint.R * cs[i].R, tint.G * cs[i].G, tint.B * cs[i].B, tint.A * cs[i].A);
            seg.Colors[k] = c.R8; seg.Colors[k + 1] = c.G8; seg.Colors[k + 2] = c.B8; seg.Colors[k + 3] = c.A8;
        }
        var idx = mesh.Indices;
        int o = seg.IndexCount;
        for (int i = 0; i < idx.Length; i++) seg.Indices[o + i] = (ushort)(b + idx[i]);
        seg.VertexCount += vs.Length;
        seg.IndexCount += idx.Length;
    }

    /// <summary>The segments filled this frame, for drawing.</summary>
    public IEnumerable<Segment> Filled => _segments.Take(_used).Where(s => s.IndexCount > 0);

    /// <summary>Uploads a segment into the <paramref name="slot"/>-th buffer of the frame and draws it.</summary>
    public void Draw(Segment seg, int slot)
    {
        while (_buffers.Count <= slot) _buffers.Add(CreateBuffer());
        var m = _buffers[slot];
        fixed (Vector3* p = seg.Positions) Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, p, seg.VertexCount * sizeof(Vector3), 0);
        fixed (Vector3* p = seg.Normals) Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, p, seg.VertexCount * sizeof(Vector3), 0);
        fixed (Vector2* p = seg.UVs) Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexTexCoords, p, seg.VertexCount * sizeof(Vector2), 0);
        fixed (byte* p = seg.Colors) Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, p, seg.VertexCount * 4, 0);
        fixed (ushort* p = seg.Indices) Raylib.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexIndices, p, seg.IndexCount * sizeof(ushort), 0);
        Rlgl.EnableVertexArray(m.VaoId);
        Rlgl.DrawVertexArrayElements(0, seg.IndexCount, null);
    }

    static Raylib_cs.Mesh CreateBuffer()
    {
        var m = new Raylib_cs.Mesh(VertexCapacity, IndexCapacity / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _buffers) Raylib.UnloadMesh(m);
        _buffers.Clear();
    }
}
