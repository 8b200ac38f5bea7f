/*
 * Builds vertex, normal, texture-coordinate and index lists in code, hands them to Mesh.Set, and
 * attaches finished meshes to scene objects. The Unit properties go through one locked cache and
 * return a shared instance, while the builder methods make a new mesh per call. The solids are
 * marked Closed, which lets RaylibRenderer cull their inner faces, so the triangles within one
 * solid must wind alike. Round shapes also call themselves with fewer slices to fill LowDetail,
 * the chain the renderer walks when a mesh is small on screen.
 */
using System.Numerics;

namespace Platform;

/// <summary>Meshes built from code, centred on the origin, normals pointing out. Models are made of these.</summary>
public static class Primitives
{
    /// <summary>
    /// Guarded by locking the dictionary itself. The key alone identifies a mesh, so two shapes
    /// sharing a key would both get whichever was built first.
    /// </summary>
    static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>Shared unit meshes; never modify a cached mesh, build a fresh one instead.</summary>
    public static Mesh UnitCube => Cached("cube", () => Box(Vector3.One));
    public static Mesh UnitSphere => Cached("sphere", () => Sphere(0.5f, 24, 16));
    public static Mesh UnitCylinder => Cached("cylinder", () => Cylinder(0.5f, 1f, 24));
    public static Mesh UnitPlane => Cached("plane", () => Plane(1f, 1f));

