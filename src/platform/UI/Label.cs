using System.Numerics;

namespace Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label. Sizes and widths are canvas units; <see cref="FontSize"/> is the height of a line box.
/// Text that does not fit overflows its rectangle unless <see cref="Wrap"/> breaks it into lines or
/// <see cref="AutoSize"/> shrinks it (down to <see cref="MinFontSize"/>). An outline and a drop shadow keep it readable over the scene.
/// </summary>
public sealed class Label : Graphic
{
    public Label() : base(raycastTarget: false) { }

    string _text = "";
    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize = 64;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Bold face (the default), or the regular one.</summary>
    public bool Bold = true;
    public bool Wrap;
    /// <summary>Shrinks the text until it fits the rectangle, from <see cref="FontSize"/> down to <see cref="MinFontSize"/>.</summary>
    public bool AutoSize;
    public float MinFontSize = 24;
    /// <summary>Line advance as a multiple of the size.</summary>
    public float LineSpacing = 1f;
    /// <summary>Extra space between characters, canvas units.</summary>
    public float CharacterSpacing;
    public Color OutlineColor = new(0.08f, 0.08f, 0.12f, 0.85f);
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;
    public Color ShadowColor = new(0, 0, 0, 0.4f);
    /// <summary>Drop-shadow offset in canvas units, y up (so a shadow below has a negative y); zero draws none.</summary>
    public Vector2 ShadowOffset;

    public UiFont Font => Bold ? UiFont.Bold : UiFont.Regular;

    (string Text, float Size, float W, float H, bool Wrap, bool Auto, float Min, float Cs, float Ls, UiFont Font, int Metrics) _key;
    TextLayout? _layout;

    /// <summary>The text broken into lines for the rectangle as it is now.</summary>
    public TextLayout Layout
    {
        get
        {
            var r = Rect.Rect;
            var font = Font;
            var key = (_text, FontSize, r.Width, r.Height, Wrap, AutoSize, MinFontSize, CharacterSpacing, LineSpacing, font, font.MetricsVersion);
            if (_layout != null && key == _key) return _layout;
            _key = key;
            _layout = AutoSize
                ? TextLayout.Fit(Font, _text, MathF.Min(MinFontSize, FontSize), FontSize, r.Width, r.Height, Wrap, CharacterSpacing, LineSpacing)
                : TextLayout.Build(Font, _text, FontSize, Wrap ? r.Width : float.PositiveInfinity, CharacterSpacing, LineSpacing);
            return _layout;
        }
    }

    /// <summary>The width the text needs on one line at <see cref="FontSize"/>, canvas units.</summary>
    public float PreferredWidth => TextLayout.Build(Font, _text, FontSize, float.PositiveInfinity, CharacterSpacing, LineSpacing).Width;
    public float PreferredHeight => TextLayout.Build(Font, _text, FontSize, Wrap ? Rect.Rect.Width : float.PositiveInfinity, CharacterSpacing, LineSpacing).Height;
    /// <summary>The size drawn after shrinking to fit.</summary>
    public float RenderedFontSize => Layout.Size;

    public static Label Create(Transform parent, string name, string text, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = SceneObject.Create(name, parent);
        var l = o.AddBehaviour<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Color.White;
        l.Alignment = alignment;
        return l;
    }

    public Label Outlined(float width, Color? color = null)
    {
        OutlineWidth = width;
        if (color is { } c) OutlineColor = c;
        return this;
    }

    public Label Shadowed(Vector2 offset, Color? color = null)
    {
        ShadowOffset = offset;
        if (color is { } c) ShadowColor = c;
        return this;
    }

