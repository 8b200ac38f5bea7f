using System.Numerics;

namespace Platform;

/// <summary>
/// Generated meshes for the toy look beyond the basic primitives: rounded boxes, rings, gems, ramps, and a way to merge
/// parts into one mesh. All are centred on the origin unless stated, with outward normals, and every triangle is wound so
/// that the cross product of its edges points the way its normals do.
/// </summary>
public static class MeshBuilders
{
    /// <summary>A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side); <paramref name="segments"/> steps per rounded edge.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        segments = Math.Max(1, segments);
        var h = size / 2;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var b = new Builder();
        var inner = h - new Vector3(r);
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            float hu = Vector3.Dot(Abs(u), h), hw = Vector3.Dot(Abs(w), h), hn = Vector3.Dot(Abs(n), h);
            var cu = AxisStops(hu, r, segments); var cw = AxisStops(hw, r, segments);
            int start = b.Count;
            for (int j = 0; j < cw.Length; j++)
                for (int i = 0; i < cu.Length; i++)
                {
                    var p = n * hn + u * cu[i] + w * cw[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var normal = r > 0 && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var pos = r > 0 ? core + normal * r : p;
                    b.Vertex(pos, normal, new Vector2((cu[i] + hu) / (2 * hu), 1 - (cw[j] + hw) / (2 * hw)));
                }
            int row = cu.Length;
            for (int j = 0; j + 1 < cw.Length; j++)
                for (int i = 0; i + 1 < cu.Length; i++)
                {
                    int a = start + j * row + i;
                    b.Quad(a, a + 1, a + row + 1, a + row);
                }
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var mesh = b.Build("RoundedBox", closed: true);
        // Far off, one step per edge reads as rounded; further still, a plain box.
        if (r > 0) mesh.LowDetail = segments > 1 ? RoundedBox(size, radius, 1) : RoundedBox(size, 0f);
        return mesh;
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Grid stops along one face axis: dense across the rounded bands, one span over the flat middle.</summary>
    static float[] AxisStops(float half, float r, int segments)
    {
        if (r <= 0) return [-half, half];
        var stops = new List<float>();
        for (int k = 0; k <= segments; k++) stops.Add(-half + r * k / segments);
        for (int k = 0; k <= segments; k++)
        {
            float s = half - r + r * k / segments;
            if (s > stops[^1] + 1e-6f) stops.Add(s);
        }
        return stops.ToArray();
    }

    /// <summary>A doughnut lying in the x-z plane around the y axis.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 14)
    {
        majorSegments = Math.Max(3, majorSegments); minorSegments = Math.Max(3, minorSegments);
        var b = new Builder();
        for (int i = 0; i <= majorSegments; i++)
        {
            float th = 2 * MathF.PI * i / majorSegments;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            for (int j = 0; j <= minorSegments; j++)
            {
                float ph = 2 * MathF.PI * j / minorSegments;
                var n = dir * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.Vertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        int row = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
            for (int j = 0; j < minorSegments; j++)
            {
                int a = i * row + j;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        var mesh = b.Build("Torus", closed: true);
        if (majorSegments > 12 && minorSegments > 8) mesh.LowDetail = Torus(majorRadius, minorRadius, 12, 8);
        return mesh;
    }

    /// <summary>A flat ring (a washer) in the x-z plane, <paramref name="height"/> thick and centred on y = 0; with no
    /// height it is a single annulus facing up, for markers painted on the ground.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, float height = 0f, int segments = 40)
    {
        segments = Math.Max(3, segments);
        if (innerRadius > outerRadius) (innerRadius, outerRadius) = (outerRadius, innerRadius);
        float hy = MathF.Max(0, height) / 2;
        var b = new Builder();
        void Band(Func<Vector3, Vector3> posA, Func<Vector3, Vector3> posB, Func<Vector3, Vector3> normal, float vA, float vB)
        {
            int start = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                float th = 2 * MathF.PI * i / segments;
                var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                float u = (float)i / segments;
                b.Vertex(posA(d), normal(d), new Vector2(u, vA));
                b.Vertex(posB(d), normal(d), new Vector2(u, vB));
            }
            for (int i = 0; i < segments; i++)
            {
                int a = start + i * 2;
                b.Quad(a, a + 1, a + 3, a + 2);
            }
        }
        var up = new Vector3(0, hy, 0);
        Band(d => d * innerRadius + up, d => d * outerRadius + up, _ => Vector3.UnitY, 0, 1);
        if (hy > 0)
        {
            Band(d => d * innerRadius - up, d => d * outerRadius - up, _ => -Vector3.UnitY, 0, 1);
            Band(d => d * outerRadius - up, d => d * outerRadius + up, d => d, 0, 1);
            if (innerRadius > 0) Band(d => d * innerRadius - up, d => d * innerRadius + up, d => -d, 0, 1);
        }
        return b.Build("Ring");
    }

    /// <summary>A cut gem standing on its point: a flat table on top, a crown down to the girdle at y = 0.3 × height
    /// below the top, and a pavilion down to the point. Facets are flat shaded so they catch the light one by one.
    /// Spans y from −height/2 to +height/2.</summary>
    public static Mesh Gem(float radius, float height, int facets = 8)
    {
        facets = Math.Max(3, facets);
        float top = height / 2, bottom = -height / 2;
        float girdleY = top - height * 0.3f;
        float tableR = radius * 0.55f;
        var b = new Builder();
        Vector3 Table(int i) => Polar(tableR, i + 0.5f, facets, top);
        Vector3 Girdle(int i) => Polar(radius, i, facets, girdleY);
        var centreTop = new Vector3(0, top, 0);
        var tip = new Vector3(0, bottom, 0);
        for (int i = 0; i < facets; i++)
        {
            int n = (i + 1) % facets;
            b.FlatTri(centreTop, Table(i), Table(n), Vector3.Zero);
            b.FlatTri(Table(i), Girdle(n), Table(n), Vector3.Zero);
            b.FlatTri(Girdle(i), Girdle(n), Table(i), Vector3.Zero);
            b.FlatTri(Girdle(i), tip, Girdle(n), Vector3.Zero);
        }
        return b.Build("Gem", closed: true);
    }

    static Vector3 Polar(float r, float step, int count, float y)
    {
        float th = 2 * MathF.PI * step / count;
        return new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r);
    }

    /// <summary>A ramp filling a box of <paramref name="size"/>: low edge along −z at the bottom, rising to the full height at +z.</summary>
    public static Mesh Wedge(Vector3 size)
    {
        var h = size / 2;
        var b = new Builder();
        var p0 = new Vector3(-h.X, -h.Y, -h.Z); var p1 = new Vector3(h.X, -h.Y, -h.Z);
        var p2 = new Vector3(h.X, -h.Y, h.Z); var p3 = new Vector3(-h.X, -h.Y, h.Z);
        var p4 = new Vector3(-h.X, h.Y, h.Z); var p5 = new Vector3(h.X, h.Y, h.Z);
        var c = new Vector3(0, -h.Y / 3, h.Z / 3);
        b.FlatQuad(p0, p1, p2, p3, c);
        b.FlatQuad(p3, p2, p5, p4, c);
        b.FlatQuad(p0, p1, p5, p4, c);
        b.FlatTri(p0, p3, p4, c);
        b.FlatTri(p1, p2, p5, c);
        return b.Build("Wedge", closed: true);
    }

    /// <summary>One mesh from several, each placed by its matrix (p_world = p_local × M); many small parts drawn as one.</summary>
    public static Mesh Combine(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Combined")
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        List<Color>? colors = null;
        foreach (var (mesh, m) in parts)
        {
            int start = v.Count;
            Matrix4x4.Invert(m, out var inv);
            var normalM = Matrix4x4.Transpose(inv);
            bool flip = m.GetDeterminant() < 0;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(mesh.Vertices[i], m));
                n.Add(MathX.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalM)));
                uv.Add(mesh.UVs[i]);
            }
            if (mesh.Colors != null || colors != null)
            {
                colors ??= Enumerable.Repeat(Color.White, start).ToList();
                if (mesh.Colors != null) colors.AddRange(mesh.Colors); else colors.AddRange(Enumerable.Repeat(Color.White, mesh.Vertices.Length));
            }
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                // A mirroring matrix reverses the winding; swap two corners to keep it.
                idx.Add(start + src[t]);
                idx.Add(start + src[flip ? t + 2 : t + 1]);
                idx.Add(start + src[flip ? t + 1 : t + 2]);
            }
        }
        var result = new Mesh { Name = name };
        result.Set(v.ToArray(), idx.ToArray(), uv.ToArray(), n.ToArray(), colors?.ToArray());
        return result;
    }

    /// <summary>Collects vertices and triangles; every triangle is wound to agree with its vertices' normals.</summary>
    sealed class Builder
    {
        readonly List<Vector3> _v = new(), _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<int> _idx = new();
        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); return _v.Count - 1; }

        public void Tri(int a, int b, int c)
        {
            var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _idx.Add(a); _idx.Add(b); _idx.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>A triangle with its own face normal, pointed away from <paramref name="inside"/>.</summary>
        public void FlatTri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) return;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, (a + b + c) / 3 - inside) < 0) n = -n;
            var uvs = PlanarUV(n, a, b, c);
            int i = Vertex(a, n, uvs[0]), j = Vertex(b, n, uvs[1]), k = Vertex(c, n, uvs[2]);
            Tri(i, j, k);
        }

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
        {
            FlatTri(a, b, c, inside);
            FlatTri(a, c, d, inside);
        }

        static Vector2[] PlanarUV(Vector3 n, params Vector3[] ps)
        {
            var a = MathF.Abs(n.X) > 0.9f ? Vector3.UnitY : Vector3.UnitX;
            var u = Vector3.Normalize(Vector3.Cross(n, a)); var w = Vector3.Cross(n, u);
            return ps.Select(p => new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, w))).ToArray();
        }

        public Mesh Build(string name, bool closed = false)
        {
            var m = new Mesh { Name = name };
            m.Set(_v.ToArray(), _idx.ToArray(), _uv.ToArray(), _n.ToArray());
            m.Closed = closed;
            return m;
        }
    }
}
