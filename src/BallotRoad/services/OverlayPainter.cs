using System.Numerics;
using BallotRoad.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace BallotRoad.Services;

/// <summary>Drawing helpers for the services' screen hooks (window only): the UI's fonts loaded for raylib, painted
/// pictures uploaded once, text wrapped to a width. Screen coordinates here are raylib's, from the top left.</summary>
internal static class OverlayPainter
{
    static Font? _bold, _regular;
    static readonly Dictionary<Platform.Texture2D, RlTexture> Uploaded = new(ReferenceEqualityComparer.Instance);

    public static Font Bold => _bold ??= LoadFont(UiFont.Bold.FilePath);
    public static Font Regular => _regular ??= LoadFont(UiFont.Regular.FilePath);

    static Font LoadFont(string? path)
    {
        if (path == null) return Raylib.GetFontDefault();
        // ASCII and Latin-1, as the UI's own fonts carry.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        var f = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        if (f.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    public static RlColor Rl(Platform.Color c, float alpha = 1f) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp(c.A * alpha * 255f + 0.5f, 0, 255));

    /// <summary>The picture as a raylib texture, uploaded on first use.</summary>
    public static RlTexture TextureOf(Platform.Texture2D picture)
    {
        if (Uploaded.TryGetValue(picture, out var t)) return t;
        var image = Raylib.GenImageColor(picture.Width, picture.Height, new RlColor(0, 0, 0, 0));
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                int i = (y * picture.Width + x) * 4;
                var px = picture.Pixels;
                Raylib.ImageDrawPixel(ref image, x, y, new RlColor(px[i], px[i + 1], px[i + 2], px[i + 3]));
            }
        t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Uploaded[picture] = t;
        return t;
    }

    public static void Picture(Platform.Texture2D picture, Rectangle dest, RlColor tint)
    {
        var t = TextureOf(picture);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0, tint);
    }

    public static float Width(Font font, string text, float size) => Raylib.MeasureTextEx(font, text, size, 0).X;

    public static void Text(Font font, string text, Vector2 topLeft, float size, RlColor color) =>
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, 0, color);

    /// <summary>Breaks <paramref name="text"/> into at most <paramref name="maxLines"/> lines that fit
    /// <paramref name="width"/>; the last line ends in an ellipsis when text is left over.</summary>
    public static List<string> Wrap(Font font, string text, float size, float width, int maxLines)
    {
        var lines = new List<string>();
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var line = "";
        int i = 0;
        for (; i < words.Length; i++)
        {
            var tryLine = line.Length == 0 ? words[i] : line + " " + words[i];
            if (Width(font, tryLine, size) <= width || line.Length == 0) { line = tryLine; continue; }
            lines.Add(line);
            line = words[i];
            if (lines.Count == maxLines) break;
        }
        if (lines.Count < maxLines && line.Length > 0) { lines.Add(line); line = ""; i = words.Length; }
        if (i < words.Length || line.Length > 0)
        {
            var last = lines[^1];
            while (last.Length > 1 && Width(font, last + "...", size) > width) last = last[..^1];
            lines[^1] = last.TrimEnd() + "...";
        }
        return lines;
    }
}
