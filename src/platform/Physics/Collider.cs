using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>
/// A shape that takes part in contacts and ray casts. It follows its object's world transform, scale included.
/// Without a <see cref="Rigidbody"/> on its object or above it the shape is static; with one it moves with that body.
/// A trigger reports overlaps (with colliders where at least one side has a body) without pushing back.
/// Colliders that are disabled or on inactive objects do not exist for physics.
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;
    Vector3 _center;
    internal PhysicsWorld? World;
    internal ColliderState? State;
    /// <summary>Assigned on first registration and kept, so contact order does not depend on when a collider was last enabled.</summary>
    internal int Id;

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }

    /// <summary>Switchable at any time; the change takes effect at the next physics step or query.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }

    /// <summary>The enabled body that moves this collider: on its own object or the nearest parent; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody(Transform);

    /// <summary>The shape's box in world space, from the current transform.</summary>
    public Bounds Bounds => ComputeBounds(Transform.WorldMatrix, Transform.LossyScale);

    internal static Rigidbody? FindBody(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>Size, centre, mesh or trigger flag changed: the shape is built again before the next step or query.</summary>
    protected void ShapeChanged() { if (State != null) State.Dirty = true; }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCloned(Behaviour original)
    {
        World = null; State = null; Id = 0;
    }

    /// <summary>Adds the Jitter shapes of this collider, expressed in a body frame that <paramref name="toBody"/> maps the object's local space into.</summary>
    internal abstract void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into);

    internal abstract Bounds ComputeBounds(Matrix4x4 world, Vector3 lossyScale);

    /// <summary>Grows when content the shape is built from changes outside the collider (a mesh).</summary>
    internal virtual int ContentVersion => 0;

    /// <summary>Solid convex shapes give a body its centre of mass and inertia; meshes and triggers do not.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Splits a body-frame matrix into scale, rotation and translation; skew from a parent is dropped.</summary>
    internal static void Split(Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
            translation = m.Translation;
        }
        scale = Vector3.Abs(scale);
    }

    /// <summary>Wraps a shape built at the origin so it sits at <paramref name="offset"/> with <paramref name="rotation"/> in the body frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-7f;
        bool moved = offset.LengthSquared() > 1e-14f;
        if (!turned && !moved) return shape;
        var m = JitterMath.ToJ(Matrix4x4.CreateFromQuaternion(rotation));
        return new TransformedShape(shape, JitterMath.ToJ(offset), m);
    }

    internal const float MinExtent = 1e-4f;
}
