using System.Numerics;

namespace Platform;

/// <summary>A physical contact as one of its two objects sees it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider thisCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Collider = collider; ThisCollider = thisCollider; Contacts = contacts; RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    /// <summary>This object's own collider (on a child when the receiver is the body's object).</summary>
    public Collider ThisCollider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>At least one point on enter; none on exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    /// <summary>Velocity of the other body relative to this one just before the step that made the contact.</summary>
    public Vector3 RelativeVelocity { get; }
    public ContactPoint GetContact(int i) => Contacts[i];
}
