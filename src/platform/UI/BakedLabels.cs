using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Outlined text costs a layer of glyphs per outline direction (up to eighteen blended copies of every glyph), which
/// a software rasteriser pays in full each frame. A label that draws the same glyphs two frames running, moved by whole
/// pixels at most, is painted once into a picture of its own and then drawn as one quad. The picture holds
/// premultiplied colour, so laying it over the screen gives what drawing the layers there would.
/// Window only: every caller runs inside the screen pass.
/// </summary>
internal static class BakedLabels
{
    /// <summary>Frames a picture may go unused before it is unloaded.</summary>
    public const int UnusedFramesBeforeUnload = 120;
    /// <summary>Labels with fewer glyph layers than this are drawn directly: a bake would not pay.</summary>
    public const int MinLayers = 4;
    /// <summary>Pictures painted in one frame at most. A new screen shows a dozen labels at once, and a software
    /// rasteriser pays a new render target and a pass switch for each; the rest are drawn directly a frame or two longer.</summary>
    public const int MaxBakesPerFrame = 2;

    sealed class Entry
    {
        public int[] Key = [];
        public int[]? Pending;
        public RenderTexture2D Picture;
        public bool Baked;
        public Vector2 Origin; // of the picture's bottom left, from the key's base pixel
        public int Width, Height;
        public long LastUsed;
    }

    static readonly Dictionary<Label, Entry> Entries = new(ReferenceEqualityComparer.Instance);
    static readonly List<int> Scratch = new(512);
    static readonly List<Label> Stale = new();
    static long _frame;
    static int _bakedThisFrame;

    /// <summary>Counts the frame and unloads pictures of labels no longer drawn.</summary>
    public static void BeginFrame()
    {
        _frame++;
        _bakedThisFrame = 0;
        Stale.Clear();
        foreach (var (label, e) in Entries) if (_frame - e.LastUsed > UnusedFramesBeforeUnload) Stale.Add(label);
        foreach (var label in Stale)
        {
            Unload(Entries[label]);
            Entries.Remove(label);
        }
    }

    public static int Count => Entries.Count;

    static void Unload(Entry e)
    {
        if (e.Baked) Raylib.UnloadRenderTexture(e.Picture);
        e.Baked = false;
    }

    /// <summary>One layer of glyphs: every quad moved by <see cref="Offset"/> local units, in one colour.</summary>
    public readonly record struct Layer(Vector2 Offset, Raylib_cs.Color Color);

    /// <summary>
    /// Draws the layers from a baked picture when the same glyphs were drawn last frame; false when the caller must
    /// draw them itself (a first sight, a change, or a matrix that turns or skews).
    /// </summary>
    public static bool TryDraw(Label label, uint texture, in Matrix3x2 m, List<UiFont.GlyphQuad> quads, ReadOnlySpan<Layer> layers)
    {
        if (layers.Length < MinLayers || quads.Count == 0) return false;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return false;
        if (!KeyOf(texture, m, quads, layers, out var basePixel)) return false;
        if (!Entries.TryGetValue(label, out var e)) Entries[label] = e = new Entry();
        e.LastUsed = _frame;
        var key = Scratch;
        if (e.Baked && Same(e.Key, key))
        {
            DrawPicture(e, basePixel);
            return true;
        }
        // A change: wait for the same glyphs on a second frame before painting them once.
        if (e.Pending == null || !Same(e.Pending, key))
        {
            e.Pending = key.ToArray();
            return false;
        }
        // Over the frame's budget the glyphs stay pending and are painted on a later frame.
        if (_bakedThisFrame >= MaxBakesPerFrame) return false;
        _bakedThisFrame++;
        Bake(e, texture, m, quads, layers, basePixel);
        e.Key = e.Pending;
        e.Pending = null;
        DrawPicture(e, basePixel);
        return true;
    }

    static bool Same(int[] stored, List<int> key)
    {
        if (stored.Length != key.Count) return false;
        for (int i = 0; i < stored.Length; i++) if (stored[i] != key[i]) return false;
        return true;
    }

