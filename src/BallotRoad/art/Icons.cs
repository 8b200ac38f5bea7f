/*
 * Paints icons from signed-distance shapes. Each property gives Sprites.Cached its own name and a
 * painter; the painter stacks fills on a new icon, later ones over earlier ones, and passes the n
 * it receives to ToTexture. Coordinates centre on zero and stay within about 1 either way, with y
 * pointing up. All pairs names with functions, so building the list paints nothing by itself.
 * Gallery copies All in its initializer, and static initializers run in textual order, so All must
 * stay declared above Gallery.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Art;

/// <summary>The game's own pictures, painted in code like <see cref="Sprites"/>: the coin, crown and gift in their own
/// colours, the drawing hint's hand, and the white video camera of rewarded videos.</summary>
public static class Icons
{
    static readonly Color Ink = new(0.15f, 0.15f, 0.17f);

    /// <summary>
    /// The face sits 0.03 above the rim's centre, so the dark rim shows 0.15 wide at the bottom and
    /// 0.09 at the top, which gives the coin thickness. The translucent arc comes last, as a gleam
    /// between the inner ring and the edge of the face.
    /// </summary>
    public static Texture2D Coin => Sprites.Cached(nameof(Coin), n =>
        Sprites.NewIcon()
            .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.96f), Color.FromHex(0xC77C0E))
            .Fill(p => Sdf.Circle(p, new Vector2(0, 0.03f), 0.84f), Color.FromHex(0xF5B621))
            .Fill(p => Sdf.Ring(p, new Vector2(0, 0.03f), 0.69f, 0.06f), Color.FromHex(0xD99116))
            .Fill(p => Sdf.Polygon(p, Sdf.StarPoints(new Vector2(0, -0.02f), 0.46f, 0.2f)) - 0.03f, Color.FromHex(0xFFE27A))
            .Fill(p => Sdf.Arc(p, new Vector2(0, 0.03f), 0.77f, 0.06f, 130, 32), Color.FromHex(0xFFF1C2, 0.85f))
            .ToTexture(n));

    public static Texture2D Crown => Sprites.Cached(nameof(Crown), n =>
    {
        // Runs from the lower left over three tips and two valleys to the lower right; the polygon
        // closes the base. The balls painted later are placed by hand just above the tips, so
        // moving a tip means moving its ball.
        Vector2[] body =
        [
            new(-0.82f, -0.42f), new(-0.92f, 0.42f), new(-0.46f, 0.02f), new(0, 0.62f),
            new(0.46f, 0.02f), new(0.92f, 0.42f), new(0.82f, -0.42f),
        ];
        var gold = Color.FromHex(0xFFC928);
        // Lowers the whole crown to centre it: its top goes from 0.81 to 0.75 and its bottom from
        // -0.68 to -0.74.
        var o = new Vector2(0, -0.06f);
        return Sprites.NewIcon()
            .Fill(p => Sdf.Polygon(p - o, body) - 0.04f, gold)
            .Fill(p => Sdf.Union(Sdf.Circle(p - o, new Vector2(-0.92f, 0.48f), 0.11f),
                Sdf.Union(Sdf.Circle(p - o, new Vector2(0, 0.7f), 0.11f), Sdf.Circle(p - o, new Vector2(0.92f, 0.48f), 0.11f))), gold)
            .Fill(p => Sdf.Polygon(p - o, [new(-0.1f, 0.3f), new(0, 0.5f), new(0.1f, 0.3f), new(0, -0.1f)]), Color.FromHex(0xFFE38A))
            .Fill(p => Sdf.RoundBox(p - o, new Vector2(0, -0.52f), new Vector2(0.86f, 0.16f), 0.07f), Color.FromHex(0xF29F05))
            .Fill(p => Sdf.Circle(p - o, new Vector2(-0.45f, -0.52f), 0.075f), Color.FromHex(0xE53935))
            .Fill(p => Sdf.Circle(p - o, new Vector2(0, -0.52f), 0.075f), Color.FromHex(0x1E88E5))
            .Fill(p => Sdf.Circle(p - o, new Vector2(0.45f, -0.52f), 0.075f), Color.FromHex(0xE53935))
            .ToTexture(n);
    });

    /// <summary>A white hand with a dark outline, index finger up: the drawing hint.</summary>
    public static Texture2D Hand => Sprites.Cached(nameof(Hand), n =>
    {
        const float line = 0.055f;
        var white = Color.White;
        // Shifts all the shapes together; the 0.03 balances the height, so that the fills reach
        // from -0.88 to 0.88.
        var o = new Vector2(-0.1f, 0.03f);
        // Palm and thumb are one union, so no outline runs between them. The fingers follow
        // separately, from the outermost to the index, each outline overlapping its neighbour and
        // leaving a line between them. The cuff goes last to cover the wrist.
        return Sprites.NewIcon()
            .FillOutlined(p => Sdf.Union(Sdf.RoundBox(p - o, new Vector2(0.22f, -0.32f), new Vector2(0.44f, 0.34f), 0.2f),
                Sdf.Segment(p - o, new Vector2(-0.1f, -0.38f), new Vector2(-0.42f, -0.04f), 0.12f)), white, Ink, line)
            .FillOutlined(p => Sdf.Segment(p - o, new Vector2(0.56f, -0.17f), new Vector2(0.56f, 0.02f), 0.1f), white, Ink, line)
            .FillOutlined(p => Sdf.Segment(p - o, new Vector2(0.38f, -0.12f), new Vector2(0.38f, 0.12f), 0.11f), white, Ink, line)
            .FillOutlined(p => Sdf.Segment(p - o, new Vector2(0.16f, -0.07f), new Vector2(0.16f, 0.2f), 0.12f), white, Ink, line)
            .FillOutlined(p => Sdf.Segment(p - o, new Vector2(-0.08f, -0.1f), new Vector2(-0.08f, 0.72f), 0.13f), white, Ink, line)
            .FillOutlined(p => Sdf.RoundBox(p - o, new Vector2(0.22f, -0.78f), new Vector2(0.36f, 0.13f), 0.05f), Color.FromHex(0x4FA3F7), Ink, line)
            .ToTexture(n);
    });

    /// <summary>
    /// The lens triangle's point at x = 0.28 lies inside the body, which ends at 0.34, so the union
    /// is a single silhouette.
    /// </summary>
    public static Texture2D VideoCamera => Sprites.Cached(nameof(VideoCamera), n =>
        Sprites.NewIcon().Fill(p => Sdf.Union(Sdf.RoundBox(p, new Vector2(-0.18f, 0), new Vector2(0.52f, 0.4f), 0.12f),
            Sdf.Polygon(p, [new(0.28f, 0), new(0.84f, 0.36f), new(0.84f, -0.36f)]) - 0.05f), Color.White).ToTexture(n));

    /// <summary>
    /// Painted from back to front: the lid hides the lower ends of the bow's loops and the top of
    /// the box, and leaves a thin strip of the darker band visible below it as a shadow. The knot
    /// comes last, over the place where loops and ribbon meet.
    /// </summary>
    public static Texture2D GiftBox => Sprites.Cached(nameof(GiftBox), n =>
    {
        var ribbon = Color.FromHex(0xFFD54F);
        return Sprites.NewIcon()
            .Fill(p => Sdf.Ring(p, new Vector2(-0.26f, 0.62f), 0.2f, 0.11f), ribbon)
            .Fill(p => Sdf.Ring(p, new Vector2(0.26f, 0.62f), 0.2f, 0.11f), ribbon)
            .Fill(p => Sdf.RoundBox(p, new Vector2(0, -0.32f), new Vector2(0.7f, 0.56f), 0.07f), Color.FromHex(0xE53935))
            .Fill(p => Sdf.Box(p, new Vector2(0, 0.13f), new Vector2(0.7f, 0.03f)), Color.FromHex(0xB71C1C, 0.6f))
            .Fill(p => Sdf.RoundBox(p, new Vector2(0, 0.3f), new Vector2(0.82f, 0.16f), 0.06f), Color.FromHex(0xF0504D))
            .Fill(p => Sdf.Box(p, new Vector2(0, -0.2f), new Vector2(0.13f, 0.66f)), ribbon)
            .Fill(p => Sdf.Circle(p, new Vector2(0, 0.5f), 0.12f), Color.FromHex(0xFFC107))
            .ToTexture(n);
    });

    /// <summary>The pictures above by name.</summary>
    public static IReadOnlyList<(string Name, Func<Texture2D> Get)> All { get; } =
    [
        (nameof(Coin), () => Coin), (nameof(Crown), () => Crown), (nameof(Hand), () => Hand),
        (nameof(VideoCamera), () => VideoCamera), (nameof(GiftBox), () => GiftBox),
    ];

    /// <summary>Every generated picture the game shows, the generic ones first, for galleries, checks and warming up.</summary>
    public static IReadOnlyList<(string Name, Func<Texture2D> Get)> Gallery { get; } = [.. Sprites.All, .. All];
}
