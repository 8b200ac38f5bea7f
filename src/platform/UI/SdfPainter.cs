using System.Buffers;
using System.Numerics;

namespace Platform;

/// <summary>
/// Paints shapes given as signed distances into a pixel grid, each edge anti-aliased over one pixel.
/// Shape space: origin at the picture's centre, y up, one unit is half the picture's shorter side.
/// Layers composite front over back in the order they are painted. Taking the picture (<see cref="ToBytes"/>,
/// <see cref="ToTexture"/>) ends the painter.
/// </summary>
public sealed class SdfPainter
{
    // Premultiplied. Pooled: a picture's working buffers are large-object-heap sized, and dozens of pictures painted
    // at start-up would otherwise leave that heap fragmented for the whole session.
    float[]? _rgba;
    readonly float _unitPx;
    // Set when painting waits for the first read of the texture's pixels: the layers asked for, in order.
    readonly List<Action<SdfPainter>>? _layers;

    public SdfPainter(int width, int height) : this(width, height, DeferPainting) { }

    internal SdfPainter(int width, int height, bool deferred)
    {
        Width = width; Height = height;
        _unitPx = MathF.Min(width, height) * 0.5f;
        if (deferred) { _layers = new(); _rgba = []; return; }
        _rgba = ArrayPool<float>.Shared.Rent(width * height * 4);
        Array.Clear(_rgba, 0, width * height * 4);
    }

    /// <summary>
    /// When set, pictures are painted when their pixels are first read rather than when they are made: a run without a
    /// window reads few of them. The pixels are the same either way.
    /// </summary>
    public static bool DeferPainting { get; set; }

    float[] Rgba => _rgba ?? throw new InvalidOperationException("The picture was already taken from this painter.");

    public int Width { get; }
    public int Height { get; }
    /// <summary>One pixel in shape units.</summary>
    public float Pixel => 1f / _unitPx;
    /// <summary>Half the width in shape units (1 for a square picture).</summary>
    public float HalfWidth => Width * 0.5f / _unitPx;
    public float HalfHeight => Height * 0.5f / _unitPx;

    Vector2 PointOf(int x, int y) => new((x + 0.5f - Width * 0.5f) / _unitPx, (Height * 0.5f - (y + 0.5f)) / _unitPx);

    /// <summary>Paints the inside of <paramref name="sdf"/> in a colour; <paramref name="softness"/> widens the edge (in shape units) for glows and shadows.</summary>
    public SdfPainter Fill(Func<Vector2, float> sdf, Color color, float softness = 0)
    {
        var rgba = Rgba;
        if (_layers != null) { _layers.Add(p => p.Fill(sdf, color, softness)); return this; }
        float edge = MathF.Max(Pixel, softness);
        // Rows are independent, so they are painted on several cores with the same result.
        Rows(y =>
        {
            for (int x = 0; x < Width; x++)
            {
                float d = sdf(PointOf(x, y));
                float cover = softness > 0 ? SmoothCover(d, edge) : Math.Clamp(0.5f - d / edge, 0, 1);
                if (cover <= 0) continue;
                float a = cover * color.A;
                int i = (y * Width + x) * 4;
                float keep = 1 - a;
                rgba[i] = color.R * a + rgba[i] * keep;
                rgba[i + 1] = color.G * a + rgba[i + 1] * keep;
                rgba[i + 2] = color.B * a + rgba[i + 2] * keep;
                rgba[i + 3] = a + rgba[i + 3] * keep;
            }
        });
        return this;
    }

    /// <summary>Runs <paramref name="row"/> for every row; a small picture stays on the calling thread.</summary>
    void Rows(Action<int> row)
    {
        if (Width * Height < 64 * 64) { for (int y = 0; y < Height; y++) row(y); return; }
        Parallel.For(0, Height, row);
    }

