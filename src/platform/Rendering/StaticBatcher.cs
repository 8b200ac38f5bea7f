using System.Numerics;

namespace Platform;

/// <summary>
/// Merges small opaque meshes that have stopped moving into one world-space mesh per patch of ground and surface, built
/// once when they settle (so once per level) and drawn with one call each, near to far with the rest. A member that
/// moves, changes mesh or material, or goes away leaves its batch, which is built again without it; moving things are
/// never merged, so nothing is transformed or uploaded again frame after frame.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Meshes up to this many vertices are merged; bigger ones are drawn on their own.</summary>
    public const int SmallMeshVertices = 600;
    /// <summary>Frames a renderer must stay unchanged before it joins a batch.</summary>
    public const int SettleFrames = 30;
    /// <summary>The same under an opaque cover: a level built there shows with its batches made, not some thirty frames
    /// of single draws later, and what moves under it (figures idle, things spin) still shows itself in two frames.</summary>
    public const int CoveredSettleFrames = 2;
    /// <summary>Batches cover squares of this many world units, so the frustum still culls them.</summary>
    public const float CellSize = 16f;

    /// <summary>What members of one batch share. <paramref name="Closed"/>: every member encloses a volume with one
    /// winding, so the batch is built wound one way and its inner faces may be skipped.</summary>
    public readonly record struct Key(Texture2D? Texture, bool Lit, float Emission, Vector4 Uv, bool Closed = false);

    public sealed class Batch
    {
        public Key Key;
        public readonly Mesh Mesh = new() { Name = "Static batch" };
        public readonly List<MeshRenderer> Members = new();
        public bool Dirty;
        public Bounds Bounds;
    }

    sealed class Member
    {
        public int TransformVersion, MeshVersion;
        public Mesh? Mesh;
        public Key Key;
        public Color Color;
        public Matrix4x4 World;
        public long SeenFrame, SteadySince;
        public Batch? Batch;
    }

    readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(Key, int, int), Batch> _batches = new();
    readonly List<MeshRenderer> _gone = new();
    readonly List<(Key, int, int)> _empty = new();
    long _frame;

    public static bool Accepts(Mesh mesh, Material material) => mesh.Vertices.Length <= SmallMeshVertices && !material.Transparent;

    public IEnumerable<Batch> Batches => _batches.Values;
    public int BatchCount => _batches.Count;
    public int Rebuilds { get; private set; }

    int _settleFrames = SettleFrames;

    /// <summary>Starts a frame; <paramref name="covered"/> when nothing of it is seen.</summary>
    public void BeginFrame(bool covered = false)
    {
        _frame++;
        _settleFrames = covered ? CoveredSettleFrames : SettleFrames;
    }

    /// <summary>Notes a drawable renderer this frame; true when a batch draws it and the caller must not.</summary>
    public bool Track(MeshRenderer r, Mesh mesh, Material material, Matrix4x4 world)
    {
        if (!Accepts(mesh, material)) { Forget(r); return false; }
        var key = new Key(material.Texture, material.Lit, material.Emission, new Vector4(material.Tiling, material.Offset.X, material.Offset.Y),
            mesh.Closed && mesh.Winding != 0);
        int tv = r.Transform.Version;
        if (!_members.TryGetValue(r, out var m)) _members[r] = m = new Member { SteadySince = _frame, TransformVersion = tv, Mesh = mesh, MeshVersion = mesh.Version, Key = key, Color = material.Color, World = world };
        m.SeenFrame = _frame;
        if (m.TransformVersion != tv || m.Mesh != mesh || m.MeshVersion != mesh.Version || m.Key != key || m.Color != material.Color)
        {
            m.TransformVersion = tv; m.Mesh = mesh; m.MeshVersion = mesh.Version; m.Key = key; m.Color = material.Color; m.World = world;
            m.SteadySince = _frame;
            Leave(r, m);
            return false;
        }
        if (m.Batch != null) return true;
        if (_frame - m.SteadySince < _settleFrames) return false;
        var c = world.Translation;
        var cell = (key, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!_batches.TryGetValue(cell, out var b)) _batches[cell] = b = new Batch { Key = key };
        b.Members.Add(r);
        b.Dirty = true;
        m.Batch = b;
        return true;
    }

    /// <summary>Drops members not drawable this frame and builds the batches whose members changed.</summary>
    public void EndFrame()
    {
        _gone.Clear();
        foreach (var (r, m) in _members) if (m.SeenFrame != _frame) _gone.Add(r);
        foreach (var r in _gone) Forget(r);
        _empty.Clear();
        foreach (var (cell, b) in _batches)
        {
            if (b.Members.Count == 0) { _empty.Add(cell); continue; }
            if (b.Dirty) Build(b);
        }
        foreach (var cell in _empty) _batches.Remove(cell);
    }

    void Forget(MeshRenderer r)
    {
        if (!_members.Remove(r, out var m)) return;
        Leave(r, m);
    }

    static void Leave(MeshRenderer r, Member m)
    {
        if (m.Batch == null) return;
        m.Batch.Members.Remove(r);
        m.Batch.Dirty = true;
        m.Batch = null;
    }

    void Build(Batch b)
    {
        b.Dirty = false;
        Rebuilds++;
        int vc = 0, ic = 0;
        foreach (var r in b.Members) { var mesh = _members[r].Mesh!; vc += mesh.Vertices.Length; ic += mesh.Indices.Length; }
        var pos = new Vector3[vc]; var nor = new Vector3[vc]; var uvs = new Vector2[vc]; var col = new Color[vc]; var idx = new int[ic];
        int v = 0, i = 0;
        foreach (var r in b.Members)
        {
            var m = _members[r];
            var mesh = m.Mesh!;
            Matrix4x4.Invert(m.World, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            var vs = mesh.Vertices; var ns = mesh.Normals; var cs = mesh.Colors;
            for (int k = 0; k < vs.Length; k++)
            {
                pos[v + k] = Vector3.Transform(vs[k], m.World);
                nor[v + k] = Vector3.TransformNormal(ns[k], normalM);
                col[v + k] = cs == null ? m.Color : new Color(m.Color.R * cs[k].R, m.Color.G * cs[k].G, m.Color.B * cs[k].B, m.Color.A * cs[k].A);
            }
            mesh.UVs.AsSpan().CopyTo(uvs.AsSpan(v));
            var ix = mesh.Indices;
            // A mirrored member, or one wound the other way, is turned so the whole batch winds toward its normals.
            bool turn = b.Key.Closed && mesh.Winding * MathF.Sign(m.World.GetDeterminant()) < 0;
            for (int k = 0; k < ix.Length; k += 3)
            {
                idx[i++] = v + ix[k];
                idx[i++] = v + ix[turn ? k + 2 : k + 1];
                idx[i++] = v + ix[turn ? k + 1 : k + 2];
            }
            v += vs.Length;
        }
        b.Mesh.Set(pos, idx, uvs, nor, col);
        b.Mesh.Closed = b.Key.Closed;
        b.Bounds = Bounds.FromMinMax(b.Mesh.BoundsMin, b.Mesh.BoundsMax);
    }
}
