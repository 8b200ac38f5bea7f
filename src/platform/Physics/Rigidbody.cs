using System.Numerics;

namespace BallotRoad.Platform;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>Moves its object by the physics step. Kinematic bodies follow their transform and push others.</summary>
public sealed class Rigidbody : Behaviour
{
    public float Mass = 1f;
    /// <summary>Linear drag per second (0: none).</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    /// <summary>Forces and impulses asked for since the last physics step.</summary>
    internal readonly List<(Vector3 Value, ForceMode Mode)> PendingForces = new();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PendingForces.Add((force, mode));
}
