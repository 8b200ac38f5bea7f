using System.Numerics;
using Platform;

namespace BallotRoad.Services;

/// <summary>The reminders switch's pictures, white so the switch tints them: a bell, and the bell struck through.</summary>
public static class ReminderIcons
{
    const int Size = 256;
    static readonly Lazy<Texture2D> On = new(() => new SdfPainter(Size, Size).Fill(Bell, Color.White).ToTexture("reminders-on"));
    static readonly Lazy<Texture2D> Off = new(() => new SdfPainter(Size, Size).Fill(p =>
    {
        // The strike cuts a gap through the bell so it reads on any background.
        float strike = Sdf.Segment(p, new Vector2(-0.7f, 0.7f), new Vector2(0.7f, -0.7f), 0.07f);
        return Sdf.Union(Sdf.Subtract(Bell(p), strike - 0.07f), strike);
    }, Color.White).ToTexture("reminders-off"));

    public static Texture2D BellOn => On.Value;
    public static Texture2D BellOff => Off.Value;

    static float Bell(Vector2 p)
    {
        float dome = Sdf.RoundBox(p, new Vector2(0, 0.08f), new Vector2(0.36f, 0.42f), 0.3f);
        float rim = Sdf.RoundBox(p, new Vector2(0, -0.34f), new Vector2(0.56f, 0.08f), 0.06f);
        float knob = Sdf.Circle(p, new Vector2(0, 0.56f), 0.09f);
        float clapper = Sdf.Circle(p, new Vector2(0, -0.56f), 0.13f);
        return Sdf.Union(Sdf.Union(dome, rim), Sdf.Union(knob, clapper));
    }
}
