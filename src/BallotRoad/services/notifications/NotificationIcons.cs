using System.Numerics;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Services;

/// <summary>The application's notification icons, painted in code: "icon_0", the small white mark a status area tints,
/// and "icon_1", the large coloured badge a toast shows beside its text.</summary>
public static class NotificationIcons
{
    public const string Small = "icon_0";
    public const string Large = "icon_1";

    static readonly Lazy<Texture2D> SmallIcon = new(() => PaintBallot(new SdfPainter(64, 64), Color.White, Color.White, withBadge: false).ToTexture(Small));
    static readonly Lazy<Texture2D> LargeIcon = new(() => PaintBallot(new SdfPainter(128, 128), Color.White, Palette.Azure, withBadge: true).ToTexture(Large));

    public static bool Exists(string name) => name is Small or Large;

    public static Texture2D Get(string name) => name switch
    {
        Small => SmallIcon.Value,
        Large => LargeIcon.Value,
        _ => throw new ArgumentException($"No notification icon named '{name}'.", nameof(name)),
    };

    /// <summary>A ballot card with a tick going into a box; with a badge, on a blue disc.</summary>
    static SdfPainter PaintBallot(SdfPainter p, Color card, Color tick, bool withBadge)
    {
        if (withBadge)
        {
            p.Fill(q => Sdf.Circle(q, Vector2.Zero, 0.98f), Palette.Azure);
            p.Fill(q => Sdf.Circle(q, new Vector2(0, -0.04f), 0.9f), Color.FromHex(0x3D8EF5));
        }
        var tilt = 0.18f;
        Func<Vector2, Vector2> local = q => Sdf.Rotate(q - new Vector2(0, 0.18f), tilt);
        p.Fill(q => Sdf.RoundBox(local(q), Vector2.Zero, new Vector2(0.36f, 0.44f), 0.06f), card);
        if (withBadge) p.Fill(q => Sdf.Stroke(local(q), 0.07f, new(-0.18f, 0.02f), new(-0.04f, -0.14f), new(0.2f, 0.2f)), tick);
        else p.Cut(q => Sdf.Stroke(local(q), 0.07f, new(-0.18f, 0.02f), new(-0.04f, -0.14f), new(0.2f, 0.2f)));
        var box = withBadge ? Palette.Coral : card;
        // The box is painted over the card's lower edge, so the card seems to go into it.
        p.Fill(q => Sdf.RoundBox(q, new Vector2(0, -0.5f), new Vector2(0.62f, 0.22f), 0.06f), box);
        if (!withBadge) p.Cut(q => Sdf.Box(q, new Vector2(0, -0.34f), new Vector2(0.42f, 0.025f)));
        else p.Fill(q => Sdf.Box(q, new Vector2(0, -0.34f), new Vector2(0.42f, 0.025f)), Color.FromHex(0x9B2C2C));
        return p;
    }
}
