using System.Numerics;

namespace Platform;

/// <summary>
/// Moves a transform's world position along a Catmull-Rom curve through points, at a speed that is constant along the
/// curve under linear easing (the curve is sampled, then walked by arc length). It may face a point further along.
/// </summary>
public sealed class PathTween : Tween
{
    readonly Transform _transform;
    readonly PathTweenOptions _options;
    Vector3 _startEuler;

    internal PathTween(Transform transform, IReadOnlyList<Vector3> points, float duration, PathTweenOptions options) : base(transform, duration)
    {
        if (options.Resolution < 1) throw new ArgumentOutOfRangeException(nameof(options), options.Resolution, "A path needs at least one sample per segment.");
        if (!(options.LookAhead >= 0)) throw new ArgumentOutOfRangeException(nameof(options), options.LookAhead, "Look-ahead is a fraction of the path, 0 or more.");
        _transform = transform;
        _options = options;
        Curve = new Polyline(CatmullRom.Sample(points, options.Resolution, options.Closed), options.Closed);
        SetEase(options.Ease);
    }

    /// <summary>The sampled curve the object travels.</summary>
    public Polyline Curve { get; }
    public float Length => Curve.Length;
    public PathTweenOptions Options => _options;

    internal override Transform? Carries => _transform;

    protected override void Begin() => _startEuler = Rotations.ToEuler(BodyCarrier.Rotation(_transform));

    protected override void Apply(float t)
    {
        var end = Curve.IsClosed ? EndOfPathInstruction.Loop : EndOfPathInstruction.Stop;
        float d = t * Curve.Length;
        // Past either end (an overshooting ease) the object waits at that end.
        var pos = t >= 1 && !Curve.IsClosed ? Curve.Points[^1] : Curve.PointAtDistance(d, end);
        BodyCarrier.SetPosition(_transform, pos);
        if (_options.LookAhead > 0) Face(pos, d + _options.LookAhead * Curve.Length);
    }

    void Face(Vector3 pos, float aheadDistance)
    {
        Vector3 ahead;
        if (Curve.IsClosed || aheadDistance <= Curve.Length) ahead = Curve.PointAtDistance(aheadDistance, EndOfPathInstruction.Loop);
        // Past the end the look point runs on along the last direction, so the object keeps its heading as it arrives.
        else ahead = Curve.Points[^1] + Curve.Tangents[^1] * (aheadDistance - Curve.Length);
        var dir = ahead - pos;
        if (dir.LengthSquared() < 1e-10f) return;
        var rotation = Rotations.LookRotation(dir, _options.Up);
        var locks = _options.LockRotation;
        if (locks != AxisLock.None)
        {
            var e = Rotations.ToEuler(rotation);
            if (locks.HasFlag(AxisLock.X)) e.X = _startEuler.X;
            if (locks.HasFlag(AxisLock.Y)) e.Y = _startEuler.Y;
            if (locks.HasFlag(AxisLock.Z)) e.Z = _startEuler.Z;
            rotation = Rotations.Euler(e);
        }
        BodyCarrier.SetRotation(_transform, rotation);
    }
}
