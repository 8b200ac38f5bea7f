using System.Collections.Concurrent;
using System.Numerics;

namespace Platform;

/// <summary>
/// Textures painted in code from signed distances: panels, generic icons and badges, so a fresh clone needs no art.
/// White pictures take the image's colour as a tint. Each is painted once per process, on first use; a game paints
/// its own pictures through <see cref="Cached"/> and <see cref="NewIcon"/>.
/// </summary>
public static class Sprites
{
    /// <summary>Corner radius of <see cref="RoundedRect"/> and <see cref="RoundedFrame"/> in their own pixels.</summary>
    public const float RoundedRectRadius = 48;
    /// <summary>Nine-slice edges (left, bottom, right, top, in pixels) of <see cref="RoundedRect"/> and <see cref="RoundedFrame"/>.</summary>
    public static readonly Vector4 RoundedRectBorder = new(RoundedRectRadius + 2);
    /// <summary>Nine-slice edges of <see cref="SoftShadow"/>.</summary>
    public static readonly Vector4 SoftShadowBorder = new(60);
    const int IconSize = 256;

    static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Cache = new();

    static Texture2D Get(string name, Func<string, Texture2D> build) =>
        Cache.GetOrAdd(name, n => new Lazy<Texture2D>(() => build(n))).Value;

    /// <summary>The picture painted by <paramref name="build"/> under <paramref name="name"/>, painted once per process;
    /// names share one cache with the pictures here.</summary>
    public static Texture2D Cached(string name, Func<string, Texture2D> build) => Get(name, build);

    /// <summary>A blank square painter at the size of the icons here.</summary>
    public static SdfPainter NewIcon() => Icon();

    /// <summary>A white rounded rectangle for nine-slice panels and buttons.</summary>
    public static Texture2D RoundedRect => Get(nameof(RoundedRect), n =>
        new SdfPainter(128, 128).Fill(p => Sdf.RoundBox(p, Vector2.Zero, Vector2.One, RoundedRectRadius / 64f), Color.White)
            .ToTexture(n));

    /// <summary>The outline of <see cref="RoundedRect"/> (a selection frame), 10 of its pixels thick.</summary>
    public static Texture2D RoundedFrame => Get(nameof(RoundedFrame), n =>
        new SdfPainter(128, 128).Fill(p =>
        {
            float d = Sdf.RoundBox(p, Vector2.Zero, Vector2.One, RoundedRectRadius / 64f);
            return Sdf.Intersect(d, -(d + 10f / 64f));
        }, Color.White).ToTexture(n));

    /// <summary>A soft dark blur of a rounded rectangle, to lay under panels so they stand off the scene.</summary>
    public static Texture2D SoftShadow => Get(nameof(SoftShadow), n =>
        new SdfPainter(128, 128).Fill(p => Sdf.RoundBox(p, Vector2.Zero, new Vector2(1 - 30f / 64f), 0.4f), Color.Black, softness: 52f / 64f)
            .ToTexture(n));

    public static Texture2D Circle => Get(nameof(Circle), n =>
        Icon().Fill(p => Sdf.Circle(p, Vector2.Zero, 1 - 1f / 128f), Color.White).ToTexture(n));

    static float StarShape(Vector2 p, float outer, float inner, float round) =>
        Sdf.Polygon(p, Sdf.StarPoints(new Vector2(0, -0.09f), outer, inner)) - round;

    public static Texture2D StarFilled => Get(nameof(StarFilled), n =>
        Icon().Fill(p => StarShape(p, 0.93f, 0.41f, 0.04f), Color.White).ToTexture(n));

    public static Texture2D StarOutline => Get(nameof(StarOutline), n =>
        Icon().Fill(p => MathF.Abs(StarShape(p, 0.86f, 0.38f, 0.03f)) - 0.065f, Color.White).ToTexture(n));

