using System.Numerics;

namespace Platform;

/// <summary>Signed distances to simple shapes (negative inside), for painting clean anti-aliased pictures.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var d = Vector2.Abs(p - c) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r) => Box(p, c, half - new Vector2(r)) - r;

    /// <summary>A capsule: the segment from a to b grown by r.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-8f, Vector2.Dot(ba, ba)), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A polyline of capsules.</summary>
    public static float Stroke(Vector2 p, float r, params Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i - 1], pts[i], r));
        return d;
    }

    /// <summary>A closed polygon, any winding.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if (c1 && c2 && c3 || !c1 && !c2 && !c3) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring of radius r and thickness t.</summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float t) => MathF.Abs(Vector2.Distance(p, c) - r) - t * 0.5f;

    /// <summary>An arc of radius r and thickness t with round ends, centred on the direction <paramref name="axisDeg"/>
    /// and spanning <paramref name="halfSpanDeg"/> to each side.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float t, float axisDeg, float halfSpanDeg)
    {
        // Rotate so the arc's axis is +y, where the arc is symmetric in x.
        float a = (90f - axisDeg) * MathX.Deg2Rad;
        var q = Rotate(p - c, a);
        q.X = MathF.Abs(q.X);
        float h = halfSpanDeg * MathX.Deg2Rad;
        var sc = new Vector2(MathF.Sin(h), MathF.Cos(h));
        float d = sc.Y * q.X > sc.X * q.Y ? Vector2.Distance(q, sc * r) : MathF.Abs(q.Length() - r);
        return d - t * 0.5f;
    }

    public static Vector2 Rotate(Vector2 p, float radians)
    {
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        return new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs);
    }

    /// <summary>Points of a star with <paramref name="points"/> tips, the first tip straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return v;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
