/*
 * Supplies the textures, materials and box mesh that maze scenes are drawn with. Plain surfaces
 * come straight from the texture helpers, while Bricks and Sandstone write pixels themselves and
 * then call MarkChanged. The texture arrays are built on first read and then kept, so scenes that
 * read them share the same texture objects. Boxes turns world-space boxes into one mesh whose
 * texture coordinates follow position, so neighbouring boxes continue one pattern.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>The maze's surfaces: the two shared materials every maze scene draws its floor and walls with, and one
/// floor and one wall texture per theme (building, grass, sand), made in code.</summary>
public static class MazeLook
{
    /// <summary>World units one texture repeat covers.</summary>
    public const float TextureTile = 2.4f;

    /// <summary>
    /// Shared between scenes: a change to Ground or Wall shows on whatever is drawn with it. Both
    /// start white and without a texture, so the theme's texture has to be assigned from outside
    /// this class.
    /// </summary>
    public static readonly Material Ground = new(Color.White, null) { Name = "maze ground" };
    public static readonly Material Wall = new(Color.White, null) { Name = "maze wall" };
    public static readonly Material FinishFloor = new(Color.White, null) { Name = "finish" };

    /// <summary>
    /// One entry per theme in the order building, grass, sand. WallTextures must keep the same
    /// order, because one theme index is meant to serve both arrays.
    /// </summary>
    static readonly Lazy<Texture2D[]> GroundTextures = new(() =>
    [
        Textures.Checker(64, 2, Color.FromHex(0xC9CFDA), Color.FromHex(0xB8BFCC)),
        Textures.Noise(64, 6, Color.FromHex(0x7FCB5E), Color.FromHex(0x6BB84F), seed: 11),
        Textures.Noise(64, 7, Color.FromHex(0xF0D49A), Color.FromHex(0xE2C082), seed: 13),
    ]);

    static readonly Lazy<Texture2D[]> WallTextures = new(() => [Bricks(), Hedge(), Sandstone()]);

    public static Texture2D[] GroundTexturesByTheme => GroundTextures.Value;
    public static Texture2D[] WallTexturesByTheme => WallTextures.Value;

    static readonly Lazy<Texture2D> FinishTexture = new(() => Textures.Checker(64, 4, Color.White, Color.FromHex(0x22262E)));
    public static Texture2D Finish => FinishTexture.Value;

    /// <summary>
    /// Field initialisers run before this body, so FinishFloor and FinishTexture both exist here.
    /// Reading Value builds the finish texture at once, unlike the ground and wall arrays, which
    /// wait for their first reader.
    /// </summary>
    static MazeLook() => FinishFloor.Texture = FinishTexture.Value;

    /// <summary>
    /// A property, not a field: each read makes a new Material, so tinting one boundary's line
    /// leaves the others as they are.
    /// </summary>
    public static Material RedLine => new(new Color(1f, 0.16f, 0.2f, 0.78f)) { Name = "red boundary", Lit = false, Emission = 0.6f };
    public static readonly Material Metal = new(Color.FromHex(0x6E7684)) { Name = "metal" };
    public static readonly Material Gold = new(Color.FromHex(0xFFC533)) { Name = "gold", Emission = 0.2f };
    public static readonly Material FencePaint = new(Color.FromHex(0xE2533A)) { Name = "fence" };
    public static readonly Material LeverBase = new(Color.FromHex(0x3A404C)) { Name = "lever base" };
    public static readonly Material LeverKnob = new(Color.FromHex(0xF0452E)) { Name = "lever knob" };

    /// <summary>Bricks in running bond, with mortar lines.</summary>
    static Texture2D Bricks()
    {
        var t = new Texture2D(64, 64) { Name = "bricks" };
        var brick = Color.FromHex(0xB5654A);
        var brick2 = Color.FromHex(0xA45A41);
        var mortar = Color.FromHex(0xE4DCD2);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                int row = y / 16;
                // Odd rows are shifted by half a brick. In row 0 the upright mortar lies at x = 0,
                // 1, 32 and 33; in row 1, x = 16 gives (16 + 16) % 32 = 0, so it lies at 16, 17,
                // 48 and 49. Four rows of 16 and two bricks of 32 fill the 64 pixels exactly, so
                // the joints line up when the texture repeats.
                int xx = (x + (row % 2) * 16) % 32;
                bool line = y % 16 < 2 || xx < 2;
                var c = line ? mortar : ((x / 32 + row) % 2 == 0 ? brick : brick2);
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }

    static Texture2D Hedge() => Textures.Noise(64, 8, Color.FromHex(0x2F8A3A), Color.FromHex(0x3FA548), seed: 17, octaves: 4);

    static Texture2D Sandstone()
    {
        var t = Textures.Noise(64, 5, Color.FromHex(0xD9A864), Color.FromHex(0xC89452), seed: 19);
        // Paints two dark seams, each two pixels high, across the noise: one at the bottom edge of
        // the repeat and one at its middle.
        for (int x = 0; x < 64; x++)
            foreach (int y in new[] { 0, 1, 31, 32 })
                t.SetPixel(x, y, Color.FromHex(0xA9773D));
        t.MarkChanged();
        return t;
    }

    /// <summary>Boxes as one mesh, textured in world units so long walls do not stretch their texture.</summary>
    public static Mesh Boxes(IEnumerable<(Vector3 Min, Vector3 Max)> boxes, bool topOnly = false)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Adds four vertices of its own for each face, because faces meeting at an edge need
        // different normals. Dividing by TextureTile turns world units into repeats: a side 7.2
        // units long shows the texture three times.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            int i = v.Count;
            v.AddRange([a, b, c, d]);
            n.AddRange([normal, normal, normal, normal]);
            uv.AddRange([ua / TextureTile, ub / TextureTile, uc / TextureTile, ud / TextureTile]);
            // Counter-clockwise seen from the side the normal points to.
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        foreach (var (min, max) in boxes)
        {
            float x0 = min.X, y0 = min.Y, z0 = min.Z, x1 = max.X, y1 = max.Y, z1 = max.Z;
            Quad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitY,
                new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1));
            // Floors stop after the top face. Other boxes get four sides as well, but no
            // underside.
            if (topOnly) continue;
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0), -Vector3.UnitZ,
                new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));
            // Here x falls from the first corner to the second, so u is taken as -x to make it
            // rise as on the opposite face. Without the sign the pattern would be mirrored. The -X
            // side does the same with z.
            Quad(new(x1, y0, z1), new(x0, y0, z1), new(x0, y1, z1), new(x1, y1, z1), Vector3.UnitZ,
                new(-x1, y0), new(-x0, y0), new(-x0, y1), new(-x1, y1));
            Quad(new(x0, y0, z1), new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), -Vector3.UnitX,
                new(-z1, y0), new(-z0, y0), new(-z0, y1), new(-z1, y1));
            Quad(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitX,
                new(z0, y0), new(z1, y0), new(z1, y1), new(z0, y1));
        }
        var mesh = new Mesh { Name = "maze boxes" };
        mesh.Set(v.ToArray(), idx.ToArray(), uv.ToArray(), n.ToArray());
        return mesh;
    }
}
