using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform;

/// <summary>Textured quads through rlgl, from corners in screen pixels (y up), so any rotation, scale or mirror draws alike.
/// Window only: every caller runs inside a render hook.
/// <para>Colours and pictures are premultiplied by their alpha and blended so (<see cref="Blend"/>): baked labels are
/// premultiplied by nature, and with one blend for everything they draw in the same batch as the rest instead of
/// flushing it twice each (on a software GL about 0.3 ms a frame).</para></summary>
internal static class UiDraw
{
    /// <summary>The window height, to flip y into raylib's top-left space; set at the start of each UI pass.</summary>
    public static float ScreenHeight;

    /// <summary>The window width, to skip quads wholly beside it; 0 while unknown, when nothing is skipped.</summary>
    public static float ScreenWidth;

    public static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>The blend of every UI and world-text quad.</summary>
    public const BlendMode Blend = BlendMode.AlphaPremultiply;

    /// <summary>One colour channel scaled by its alpha, rounded.</summary>
    public static byte Premultiply(int channel, int alpha) => (byte)((channel * alpha + 127) / 255);

    static RlColor Premultiplied(RlColor c) => c.A == 255 ? c : new(Premultiply(c.R, c.A), Premultiply(c.G, c.A), Premultiply(c.B, c.A), c.A);

    /// <summary>Set while the canvases under a screen cover are walked: no quad reaches the screen, but pictures are
    /// still uploaded and labels still painted into pictures of their own, ready for when the cover lifts.</summary>
    public static bool Hidden;

    /// <summary>A quad with corners bottom-left, top-left, top-right, bottom-right; uv given at the top-left and bottom-right;
    /// <paramref name="top"/> and <paramref name="bottom"/> colour the upper and lower edges.</summary>
    public static void Quad(uint texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvTopLeft, Vector2 uvBottomRight, RlColor top, RlColor bottom)
    {
        if (Hidden) return;
        // Clear or wholly off the window, a quad changes no pixel (the UI blends by its alpha): it is not sent at all.
        if (top.A == 0 && bottom.A == 0) return;
        float h = ScreenHeight;
        if (ScreenWidth > 0 && Outside(bl, tl, tr, br, ScreenWidth, h)) return;
        top = Premultiplied(top);
        bottom = Premultiplied(bottom);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y); Rlgl.Vertex2f(tl.X, h - tl.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y); Rlgl.Vertex2f(bl.X, h - bl.Y);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y); Rlgl.Vertex2f(br.X, h - br.Y);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y); Rlgl.Vertex2f(tr.X, h - tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>True when the quad lies wholly beyond one edge of a window of w × h pixels (y up).</summary>
    internal static bool Outside(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float w, float h)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X < 0 || max.Y < 0 || min.X > w || min.Y > h;
    }

    /// <summary>A quad in world space, inside the 3D pass.</summary>
    public static void Quad3(uint texture, Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvTopLeft, Vector2 uvBottomRight, RlColor c)
    {
        c = Premultiplied(c);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A local rectangle through a matrix to the screen.</summary>
    public static void Rect(uint texture, in Matrix3x2 m, Rect r, Vector2 uvTopLeft, Vector2 uvBottomRight, RlColor top, RlColor bottom) =>
        Quad(texture,
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
            uvTopLeft, uvBottomRight, top, bottom);

    /// <summary>Pixels per local unit along the matrix's y axis (what text sizes scale by).</summary>
    public static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    // ---- scissor ----

    static Rect? _scissor;

    /// <summary>The clip in force, null when none.</summary>
    public static Rect? Clip => _scissor;

    /// <summary>Clips drawing to a screen rectangle (y up), or stops clipping with null. Changing the clip flushes the batch.</summary>
    public static void SetClip(Rect? clip)
    {
        if (clip == _scissor) return;
        _scissor = clip;
        if (clip is not { } c) { Raylib.EndScissorMode(); return; }
        int x0 = (int)MathF.Floor(c.XMin), x1 = (int)MathF.Ceiling(c.XMax);
        int yTop = (int)MathF.Floor(ScreenHeight - c.YMax), yBottom = (int)MathF.Ceiling(ScreenHeight - c.YMin);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    /// <summary>Draws everything queued and puts the default state back for whoever draws next.</summary>
    public static void Finish()
    {
        SetClip(null);
        Rlgl.DrawRenderBatchActive();
    }
}
