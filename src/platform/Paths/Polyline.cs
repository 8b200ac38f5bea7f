using System.Numerics;

namespace Platform;

/// <summary>
/// Points joined by straight segments, parameterised by arc length. Paths, path tweens and the path animator all
/// measure and walk their curves through this, so "distance along the path" means the same everywhere.
/// </summary>
public sealed class Polyline
{
    readonly Vector3[] _points;
    readonly float[] _cumulative;
    readonly Vector3[] _tangents;

    /// <summary>Consecutive points closer than <see cref="MergeDistance"/> are merged, so no segment has zero length.</summary>
    public const float MergeDistance = 1e-5f;

    public Polyline(IReadOnlyList<Vector3> points, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A polyline needs at least one point.", nameof(points));
        _points = Deduplicate(points, closed);
        IsClosed = closed && _points.Length > 1;
        int segs = SegmentCount;
        _cumulative = new float[_points.Length + (IsClosed ? 1 : 0)];
        double run = 0;
        for (int i = 0; i < segs; i++)
        {
            run += Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
            _cumulative[i + 1] = (float)run;
        }
        Length = (float)run;
        _tangents = ComputeTangents();
    }

    public IReadOnlyList<Vector3> Points => _points;
    /// <summary>Distance along the line at each point; for a closed line one extra entry holds the full length.</summary>
    public IReadOnlyList<float> CumulativeLengths => _cumulative;
    /// <summary>Unit direction of travel at each point (the mean of the segments meeting there).</summary>
    public IReadOnlyList<Vector3> Tangents => _tangents;
    public int Count => _points.Length;
    public bool IsClosed { get; }
    public float Length { get; }
    int SegmentCount => IsClosed ? _points.Length : _points.Length - 1;

    /// <summary>Maps any distance onto [0, Length] by the given rule.</summary>
    public float Resolve(float distance, EndOfPathInstruction end)
    {
        if (Length <= 0) return 0;
        if (IsClosed && end == EndOfPathInstruction.Stop) end = EndOfPathInstruction.Loop;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                float m = distance % Length;
                return m < 0 ? m + Length : m;
            case EndOfPathInstruction.Reverse:
                float p = distance % (2 * Length);
                if (p < 0) p += 2 * Length;
                return p <= Length ? p : 2 * Length - p;
            default:
                return Math.Clamp(distance, 0, Length);
        }
    }

    public Vector3 PointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop)
    {
        if (_points.Length == 1) return _points[0];
        float d = Resolve(distance, end);
        if (!IsClosed && d >= Length) return _points[^1];
        int i = SegmentAt(d, out float f);
        return Vector3.Lerp(_points[i], _points[(i + 1) % _points.Length], f);
    }

    /// <summary>The unit direction of travel, blended between the tangents of the two nearest points so it turns smoothly.</summary>
    public Vector3 DirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop)
    {
        if (_points.Length == 1) return _tangents[0];
        float d = Resolve(distance, end);
        int i = SegmentAt(d, out float f);
        var dir = Vector3.Lerp(_tangents[i], _tangents[(i + 1) % _points.Length], f);
        var n = MathX.Normalized(dir);
        return n == Vector3.Zero ? SegmentDirection(i) : n;
    }

    /// <summary>Distance along the line of the point on it nearest to <paramref name="p"/>.</summary>
    public float ClosestDistance(Vector3 p)
    {
        if (_points.Length == 1) return 0;
        float best = float.MaxValue, at = 0;
        for (int i = 0; i < SegmentCount; i++)
        {
            var a = _points[i]; var b = _points[(i + 1) % _points.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            float dsq = Vector3.DistanceSquared(p, a + ab * t);
            if (dsq < best) { best = dsq; at = _cumulative[i] + t * (_cumulative[i + 1] - _cumulative[i]); }
        }
        return at;
    }

    /// <summary>The segment holding distance <paramref name="d"/> (already in range) and the fraction along it.</summary>
    int SegmentAt(float d, out float fraction)
    {
        int segs = SegmentCount;
        int lo = 0, hi = segs - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_cumulative[mid] <= d) lo = mid; else hi = mid - 1;
        }
        float a = _cumulative[lo], b = _cumulative[lo + 1];
        fraction = b > a ? Math.Clamp((d - a) / (b - a), 0, 1) : 0;
        return lo;
    }

    Vector3 SegmentDirection(int i) => MathX.Normalized(_points[(i + 1) % _points.Length] - _points[i]);

    Vector3[] ComputeTangents()
    {
        int n = _points.Length;
        var t = new Vector3[n];
        if (n == 1) { t[0] = Vector3.UnitZ; return t; }
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = IsClosed || i > 0, hasNext = IsClosed || i < n - 1;
            var prev = hasPrev ? SegmentDirection((i - 1 + n) % n) : Vector3.Zero;
            var next = hasNext ? SegmentDirection(i % SegmentCount) : Vector3.Zero;
            var sum = MathX.Normalized(prev + next);
            // A path that doubles back has no mean direction at the turn; the way on is the honest answer.
            t[i] = sum != Vector3.Zero ? sum : hasNext ? next : prev;
        }
        return t;
    }

    static Vector3[] Deduplicate(IReadOnlyList<Vector3> points, bool closed)
    {
        var list = new List<Vector3>(points.Count) { points[0] };
        for (int i = 1; i < points.Count; i++)
            if (Vector3.Distance(points[i], list[^1]) > MergeDistance) list.Add(points[i]);
        if (closed && list.Count > 1 && Vector3.Distance(list[0], list[^1]) <= MergeDistance) list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }
}
