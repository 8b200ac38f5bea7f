using Platform;

namespace BallotRoad.Runners;

/// <summary>The vehicle's body: two probes find the ground (a long fall frees it to tumble), and an obstacle drags it down.</summary>
public sealed class Vehicle : Behaviour
{
    public const float ObstacleDrag = 7f;

    public float height = 1f;
    public float distToGround;
    public float flyTimer;
    public Rigidbody? rigidBody;
    public RaycastHit? leftHitInfo;
    public RaycastHit? rightHitInfo;
    public Transform? raycastRightPoint;
    public Transform? raycastLeftPoint;
    public SceneObject? trail;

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
            if (rigidBody == null) return;
            rigidBody.Constraints = flyTimer > 2f
                ? RigidbodyConstraints.FreezeRotationY
                : RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
            return;
        }
        flyTimer = 0;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (!left || !right) return;
        string name = SceneObject.Name;
        if (name == "red" && (l.SceneObject.Tag == "green_lane" || r.SceneObject.Tag == "green_lane")) Runtime.Log.Write("RED CUBE IN BLUE LANE!!");
        if (name == "green" && (l.SceneObject.Tag == "red_lane" || r.SceneObject.Tag == "red_lane")) Runtime.Log.Write("GREEN CUBE IN RED LANE!!");
        trail?.SetActive(true);
    }

    bool Cast(Transform? from, out RaycastHit hit)
    {
        hit = default;
        return from != null && Runtime.Physics.Raycast(from.Position, -System.Numerics.Vector3.UnitY, out hit, distToGround + 0.5f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag == "obstacle" && rigidBody != null) rigidBody.Drag = ObstacleDrag;
    }
}
