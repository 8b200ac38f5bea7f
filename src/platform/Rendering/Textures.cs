using System.Numerics;

namespace Platform;

/// <summary>Pictures generated in code for surfaces and effects; the same arguments always give the same pixels.</summary>
public static class Textures
{
    static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>A plain white pixel: the texture of untextured surfaces.</summary>
    public static Texture2D White => Cached("white", () => Solid(Color.White, 1));
    /// <summary>A soft round spot fading to clear at the edge: blob shadows, smoke, glows.</summary>
    public static Texture2D SoftDisc => Cached("softdisc", () => RadialGradient(64, 1.6f));
    /// <summary>A softer and wider spot, for the larger shadows of the best quality level.</summary>
    public static Texture2D SofterDisc => Cached("softerdisc", () => RadialGradient(64, 0.9f));

    /// <summary>A soft ball lit from the upper left, for smoke puffs and clouds that should look round.</summary>
    public static Texture2D Puff => Cached("puff", () => ShadedBall(64));

    static Texture2D Cached(string key, Func<Texture2D> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var t)) Cache[key] = t = make();
            return t;
        }
    }

    public static Texture2D Solid(Color color, int size = 4)
    {
        var t = new Texture2D(size, size) { Name = "Solid" };
        Fill(t, (_, _) => color);
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares; tiles seamlessly when cells is even.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        cells = Math.Max(1, cells);
        var t = new Texture2D(size, size) { Name = "Checker" };
        Fill(t, (x, y) => ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        return t;
    }

    /// <summary>Upright stripes (varying along u), <paramref name="count"/> of each colour; <paramref name="horizontal"/> lays
    /// them along u instead (varying along v), <paramref name="diagonal"/> slants them 45°.
    /// <paramref name="fraction"/> is the share of each period taken by colour a.</summary>
    public static Texture2D Stripes(int size, int count, Color a, Color b, bool diagonal = false, float fraction = 0.5f, bool horizontal = false)
    {
        count = Math.Max(1, count);
        var t = new Texture2D(size, size) { Name = "Stripes" };
        Fill(t, (x, y) =>
        {
            float s = diagonal ? (x + y) / (float)size : (horizontal ? y : x) / (float)size;
            float phase = s * count - MathF.Floor(s * count);
            return phase < fraction ? a : b;
        });
        return t;
    }

    /// <summary>Smooth value noise between two colours that tiles seamlessly; <paramref name="cells"/> sets the grain.</summary>
    public static Texture2D Noise(int size, int cells, Color a, Color b, int seed = 1, int octaves = 3)
    {
        var t = new Texture2D(size, size) { Name = "Noise" };
        Fill(t, (x, y) =>
        {
            float sum = 0, amp = 1, total = 0;
            int c = Math.Max(1, cells);
            for (int o = 0; o < Math.Max(1, octaves); o++)
            {
                sum += amp * ValueNoise(x * c / (float)size, y * c / (float)size, c, seed + o * 101);
                total += amp; amp *= 0.5f; c *= 2;
            }
            return Color.Lerp(a, b, sum / total);
        });
        return t;
    }

    /// <summary>White with alpha falling from the centre to zero at the rim; <paramref name="sharpness"/> above 1 keeps the core solid longer.</summary>
    public static Texture2D RadialGradient(int size, float sharpness = 1f)
    {
        var t = new Texture2D(size, size) { Name = "Radial", Repeat = false };
        float c = (size - 1) / 2f;
        Fill(t, (x, y) =>
        {
            float d = MathF.Min(1f, new Vector2(x - c, y - c).Length() / (c + 0.5f));
            float k = 1 - d * d;
            float a = MathF.Pow(MathX.Clamp01(k), 1f / MathF.Max(0.05f, sharpness));
            a = a * a * (3 - 2 * a);
            return new Color(1, 1, 1, a);
        });
        return t;
    }

    /// <summary>A sphere's shading from a light at the upper left, in a disc fading to clear at the rim.</summary>
    public static Texture2D ShadedBall(int size)
    {
        var t = new Texture2D(size, size) { Name = "ShadedBall", Repeat = false };
        float c = (size - 1) / 2f;
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.6f));
        Fill(t, (x, y) =>
        {
            float nx = (x - c) / (c + 0.5f), ny = -(y - c) / (c + 0.5f);
            float r2 = nx * nx + ny * ny;
            if (r2 >= 1f) return Color.Clear.WithAlpha(0);
            var n = new Vector3(nx, ny, MathF.Sqrt(1 - r2));
            float shade = 0.7f + 0.3f * MathF.Max(0, Vector3.Dot(n, light));
            float a = 1 - r2;
            a = a * a * (3 - 2 * a);
            return new Color(shade, shade, shade, a);
        });
        return t;
    }

    static void Fill(Texture2D t, Func<int, int, Color> at)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, at(x, y));
        t.MarkChanged();
    }

    static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float v00 = Hash(x0, y0, period, seed), v10 = Hash(x0 + 1, y0, period, seed);
        float v01 = Hash(x0, y0 + 1, period, seed), v11 = Hash(x0 + 1, y0 + 1, period, seed);
        return MathX.LerpUnclamped(MathX.LerpUnclamped(v00, v10, sx), MathX.LerpUnclamped(v01, v11, sx), sy);
    }

    static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period; y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
