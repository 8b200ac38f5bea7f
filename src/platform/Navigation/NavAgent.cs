using System.Numerics;

namespace Platform;

/// <summary>
/// Walks its object along paths of a <see cref="NavSurface"/>'s grid. All motion happens in the physics step: each
/// step the agent reads where its object is, plans again when its path was cut by a refresh or the object strayed
/// from it, and then either moves the object (<see cref="updatePosition"/>) or, when the object is driven by another
/// component (<see cref="drivenExternally"/>), only offers <see cref="desiredVelocity"/> and follows the object.
/// Distances are measured across the ground (x and z).
/// </summary>
public sealed class NavAgent : Behaviour
{
    readonly List<Vector3> _corners = new();
    readonly List<float> _suffix = new();
    int _next;
    NavGrid? _grid;
    NavSurface? _resolved;
    int _plannedVersion;
    Vector3 _plannedTarget;
    Vector3 _destination;
    Vector3 _position;
    Vector3 _velocity;
    float _currentSpeed;
    bool _needsPlan;
    bool? _drivenExternally;
    float _speed = 3.5f, _acceleration = 8f, _stoppingDistance, _radius = 0.35f;

    /// <summary>Farther than this off its path segment, the agent plans again from where it is.</summary>
    const float StrayDistance = 0.75f;
    /// <summary>Up to this far from where a full plan aimed, a target in sight of the last corner keeps the path.</summary>
    const float ShortcutDistance = 2f;

    /// <summary>The surface to walk on; when null, the scene's surface (the one under the agent if there are several).</summary>
    public NavSurface? surface { get; set; }

    public float speed { get => _speed; set => _speed = NonNegative(value, nameof(speed)); }
    /// <summary>Units per second squared, for speeding up and braking; 0 changes speed at once.</summary>
    public float acceleration { get => _acceleration; set => _acceleration = NonNegative(value, nameof(acceleration)); }
    /// <summary>The agent halts this far (along the path) before the end of its path.</summary>
    public float stoppingDistance { get => _stoppingDistance; set => _stoppingDistance = NonNegative(value, nameof(stoppingDistance)); }
    /// <summary>The agent's size; its surface's grid keeps the surface's own agent radius clear.</summary>
    public float radius { get => _radius; set => _radius = NonNegative(value, nameof(radius)); }
    /// <summary>Height of the object's origin above the floor when the agent places it.</summary>
    public float baseOffset { get; set; }
    public bool updatePosition { get; set; } = true;
    public bool updateRotation { get; set; }

    /// <summary>
    /// True when another component moves the object by <see cref="desiredVelocity"/>: the agent then never moves it,
    /// so the object is not moved twice. Unless set, it is true when the object or a parent has an
    /// <see cref="INavAgentMover"/>.
    /// </summary>
    public bool drivenExternally
    {
        get => _drivenExternally ?? (IsAttached && SceneObject.GetBehaviourInParent<INavAgentMover>() != null);
        set => _drivenExternally = value;
    }

    public Vector3 destination { get => _destination; set => SetDestination(value); }
    public bool hasPath => _corners.Count >= 2;
    public NavPathStatus pathStatus { get; private set; } = NavPathStatus.Invalid;
    /// <summary>The path's corners, the start first.</summary>
    public IReadOnlyList<Vector3> corners => _corners;
    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath ? _corners[_next] : _position;
    public bool isStopped { get; set; }

