using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// One of the two cubes: two probes under its edges find the floor and its lane, the air timer fails a long fall, and
/// contacts with the other colour's lane or an obstacle fail the level. Probed once per physics step.
/// </summary>
public sealed class PlayerCube : Behaviour
{
    public const float MaxAirSeconds = 2f;

    public string name = "";
    public TwoCubesGameController? gameController;
    public int ground = Layers.DefaultRaycastLayers;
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
            if (flyTimer > MaxAirSeconds)
            {
                if (rigidBody != null) rigidBody.Constraints = RigidbodyConstraints.FreezeRotationY;
                gameController?.OnLevelFailed();
            }
            else if (rigidBody != null)
                rigidBody.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
            return;
        }
        flyTimer = 0;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (!left || !right) return;
        if (name == "red" && (l.SceneObject.Tag == "green_lane" || r.SceneObject.Tag == "green_lane"))
        {
            Runtime.Log.Write("RED CUBE IN BLUE LANE!!");
            gameController?.OnLevelFailed();
        }
        if (name == "green" && (l.SceneObject.Tag == "red_lane" || r.SceneObject.Tag == "red_lane"))
        {
            gameController?.OnLevelFailed();
            Runtime.Log.Write("GREEN CUBE IN RED LANE!!");
        }
        trail?.SetActive(true);
    }

    bool Cast(Transform? from, out RaycastHit hit)
    {
        hit = default;
        return from != null && Runtime.Physics.Raycast(from.Position, -System.Numerics.Vector3.UnitY, out hit, distToGround + 0.5f, ground);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.SceneObject.Tag;
        if (name == "red" && tag == "green_lane")
        {
            Runtime.Log.Write("OUT!!");
            gameController?.OnLevelFailed();
        }
        else if (name == "green" && tag == "red_lane")
        {
            gameController?.OnLevelFailed();
            Runtime.Log.Write("OUT!!");
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag != "obstacle") return;
        Runtime.Log.Write("OUT!!");
        gameController?.OnLevelFailed();
    }
}
