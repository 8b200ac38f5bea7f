using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// A runner body with two probes under its left and right edges, checked once per physics step: the cubes and the
/// dasher's vehicle share the probing, the air timer and its body constraints, and differ in what a long fall and a
/// wrong lane do.
/// </summary>
public abstract class TwinGroundProbes : Behaviour
{
    public const float MaxAirSeconds = 2f;

    public float height = 1f;
    public float distToGround;
    public float flyTimer;
    public Rigidbody? rigidBody;
    public RaycastHit? leftHitInfo;
    public RaycastHit? rightHitInfo;
    public Transform? raycastRightPoint;
    public Transform? raycastLeftPoint;
    public SceneObject? trail;

    /// <summary>What the probes see as ground.</summary>
    protected virtual int ProbeMask => Layers.DefaultRaycastLayers;

    protected override void Start()
    {
        if (GetBehaviour<Collider>() is { } c) distToGround = c.Bounds.Size.Y / 2;
        rigidBody = GetBehaviour<Rigidbody>();
        if (rigidBody != null) rigidBody.UseGravity = true;
    }

    protected override void FixedUpdate() => Probe(Time.FixedDeltaTime);

    public void Probe(float dt)
    {
        bool left = Cast(raycastLeftPoint, out var l);
        bool right = Cast(raycastRightPoint, out var r);
        leftHitInfo = left ? l : null;
        rightHitInfo = right ? r : null;
        if (!left && !right)
        {
            trail?.SetActive(false);
            flyTimer += dt;
            bool longFall = flyTimer > MaxAirSeconds;
            if (rigidBody != null)
                rigidBody.Constraints = longFall
                    ? RigidbodyConstraints.FreezeRotationY
                    : RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
            if (longFall) OnLongFall();
            return;
        }
        flyTimer = 0;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (!left || !right) return;
        OnBothProbes(l.SceneObject.Tag, r.SceneObject.Tag);
        trail?.SetActive(true);
    }

    /// <summary>Airborne for longer than <see cref="MaxAirSeconds"/>, called each step it lasts.</summary>
    protected virtual void OnLongFall() { }

    /// <summary>Both probes found ground, tagged as given.</summary>
    protected abstract void OnBothProbes(string leftTag, string rightTag);

    bool Cast(Transform? from, out RaycastHit hit)
    {
        hit = default;
        return from != null && Runtime.Physics.Raycast(from.Position, -System.Numerics.Vector3.UnitY, out hit, distToGround + 0.5f, ProbeMask);
    }
}