    /// <summary>Along the path from the object to its end; 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0;
            Follow();
            return DistanceXZ(_position, _corners[_next]) + _suffix[_next];
        }
    }

    /// <summary>Toward the next corner at <see cref="speed"/>, braking (by <see cref="acceleration"/>) to halt at the
    /// stopping distance; zero when stopped, disabled, without a path or already within the stopping distance.</summary>
    public Vector3 desiredVelocity
    {
        get
        {
            if (!hasPath || isStopped || !IsActiveAndEnabled || _speed <= 0) return Vector3.Zero;
            float s = DesiredSpeed(remainingDistance);
            if (s <= 0) return Vector3.Zero;
            var d = _corners[_next] - _position;
            d.Y = 0;
            float len = d.Length();
            return len > 1e-5f ? d / len * s : Vector3.Zero;
        }
    }

    /// <summary>How fast the object moved over the last step, across the ground.</summary>
    public Vector3 velocity => _velocity;

    /// <summary>Plans a path to <paramref name="target"/>. A target that moved less than a cell since the last plan keeps
    /// the path. False when disabled, without a surface, or when no path could be found from here.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled || !ResolveGrid()) return false;
        var g = _grid!;
        if (hasPath && !_needsPlan && g.Version == _plannedVersion
            && DistanceXZ(target, _plannedTarget) < g.CellSize && MathF.Abs(target.Y - _plannedTarget.Y) < g.Settings.AgentHeight)
            return true;
        if (TryMoveEnd(target)) return true;
        return Plan();
    }

    /// <summary>Halts the agent where it is; the path is kept for <see cref="Resume"/>.</summary>
    public void Stop()
    {
        isStopped = true;
        _velocity = Vector3.Zero;
        _currentSpeed = 0;
    }

    public void Resume() => isStopped = false;

    public void ResetPath()
    {
        _corners.Clear();
        _suffix.Clear();
        _next = 0;
        pathStatus = NavPathStatus.Invalid;
        _needsPlan = false;
    }

    /// <summary>Puts the object at the surface point nearest <paramref name="position"/> and plans again from there.</summary>
    public bool Warp(Vector3 position)
    {
        if (!ResolveGrid() || !_grid!.SamplePosition(position, _grid.SnapDistance, out var onGrid)) return false;
        Transform.Position = onGrid + new Vector3(0, baseOffset, 0);
        _position = Transform.Position;
        _velocity = Vector3.Zero;
        _currentSpeed = 0;
        if (hasPath) Plan();
        return true;
    }

    protected internal override void OnDisable()
    {
        _velocity = Vector3.Zero;
        _currentSpeed = 0;
    }

    protected internal override void FixedUpdate()
    {
        if (!ResolveGrid()) return;
        var last = _position;
        Follow();
        float dt = Time.FixedDeltaTime;
        if (hasPath && NeedsReplan()) Plan();

        if (!MovesItself)
        {
            _velocity = dt > 0 ? Flat(_position - last) / dt : Vector3.Zero;
            return;
        }
        if (!hasPath || isStopped) { _velocity = Vector3.Zero; _currentSpeed = 0; return; }

        float remaining = remainingDistance;
        float want = DesiredSpeed(remaining);
        float before = _currentSpeed;
        _currentSpeed = _acceleration > 0 ? MoveTowards(_currentSpeed, want, _acceleration * dt) : want;
        // The mean of the speeds at both ends of the step: exact under constant acceleration, so the step size does not show.
        float travel = MathF.Min((before + _currentSpeed) / 2 * dt, MathF.Max(0, remaining - _stoppingDistance));
        if (want <= 0) travel = 0;
        var from = _position;
        var to = Walk(travel);
        var motion = Flat(to - from);
        _velocity = dt > 0 ? motion / dt : Vector3.Zero;
        if (travel <= 0) { _currentSpeed = want; return; }

        float y = _grid!.TryGetHeight(to, out float h) ? h + baseOffset : Transform.Position.Y;
        var body = GetBehaviour<Rigidbody>();
        if (body is { IsActiveAndEnabled: true, IsKinematic: false })
            body.Velocity = new Vector3(_velocity.X, body.Velocity.Y, _velocity.Z);
        else
            Transform.Position = new Vector3(to.X, y, to.Z);
        if (updateRotation && motion.LengthSquared() > 1e-10f) Transform.Rotation = Rotations.LookRotation(motion, Vector3.UnitY);
        _position = new Vector3(to.X, y, to.Z);
        Follow();
    }

    // ---- internals ----

    bool MovesItself => updatePosition && !drivenExternally;

    float DesiredSpeed(float remaining)
    {
        float left = remaining - _stoppingDistance;
        if (left <= 1e-3f) return 0;
        return _acceleration > 0 ? MathF.Min(_speed, MathF.Sqrt(2 * _acceleration * left)) : _speed;
    }

    bool ResolveGrid()
    {
        var s = surface ?? _resolved;
        if (s == null || !s.IsActiveAndEnabled)
        {
            s = null;
            var p = Transform.Position;
            var live = NavSurface.Live(Runtime);
            for (int i = 0; i < live.Count; i++)
            {
                var candidate = live[i];
                s ??= candidate;
                if (candidate.IsBaked && candidate.Grid.Area.ContainsXZ(p.X, p.Z)) { s = candidate; break; }
            }
            _resolved = s;
        }
        if (s == null) return false;
        var g = s.Grid;
        if (g != _grid)
        {
            _grid = g;
            if (hasPath) _needsPlan = true;
        }
        return true;
    }

    bool NeedsReplan()
    {
        var g = _grid!;
        if (_needsPlan) return true;
        if (g.Version != _plannedVersion)
        {
            // A partial path may now reach; a complete one only when a change crossed what is left of it.
            if (pathStatus != NavPathStatus.Complete || g.ChangedAlong(_plannedVersion, _corners, _next)) return true;
            _plannedVersion = g.Version;
        }
        if (_next > 0 && DistanceToSegmentXZ(_position, _corners[_next - 1], _corners[_next]) > StrayDistance) return true;
        return false;
    }

    /// <summary>A target that moved a little and is still in sight of the path's last corner only moves the path's
    /// end; a chaser then plans in full about once every couple of units the target runs.</summary>
    bool TryMoveEnd(Vector3 target)
    {
        var g = _grid!;
        if (!hasPath || _needsPlan || pathStatus != NavPathStatus.Complete || g.Version != _plannedVersion) return false;
        if (DistanceXZ(target, _plannedTarget) > ShortcutDistance || !g.TryGetHeight(target, out float h)) return false;
        int last = _corners.Count - 1;
        Follow();
        var anchor = _next >= last ? _position : _corners[last - 1];
        var end = new Vector3(target.X, h, target.Z);
        if (!g.LineOfSight(anchor, end)) return false;
        _corners[last] = end;
        _suffix[last] = 0;
        for (int i = last - 1; i >= 0; i--) _suffix[i] = _suffix[i + 1] + DistanceXZ(_corners[i], _corners[i + 1]);
        return true;
    }

    bool Plan()
    {
        var g = _grid!;
        _position = Transform.Position;
        bool complete = g.FindPath(_position - new Vector3(0, baseOffset, 0), _destination, _corners);
        _needsPlan = false;
        _plannedVersion = g.Version;
        _plannedTarget = _destination;
        pathStatus = complete ? NavPathStatus.Complete : _corners.Count > 0 ? NavPathStatus.Partial : NavPathStatus.Invalid;
        if (_corners.Count == 1) _corners.Add(_corners[0]);
        _suffix.Clear();
        for (int i = 0; i < _corners.Count; i++) _suffix.Add(0);
        for (int i = _corners.Count - 2; i >= 0; i--) _suffix[i] = _suffix[i + 1] + DistanceXZ(_corners[i], _corners[i + 1]);
        // Start on the first corner unless the start had to be moved onto the grid.
        _next = _corners.Count > 0 && DistanceXZ(_position, _corners[0]) > 1e-3f ? 0 : Math.Min(1, _corners.Count - 1);
        Follow();
        return _corners.Count > 0;
    }

    /// <summary>Reads the object's position and moves on past corners it reached or went by.</summary>
    void Follow()
    {
        _position = Transform.Position;
        if (!hasPath) return;
        // An agent that moves itself lands on its corners; a driven object only passes near them.
        float reach = !MovesItself ? (_grid?.CellSize ?? 0.25f) * 0.5f : 1e-4f;
        while (_next < _corners.Count - 1)
        {
            var c = _corners[_next];
            if (DistanceXZ(_position, c) <= reach) { _next++; continue; }
            if (_next > 0)
            {
                var a = _corners[_next - 1];
                var ab = Flat(c - a);
                float len2 = ab.LengthSquared();
                if (len2 > 1e-10f && Vector3.Dot(Flat(_position - a), ab) >= len2) { _next++; continue; }
            }
            break;
        }
    }

    /// <summary>The point <paramref name="distance"/> further along the path; passes corners within one step.</summary>
    Vector3 Walk(float distance)
    {
        var p = _position;
        while (distance > 0 && _next < _corners.Count)
        {
            var c = _corners[_next];
            var d = Flat(c - p);
            float len = d.Length();
            if (len > distance) return p + d / len * distance;
            distance -= len;
            p = new Vector3(c.X, p.Y, c.Z);
            if (_next == _corners.Count - 1) break;
            _next++;
        }
        return p;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static float DistanceXZ(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return MathF.Sqrt(dx * dx + dz * dz); }

    static float DistanceToSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a); var ap = Flat(p - a);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-10f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0, 1) : 0;
        return (ap - ab * t).Length();
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    static float NonNegative(float v, string name) =>
        float.IsFinite(v) && v >= 0 ? v : throw new ArgumentOutOfRangeException(name, v, "A value of 0 or more.");
}
