using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>A path-following agent on the level's <see cref="NavSurface"/>; a character moves by <see cref="desiredVelocity"/>.</summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    public float stoppingDistance;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public float repathSeconds = 0.25f;

    public Vector3 destination { get; private set; }
    public bool isStopped { get; private set; }
    readonly List<Vector3> _corners = new();
    public IReadOnlyList<Vector3> Corners => _corners;
    float _lastPath = -1;
    Vector3 _pathTarget;
    int _gridVersion = -1;
    bool _hasPath;

    NavGrid? Grid => FindObjectOfType<NavSurface>()?.Grid;

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        var g = Grid;
        if (g == null) return false;
        if (_hasPath && Time.Time - _lastPath < repathSeconds && Vector3.Distance(target, _pathTarget) < 0.5f && g.Version == _gridVersion) return true;
        _lastPath = Time.Time;
        _pathTarget = target;
        _gridVersion = g.Version;
        _hasPath = g.FindPath(Transform.Position, target, _corners);
        return _hasPath;
    }

    public float remainingDistance
    {
        get
        {
            if (!_hasPath || _corners.Count == 0) return Vector3.Distance(Flat(Transform.Position), Flat(destination));
            var p = Flat(Transform.Position);
            int k = NextCorner();
            float d = 0;
            for (int i = k; i < _corners.Count; i++) { d += Vector3.Distance(p, Flat(_corners[i])); p = Flat(_corners[i]); }
            return d;
        }
    }

    public Vector3 desiredVelocity
    {
        get
        {
            if (!Enabled || isStopped || speed <= 0 || !_hasPath || _corners.Count == 0) return Vector3.Zero;
            var p = Flat(Transform.Position);
            var next = Flat(_corners[NextCorner()]);
            var d = next - p;
            return d.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(d) * speed;
        }
    }

    int NextCorner()
    {
        var p = Flat(Transform.Position);
        int k = Math.Min(1, _corners.Count - 1);
        while (k < _corners.Count - 1 && Vector3.Distance(p, Flat(_corners[k])) < 0.25f) k++;
        return k;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;
}
