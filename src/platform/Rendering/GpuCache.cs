/*
 * Maps each CPU mesh or texture to its GPU copy and decides when that copy is made, refreshed or
 * freed. BeginFrame advances the frame counter, lookups stamp their entry with it and compare
 * versions, and Sweep frees entries whose stamp is too old. The cache owns the handles it returns,
 * so callers must not unload them, and should ask again each frame because a refresh or sweep can
 * invalidate them.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// GPU copies of meshes and textures, one per CPU instance, uploaded on first use and again when the instance's
/// version grows. Copies not used for a while are unloaded, so meshes of unloaded scenes do not pile up.
/// Only the renderer touches it, inside Draw.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames a copy may go unused before it is unloaded.</summary>
    public const int UnusedFramesBeforeUnload = 180;

    /// <summary>
    /// One mesh may need several chunks, because chunk indices are 16-bit and reach at most 65,536
    /// vertices.
    /// </summary>
    sealed class MeshEntry { public int Version; public Raylib_cs.Mesh[] Chunks = []; public long LastUsed; }
    sealed class TextureEntry { public int Version; public Raylib_cs.Texture2D Gpu; public long LastUsed; }

    /// <summary>
    /// Keys compare by instance, so two meshes with equal data get separate copies. An entry also
    /// keeps its CPU object alive until it is swept.
    /// </summary>
    readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame() => _frame++;

    public Raylib_cs.Mesh[] Mesh(Mesh mesh)
    {
        // Mesh versions start at 0 and grow, so −1 never matches and a new entry uploads at once.
        if (!_meshes.TryGetValue(mesh, out var e)) _meshes[mesh] = e = new MeshEntry { Version = -1 };
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            // Frees the old buffers before their handles are replaced and lost; a new entry has
            // none.
            UnloadChunks(e.Chunks);
            e.Chunks = MeshChunker.Split(mesh).Select(Upload).ToArray();
            e.Version = mesh.Version;
        }
        return e.Chunks;
    }

    /// <summary>
    /// The Alloc calls reserve the native arrays that the copies below write into, so they must
    /// come first. UnloadMesh later frees these along with the GPU buffers.
    /// </summary>
    static Raylib_cs.Mesh Upload(MeshChunk c)
    {
        var m = new Raylib_cs.Mesh(c.Vertices.Length, c.Indices.Length / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        c.UVs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        c.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (c.Colors != null)
        {
            m.AllocColors();
            var dst = m.ColorsAs<byte>();
            for (int i = 0; i < c.Colors.Length; i++)
            {
                var k = c.Colors[i];
                // Four bytes per vertex: vertex 2 fills bytes 8 to 11.
                dst[i * 4] = k.R8; dst[i * 4 + 1] = k.G8; dst[i * 4 + 2] = k.B8; dst[i * 4 + 3] = k.A8;
            }
        }
        // Passed by ref because the upload writes the GL ids into m. False asks for static
        // buffers, as changed data arrives as a new mesh.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public Raylib_cs.Texture2D Texture(Texture2D tex)
    {
        if (!_textures.TryGetValue(tex, out var e)) _textures[tex] = e = new TextureEntry { Version = int.MinValue };
        e.LastUsed = _frame;
        if (e.Version == tex.Version) return e.Gpu;
        if (e.Gpu.Id != 0 && e.Gpu.Width == tex.Width && e.Gpu.Height == tex.Height)
        {
            // Same size: the pixels are overwritten in place, keeping the id, wrap and filter. The
            // update touches the base level alone, so smaller mipmaps must be rebuilt or they
            // would show the old picture.
            Raylib.UpdateTexture(e.Gpu, tex.Pixels);
            if (e.Gpu.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Gpu);
        }
        else
        {
            if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
            e.Gpu = Load(tex);
        }
        e.Version = tex.Version;
        return e.Gpu;
    }

    static Raylib_cs.Texture2D Load(Texture2D tex)
    {
        uint id;
        // The array is pinned for this call only; GL takes its own copy of the pixels.
        fixed (byte* p = tex.Pixels) id = Rlgl.LoadTexture(p, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new Raylib_cs.Texture2D { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Tiled surfaces seen at a glancing angle shimmer without mipmaps.
        if (tex.Smooth && tex.Repeat && tex.Width > 4 && tex.Height > 4) Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureWrap(t, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Must follow mipmap generation, which updates t.Mipmaps. A smooth repeating 256 × 256
        // texture becomes trilinear, a smooth 4 × 4 one stays bilinear.
        Raylib.SetTextureFilter(t, !tex.Smooth ? TextureFilter.Point : t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return t;
    }

    /// <summary>Unloads copies not used for <see cref="UnusedFramesBeforeUnload"/> frames.</summary>
    public void Sweep()
    {
        // Checks every 30th frame, so unloading can lag the limit: a copy last used in frame 10
        // goes in frame 210.
        if (_frame % 30 != 0) return;
        // Loops over a snapshot, since entries are removed on the way.
        foreach (var (mesh, e) in _meshes.ToArray())
            if (_frame - e.LastUsed > UnusedFramesBeforeUnload) { UnloadChunks(e.Chunks); _meshes.Remove(mesh); }
        foreach (var (tex, e) in _textures.ToArray())
            if (_frame - e.LastUsed > UnusedFramesBeforeUnload) { if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu); _textures.Remove(tex); }
    }

    static void UnloadChunks(Raylib_cs.Mesh[] chunks)
    {
        foreach (var c in chunks) Raylib.UnloadMesh(c);
    }

    /// <summary>
    /// Needs the GL context still current. Clearing the maps keeps a second call from freeing the
    /// same handles again.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values) UnloadChunks(e.Chunks);
        foreach (var e in _textures.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear(); _textures.Clear();
    }
}
