/*
 * Turns a local box into a Jitter shape for contacts and into a world box for bounds, both from
 * the same size and centre. A changed size only marks the shape for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A box of <see cref="Size"/> (local units, scaled by the object) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a finite size.");
            if (_size == value) return;
            _size = value; ShapeChanged();
        }
    }

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        Split(toBody, out var scale, out var rotation, out _);
        // A negative size counts as its absolute value, and a flat side is raised to MinExtent so
        // the shape keeps some thickness on each axis.
        var size = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinExtent));
        into.Add(Place(new BoxShape(JitterMath.ToJ(size)), Vector3.Transform(Center, toBody), rotation));
    }

    internal override Bounds ComputeBounds(Matrix4x4 world, Vector3 lossyScale)
    {
        // The world matrix already carries the scale, so lossyScale is not needed here.
        var h = Vector3.Abs(_size) / 2;
        return Bounds.Transformed(Center - h, Center + h, world);
    }
}
