using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Platform;

/// <summary>What the physics world holds for one registered collider: its Jitter shapes and where they hang.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider) { Collider = collider; Transform = collider.Transform; }

    public readonly Collider Collider;
    /// <summary>The collider's transform, held here since every sync reads it.</summary>
    public readonly Transform Transform;
    public int Id => Collider.Id;
    /// <summary>The body whose Jitter body carries the shapes; null for a static collider, which has its own.</summary>
    public BodyState? Body;
    public RigidBody? StaticBody;
    public readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The object's local space mapped into the body frame, as the shapes were last built.</summary>
    public Matrix4x4 Rel;
    public int SeenVersion = int.MinValue;
    public int BuiltContentVersion;
    /// <summary>The trigger flag the shapes were built with; switching it rebuilds them.</summary>
    public bool Trigger;
    public bool Dirty = true;
    public bool Built;
    /// <summary>The rigidbody found above the collider, as it stood at <see cref="OwnerFoundAt"/> of the scenes' structure.</summary>
    public Rigidbody? Owner;
    public int OwnerFoundAt = -1;

    /// <summary>The enabled rigidbody on the collider's object or above it; looked for again only after the scenes'
    /// structure changed (a body added, enabled, disabled or destroyed, an object moved to another parent).</summary>
    public Rigidbody? FindOwner() => FindOwner(SceneStructure.Version);

    /// <summary><see cref="FindOwner()"/> with the structure version already read.</summary>
    public Rigidbody? FindOwner(int structure)
    {
        if (OwnerFoundAt != structure)
        {
            Owner = Collider.FindBody(Transform);
            OwnerFoundAt = structure;
        }
        return Owner;
    }

    public bool Solid => !Trigger && Collider.HasVolume;
}
