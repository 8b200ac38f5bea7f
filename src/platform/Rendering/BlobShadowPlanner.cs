using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>A soft dark spot laid on a surface under an object.</summary>
public readonly record struct BlobShadow(Vector3 Center, float RadiusX, float RadiusZ, float Opacity);

/// <summary>
/// Decides where blob shadows go. Parts of one model (children of the same parent) share one shadow; flat things
/// (ground, roads, markers) and very large things cast none. A shadow lies on the highest surface below the caster's
/// middle, taken from the boxes of everything drawn, so it needs no colliders.
/// </summary>
public static class BlobShadowPlanner
{
    public readonly record struct Item(object Group, Bounds Box, bool CastsShadow);

    /// <summary>Casters wider than this (in x or z) cast no shadow as a whole; their parts may, one by one.</summary>
    public const float MaxCasterSize = 6f;

    public static void Plan(IReadOnlyList<Item> items, int detail, Vector3 lightDirection, float strength, List<BlobShadow> into)
    {
        into.Clear();
        if (detail <= 0 || strength <= 0 || items.Count == 0) return;
        var groups = new Dictionary<object, (Bounds Box, List<int> Members)>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].CastsShadow) continue;
            var g = items[i].Group;
            if (groups.TryGetValue(g, out var e)) { e.Members.Add(i); groups[g] = (e.Box.Union(items[i].Box), e.Members); }
            else groups[g] = (items[i].Box, new List<int> { i });
        }
        foreach (var (group, (box, members)) in groups)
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

    static bool TooLarge(Bounds b) => b.Size.X > MaxCasterSize || b.Size.Z > MaxCasterSize;

    static bool IsFlat(Bounds b)
    {
        var s = b.Size;
        return s.Y < 0.15f && s.Y < 0.1f * MathF.Max(s.X, s.Z);
    }

    static void Add(IReadOnlyList<Item> items, Bounds caster, object? group, int self, int detail, Vector3 light, float strength, List<BlobShadow> into)
    {
        var c = caster.Center;
        float bottom = caster.Min.Y;
        float best = float.NegativeInfinity;
        for (int i = 0; i < items.Count; i++)
        {
            if (i == self || group != null && ReferenceEquals(items[i].Group, group)) continue;
            var r = items[i].Box;
            if (r.Max.Y > bottom + 0.05f || r.Max.Y <= best || !r.ContainsXZ(c.X, c.Z)) continue;
            best = r.Max.Y;
        }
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
