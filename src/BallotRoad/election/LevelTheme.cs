/*
 * Maps a theme name to the sky and foliage colours, the water and shore materials and the default
 * ground of one level, then makes the surfaces of its platforms. Of picks the theme, and Top and
 * Side on that theme turn a platform's ground kind into a material. An empty kind falls back to
 * the theme's DefaultKind, so the same platform can be grass in one level and sand in another.
 * Materials are made new on each call, while the textures behind them are static and shared.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>The colours and surfaces of one level look: the platforms, the water below them, the shores with the scenery.</summary>
public sealed class LevelTheme
{
    public required string Name { get; init; }
    public required Color Sky { get; init; }
    /// <summary>Default ground kind of a platform that names none.</summary>
    public required string DefaultKind { get; init; }
    public required Material Water { get; init; }
    public required Material Shore { get; init; }
    public required Material ShoreSide { get; init; }
    public required Color Foliage { get; init; }

    /// <summary>
    /// Each texture is made when its Value is first read and kept from then on, so a theme that is
    /// never chosen does not build its water. SandTexture serves both the beach shore and the sand
    /// platforms, so a change to it shows on both.
    /// </summary>
    static readonly Lazy<Texture2D> LawnTexture = new(() => Textures.Checker(64, 2, Color.FromHex(0x86DB6C), Color.FromHex(0x79D061)));
    static readonly Lazy<Texture2D> PlazaTexture = new(() => Textures.Checker(64, 2, Color.FromHex(0xE4E6EC), Color.FromHex(0xD4D8E0)));
    static readonly Lazy<Texture2D> SandTexture = new(() => Textures.Noise(64, 6, Color.FromHex(0xF6DCA4), Color.FromHex(0xEDCB88), seed: 7));
    static readonly Lazy<Texture2D> PlankTexture = new(() => Textures.Stripes(64, 4, Color.FromHex(0xD59A5B), Color.FromHex(0xC0844A), fraction: 0.82f, horizontal: true));
    static readonly Lazy<Texture2D> DeckTexture = new(() => Textures.Stripes(64, 4, Color.FromHex(0xC7A07A), Color.FromHex(0xB38A63), fraction: 0.85f));
    static readonly Lazy<Texture2D> WaterTexture = new(() => Textures.Noise(64, 5, Color.FromHex(0x56C2F0), Color.FromHex(0x47B2E6), seed: 3));
    static readonly Lazy<Texture2D> SeaTexture = new(() => Textures.Noise(64, 5, Color.FromHex(0x3FD6D2), Color.FromHex(0x2FC3CB), seed: 5));
    static readonly Lazy<Texture2D> CanalTexture = new(() => Textures.Noise(64, 5, Color.FromHex(0x4C8FCF), Color.FromHex(0x427FBF), seed: 9));

    /// <summary>
    /// The match is exact and case-sensitive. Any other name, "City" included, gives the park look,
    /// whose Name is then "park" and not the name asked for.
    /// </summary>
    public static LevelTheme Of(string name) => name switch
    {
        "city" => new LevelTheme
        {
            Name = name, Sky = Color.FromHex(0x9CC9F2), DefaultKind = "plaza", Foliage = Color.FromHex(0x5DBE5A),
            Water = new Material(Color.White, CanalTexture.Value) { Name = "canal", Tiling = new Vector2(24, 24) },
            Shore = new Material(Color.FromHex(0xB9BEC8)) { Name = "sidewalk" },
            ShoreSide = new Material(Color.FromHex(0x8A909C)) { Name = "kerb" },
        },
        "beach" => new LevelTheme
        {
            Name = name, Sky = Color.FromHex(0xFFD7A8), DefaultKind = "sand", Foliage = Color.FromHex(0x49B85A),
            Water = new Material(Color.White, SeaTexture.Value) { Name = "sea", Tiling = new Vector2(24, 24) },
            Shore = new Material(Color.White, SandTexture.Value) { Name = "beach", Tiling = new Vector2(8, 8) },
            ShoreSide = new Material(Color.FromHex(0xD9B274)) { Name = "beach side" },
        },
        _ => new LevelTheme
        {
            Name = "park", Sky = Color.FromHex(0x8FD3FF), DefaultKind = "lawn", Foliage = Color.FromHex(0x3FAE4E),
            Water = new Material(Color.White, WaterTexture.Value) { Name = "pond", Tiling = new Vector2(24, 24) },
            Shore = new Material(Color.FromHex(0x6CC35A)) { Name = "meadow" },
            ShoreSide = new Material(Color.FromHex(0x8E6A45)) { Name = "bank" },
        },
    };

    /// <summary>The top of a platform of <paramref name="kind"/>, tiled so one texture cell spans about 2 units.</summary>
    public Material Top(string kind, float width, float depth)
    {
        var k = kind.Length == 0 ? DefaultKind : kind;
        // The top face's u runs along z and v along x.
        var tiling = new Vector2(depth / 2f, width / 2f);
        // Tiling counts repeats across the whole face, so dividing it makes the pattern larger. A
        // platform 6 wide and 10 deep has tiling (5, 3); sand halves that to (2.5, 1.5), one
        // repeat per 4 units. A bridge repeats every 2.4 units along its longer side and once
        // across: 12 by 3 gives (1, 5), 3 by 12 gives (5, 1). An unknown kind becomes lawn in
        // every theme, not the theme's default.
        return k switch
        {
            "plaza" => new Material(Color.White, PlazaTexture.Value) { Name = "plaza", Tiling = tiling },
            "sand" => new Material(Color.White, SandTexture.Value) { Name = "sand", Tiling = tiling / 2f },
            "bridge" => new Material(Color.White, PlankTexture.Value) { Name = "planks", Tiling = width >= depth ? new Vector2(1, width / 2.4f) : new Vector2(depth / 2.4f, 1) },
            "deck" => new Material(Color.White, DeckTexture.Value) { Name = "deck", Tiling = tiling / 1.5f },
            _ => new Material(Color.White, LawnTexture.Value) { Name = "lawn", Tiling = tiling },
        };
    }

    public Material Side(string kind)
    {
        // Must resolve an empty kind just as Top does, or a platform's sides would not match its
        // top.
        var k = kind.Length == 0 ? DefaultKind : kind;
        return k switch
        {
            "plaza" => new Material(Color.FromHex(0x9AA1AE)) { Name = "concrete" },
            "sand" => new Material(Color.FromHex(0xD6AE6E)) { Name = "sand side" },
            "bridge" or "deck" => new Material(Color.FromHex(0x8A5A32)) { Name = "timber" },
            _ => new Material(Color.FromHex(0x9B6B43)) { Name = "earth" },
        };
    }

    /// <summary>
    /// Tests the kind as written, without DefaultKind, so an empty kind is not a bridge. That
    /// agrees with Top only while no theme has "bridge" as its default.
    /// </summary>
    public static bool IsBridge(string kind) => kind is "bridge";
}