    static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            // Building inside the lock means threads racing for the same first use still end up
            // with one instance.
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        // Adds one face with its own four vertices, because corners shared between faces could not
        // carry a flat normal for each. For every call below, u cross w is minus the normal;
        // breaking that would make one face wind against the other five.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            // Multiplying by h componentwise picks the half size along each axis. With size (2, 4,
            // 6), the +X face has c = (1, 0, 0), du = (0, 0, 3), dw = (0, 2, 0) and first corner
            // (1, -2, -3).
            var c = normal * h;
            var du = u * h; var dw = w * h;
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { Name = "Box" };
        m.Set(v.ToArray(), idx.ToArray(), uv.ToArray(), n.ToArray());
        m.Closed = true;
        return m;
    }

    /// <summary>A flat rectangle in the x-z plane facing up.</summary>
    public static Mesh Plane(float width, float depth, int tilesX = 1, int tilesZ = 1)
    {
        var m = new Mesh { Name = "Plane" };
        float hx = width / 2, hz = depth / 2;
        // Tile counts only scale the texture coordinates; the mesh stays two triangles. Closed is
        // not set here, so the renderer culls neither side.
        m.Set(
            [new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(-hx, 0, hz)],
            [0, 2, 1, 0, 3, 2],
            [new(0, tilesZ), new(tilesX, tilesZ), new(tilesX, 0), new(0, 0)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        return m;
    }

    public static Mesh Sphere(float radius, int slices = 24, int stacks = 16)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            // The inclusive bound repeats the first column at the seam, so u can reach 1 there
            // instead of running back to 0. The default 24 by 16 gives 25 × 17 = 425 vertices.
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * radius); n.Add(d); uv.Add(new((float)j / slices, (float)i / stacks));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                // a and b are the same column in neighbouring rows. At the poles a whole row falls
                // on one point, so one triangle of each quad there has practically no area.
                int a = i * row + j, b = a + row;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        var m = new Mesh { Name = "Sphere" };
        m.Set(v.ToArray(), idx.ToArray(), uv.ToArray(), n.ToArray());
        m.Closed = true;
        // The defaults chain 24×16 to 10×7 to 6×4 and stop. The strict comparisons make each step
        // coarser, which ends the recursion.
        if (slices > 10 && stacks > 7) m.LowDetail = Sphere(radius, 10, 7);
        else if (slices > 6 && stacks > 4) m.LowDetail = Sphere(radius, 6, 4);
        return m;
    }

    /// <summary>An upright cylinder (or a cone when the radii differ) with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24, float? topRadius = null)
    {
        float rt = topRadius ?? radius, h = height / 2;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        // Tilts the side normals to match the taper: a cone of radius 0.5 and height 1 gives 0.5,
        // so the normal leans upward by 0.5 for each 1 outward. Equal radii give 0.
        float slope = (radius - rt) / height;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2 * MathF.PI * j / slices;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            var normal = Vector3.Normalize(new Vector3(d.X, slope, d.Z));
            v.Add(d * radius + new Vector3(0, -h, 0)); n.Add(normal); uv.Add(new((float)j / slices, 1));
            v.Add(d * rt + new Vector3(0, h, 0)); n.Add(normal); uv.Add(new((float)j / slices, 0));
        }
        for (int j = 0; j < slices; j++)
        {
            // Side vertices come in pairs, bottom at even indices and top at odd, so column j
            // starts at 2j.
            int a = j * 2;
            idx.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        void Cap(float y, float r, Vector3 normal)
        {
            // A cone's top has no disc to fill; its side triangles already meet at the apex.
            if (r <= 0) return;
            // Caps get fresh vertices because their normals differ from the side's. c is the
            // centre and the rim follows from c + 1, with its first point repeated at the end.
            int c = v.Count;
            v.Add(new(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                v.Add(new(MathF.Cos(th) * r, y, MathF.Sin(th) * r)); n.Add(normal);
                uv.Add(new(0.5f + MathF.Cos(th) / 2, 0.5f + MathF.Sin(th) / 2));
            }
            // Both caps wind toward their normals, as the side does, so the whole cylinder winds one way.
            bool up = normal.Y > 0;
            for (int j = 0; j < slices; j++) idx.AddRange(up ? [c, c + 2 + j, c + 1 + j] : [c, c + 1 + j, c + 2 + j]);
        }
        Cap(-h, radius, -Vector3.UnitY);
        Cap(h, rt, Vector3.UnitY);
        var m = new Mesh { Name = "Cylinder" };
        m.Set(v.ToArray(), idx.ToArray(), uv.ToArray(), n.ToArray());
        m.Closed = true;
        // Passes topRadius on so that the coarser versions keep the taper.
        if (slices > 10) m.LowDetail = Cylinder(radius, height, 10, topRadius);
        else if (slices > 6) m.LowDetail = Cylinder(radius, height, 6, topRadius);
        return m;
    }

    public static Mesh Cone(float radius, float height, int slices = 24) => Cylinder(radius, height, slices, 0f);

    /// <summary>An upright capsule of total <paramref name="height"/> (caps included).</summary>
    public static Mesh Capsule(float radius, float height, int slices = 20, int capStacks = 8)
    {
        // Half the length of the straight band. Radius 0.5 and height 2 give 0.5; a height below
        // twice the radius gives 0, leaving a sphere taller than the height asked for.
        float half = MathF.Max(0, height / 2 - radius);
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        // The equator row is made twice, once per hemisphere. With 8 cap stacks there are 18 rows,
        // and rows 8 and 9 both use k = 8 but sit at +half and -half.
        int rows = capStacks * 2 + 2;
        for (int i = 0; i < rows; i++)
        {
            // Upper hemisphere rows, then lower ones; the band between them is the cylinder.
            bool upper = i <= capStacks;
            int k = upper ? i : i - 1;
            float phi = MathF.PI * k / (capStacks * 2);
            float yOff = upper ? half : -half;
            for (int j = 0; j <= slices; j++)
            {
                float th = 2 * MathF.PI * j / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * radius + new Vector3(0, yOff, 0)); n.Add(d); uv.Add(new((float)j / slices, (float)i / (rows - 1)));
            }
        }
        int row = slices + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * row + j, b = a + row;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        var m = new Mesh { Name = "Capsule" };
        m.Set(v.ToArray(), idx.ToArray(), uv.ToArray(), n.ToArray());
        m.Closed = true;
        if (slices > 10 && capStacks > 3) m.LowDetail = Capsule(radius, height, 10, 3);
        else if (slices > 6 && capStacks > 2) m.LowDetail = Capsule(radius, height, 6, 2);
        return m;
    }

    /// <summary>Adds a child that draws <paramref name="mesh"/>; the usual way models are assembled.</summary>
    public static SceneObject AddPart(this SceneObject parent, string name, Mesh mesh, Material material,
        Vector3 localPosition, Vector3? scale = null, Vector3? euler = null)
    {
        var part = SceneObject.Create(name, parent);
        // At takes the rotation before the scale, the reverse of this method's own parameter
        // order.
        part.At(localPosition, euler, scale);
        var r = part.AddBehaviour<MeshRenderer>();
        // The mesh is assigned by reference, so parts given the same unit mesh share it; vary size
        // through scale and colour through the material.
        r.Mesh = mesh; r.Material = material;
        return part;
    }
}
