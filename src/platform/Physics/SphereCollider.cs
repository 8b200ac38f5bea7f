/*
 * Turns one radius into a ball in body space, which BuildShapes adds to the caller's list, and
 * into a world box from ComputeBounds; a radius that really changes calls ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; under uneven scale the largest axis counts.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A radius is a finite value of 0 or more.");
            if (_radius == value) return;
            _radius = value; ShapeChanged();
        }
    }

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        Split(toBody, out var scale, out _, out _);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5; a radius of 0 ends at MinExtent.
        float r = MathF.Max(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);
        into.Add(Place(new SphereShape(r), Vector3.Transform(Center, toBody), Quaternion.Identity));
    }

    internal override Bounds ComputeBounds(Matrix4x4 world, Vector3 lossyScale)
    {
        // Mirrored axes count by size: scale (-2, 1, 1) with radius 0.5 gives r = 1, a box 2 wide.
        var s = Vector3.Abs(lossyScale);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new Bounds(Vector3.Transform(Center, world), new Vector3(2 * r));
    }
}
