using System.Numerics;

namespace Platform;

/// <summary>
/// A smooth curve through anchor points made of cubic bezier segments whose control points are placed automatically,
/// so the curve has no corners at the anchors. Immutable: a changed route is a new path, built in time linear in its points.
/// Points are in world space.
/// </summary>
public sealed class BezierPath
{
    /// <summary>Control handle length as a fraction of the distance to the neighbouring anchor.</summary>
    public const float DefaultControlLength = 0.3f;

    readonly Vector3[] _anchors;
    // Per anchor: the handle toward the previous anchor and the one toward the next.
    readonly Vector3[] _inHandles, _outHandles;

    /// <summary>A curve through <paramref name="points"/> in order. Repeated consecutive points count once.</summary>
    public BezierPath(IEnumerable<Vector3> points, bool isClosed = false, PathSpace space = PathSpace.XYZ, float controlLength = DefaultControlLength)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = points.Select(p => space == PathSpace.XZ ? p with { Y = 0 } : p).ToList();
        if (list.Count == 0) throw new ArgumentException("A bezier path needs at least one point.", nameof(points));
        if (!(controlLength >= 0)) throw new ArgumentOutOfRangeException(nameof(controlLength), controlLength, "Must be zero or more.");
        _anchors = new Polyline(list, isClosed).Points.ToArray();
        IsClosed = isClosed && _anchors.Length > 2;
        Space = space;
        ControlLength = controlLength;
        _inHandles = new Vector3[_anchors.Length];
        _outHandles = new Vector3[_anchors.Length];
        PlaceControlPoints();
    }

    public IReadOnlyList<Vector3> Anchors => _anchors;
    public bool IsClosed { get; }
    public PathSpace Space { get; }
    public float ControlLength { get; }
    public int NumAnchors => _anchors.Length;
    public int NumSegments => _anchors.Length < 2 ? 0 : IsClosed ? _anchors.Length : _anchors.Length - 1;

    /// <summary>The four points of segment <paramref name="i"/>: anchor, its handle, the next anchor's handle, the next anchor.</summary>
    public (Vector3 A, Vector3 B, Vector3 C, Vector3 D) GetPointsInSegment(int i)
    {
        if ((uint)i >= (uint)NumSegments) throw new ArgumentOutOfRangeException(nameof(i), i, $"The path has {NumSegments} segments.");
        int j = (i + 1) % _anchors.Length;
        return (_anchors[i], _outHandles[i], _inHandles[j], _anchors[j]);
    }

    public Vector3 Evaluate(int segment, float t)
    {
        var (a, b, c, d) = GetPointsInSegment(segment);
        return EvaluateCubic(a, b, c, d, t);
    }

    /// <summary>The (unnormalised) derivative of segment <paramref name="segment"/> at <paramref name="t"/>.</summary>
    public Vector3 Derivative(int segment, float t)
    {
        var (a, b, c, d) = GetPointsInSegment(segment);
        float u = 1 - t;
        return 3 * u * u * (b - a) + 6 * u * t * (c - b) + 3 * t * t * (d - c);
    }

    internal static Vector3 EvaluateCubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    void PlaceControlPoints()
    {
        int n = _anchors.Length;
        if (n == 1) { _inHandles[0] = _outHandles[0] = _anchors[0]; return; }
        for (int i = 0; i < n; i++)
        {
            bool interior = IsClosed || i > 0 && i < n - 1;
            if (!interior) continue;
            var a = _anchors[i];
            var toPrev = _anchors[(i - 1 + n) % n] - a;
            var toNext = _anchors[(i + 1) % n] - a;
            float lp = toPrev.Length(), ln = toNext.Length();
            // The tangent bisects the turn, so the curve leaves each anchor the way it came in.
            var dir = MathX.Normalized(toNext / ln - toPrev / lp);
            if (dir == Vector3.Zero) dir = toNext / ln;
            _inHandles[i] = a - dir * lp * ControlLength;
            _outHandles[i] = a + dir * ln * ControlLength;
        }
        if (IsClosed) return;
        // Open ends aim at the neighbour's handle, which bends the end segment gently instead of leaving it straight.
        if (n == 2)
        {
            var d = _anchors[1] - _anchors[0];
            _outHandles[0] = _inHandles[0] = _anchors[0] + d * ControlLength;
            _inHandles[1] = _outHandles[1] = _anchors[1] - d * ControlLength;
            return;
        }
        _outHandles[0] = _inHandles[0] = _anchors[0] + (_inHandles[1] - _anchors[0]) * ControlLength * 2;
        _inHandles[n - 1] = _outHandles[n - 1] = _anchors[n - 1] + (_outHandles[n - 2] - _anchors[n - 1]) * ControlLength * 2;
    }
}
