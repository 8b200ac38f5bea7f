using System.Numerics;

namespace Platform;

/// <summary>One point of a contact in world space. <see cref="Normal"/> points from the other collider toward this one
/// (the way this object is pushed); <see cref="Separation"/> is negative while the shapes overlap.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