    static float SmoothCover(float d, float edge)
    {
        float t = Math.Clamp(0.5f - d / edge, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Paints an outline of <paramref name="width"/> shape units around the shape, then the shape itself.</summary>
    public SdfPainter FillOutlined(Func<Vector2, float> sdf, Color fill, Color outline, float width) =>
        Fill(p => sdf(p) - width, outline).Fill(sdf, fill);

    /// <summary>Clears the inside of <paramref name="sdf"/> through every layer painted so far.</summary>
    public SdfPainter Cut(Func<Vector2, float> sdf)
    {
        var rgba = Rgba;
        if (_layers != null) { _layers.Add(p => p.Cut(sdf)); return this; }
        Rows(y =>
        {
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - sdf(PointOf(x, y)) / Pixel, 0, 1);
                if (cover <= 0) continue;
                int i = (y * Width + x) * 4;
                float keep = 1 - cover;
                for (int k = 0; k < 4; k++) rgba[i + k] *= keep;
            }
        });
        return this;
    }

    /// <summary>Straight-alpha bytes. Fully transparent pixels take the colour of their nearest painted neighbour,
    /// so filtering at the edges does not fade towards black.</summary>
    public byte[] ToBytes()
    {
        var rgba = Rgba;
        if (_layers != null) { _rgba = null; return Painted(_layers.ToArray()); }
        int n = Width * Height;
        var outp = new byte[n * 4];
        var rgb = ArrayPool<float>.Shared.Rent(n * 3);
        Array.Clear(rgb, 0, n * 3);
        var known = new bool[n];
        for (int p = 0; p < n; p++)
        {
            float a = rgba[p * 4 + 3];
            if (a <= 1e-4f) continue;
            known[p] = true;
            for (int k = 0; k < 3; k++) rgb[p * 3 + k] = rgba[p * 4 + k] / a;
        }
        Bleed(rgb, known);
        for (int p = 0; p < n; p++)
        {
            for (int k = 0; k < 3; k++) outp[p * 4 + k] = ToByte(rgb[p * 3 + k]);
            outp[p * 4 + 3] = ToByte(rgba[p * 4 + 3]);
        }
        ArrayPool<float>.Shared.Return(rgb);
        ArrayPool<float>.Shared.Return(rgba);
        _rgba = null;
        return outp;
    }

    void Bleed(float[] rgb, bool[] known)
    {
        // A few passes of spreading known colours into unknown neighbours cover the filter footprint of every mip level that matters.
        for (int pass = 0; pass < 6; pass++)
        {
            var next = (bool[])known.Clone();
            // A row writes only pixels not yet known and reads only known ones, so rows can run at once.
            int any = 0;
            Rows(y =>
            {
                for (int x = 0; x < Width; x++)
                {
                    int p = y * Width + x;
                    if (known[p]) continue;
                    float r = 0, g = 0, b = 0; int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                            int q = ny * Width + nx;
                            if (!known[q]) continue;
                            r += rgb[q * 3]; g += rgb[q * 3 + 1]; b += rgb[q * 3 + 2]; n++;
                        }
                    if (n == 0) continue;
                    rgb[p * 3] = r / n; rgb[p * 3 + 1] = g / n; rgb[p * 3 + 2] = b / n;
                    next[p] = true;
                    Volatile.Write(ref any, 1);
                }
            });
            Array.Copy(next, known, known.Length);
            if (any == 0) break;
        }
        // Far from any edge only the smallest mip levels look; the mean colour keeps them from darkening.
        float mr = 0, mg = 0, mb = 0; int count = 0;
        for (int p = 0; p < known.Length; p++)
            if (known[p]) { mr += rgb[p * 3]; mg += rgb[p * 3 + 1]; mb += rgb[p * 3 + 2]; count++; }
        if (count == 0) return;
        mr /= count; mg /= count; mb /= count;
        for (int p = 0; p < known.Length; p++)
            if (!known[p]) { rgb[p * 3] = mr; rgb[p * 3 + 1] = mg; rgb[p * 3 + 2] = mb; }
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>A smooth, clamped texture for UI drawing.</summary>
    public Texture2D ToTexture(string name)
    {
        if (_layers == null) return new(Width, Height, ToBytes()) { Name = name, Repeat = false, Smooth = true };
        _ = Rgba;
        var layers = _layers.ToArray();
        _rgba = null;
        return new(Width, Height, () => Painted(layers)) { Name = name, Repeat = false, Smooth = true };
    }

    byte[] Painted(Action<SdfPainter>[] layers)
    {
        var now = new SdfPainter(Width, Height, deferred: false);
        foreach (var layer in layers) layer(now);
        return now.ToBytes();
    }
}
