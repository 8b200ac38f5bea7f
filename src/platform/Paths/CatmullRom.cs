using System.Numerics;

namespace Platform;

/// <summary>
/// Catmull-Rom curves through points, sampled into polylines. The centripetal form is used: unlike the uniform one
/// it never forms a cusp or a small loop where neighbouring points are unevenly spaced (a short last step to the goal).
/// </summary>
public static class CatmullRom
{
    /// <summary>
    /// <paramref name="resolution"/> samples per segment through every point in order, starting on the first point and
    /// ending exactly on the last (or, closed, back on the first). Repeated consecutive points count once.
    /// </summary>
    public static Vector3[] Sample(IReadOnlyList<Vector3> points, int resolution, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A curve needs at least one point.", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "At least one sample per segment.");
        var p = new Polyline(points, closed).Points;
        int n = p.Count;
        if (n == 1) return [p[0]];
        closed &= n > 2;
        int segs = closed ? n : n - 1;
        var result = new Vector3[segs * resolution + 1];
        int k = 0;
        for (int s = 0; s < segs; s++)
        {
            Vector3 p1 = p[s], p2 = p[(s + 1) % n];
            Vector3 p0 = s > 0 || closed ? p[(s - 1 + n) % n] : 2 * p1 - p2;
            Vector3 p3 = s + 2 < n || closed ? p[(s + 2) % n] : 2 * p2 - p1;
            Tangents(p0, p1, p2, p3, out var m1, out var m2);
            for (int j = 0; j < resolution; j++) result[k++] = Hermite(p1, m1, p2, m2, j / (float)resolution);
        }
        result[k] = closed ? p[0] : p[n - 1];
        return result;
    }

    /// <summary>End tangents of the segment p1→p2 for a unit parameter, from the centripetal knot spacing.</summary>
    static void Tangents(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 m1, out Vector3 m2)
    {
        float t01 = Knot(p0, p1), t12 = Knot(p1, p2), t23 = Knot(p2, p3);
        m1 = ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12) + (p2 - p1) / t12) * t12;
        m2 = ((p2 - p1) / t12 - (p3 - p1) / (t12 + t23) + (p3 - p2) / t23) * t12;
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    static Vector3 Hermite(Vector3 p1, Vector3 m1, Vector3 p2, Vector3 m2, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p1 + (t3 - 2 * t2 + t) * m1 + (-2 * t3 + 3 * t2) * p2 + (t3 - t2) * m2;
    }
}
