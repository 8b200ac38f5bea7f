using System.Buffers;
using System.Numerics;

namespace Platform;

/// <summary>
/// A <see cref="BezierPath"/> sampled into evenly spaced vertices: what cars drive, roads are meshed along and queries
/// walk. The spacing is adjusted a little so the vertices split the whole length into equal steps. World space; immutable.
/// </summary>
public sealed class VertexPath
{
    public const float DefaultSpacing = 0.5f;
    /// <summary>Curve samples taken per vertex step when measuring the curve.</summary>
    const int SamplesPerStep = 10;

    readonly Polyline _line;
    readonly Vector3[] _rights, _ups;
    readonly float[] _times;

    public VertexPath(BezierPath path, float spacing = DefaultSpacing)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(spacing > 0) || float.IsInfinity(spacing)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The vertex spacing must be a positive number.");
        Bezier = path;
        RequestedSpacing = spacing;
        _line = new Polyline(EvenlySpaced(path, spacing, out float used), path.IsClosed);
        Spacing = used;
        int n = _line.Count;
        _rights = new Vector3[n];
        _ups = new Vector3[n];
        _times = new float[n];
        var right = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var t = _line.Tangents[i];
            var r = MathX.Normalized(Vector3.Cross(Vector3.UnitY, t));
            // A vertical stretch has no sideways direction of its own; keep the last one.
            if (r != Vector3.Zero) right = r;
            _rights[i] = right;
            _ups[i] = MathX.Normalized(Vector3.Cross(t, right)) is var u && u != Vector3.Zero ? u : Vector3.UnitY;
            _times[i] = _line.Length > 0 ? _line.CumulativeLengths[i] / _line.Length : 0;
        }
    }

    public BezierPath Bezier { get; }
    public float RequestedSpacing { get; }
    /// <summary>The spacing actually used: the whole length divided into equal steps near <see cref="RequestedSpacing"/>.</summary>
    public float Spacing { get; }
    public bool IsClosed => _line.IsClosed;
    public IReadOnlyList<Vector3> Vertices => _line.Points;
    public int NumPoints => _line.Count;
    public int Count => _line.Count;
    /// <summary>Length of the vertex polyline (for a closed path, including the step back to the first vertex).</summary>
    public float Length => _line.Length;
    public IReadOnlyList<float> CumulativeLengthAtEachVertex => _line.CumulativeLengths;
    /// <summary>Each vertex's distance along the path as a fraction of <see cref="Length"/>.</summary>
    public IReadOnlyList<float> Times => _times;
    /// <summary>Unit direction of travel at each vertex.</summary>
    public IReadOnlyList<Vector3> Tangents => _line.Tangents;
    /// <summary>Unit vector to the right of travel at each vertex, always horizontal.</summary>
    public IReadOnlyList<Vector3> RightVectors => _rights;
    /// <summary>Unit vector at right angles to travel and <see cref="RightVectors"/>: tilts with slopes.</summary>
    public IReadOnlyList<Vector3> UpVectors => _ups;
    public Polyline Polyline => _line;

    public Vector3 GetPoint(int index) => _line.Points[index];

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        _line.PointAtDistance(distance, end);

    /// <summary>The point at <paramref name="t"/> of the way along: 0 the start, 1 the end.</summary>
    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        _line.PointAtDistance(t * Length, end);

    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        _line.DirectionAtDistance(distance, end);

    public Vector3 GetDirection(float t, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        _line.DirectionAtDistance(t * Length, end);

    /// <summary>Facing the direction of travel, upright.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Stop) =>
        Rotations.LookRotation(GetDirectionAtDistance(distance, end), Vector3.UnitY);

    public float GetClosestDistanceAlongPath(Vector3 point) => _line.ClosestDistance(point);

    public float GetClosestTimeOnPath(Vector3 point) => Length > 0 ? _line.ClosestDistance(point) / Length : 0;

    public Vector3 GetClosestPointOnPath(Vector3 point) => _line.PointAtDistance(_line.ClosestDistance(point));

    /// <summary>Measures the curve finely, then places vertices at equal arc-length steps along it: two linear passes.
    /// The fine samples live in pooled arrays, since long roads are rebuilt at every drawn point.</summary>
    static List<Vector3> EvenlySpaced(BezierPath path, float spacing, out float used)
    {
        int segs = path.NumSegments;
        var steps = ArrayPool<int>.Shared.Rent(Math.Max(1, segs));
        int total = 1;
        for (int s = 0; s < segs; s++)
        {
            var (a, b, c, d) = path.GetPointsInSegment(s);
            float net = Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, d);
            float estimate = (Vector3.Distance(a, d) + net) / 2;
            steps[s] = Math.Max(1, (int)MathF.Min(MathF.Ceiling(estimate / spacing * SamplesPerStep), 1 << 20));
            total += steps[s];
        }
        var fine = ArrayPool<Vector3>.Shared.Rent(total);
        var cumulative = ArrayPool<float>.Shared.Rent(total);
        try
        {
            int m = 0;
            fine[m] = path.Anchors[0];
            cumulative[m++] = 0;
            double run = 0;
            for (int s = 0; s < segs; s++)
            {
                var (a, b, c, d) = path.GetPointsInSegment(s);
                var prev = a;
                for (int k = 1; k <= steps[s]; k++)
                {
                    var p = k == steps[s] ? d : BezierPath.EvaluateCubic(a, b, c, d, k / (float)steps[s]);
                    run += Vector3.Distance(prev, p);
                    fine[m] = p;
                    cumulative[m++] = (float)run;
                    prev = p;
                }
            }
            float length = (float)run;
            int count = Math.Max(1, (int)MathF.Round(length / spacing));
            used = length > 0 ? length / count : spacing;
            var result = new List<Vector3>(count + 1) { fine[0] };
            if (length <= 0) return result;
            int j = 0;
            // A closed path's last step ends on its first vertex, which is already there.
            int last = path.IsClosed ? count - 1 : count;
            for (int v = 1; v <= last; v++)
            {
                if (v == count) { result.Add(fine[m - 1]); break; }
                float target = v * used;
                while (j < m - 2 && cumulative[j + 1] < target) j++;
                float a = cumulative[j], b = cumulative[j + 1];
                result.Add(Vector3.Lerp(fine[j], fine[j + 1], b > a ? (target - a) / (b - a) : 0));
            }
            return result;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(steps);
            ArrayPool<Vector3>.Shared.Return(fine);
            ArrayPool<float>.Shared.Return(cumulative);
        }
    }
}
