using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>A shape that takes part in contacts and ray casts. A trigger reports overlaps without pushing back.</summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The body that moves this collider: on its own object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => SceneObject.GetBehaviourInParent<Rigidbody>();

    /// <summary>The physics system rebuilds the shape when size, trigger flag or body change.</summary>
    protected void ShapeChanged() => Changed?.Invoke(this);
    internal event Action<Collider>? Changed;
}

/// <summary>A physical contact as one of its two objects sees it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider; OtherCollider = otherCollider; Contacts = contacts; RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    /// <summary>This object's own collider.</summary>
    public Collider OtherCollider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public Vector3 RelativeVelocity { get; }
    public ContactPoint GetContact(int i) => Contacts[i];
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
