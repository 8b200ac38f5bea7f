using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform;

/// <summary>The triangles of a <see cref="Mesh"/>, for ground and other static scenery. Meshes give a body no mass;
/// a mesh collider on a moving body only collides, it does not weigh.</summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { if (_mesh == value) return; _mesh = value; ShapeChanged(); } }

    internal override int ContentVersion => _mesh?.Version ?? 0;
    internal override bool HasVolume => false;

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (_mesh == null || _mesh.TriangleCount == 0) return;
        var src = _mesh.Vertices;
        var verts = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i], toBody);
        var tm = TriangleMesh.Create<Vector3>(verts, _mesh.Indices, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(tm));
    }

    internal override Bounds ComputeBounds(Matrix4x4 world, Vector3 lossyScale) =>
        _mesh == null ? new Bounds(world.Translation, Vector3.Zero) : Bounds.Transformed(_mesh.BoundsMin, _mesh.BoundsMax, world);
}
