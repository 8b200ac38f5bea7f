using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size / 2;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);

    public bool Contains(Vector3 p)
    {
        var min = Min; var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public bool Intersects(Bounds other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Bounds Union(Bounds o) => Encapsulate(o);
    public bool ContainsXZ(float x, float z) { var min = Min; var max = Max; return x >= min.X && x <= max.X && z >= min.Z && z <= max.Z; }

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The box around the eight corners of a local box carried into world space by <paramref name="m"/>.</summary>
    public static Bounds Transformed(Vector3 localMin, Vector3 localMax, Matrix4x4 m)
    {
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y, (i & 4) == 0 ? localMin.Z : localMax.Z);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return FromMinMax(min, max);
    }

    /// <summary>How far along a ray from <paramref name="origin"/> in <paramref name="direction"/> it enters the box
    /// from <paramref name="min"/> to <paramref name="max"/> (0 from inside), or infinity when it passes clear. A box or
    /// ray that is not finite cannot be ruled out: 0.</summary>
    public static float RayEntry(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction)
    {
        float near = 0, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (!float.IsFinite(o) || !float.IsFinite(d) || !float.IsFinite(lo) || !float.IsFinite(hi)) return 0;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return float.PositiveInfinity;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) near = t1;
            if (t2 < far) far = t2;
            if (near > far) return float.PositiveInfinity;
        }
        return near;
    }
}
