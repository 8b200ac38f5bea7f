using System.Numerics;

namespace Platform;

/// <summary>
/// Generated meshes shared by their parameters: a scene rebuilt every level gets the same instances back, so neither
/// the building nor the GPU upload is paid again. A shared mesh must not be changed by its users.
/// </summary>
public static class SharedMeshes
{
    /// <summary>Past this many kinds the cache starts afresh; meshes still in use live on with their users.</summary>
    public const int Capacity = 1024;

    static readonly Dictionary<(string Kind, Vector4 A, float B), Mesh> Cache = new();

    public static int Count { get { lock (Cache) return Cache.Count; } }

    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3) =>
        Get(("RoundedBox", new Vector4(size, radius), segments), () => MeshBuilders.RoundedBox(size, radius, segments));

    public static Mesh Box(Vector3 size) => Get(("Box", new Vector4(size, 0), 0), () => Primitives.Box(size));

    public static Mesh Plane(float width, float depth, int tilesX = 1, int tilesZ = 1) =>
        Get(("Plane", new Vector4(width, depth, tilesX, tilesZ), 0), () => Primitives.Plane(width, depth, tilesX, tilesZ));

    public static Mesh Sphere(float radius, int slices = 24, int stacks = 16) =>
        Get(("Sphere", new Vector4(radius, slices, stacks, 0), 0), () => Primitives.Sphere(radius, slices, stacks));

    public static Mesh Cylinder(float radius, float height, int slices = 24) =>
        Get(("Cylinder", new Vector4(radius, height, slices, 0), 0), () => Primitives.Cylinder(radius, height, slices));

    public static Mesh Cone(float radius, float height, int slices = 24) =>
        Get(("Cone", new Vector4(radius, height, slices, 0), 0), () => Primitives.Cone(radius, height, slices));

    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 14) =>
        Get(("Torus", new Vector4(majorRadius, minorRadius, majorSegments, minorSegments), 0), () => MeshBuilders.Torus(majorRadius, minorRadius, majorSegments, minorSegments));

    public static Mesh Ring(float innerRadius, float outerRadius, float height = 0f, int segments = 40) =>
        Get(("Ring", new Vector4(innerRadius, outerRadius, height, segments), 0), () => MeshBuilders.Ring(innerRadius, outerRadius, height, segments));

    static Mesh Get((string, Vector4, float) key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var mesh)) return mesh;
            if (Cache.Count >= Capacity) Cache.Clear();
            return Cache[key] = make();
        }
    }
}
