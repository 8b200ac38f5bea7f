using System.Numerics;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Keeps a camera rig behind and above a runner, looking ahead along the track, easing after it so steps of the
/// physics do not shake the view. The rig turns only about the vertical axis with the runner's heading.
/// </summary>
public sealed class RunnerCamera : Behaviour
{
    public Transform? target;
    /// <summary>Rig position in the target's heading frame.</summary>
    public Vector3 offset = new(0, 8, -11);
    /// <summary>The point looked at, in the target's heading frame.</summary>
    public Vector3 lookAhead = new(0, 0, 9);
    public float smoothTime = 0.12f;
    /// <summary>The rig stops following past this z, so a runner thrown far is watched arriving rather than chased.</summary>
    public float maxZ = float.PositiveInfinity;
    Vector3 _velocity;
    bool _placed, _held;

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    public void Snap() { _placed = false; Follow(0); }

    void Follow(float dt)
    {
        if (target == null || target.SceneObject.IsDestroyed || _held) return;
        var f = target.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var at = target.Position;
        // Past the limit the camera stays where it was and watches the runner go.
        if (at.Z > maxZ && _placed) { _held = true; return; }
        var goal = at + Vector3.Transform(offset, heading);
        Transform.Position = _placed && dt > 0 ? MathX.SmoothDamp(Transform.Position, goal, ref _velocity, smoothTime, dt) : goal;
        _placed = true;
        var look = at + Vector3.Transform(lookAhead, heading);
        Transform.LookAt(look);
    }
}
