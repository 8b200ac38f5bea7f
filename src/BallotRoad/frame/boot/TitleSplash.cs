using System.Numerics;
using BallotRoad.Ui;
using Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BallotRoad.Frame;

/// <summary>
/// The title drawn flat with raylib the moment the window opens: sky, grass, the road, the name, the tagline and the empty
/// loading bar, where the boot scene puts them. The boot scene's renderer, shaders and meshes are made after it.
/// </summary>
public static class TitleSplash
{
    static readonly Vector2 Reference = Canvas.DefaultReferenceResolution;
    // Where the boot camera's horizon crosses the window, as a share of its height.
    const float HorizonShare = 0.345f;
    const string Name1 = "BALLOT", Name2 = "ROAD", Tagline = "DRAW THE ROAD. WIN THE VOTE.", Loading = "LOADING…";

    public static void Draw(int width, int height)
    {
        float s = Canvas.ScaleFor(new Vector2(width, height), Reference, 0.5f);
        float cx = width / 2f;
        int horizon = (int)(height * HorizonShare);
        var sky = BootSceneBuilder.Sky;
        // The renderer's horizon: the sky colour halfway to white.
        Raylib.DrawRectangleGradientV(0, 0, width, horizon, RlColor(sky), RlColor(Platform.Color.Lerp(sky, Platform.Color.White, 0.55f)));
        Raylib.DrawRectangle(0, horizon, width, height - horizon, RlColor(BootSceneBuilder.Grass));
        // The road's trapezoid, each triangle counter-clockwise on screen as raylib fills them.
        var road = RlColor(Platform.Color.FromHex(0x55585F));
        Vector2 tl = new(cx - width * 0.1f, horizon), tr = new(cx + width * 0.1f, horizon), bl = new(-width * 0.05f, height), br = new(width * 1.05f, height);
        Raylib.DrawTriangle(tl, bl, br, road);
        Raylib.DrawTriangle(tl, br, tr, road);

        var ink = RlColor(Palette.Charcoal);
        float barY = height - 290 * s;
        Raylib.DrawRectangleRounded(new Rectangle(cx - 350 * s, barY - 30 * s, 700 * s, 60 * s), 1f, 12, new RlColor(0, 0, 0, 90));

        string? file = UiFont.BoldFile;
        if (file == null)
        {
            // No TTF here: raylib's own font, still the name in its place.
            var f = Raylib.GetFontDefault();
            Outlined(f, Name1 + " " + Name2, new Vector2(cx, 650 * s), 90 * s, RlColor(Platform.Color.White), ink, 4 * s);
            return;
        }
        int[] codepoints = (Name1 + Name2 + Tagline + Loading).Distinct().Select(c => (int)c).ToArray();
        // Each size rasterised as drawn, so the glyphs sample one to one: point sampling, like the shapes above, spares
        // a software GL a second pipeline to build for this frame (measured: the first swap about 25 ms shorter).
        var title = Raylib.LoadFontEx(file, Math.Max(8, (int)(220 * s)), codepoints, codepoints.Length);
        var tag = Raylib.LoadFontEx(file, Math.Max(8, (int)(58 * s)), codepoints, codepoints.Length);
        var small = Raylib.LoadFontEx(file, Math.Max(8, (int)(48 * s)), codepoints, codepoints.Length);
        try
        {
            float size = 220 * s, line = 0.92f * size;
            var white = RlColor(Platform.Color.White);
            var shadow = new RlColor(0, 0, 0, 90);
            foreach (var (text, y) in new[] { (Name1, 650 * s - line / 2), (Name2, 650 * s + line / 2) })
            {
                Outlined(title, text, new Vector2(cx, y + 14 * s), size, shadow, shadow, 14 * s);
                Outlined(title, text, new Vector2(cx, y), size, white, ink, 14 * s);
            }
            Outlined(tag, Tagline, new Vector2(cx, 925 * s), 58 * s, RlColor(Platform.Color.FromHex(0xFFE066)), ink, 6 * s);
            Outlined(small, Loading, new Vector2(cx, height - 385 * s), 48 * s, white, ink, 5 * s);
            // The fonts go once their quads are drawn.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Raylib.UnloadFont(title);
            Raylib.UnloadFont(tag);
            Raylib.UnloadFont(small);
        }
    }

    /// <summary>Text centred on <paramref name="centre"/>, with a ring of <paramref name="outline"/> pixels around it.</summary>
    static void Outlined(Font font, string text, Vector2 centre, float size, RlColor fill, RlColor edge, float outline)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        var at = centre - measured / 2;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, 0, edge);
        }
        Raylib.DrawTextEx(font, text, at, size, 0, fill);
    }

    static RlColor RlColor(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
