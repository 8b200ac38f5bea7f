using System.Numerics;

namespace Platform;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (rounded panels, buttons).</summary>
    Sliced,
    /// <summary>Only a fraction of the sprite shows, cut along <see cref="Image.FillMethod"/> (bars, meters).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>A coloured rectangle or a picture (a <see cref="Texture2D"/>, such as one of <see cref="Sprites"/>), tinted by
/// <see cref="Graphic.Color"/>. Without a sprite it is a plain rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    public Image() : base(raycastTarget: true) { }

    public Texture2D? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary>Nine-slice edges in sprite pixels: left (x), bottom (y), right (z), top (w).</summary>
    public Vector4 SliceBorder;
    /// <summary>Draws the sprite at its own aspect, centred in the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>Canvas units per sprite pixel for the nine-slice corners.</summary>
    public float SliceScale = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>Fill from the right (or top) instead of the left (or bottom).</summary>
    public bool FillFromEnd;
    /// <summary>The fraction shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, 0 to 1.</summary>
    public float FillAmount = 1f;
    /// <summary>When set, the colour runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? BottomColor;

    bool _coversScreen;
    /// <summary>Marks a cover over the whole window (a loading screen): while it is shown opaque and fills the window,
    /// the window draws it and what is above it, and nothing beneath (<see cref="UiSystem.ScreenCovered"/>).</summary>
    public bool CoversScreen
    {
        get => _coversScreen;
        set
        {
            if (_coversScreen == value) return;
            _coversScreen = value;
            if (!IsActiveAndEnabled || SceneObject.Runtime is not { } rt) return;
            if (value) rt.Ui.Register(this); else rt.Ui.Unregister(this);
        }
    }

    protected internal override void OnEnable() { if (_coversScreen) Runtime.Ui.Register(this); }
    protected internal override void OnDisable() { if (_coversScreen) Runtime.Ui.Unregister(this); }

    /// <summary>Nothing shows through: no picture, both colours opaque, no fading tint.</summary>
    internal bool DrawnOpaque => Sprite == null && Type != ImageType.Filled && EffectiveColor(1f).A >= 0.999f
        && (BottomColor is not { } b || b.A * _tint.A * _shownAlpha >= 0.999f);

    public static Image Create(Transform parent, string name, Color color, Texture2D? sprite = null)
    {
        var o = SceneObject.Create(name, parent);
        var img = o.AddBehaviour<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A nine-sliced rounded rectangle with corners of <paramref name="radius"/> canvas units.</summary>
    public Image Rounded(float radius)
    {
        Sprite = Sprites.RoundedRect;
        SliceBorder = Sprites.RoundedRectBorder;
        Type = ImageType.Sliced;
        SliceScale = radius / Sprites.RoundedRectRadius;
        return this;
    }

    /// <summary>Sizes the rectangle to the sprite's pixels (one canvas unit each).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Rect.SizeDelta = new Vector2(Sprite.Width, Sprite.Height) - Rect.ParentRect().Size * (Rect.AnchorMax - Rect.AnchorMin);
    }

    /// <summary>The part of the rectangle the picture covers, after keeping aspect and filling.</summary>
    public Rect DrawnRect()
    {
        var r = Rect.Rect;
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced && r.Height > 0 && r.Width > 0)
        {
            float a = (float)Sprite.Width / Sprite.Height;
            if (r.Width / r.Height > a) { float w = r.Height * a; r = new Rect(r.Center.X - w / 2, r.Y, w, r.Height); }
            else { float h = r.Width / a; r = new Rect(r.X, r.Center.Y - h / 2, r.Width, h); }
        }
        if (Type == ImageType.Filled)
        {
            float f = MathX.Clamp01(FillAmount);
            if (FillMethod == FillMethod.Horizontal)
                r = FillFromEnd ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : r with { Width = r.Width * f };
            else
                r = FillFromEnd ? new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f) : r with { Height = r.Height * f };
        }
        return r;
    }

    internal override void Draw(in Matrix3x2 m, float groupAlpha)
    {
        var top = EffectiveColor(groupAlpha);
        var bottom = BottomColor is { } b ? new Color(b.R * _tint.R, b.G * _tint.G, b.B * _tint.B, b.A * _tint.A * _shownAlpha * groupAlpha) : top;
        if (top.A <= 0.001f && bottom.A <= 0.001f) return;
        var full = Rect.Rect;
        var r = DrawnRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        var shade = new Shade(top, bottom, full);

        if (Sprite == null)
        {
            UiDraw.Rect(UiDraw.WhiteTexture, m, r, Vector2.Zero, Vector2.One, shade.At(r.YMax), shade.At(r.YMin));
            return;
        }
        var tex = UiTextures.Get(Sprite);
        if (tex.Id == 0) return;
        float tw = tex.Width, th = tex.Height;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;

        if (Type == ImageType.Sliced && SliceBorder != Vector4.Zero)
        {
            DrawSliced(tex.Id, m, r, u0, u1, v0, v1, tw, th, shade);
            return;
        }
        if (Type == ImageType.Filled && !PreserveAspect)
        {
            // The picture is cut, not squeezed: the uv follow the part shown.
            float fx0 = (r.XMin - full.XMin) / full.Width, fx1 = (r.XMax - full.XMin) / full.Width;
            float fy0 = (r.YMin - full.YMin) / full.Height, fy1 = (r.YMax - full.YMin) / full.Height;
            float au = MathX.LerpUnclamped(u0, u1, fx0), bu = MathX.LerpUnclamped(u0, u1, fx1);
            float av = MathX.LerpUnclamped(v1, v0, fy1), bv = MathX.LerpUnclamped(v1, v0, fy0);
            UiDraw.Rect(tex.Id, m, r, new Vector2(au, av), new Vector2(bu, bv), shade.At(r.YMax), shade.At(r.YMin));
            return;
        }
        UiDraw.Rect(tex.Id, m, r, new Vector2(u0, v0), new Vector2(u1, v1), shade.At(r.YMax), shade.At(r.YMin));
    }

    /// <summary>The vertical colour run over the full rectangle.</summary>
    readonly record struct Shade(Color Top, Color Bottom, Rect Full)
    {
        public Raylib_cs.Color At(float y) =>
            UiDraw.ToRl(Top == Bottom || Full.Height <= 0 ? Top : Color.Lerp(Bottom, Top, (y - Full.YMin) / Full.Height));
    }

    void DrawSliced(uint tex, in Matrix3x2 m, Rect r, float u0, float u1, float v0, float v1, float tw, float th, Shade shade)
    {
        var bpx = SliceBorder;
        float l = bpx.X * SliceScale, bo = bpx.Y * SliceScale, ri = bpx.Z * SliceScale, t = bpx.W * SliceScale;
        // Corners shrink together when the rectangle is smaller than they are.
        if (l + ri > r.Width && l + ri > 0) { float k = r.Width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.Height && bo + t > 0) { float k = r.Height / (bo + t); bo *= k; t *= k; }
        float du = u1 >= u0 ? 1 : -1, dv = v1 >= v0 ? 1 : -1;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        Span<float> us = [u0, u0 + du * bpx.X / tw, u1 - du * bpx.Z / tw, u1];
        // v runs down the picture: the rectangle's top row takes v0.
        Span<float> vs = [v1, v1 - dv * bpx.Y / th, v0 + dv * bpx.W / th, v0];
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 1e-4f) continue;
            var top = shade.At(ys[j + 1]); var bottom = shade.At(ys[j]);
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-4f) continue;
                var cell = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                UiDraw.Rect(tex, m, cell, new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), top, bottom);
            }
        }
    }
}
