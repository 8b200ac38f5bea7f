/*
 * Describes a capsule as a radius and a middle line, which Measure derives from the object's scale
 * for both the Jitter shape and the world bounds. Setters reject bad values and mark the shape for
 * rebuilding only on a real change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z), around <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f, _height = 2f;
    int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A height is a finite value of 0 or more.");
            if (_height == value) return;
            _height = value; ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The cast turns negative numbers into very large ones, so one comparison rejects both
            // ends of the range.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "The direction is 0 (x), 1 (y) or 2 (z).");
            if (_direction == value) return;
            _direction = value; ShapeChanged();
        }
    }

    Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    /// <summary>
    /// Expects a scale without negative parts; both callers supply absolute values. The larger
    /// crosswise scale sets the radius, keeping the section round. With radius 0.5, height 2 along
    /// y and scale (1, 3, 2), the radius is 1 and halfLine is 3 - 1 = 2.
    /// </summary>
    void Measure(Vector3 scale, out float radius, out float halfLine)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        radius = _radius * across;
        // Height includes the caps, so the radius comes off each half. A capsule shorter than its
        // two caps stops at 0 and becomes a sphere.
        halfLine = MathF.Max(0, _height * along / 2 - radius);
    }

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        Split(toBody, out var scale, out var rotation, out _);
        Measure(scale, out float radius, out float halfLine);
        // Jitter's capsule lies along its local y axis.
        var toAxis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var shape = new CapsuleShape(MathF.Max(radius, MinExtent), 2 * halfLine);
        // The product applies toAxis first, carrying Jitter's y axis onto the chosen local axis,
        // and then the object's own rotation.
        into.Add(Place(shape, Vector3.Transform(Center, toBody), Quaternion.Normalize(rotation * toAxis)));
    }

    internal override Bounds ComputeBounds(Matrix4x4 world, Vector3 lossyScale)
    {
        Measure(Vector3.Abs(lossyScale), out float radius, out float halfLine);
        var c = Vector3.Transform(Center, world);
        // Normalizing removes the scale the matrix put on the axis; halfLine already includes it,
        // so it would otherwise count twice.
        var axis = MathX.Normalized(Vector3.TransformNormal(Axis, world)) * halfLine;
        var r = new Vector3(radius);
        // Boxes the two ends of the middle line, then grows that by the radius on every side to
        // take in the caps.
        return Bounds.FromMinMax(Vector3.Min(c - axis, c + axis) - r, Vector3.Max(c - axis, c + axis) + r);
    }
}
