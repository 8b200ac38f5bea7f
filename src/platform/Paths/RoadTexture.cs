namespace Platform;

/// <summary>
/// The road surface picture, made in code: asphalt with a light grain, red and white kerbs along both edges, white edge
/// lines and a dashed centre line. Across the picture (u) is across the road; down it (v) is one tile of road length.
/// </summary>
public static class RoadTexture
{
    static readonly Lazy<Texture2D> SharedTexture = new(() => Create());

    /// <summary>One picture for every road that keeps the default material; never draw into it.</summary>
    public static Texture2D Shared => SharedTexture.Value;

    public static readonly Color Asphalt = new(0.27f, 0.28f, 0.31f);
    public static readonly Color KerbRed = new(0.86f, 0.2f, 0.2f);
    public static readonly Color Paint = new(0.96f, 0.96f, 0.93f);

    /// <summary>A tile with two centre dashes and four kerb blocks per side.</summary>
    public static Texture2D Create(int width = 64, int height = 128)
    {
        if (width < 16 || height < 8) throw new ArgumentOutOfRangeException(nameof(width), "The road picture needs at least 16 × 8 pixels.");
        var tex = new Texture2D(width, height) { Name = "Road", Repeat = true, Smooth = true };
        int kerb = Math.Max(2, width / 11);
        int edgeLine = Math.Max(1, width / 32);
        int dashHalf = Math.Max(1, width / 32);
        int block = height / 4;
        int mid = width / 2;
        for (int y = 0; y < height; y++)
        {
            int blockIndex = y / block;
            for (int x = 0; x < width; x++)
            {
                Color c;
                int fromEdge = Math.Min(x, width - 1 - x);
                if (fromEdge < kerb) c = blockIndex % 2 == 0 ? KerbRed : Paint;
                else if (fromEdge >= kerb + edgeLine && fromEdge < kerb + 2 * edgeLine) c = Paint;
                else if (Math.Abs(x - mid + 0.5f) < dashHalf && blockIndex % 2 == 0) c = Paint;
                else c = Asphalt.Scaled(0.94f + 0.12f * Grain(x, y));
                tex.SetPixel(x, y, c);
            }
        }
        return tex;
    }

    /// <summary>A fixed pseudo-random value in [0, 1) per pixel, so every road looks the same on every run.</summary>
    static float Grain(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }
}