    public static Texture2D Lock => Get(nameof(Lock), n =>
        Icon().Fill(p =>
        {
            float body = Sdf.RoundBox(p, new Vector2(0, -0.3f), new Vector2(0.66f, 0.52f), 0.14f);
            float shackle = Sdf.Union(Sdf.Arc(p, new Vector2(0, 0.22f), 0.4f, 0.17f, 90, 90),
                Sdf.Union(Sdf.Segment(p, new Vector2(-0.4f, 0.22f), new Vector2(-0.4f, -0.05f), 0.085f),
                          Sdf.Segment(p, new Vector2(0.4f, 0.22f), new Vector2(0.4f, -0.05f), 0.085f)));
            float hole = Sdf.Union(Sdf.Circle(p, new Vector2(0, -0.22f), 0.13f),
                Sdf.RoundBox(p, new Vector2(0, -0.42f), new Vector2(0.055f, 0.16f), 0.04f));
            return Sdf.Subtract(Sdf.Union(body, shackle), hole);
        }, Color.White).ToTexture(n));

    public static Texture2D Check => Get(nameof(Check), n =>
        Icon().Fill(p => Sdf.Stroke(p, 0.15f, new(-0.62f, 0.02f), new(-0.2f, -0.42f), new(0.66f, 0.5f)), Color.White).ToTexture(n));

    /// <summary>An arrow pointing right; rotate the image for other directions.</summary>
    public static Texture2D Arrow => Get(nameof(Arrow), n =>
        Icon().Fill(p => Sdf.Union(Sdf.Segment(p, new Vector2(-0.72f, 0), new Vector2(0.2f, 0), 0.15f),
            Sdf.Polygon(p, [new(0.02f, 0.52f), new(0.76f, 0), new(0.02f, -0.52f)]) - 0.05f), Color.White).ToTexture(n));

    public static Texture2D Gear => Get(nameof(Gear), n =>
        Icon().Fill(p =>
        {
            float d = Sdf.Circle(p, Vector2.Zero, 0.62f);
            for (int k = 0; k < 8; k++)
            {
                var q = Sdf.Rotate(p, -k * MathF.PI / 4);
                d = Sdf.Union(d, Sdf.RoundBox(q, new Vector2(0.76f, 0), new Vector2(0.18f, 0.16f), 0.05f));
            }
            return Sdf.Subtract(d, Sdf.Circle(p, Vector2.Zero, 0.27f));
        }, Color.White).ToTexture(n));

    static float SpeakerBody(Vector2 p) => Sdf.Union(
        Sdf.RoundBox(p, new Vector2(-0.62f, 0), new Vector2(0.16f, 0.24f), 0.05f),
        Sdf.Polygon(p, [new(-0.5f, 0.24f), new(-0.1f, 0.58f), new(-0.1f, -0.58f), new(-0.5f, -0.24f)]) - 0.04f);

    public static Texture2D SpeakerOn => Get(nameof(SpeakerOn), n =>
    {
        var o = new Vector2(0.07f, 0);
        return Icon().Fill(p =>
        {
            var q = p + o;
            return Sdf.Union(SpeakerBody(q), Sdf.Union(
                Sdf.Arc(q, new Vector2(-0.08f, 0), 0.4f, 0.12f, 0, 42),
                Sdf.Arc(q, new Vector2(-0.08f, 0), 0.7f, 0.12f, 0, 42)));
        }, Color.White).ToTexture(n);
    });

    public static Texture2D SpeakerOff => Get(nameof(SpeakerOff), n =>
    {
        var o = new Vector2(0.05f, 0);
        return Icon().Fill(p =>
        {
            var q = p + o;
            return Sdf.Union(SpeakerBody(q), Sdf.Union(
                Sdf.Segment(q, new Vector2(0.26f, 0.24f), new Vector2(0.74f, -0.24f), 0.085f),
                Sdf.Segment(q, new Vector2(0.26f, -0.24f), new Vector2(0.74f, 0.24f), 0.085f)));
        }, Color.White).ToTexture(n);
    });