    // What the layers put on screen, measured from the whole pixel under the first quad: equal keys paint equal pixels.
    static bool KeyOf(uint texture, in Matrix3x2 m, List<UiFont.GlyphQuad> quads, ReadOnlySpan<Layer> layers, out Vector2 basePixel)
    {
        var first = Vector2.Transform(new Vector2(quads[0].Local.XMin, quads[0].Local.YMin), m);
        basePixel = new Vector2(MathF.Floor(first.X), MathF.Floor(first.Y));
        if (!float.IsFinite(basePixel.X) || !float.IsFinite(basePixel.Y) || MathF.Abs(basePixel.X) > 1e6f || MathF.Abs(basePixel.Y) > 1e6f) return false;
        var key = Scratch;
        key.Clear();
        key.Add((int)texture);
        key.Add(Q(m.M11)); key.Add(Q(m.M22));
        foreach (var l in layers)
        {
            key.Add(Q(l.Offset.X * m.M11)); key.Add(Q(l.Offset.Y * m.M22));
            key.Add(l.Color.R | l.Color.G << 8 | l.Color.B << 16 | l.Color.A << 24);
        }
        foreach (var q in quads)
        {
            var a = Vector2.Transform(new Vector2(q.Local.XMin, q.Local.YMin), m) - basePixel;
            var b = Vector2.Transform(new Vector2(q.Local.XMax, q.Local.YMax), m) - basePixel;
            key.Add(Q(a.X)); key.Add(Q(a.Y)); key.Add(Q(b.X)); key.Add(Q(b.Y));
            key.Add(BitConverter.SingleToInt32Bits(q.UvTopLeft.X)); key.Add(BitConverter.SingleToInt32Bits(q.UvTopLeft.Y));
            key.Add(BitConverter.SingleToInt32Bits(q.UvBottomRight.X)); key.Add(BitConverter.SingleToInt32Bits(q.UvBottomRight.Y));
        }
        return true;
    }

    /// <summary>The key the layers would be kept under and the whole pixel it is measured from; null where nothing is kept.</summary>
    internal static int[]? KeyFor(uint texture, in Matrix3x2 m, List<UiFont.GlyphQuad> quads, ReadOnlySpan<Layer> layers, out Vector2 basePixel)
    {
        basePixel = default;
        if (quads.Count == 0 || !KeyOf(texture, m, quads, layers, out basePixel)) return null;
        return Scratch.ToArray();
    }

    static int Q(float v) => (int)MathF.Round(v * 256f);

    static void Bake(Entry e, uint texture, in Matrix3x2 m, List<UiFont.GlyphQuad> quads, ReadOnlySpan<Layer> layers, Vector2 basePixel)
    {
        // The picture spans every layer, a pixel spare all round, from the base pixel.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var l in layers)
            foreach (var q in quads)
            {
                var a = Vector2.Transform(new Vector2(q.Local.XMin + l.Offset.X, q.Local.YMin + l.Offset.Y), m) - basePixel;
                var b = Vector2.Transform(new Vector2(q.Local.XMax + l.Offset.X, q.Local.YMax + l.Offset.Y), m) - basePixel;
                min = Vector2.Min(min, Vector2.Min(a, b)); max = Vector2.Max(max, Vector2.Max(a, b));
            }
        var origin = new Vector2(MathF.Floor(min.X) - 1, MathF.Floor(min.Y) - 1);
        int w = Math.Clamp((int)MathF.Ceiling(max.X - origin.X) + 1, 1, 4096), h = Math.Clamp((int)MathF.Ceiling(max.Y - origin.Y) + 1, 1, 4096);
        if (!e.Baked || e.Width != w || e.Height != h)
        {
            Unload(e);
            e.Picture = Raylib.LoadRenderTexture(w, h);
            e.Baked = true;
        }
        e.Origin = origin; e.Width = w; e.Height = h;

        Rlgl.DrawRenderBatchActive();
        var clip = UiDraw.Clip;
        UiDraw.SetClip(null);
        bool hidden = UiDraw.Hidden;
        UiDraw.Hidden = false;
        float screenHeight = UiDraw.ScreenHeight, screenWidth = UiDraw.ScreenWidth;
        Raylib.BeginTextureMode(e.Picture);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Premultiplied layers over clear: the picture holds premultiplied colour too.
        UiDraw.ScreenHeight = h;
        UiDraw.ScreenWidth = w;
        var local = m * Matrix3x2.CreateTranslation(-(basePixel + origin));
        foreach (var l in layers)
            foreach (var q in quads)
            {
                var r = new Rect(q.Local.X + l.Offset.X, q.Local.Y + l.Offset.Y, q.Local.Width, q.Local.Height);
                UiDraw.Rect(texture, local, r, q.UvTopLeft, q.UvBottomRight, l.Color, l.Color);
            }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        UiDraw.ScreenHeight = screenHeight;
        UiDraw.ScreenWidth = screenWidth;
        UiDraw.SetClip(clip);
        UiDraw.Hidden = hidden;
    }

    static void DrawPicture(Entry e, Vector2 basePixel)
    {
        var o = basePixel + e.Origin;
        // A render texture's rows run bottom up.
        UiDraw.Quad(e.Picture.Texture.Id, o, o + new Vector2(0, e.Height), o + new Vector2(e.Width, e.Height), o + new Vector2(e.Width, 0),
            new Vector2(0, 1), new Vector2(1, 0), White, White);
    }

    static readonly Raylib_cs.Color White = new(255, 255, 255, 255);
}
