using System.Numerics;

namespace Platform;

/// <summary>
/// Moves its object along a designer's waypoints on a smooth curve (Catmull-Rom through the waypoints) at
/// <see cref="Speed"/> × <see cref="SpeedFactor"/> units per second of game time, optionally facing the way it goes.
/// Waypoints are transforms (<see cref="Waypoints"/>) or, when there are none, plain world points (<see cref="Points"/>);
/// their positions are read when the curve is built: at the first use, or by <see cref="Rebuild"/>.
/// An object with a rigidbody is driven in the physics steps through the body's move targets; setting
/// <see cref="Distance"/> or rewinding puts it there at once.
/// </summary>
public sealed class PathAnimator : Behaviour
{
    public List<Transform> Waypoints = new();
    public List<Vector3> Points = new();
    /// <summary>Units per second along the curve at a speed factor of 1.</summary>
    public float Speed = 5f;
    /// <summary>Multiplies <see cref="Speed"/>; a negative factor drives back toward the start.</summary>
    public float SpeedFactor = 1f;
    /// <summary>Start again from the other end instead of stopping there.</summary>
    public bool Loop;
    /// <summary>Join the last waypoint back to the first.</summary>
    public bool Closed;
    /// <summary>Turn the object to face along the curve as it moves.</summary>
    public bool OrientAlongPath = true;
    public bool PlayOnStart;
    /// <summary>Curve samples per segment between two waypoints.</summary>
    public int Resolution = 10;

    Polyline? _curve;
    float _distance;
    bool _playing;

    /// <summary>Raised when the object arrives at an end of the curve and stops there (never while looping).</summary>
    public event Action? Completed;

    public bool IsPlaying => _playing;
    public float Length => Curve?.Length ?? 0;
    public Polyline? Curve => _curve ??= BuildCurve();

    /// <summary>Seconds from one end to the other at a speed factor of 1; setting it sets <see cref="Speed"/>.</summary>
    public float Duration
    {
        get => Speed > 0 ? Length / Speed : float.PositiveInfinity;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is more than zero seconds.");
            Speed = Length / value;
        }
    }

    /// <summary>Distance travelled along the curve.</summary>
    public float Distance
    {
        get => _distance;
        set { _distance = Math.Clamp(value, 0, Length); Place(); }
    }

    /// <summary>Where along the curve the object is: 0 at the start, 1 at the end. Setting it moves the object there at once.</summary>
    public float NormalizedPosition
    {
        get => Length > 0 ? _distance / Length : 0;
        set => Distance = MathX.Clamp01(value) * Length;
    }

    /// <summary>Back to the start of the curve; playing or paused, it stays as it was.</summary>
    public void Rewind() { _distance = 0; Place(); }

    public void Play() { if (Curve != null) _playing = true; }
    public void Pause() => _playing = false;

    /// <summary>Reads the waypoints again and keeps the object at the same fraction of the new curve.</summary>
    public void Rebuild()
    {
        float at = NormalizedPosition;
        _curve = BuildCurve();
        _distance = at * Length;
        Place();
    }

    protected internal override void Start()
    {
        if (Curve == null) return;
        Place();
        if (PlayOnStart) _playing = true;
    }

    protected internal override void Update()
    {
        if (BodyCarrier.BodyOf(Transform) == null) Advance(Time.DeltaTime, carried: false);
    }

    protected internal override void FixedUpdate()
    {
        if (BodyCarrier.BodyOf(Transform) != null) Advance(Time.FixedDeltaTime, carried: true);
    }

    void Advance(float dt, bool carried)
    {
        if (!_playing || Curve is not { } curve) return;
        float length = curve.Length;
        _distance += Speed * SpeedFactor * dt;
        bool arrived = false;
        if (length <= 0) { _distance = 0; arrived = true; }
        else if (Loop) _distance = curve.Resolve(_distance, EndOfPathInstruction.Loop);
        else if (_distance >= length || _distance <= 0)
        {
            arrived = _distance >= length ? SpeedFactor * Speed > 0 : SpeedFactor * Speed < 0;
            _distance = Math.Clamp(_distance, 0, length);
        }
        Place(carried);
        if (arrived)
        {
            _playing = false;
            Completed?.Invoke();
        }
    }

    void Place(bool carried = false)
    {
        if (Curve is not { } curve) return;
        var end = curve.IsClosed ? EndOfPathInstruction.Loop : EndOfPathInstruction.Stop;
        var pos = curve.PointAtDistance(_distance, end);
        if (carried) BodyCarrier.SetPosition(Transform, pos); else Transform.Position = pos;
        if (OrientAlongPath && curve.Count > 1)
        {
            var rot = Rotations.LookRotation(curve.DirectionAtDistance(_distance, end), Vector3.UnitY);
            if (carried) BodyCarrier.SetRotation(Transform, rot); else Transform.Rotation = rot;
        }
    }

    Polyline? BuildCurve()
    {
        var pts = Waypoints.Count > 0
            ? Waypoints.Where(w => w != null && !w.SceneObject.IsDestroyed).Select(w => w.Position).ToList()
            : Points;
        if (pts.Count == 0) return null;
        return new Polyline(CatmullRom.Sample(pts, Math.Max(1, Resolution), Closed), Closed);
    }
}