    /// <summary>The top-left corner of each line's box in local units.</summary>
    internal void LineOrigins(TextLayout layout, Span<Vector2> origins)
    {
        var r = Rect.Rect;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + layout.Height * 0.5f,
            _ => r.YMin + layout.Height,
        };
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.Widths[i];
            float x = col switch { 0 => r.XMin, 1 => r.Center.X - w * 0.5f, _ => r.XMax - w };
            origins[i] = new Vector2(x, top - i * layout.LineHeight);
        }
    }

    [ThreadStatic] static List<UiFont.GlyphQuad>? _quads;

    internal override void Draw(in Matrix3x2 m, float groupAlpha)
    {
        if (_text.Length == 0) return;
        var color = EffectiveColor(groupAlpha);
        if (color.A <= 0.001f) return;
        var layout = Layout;
        var font = Font;
        var tex = font.Texture;
        if (tex.Id == 0) return;
        Span<Vector2> origins = layout.Lines.Count <= 64 ? stackalloc Vector2[layout.Lines.Count] : new Vector2[layout.Lines.Count];
        LineOrigins(layout, origins);
        var quads = _quads ??= new List<UiFont.GlyphQuad>(64);
        quads.Clear();
        float spacing = AutoSize && FontSize > 0 ? CharacterSpacing * layout.Size / FontSize : CharacterSpacing;
        float pxPerUnit = UiDraw.ScaleOf(m);
        bool axisAligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && pxPerUnit > 0;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var o = origins[i];
            if (axisAligned)
            {
                // Whole pixels for the line start keep glyph edges crisp.
                var s = Vector2.Transform(o, m);
                o += (new Vector2(MathF.Round(s.X), MathF.Round(s.Y)) - s) / pxPerUnit;
            }
            font.LineQuads(layout.Lines[i], layout.Size, spacing, o.X, o.Y, quads);
        }
        float alphaScale = color.A / MathF.Max(1e-4f, Color.A);
        if (DrawBaked(tex.Id, m, quads, color, alphaScale, pxPerUnit)) return;
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
            DrawQuads(tex.Id, m, quads, ShadowOffset, UiDraw.ToRl(ShadowColor.WithAlpha(ShadowColor.A * alphaScale)));
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = UiDraw.ToRl(OutlineColor.WithAlpha(OutlineColor.A * alphaScale));
            // More directions for thick outlines so the corners stay round.
            int n = OutlineWidth * pxPerUnit > 2.5f ? 16 : 8;
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                DrawQuads(tex.Id, m, quads, new Vector2(MathF.Cos(a), MathF.Sin(a)) * OutlineWidth, oc);
            }
        }
        DrawQuads(tex.Id, m, quads, Vector2.Zero, UiDraw.ToRl(color));
    }

    // The same layers as below, handed to the baked pictures, which draw them as one quad when nothing changed.
    bool DrawBaked(uint tex, in Matrix3x2 m, List<UiFont.GlyphQuad> quads, Color color, float alphaScale, float pxPerUnit)
    {
        if (OutlineWidth <= 0 || OutlineColor.A <= 0) return false;
        int n = OutlineWidth * pxPerUnit > 2.5f ? 16 : 8;
        Span<BakedLabels.Layer> layers = stackalloc BakedLabels.Layer[n + 2];
        int count = 0;
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
            layers[count++] = new(ShadowOffset, UiDraw.ToRl(ShadowColor.WithAlpha(ShadowColor.A * alphaScale)));
        var oc = UiDraw.ToRl(OutlineColor.WithAlpha(OutlineColor.A * alphaScale));
        for (int k = 0; k < n; k++)
        {
            float a = k * MathF.Tau / n;
            layers[count++] = new(new Vector2(MathF.Cos(a), MathF.Sin(a)) * OutlineWidth, oc);
        }
        layers[count++] = new(Vector2.Zero, UiDraw.ToRl(color));
        return BakedLabels.TryDraw(this, tex, m, quads, layers[..count]);
    }

    static void DrawQuads(uint tex, in Matrix3x2 m, List<UiFont.GlyphQuad> quads, Vector2 offset, Raylib_cs.Color c)
    {
        foreach (var q in quads)
        {
            var r = new Rect(q.Local.X + offset.X, q.Local.Y + offset.Y, q.Local.Width, q.Local.Height);
            UiDraw.Rect(tex, m, r, q.UvTopLeft, q.UvBottomRight, c, c);
        }
    }
}
