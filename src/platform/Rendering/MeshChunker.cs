/*
 * Narrows a mesh's indices to 16 bits. A mesh within the limit becomes one chunk with its indices
 * cast; otherwise triangles are taken in order, their vertices renumbered from zero in each chunk,
 * and a chunk is closed when the next triangle might overfill it. A vertex used by several chunks
 * is repeated in each.
 */
using System.Numerics;

namespace Platform;

/// <summary>A piece of a mesh small enough for 16-bit indices.</summary>
internal sealed record MeshChunk(Vector3[] Vertices, Vector3[] Normals, Vector2[] UVs, Color[]? Colors, ushort[] Indices);

/// <summary>Splits meshes into pieces of at most 65535 vertices, keeping whole triangles together.</summary>
internal static class MeshChunker
{
    public const int MaxVertices = 65535;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        // A limit under 3 could not hold one triangle, even in an empty chunk.
        maxVertices = Math.Max(3, maxVertices);
        var chunks = new List<MeshChunk>();
        var idx = mesh.Indices;
        if (mesh.Vertices.Length <= maxVertices)
        {
            var ind = new ushort[idx.Length];
            for (int i = 0; i < idx.Length; i++) ind[i] = (ushort)idx[i];
            chunks.Add(new MeshChunk(mesh.Vertices, mesh.Normals, mesh.UVs, mesh.Colors, ind));
            return chunks;
        }
        var map = new Dictionary<int, ushort>();
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var col = mesh.Colors != null ? new List<Color>() : null;
        var ix = new List<ushort>();
        void Flush()
        {
            if (ix.Count == 0) return;
            chunks.Add(new MeshChunk(v.ToArray(), n.ToArray(), uv.ToArray(), col?.ToArray(), ix.ToArray()));
            map.Clear(); v.Clear(); n.Clear(); uv.Clear(); col?.Clear(); ix.Clear();
        }
        for (int t = 0; t < idx.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(idx[t + k])) fresh++;
            // With 65533 vertices held, two fresh corners still fit but three do not. Flushing
            // empties the map, so the loop below then adds this triangle's corners anew, numbered
            // from 0.
            if (v.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int g = idx[t + k];
                if (!map.TryGetValue(g, out var local))
                {
                    local = (ushort)v.Count;
                    map[g] = local;
                    v.Add(mesh.Vertices[g]); n.Add(mesh.Normals[g]); uv.Add(mesh.UVs[g]); col?.Add(mesh.Colors![g]);
                }
                ix.Add(local);
            }
        }
        // Without this, the triangles gathered since the last flush would be lost.
        Flush();
        return chunks;
    }
}
