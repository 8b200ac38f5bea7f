using System.Numerics;
using Platform;
using static BallotRoad.Ui.Palette;

namespace BallotRoad.Frame;

/// <summary>
/// The HUD's own generated pictures (level-strip slots, the ballot box and card, badges), painted once per process
/// in their own colours, so an image shows them with a white tint.
/// </summary>
public static class HudPictures
{
    const int Size = 256;
    static readonly Dictionary<string, Texture2D> Cache = new();

    static Texture2D Get(string name, Func<SdfPainter> paint)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var t)) return t;
            t = paint().ToTexture("hud-" + name);
            Cache[name] = t;
            return t;
        }
    }

    /// <summary>The slot of the level being played: a gold disc in a white ring with a soft glow.</summary>
    public static Texture2D LevelCurrent => Get(nameof(LevelCurrent), () => new SdfPainter(Size, Size)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.9f), Color.FromHex(0xFFE27A, 0.55f), softness: 0.16f)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.86f), Color.White)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.72f), Color.FromHex(0xF59E0B))
        .Fill(p => Sdf.Circle(p, new Vector2(0, 0.05f), 0.64f), Color.FromHex(0xFFB82E))
        .Fill(p => Sdf.Arc(p, Vector2.Zero, 0.56f, 0.07f, 125, 30), Color.FromHex(0xFFF1C2, 0.9f)));

    /// <summary>A level already passed: a green disc with a white check badge at its lower right.</summary>
    public static Texture2D LevelPassed => Get(nameof(LevelPassed), () => new SdfPainter(Size, Size)
        .Fill(p => Sdf.Circle(p, new Vector2(-0.06f, 0.06f), 0.8f), Color.White)
        .Fill(p => Sdf.Circle(p, new Vector2(-0.06f, 0.06f), 0.67f), Leaf)
        .Fill(p => Sdf.Circle(p, new Vector2(0.6f, -0.6f), 0.36f), Color.White)
        .Fill(p => Sdf.Circle(p, new Vector2(0.6f, -0.6f), 0.27f), Color.FromHex(0x1F9E48))
        .Fill(p => Sdf.Stroke(p - new Vector2(0.6f, -0.6f), 0.06f, new(-0.14f, 0.01f), new(-0.04f, -0.1f), new(0.15f, 0.12f)), Color.White));

    /// <summary>A level still to come: a slate disc in a white ring.</summary>
    public static Texture2D LevelUpcoming => Get(nameof(LevelUpcoming), () => new SdfPainter(Size, Size)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.8f), Color.FromHex(0xF4F7FB))
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.67f), Color.FromHex(0x8E9DB3)));

    /// <summary>A blue ballot box with a slot on its lid and a white star on its front.</summary>
    public static Texture2D BallotBox => Get(nameof(BallotBox), () => new SdfPainter(Size, Size)
        .Fill(p => Sdf.RoundBox(p, new Vector2(0, -0.22f), new Vector2(0.78f, 0.62f), 0.12f), Ink)
        .Fill(p => Sdf.RoundBox(p, new Vector2(0, -0.22f), new Vector2(0.72f, 0.56f), 0.09f), PlayerBlue)
        .Fill(p => Sdf.RoundBox(p, new Vector2(0, 0.42f), new Vector2(0.86f, 0.14f), 0.07f), Ink)
        .Fill(p => Sdf.RoundBox(p, new Vector2(0, 0.42f), new Vector2(0.8f, 0.09f), 0.05f), PlayerBlueLight)
        .Fill(p => Sdf.RoundBox(p, new Vector2(0, 0.45f), new Vector2(0.42f, 0.035f), 0.03f), Ink)
        .Fill(p => Sdf.Polygon(p, Sdf.StarPoints(new Vector2(0, -0.28f), 0.36f, 0.16f)) - 0.02f, Color.White));

    /// <summary>A white ballot card with a blue tick and two written lines.</summary>
    public static Texture2D BallotCard => Get(nameof(BallotCard), () => new SdfPainter(Size, Size)
        .Fill(p => Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.62f, 0.84f), 0.1f), Ink)
        .Fill(p => Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.56f, 0.78f), 0.07f), Color.White)
        .Fill(p => Sdf.Stroke(p, 0.08f, new(-0.3f, 0.36f), new(-0.08f, 0.14f), new(0.32f, 0.58f)), PlayerBlue)
        .Fill(p => Sdf.RoundBox(p, new Vector2(0, -0.22f), new Vector2(0.38f, 0.045f), 0.04f), Color.FromHex(0xB8C2D0))
        .Fill(p => Sdf.RoundBox(p, new Vector2(-0.08f, -0.46f), new Vector2(0.3f, 0.045f), 0.04f), Color.FromHex(0xB8C2D0)));

    /// <summary>An orange warning triangle with a white exclamation mark.</summary>
    public static Texture2D Warning => Get(nameof(Warning), () =>
    {
        Vector2[] tri = [new(0, 0.82f), new(0.92f, -0.74f), new(-0.92f, -0.74f)];
        return new SdfPainter(Size, Size)
            .Fill(p => Sdf.Polygon(p, tri) - 0.08f, Color.White)
            .Fill(p => Sdf.Polygon(p, tri) + 0.02f, Color.FromHex(0xFF8A1E))
            .Fill(p => Sdf.Segment(p, new Vector2(0, 0.34f), new Vector2(0, -0.2f), 0.09f), Color.White)
            .Fill(p => Sdf.Circle(p, new Vector2(0, -0.45f), 0.1f), Color.White);
    });

    /// <summary>The vibration icon struck through, white, for the haptics switch when it is off.</summary>
    public static Texture2D VibrationOff => Get(nameof(VibrationOff), () => new SdfPainter(Size, Size)
        .Fill(p =>
        {
            float phone = MathF.Abs(Sdf.RoundBox(p, Vector2.Zero, new Vector2(0.3f, 0.56f), 0.1f)) - 0.055f;
            float d = Sdf.Union(phone, Sdf.Circle(p, new Vector2(0, -0.4f), 0.055f));
            foreach (float s in new[] { -1f, 1f })
            {
                d = Sdf.Union(d, Sdf.Segment(p, new Vector2(s * 0.52f, -0.28f), new Vector2(s * 0.52f, 0.28f), 0.055f));
                d = Sdf.Union(d, Sdf.Segment(p, new Vector2(s * 0.72f, -0.16f), new Vector2(s * 0.72f, 0.16f), 0.055f));
            }
            // The strike cuts a gap through the icon so it reads on any background.
            float strike = Sdf.Segment(p, new Vector2(-0.7f, 0.7f), new Vector2(0.7f, -0.7f), 0.07f);
            return Sdf.Union(Sdf.Subtract(d, strike - 0.07f), strike);
        }, Color.White));

    /// <summary>A sunburst of soft rays, white, to lay behind a winner's caption.</summary>
    public static Texture2D Rays => Get(nameof(Rays), () => new SdfPainter(Size, Size)
        .Fill(p =>
        {
            float a = MathF.Atan2(p.Y, p.X);
            float r = p.Length();
            float spoke = MathF.Abs(MathF.Sin(a * 6)) - 0.45f;
            return Sdf.Union(Sdf.Intersect(spoke * r, r - 0.98f), Sdf.Circle(p, Vector2.Zero, 0.3f));
        }, Color.FromHex(0xFFFFFF, 0.8f), softness: 0.1f));

    static SdfPainter Face() => new SdfPainter(Size, Size)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.92f), Ink)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.85f), Gold);

    /// <summary>The rival's glee: a grin under closed, happy eyes.</summary>
    public static Texture2D EmojiGrin => Get(nameof(EmojiGrin), () => Face()
        .Fill(p => Sdf.Arc(p, new Vector2(-0.32f, 0.12f), 0.16f, 0.09f, 90, 70), Ink)
        .Fill(p => Sdf.Arc(p, new Vector2(0.32f, 0.12f), 0.16f, 0.09f, 90, 70), Ink)
        .Fill(p => Sdf.Intersect(Sdf.Circle(p, new Vector2(0, -0.12f), 0.46f), -(p.Y + 0.12f)), Ink)
        .Fill(p => Sdf.Intersect(Sdf.Circle(p, new Vector2(0, -0.12f), 0.38f), -(p.Y + 0.16f)), RivalRed));

    /// <summary>The rival's glare: slanted brows over a flat mouth.</summary>
    public static Texture2D EmojiAngry => Get(nameof(EmojiAngry), () => Face()
        .Fill(p => Sdf.Segment(p, new Vector2(-0.5f, 0.38f), new Vector2(-0.14f, 0.22f), 0.05f), Ink)
        .Fill(p => Sdf.Segment(p, new Vector2(0.5f, 0.38f), new Vector2(0.14f, 0.22f), 0.05f), Ink)
        .Fill(p => Sdf.Circle(p, new Vector2(-0.3f, 0.06f), 0.1f), Ink)
        .Fill(p => Sdf.Circle(p, new Vector2(0.3f, 0.06f), 0.1f), Ink)
        .Fill(p => Sdf.Arc(p, new Vector2(0, -0.62f), 0.34f, 0.09f, 90, 40), Ink));

    /// <summary>The rival's surprise: round eyes and an open mouth.</summary>
    public static Texture2D EmojiShock => Get(nameof(EmojiShock), () => Face()
        .Fill(p => Sdf.Circle(p, new Vector2(-0.3f, 0.18f), 0.13f), Ink)
        .Fill(p => Sdf.Circle(p, new Vector2(0.3f, 0.18f), 0.13f), Ink)
        .Fill(p => Sdf.Circle(p, new Vector2(0, -0.36f), 0.2f), Ink)
        .Fill(p => Sdf.Circle(p, new Vector2(0, -0.38f), 0.12f), RivalRedDark));

    public static Texture2D[] Emojis => [EmojiGrin, EmojiAngry, EmojiShock];
}