    public static Texture2D Vibration => Get(nameof(Vibration), n =>
        Icon().Fill(p =>
        {
            float phone = MathF.Abs(Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.3f, 0.56f), 0.1f)) - 0.055f;
            float d = Sdf.Union(phone, Sdf.Circle(p, new Vector2(0, -0.4f), 0.055f));
            foreach (float s in new[] { -1f, 1f })
            {
                d = Sdf.Union(d, Sdf.Segment(p, new Vector2(s * 0.52f, -0.28f), new Vector2(s * 0.52f, 0.28f), 0.055f));
                d = Sdf.Union(d, Sdf.Segment(p, new Vector2(s * 0.72f, -0.16f), new Vector2(s * 0.72f, 0.16f), 0.055f));
            }
            return d;
        }, Color.White).ToTexture(n));

    public static Texture2D Play => Get(nameof(Play), n =>
        Icon().Fill(p => Sdf.Polygon(p - new Vector2(0.05f, 0), [new(-0.4f, 0.6f), new(0.64f, 0), new(-0.4f, -0.6f)]) - 0.1f, Color.White).ToTexture(n));

    public static Texture2D Next => Get(nameof(Next), n =>
        Icon().Fill(p => Sdf.Union(
            Sdf.Polygon(p, [new(-0.6f, 0.54f), new(0.28f, 0), new(-0.6f, -0.54f)]) - 0.08f,
            Sdf.RoundBox(p, new Vector2(0.55f, 0), new Vector2(0.11f, 0.62f), 0.06f)), Color.White).ToTexture(n));

    /// <summary>A clockwise circular arrow.</summary>
    public static Texture2D Restart => Get(nameof(Restart), n =>
    {
        float endDeg = 80, r = 0.6f;
        var radial = new Vector2(MathF.Cos(endDeg * MathX.Deg2Rad), MathF.Sin(endDeg * MathX.Deg2Rad));
        var tangent = new Vector2(radial.Y, -radial.X);
        var at = radial * r;
        Vector2[] head = [at + radial * 0.27f, at + tangent * 0.3f, at - radial * 0.27f];
        return Icon().Fill(p => Sdf.Union(Sdf.Arc(p, Vector2.Zero, r, 0.17f, 225, 145), Sdf.Polygon(p, head) - 0.03f), Color.White).ToTexture(n);
    });

    /// <summary>A wide banner with notched tails; the tails are a darker grey, so a tint shades them.</summary>
    public static Texture2D Ribbon => Get(nameof(Ribbon), n =>
    {
        Vector2[] left = [new(-1.97f, 0.18f), new(-1.3f, 0.18f), new(-1.3f, -0.72f), new(-1.97f, -0.72f), new(-1.7f, -0.27f)];
        var right = left.Select(v => new Vector2(-v.X, v.Y)).Reverse().ToArray();
        Vector2[] foldL = [new(-1.55f, -0.45f), new(-1.3f, -0.72f), new(-1.3f, -0.45f)];
        var foldR = foldL.Select(v => new Vector2(-v.X, v.Y)).Reverse().ToArray();
        var tail = new Color(0.72f, 0.72f, 0.72f);
        var fold = new Color(0.48f, 0.48f, 0.48f);
        return new SdfPainter(256, 128)
            .Fill(p => Sdf.Polygon(p, left) - 0.02f, tail)
            .Fill(p => Sdf.Polygon(p, right) - 0.02f, tail)
            .Fill(p => Sdf.Polygon(p, foldL), fold)
            .Fill(p => Sdf.Polygon(p, foldR), fold)
            .Fill(p => Sdf.RoundBox(p, new Vector2(0, 0.06f), new Vector2(1.56f, 0.5f), 0.06f), Color.White)
            .ToTexture(n);
    });

    /// <summary>Every picture above by name, for galleries and checks.</summary>
    public static IReadOnlyList<(string Name, Func<Texture2D> Get)> All { get; } =
    [
        (nameof(RoundedRect), () => RoundedRect), (nameof(RoundedFrame), () => RoundedFrame), (nameof(SoftShadow), () => SoftShadow),
        (nameof(Circle), () => Circle), (nameof(StarFilled), () => StarFilled), (nameof(StarOutline), () => StarOutline),
        (nameof(Lock), () => Lock),
        (nameof(Check), () => Check), (nameof(Arrow), () => Arrow), (nameof(Gear), () => Gear),
        (nameof(SpeakerOn), () => SpeakerOn), (nameof(SpeakerOff), () => SpeakerOff), (nameof(Vibration), () => Vibration),
        (nameof(Play), () => Play), (nameof(Next), () => Next), (nameof(Restart), () => Restart),
        (nameof(Ribbon), () => Ribbon),
    ];

    static SdfPainter Icon() => new(IconSize, IconSize);
}
