using System.Numerics;

namespace Platform;

/// <summary>Triangle mesh data on the CPU. The renderer uploads it and uploads again when <see cref="Version"/> grows.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] UVs { get; private set; } = [];
    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get; private set; }
    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; private set; } = [];
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The mesh wholly encloses a volume, so its inner faces are never seen from outside and may be skipped
    /// when drawn opaque. Set by the builders of closed shapes; <see cref="Set"/> clears it.</summary>
    public bool Closed { get; set; }

    int _windingVersion = -1, _winding;

    /// <summary>+1 when every triangle's edges wind toward its normals (cross product of b − a and c − a along them),
    /// −1 when every one winds away, 0 when they disagree or the mesh has no triangles.</summary>
    public int Winding
    {
        get
        {
            if (_windingVersion != Version) { _winding = ComputeWinding(Vertices, Normals, Indices); _windingVersion = Version; }
            return _winding;
        }
    }

    static int ComputeWinding(Vector3[] v, Vector3[] n, int[] idx)
    {
        int sign = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            Vector3 ab = v[b] - v[a], ac = v[c] - v[a];
            var face = Vector3.Cross(ab, ac);
            float edges = MathF.Max(ab.LengthSquared(), ac.LengthSquared());
            // Slivers (the poles of a sphere) carry no area and say nothing.
            if (face.LengthSquared() <= 1e-10f * edges * edges) continue;
            float d = Vector3.Dot(face, n[a] + n[b] + n[c]);
            if (d == 0) continue;
            int s = d > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return 0;
        }
        return sign;
    }

    /// <summary>A coarser stand-in of the same shape, drawn where the mesh covers only a few pixels; null: none.</summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>Replaces the whole mesh. Normals are computed when not given.</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector2[]? uvs = null, Vector3[]? normals = null, Color[]? colors = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Vertices = vertices;
        Indices = indices;
        UVs = uvs ?? new Vector2[vertices.Length];
        Normals = normals ?? ComputeNormals(vertices, indices);
        Colors = colors;
        if (UVs.Length != vertices.Length || Normals.Length != vertices.Length || colors != null && colors.Length != vertices.Length)
            throw new ArgumentException("Every vertex array must have one entry per vertex.");
        Closed = false;
        ComputeBounds();
        Version++;
    }

    void ComputeBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }

    public static Vector3[] ComputeNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            var fn = Vector3.Cross(b - a, c - a);
            n[idx[t]] += fn; n[idx[t + 1]] += fn; n[idx[t + 2]] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.Normalized(n[i]) is var k && k != Vector3.Zero ? k : Vector3.UnitY;
        return n;
    }
}

/// <summary>An RGBA8 picture made on the CPU (generated textures, icons, sprites). The renderer uploads it on use.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel data must hold width × height × 4 bytes.", nameof(rgba));
    }

    /// <summary>A picture painted by <paramref name="paint"/> when its pixels are first read.</summary>
    public Texture2D(int width, int height, Func<byte[]> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        _paint = new Lazy<byte[]>(() =>
        {
            var rgba = paint();
            if (rgba.Length != width * height * 4) throw new InvalidOperationException("Painted pixel data must hold width × height × 4 bytes.");
            return rgba;
        });
    }

    byte[]? _pixels;
    readonly Lazy<byte[]>? _paint;

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row by row from the top, four bytes per pixel.</summary>
    public byte[] Pixels => _pixels ??= _paint!.Value;
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Tells the renderer to upload the pixels again.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>How a surface looks: colour, optional texture with tiling, and whether light and fog act on it.</summary>
public sealed class Material
{
    public Material(Color color, Texture2D? texture = null) { Color = color; Texture = texture; }
    public string Name { get; set; } = "Material";
    public Color Color { get; set; }
    public Texture2D? Texture { get; set; }
    /// <summary>Texture repeats per unit of UV.</summary>
    public System.Numerics.Vector2 Tiling { get; set; } = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 Offset { get; set; }
    /// <summary>False for sky, UI-like and glowing surfaces.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>Extra light the surface gives off, 0 to 1.</summary>
    public float Emission { get; set; }
    public bool Transparent => Color.A < 0.999f;

    public Material Clone() => (Material)MemberwiseClone();
}
