using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// A text label standing in the world (a score over a card), drawn in the 3D pass as glyph quads that face
/// the camera. It is hidden behind what stands in front of it and shrinks with distance like everything else.
/// <see cref="Size"/> is the line height in world units, times the object's scale.
/// </summary>
public sealed class WorldText : Behaviour
{
    public string Text = "";
    public float Size = 1f;
    public Color Color = Color.White;
    public Color OutlineColor = new(0.08f, 0.08f, 0.12f, 0.9f);
    /// <summary>Outline thickness as a fraction of the size; 0 draws none.</summary>
    public float OutlineWidth = 0.06f;
    public bool Bold = true;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Turns to face the camera; otherwise the text lies in its object's x-y plane, read from behind its +z.</summary>
    public bool Billboard = true;
    /// <summary>Hidden behind nearer geometry; false keeps it on top of everything.</summary>
    public bool DepthTest = true;

    public UiFont Font => Bold ? UiFont.Bold : UiFont.Regular;

    public static WorldText Create(Transform parent, string name, string text, float size, Color color)
    {
        var o = SceneObject.Create(name, parent);
        var t = o.AddBehaviour<WorldText>();
        t.Text = text; t.Size = size; t.Color = color;
        return t;
    }

    /// <summary>The line height after the object's scale, world units.</summary>
    public float WorldSize => Size * MathF.Abs(Transform.LossyScale.Y);

    protected internal override void OnEnable() => Runtime.Ui.Register(this);
    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);

    [ThreadStatic] static List<UiFont.GlyphQuad>? _quads;
    TextLayout? _layout;
    (string, float, UiFont?, int) _layoutKey;

    /// <summary>Draws inside the 3D pass. Window only.</summary>
    internal void Draw(Camera cam)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0) return;
        float size = WorldSize;
        if (size <= 0) return;
        var font = Font;
        var tex = font.Texture;
        if (tex.Id == 0) return;
        if (_layout == null || _layoutKey != (Text, size, font, font.MetricsVersion))
        {
            _layout = TextLayout.Build(font, Text, size);
            _layoutKey = (Text, size, font, font.MetricsVersion);
        }
        var layout = _layout;
        var quads = _quads ??= new List<UiFont.GlyphQuad>(32);
        quads.Clear();
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch { 0 => 0, 1 => layout.Height * 0.5f, _ => layout.Height };
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float w = layout.Widths[i];
            float x = col switch { 0 => 0, 1 => -w * 0.5f, _ => -w };
            font.LineQuads(layout.Lines[i], size, 0, x, top - i * layout.LineHeight, quads);
        }
        var origin = Transform.Position;
        Vector3 right, up;
        if (Billboard) { right = cam.Transform.Right; up = cam.Transform.Up; }
        else { right = Transform.Right; up = Transform.Up; }

        if (!DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthTest(); }
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = UiDraw.ToRl(OutlineColor);
            float ow = OutlineWidth * size;
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.Tau / 12;
                var off = right * (MathF.Cos(a) * ow) + up * (MathF.Sin(a) * ow);
                Emit(tex.Id, quads, origin + off, right, up, oc);
            }
        }
        Emit(tex.Id, quads, origin, right, up, UiDraw.ToRl(Color));
        if (!DepthTest) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthTest(); }
    }

    static void Emit(uint tex, List<UiFont.GlyphQuad> quads, Vector3 origin, Vector3 right, Vector3 up, Raylib_cs.Color c)
    {
        foreach (var q in quads)
        {
            var r = q.Local;
            Vector3 P(float x, float y) => origin + right * x + up * y;
            UiDraw.Quad3(tex, P(r.XMin, r.YMin), P(r.XMin, r.YMax), P(r.XMax, r.YMax), P(r.XMax, r.YMin), q.UvTopLeft, q.UvBottomRight, c);
        }
    }
}
