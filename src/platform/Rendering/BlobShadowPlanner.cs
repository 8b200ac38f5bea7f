using System.Numerics;

namespace Platform;

/// <summary>A soft dark spot laid on a surface under an object.</summary>
public readonly record struct BlobShadow(Vector3 Center, float RadiusX, float RadiusZ, float Opacity);

/// <summary>
/// Decides where blob shadows go. Parts of one model (children of the same parent) share one shadow; flat things
/// (ground, roads, markers) and very large things cast none. A shadow lies on the highest surface below the caster's
/// middle, taken from the boxes of everything drawn, so it needs no colliders. Keep one planner and call it each frame:
/// it reuses its buffers.
/// </summary>
public sealed class BlobShadowPlanner
{
    public readonly record struct Item(object Group, Bounds Box, bool CastsShadow);

    /// <summary>Casters wider than this (in x or z) cast no shadow as a whole; their parts may, one by one.</summary>
    public const float MaxCasterSize = 6f;
    const float Cell = 4f;
    // Boxes spanning more cells than this (the ground) are checked for every caster instead of filed in cells.
    const int MaxCellsPerItem = 16;

    readonly Dictionary<object, (Bounds Box, List<int> Members)> _groups = new(ReferenceEqualityComparer.Instance);
    readonly Stack<List<int>> _spareLists = new();
    readonly Dictionary<(int, int), List<int>> _cells = new();
    readonly List<int> _wide = new();

    public void Plan(IReadOnlyList<Item> items, int detail, Vector3 lightDirection, float strength, List<BlobShadow> into)
    {
        into.Clear();
        if (detail <= 0 || strength <= 0 || items.Count == 0) return;
        Recycle();
        for (int i = 0; i < items.Count; i++)
        {
            File(items[i].Box, i);
            if (!items[i].CastsShadow) continue;
            var g = items[i].Group;
            if (_groups.TryGetValue(g, out var e)) { e.Members.Add(i); _groups[g] = (e.Box.Union(items[i].Box), e.Members); }
            else { var list = Take(); list.Add(i); _groups[g] = (items[i].Box, list); }
        }
        foreach (var (group, (box, members)) in _groups)
        {
            if (!TooLarge(box))
            {
                if (!IsFlat(box)) Add(items, box, group, -1, detail, lightDirection, strength, into);
                continue;
            }
            foreach (var m in members)
            {
                var b = items[m].Box;
                if (!TooLarge(b) && !IsFlat(b)) Add(items, b, null, m, detail, lightDirection, strength, into);
            }
        }
    }

    void Recycle()
    {
        foreach (var (_, (_, list)) in _groups) { list.Clear(); _spareLists.Push(list); }
        _groups.Clear();
        foreach (var list in _cells.Values) { list.Clear(); _spareLists.Push(list); }
        _cells.Clear();
        _wide.Clear();
    }

    List<int> Take() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<int>();

    static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    void File(Bounds b, int index)
    {
        int x0 = CellOf(b.Min.X), x1 = CellOf(b.Max.X), z0 = CellOf(b.Min.Z), z1 = CellOf(b.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerItem) { _wide.Add(index); return; }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = Take();
                list.Add(index);
            }
    }

    static bool TooLarge(Bounds b) => b.Size.X > MaxCasterSize || b.Size.Z > MaxCasterSize;

    static bool IsFlat(Bounds b)
    {
        var s = b.Size;
        return s.Y < 0.15f && s.Y < 0.1f * MathF.Max(s.X, s.Z);
    }

    void Add(IReadOnlyList<Item> items, Bounds caster, object? group, int self, int detail, Vector3 light, float strength, List<BlobShadow> into)
    {
        var c = caster.Center;
        float bottom = caster.Min.Y;
        float best = float.NegativeInfinity;
        void Consider(int i)
        {
            if (i == self || group != null && ReferenceEquals(items[i].Group, group)) return;
            var r = items[i].Box;
            if (r.Max.Y > bottom + 0.05f || r.Max.Y <= best || !r.ContainsXZ(c.X, c.Z)) return;
            best = r.Max.Y;
        }
        foreach (var i in _wide) Consider(i);
        if (_cells.TryGetValue((CellOf(c.X), CellOf(c.Z)), out var near)) foreach (var i in near) Consider(i);
        if (float.IsNegativeInfinity(best)) return;
        float height = MathF.Max(0, bottom - best);
        float spread = detail >= 2 ? 1.35f : 1.1f;
        float grow = 1f + MathF.Min(height, 4f) * 0.08f;
        float rx = MathF.Max(0.1f, caster.Size.X / 2 * spread * grow), rz = MathF.Max(0.1f, caster.Size.Z / 2 * spread * grow);
        float opacity = strength / (1f + height * 0.45f);
        var centre = new Vector3(c.X, best + 0.02f, c.Z);
        if (detail >= 2 && light.Y < -0.2f)
        {
            // The softer level also slides the spot away from the light, as a real shadow would.
            var off = new Vector2(light.X, light.Z) / -light.Y * MathF.Min(height + caster.Size.Y * 0.5f, 3f) * 0.35f;
            centre += new Vector3(off.X, 0, off.Y);
        }
        into.Add(new BlobShadow(centre, rx, rz, MathX.Clamp01(opacity)));
    }
}
