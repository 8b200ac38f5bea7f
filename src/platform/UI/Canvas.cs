using System.Numerics;

namespace Platform;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>The reference size is scaled to the window, matching its width, its height or a mix.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a widget tree drawn over the scene in screen space. Its rectangle covers the window; one canvas unit is
/// <see cref="ScaleFactor"/> pixels, chosen from the reference size (1080×1920 portrait) and the window size.
/// Canvases draw in ascending <see cref="SortOrder"/> (ties: the one enabled first draws first), so the highest
/// sort order is on top and gets the pointer first. A canvas under another canvas draws as part of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public Vector2 ReferenceResolution = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>0 matches the width, 1 the height; between, a weighted mean of both ratios in log space.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale = 1f;
    public int SortOrder;

    UiRect _rect = null!;
    internal long _enableOrder;

    public UiRect Rect => _rect;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetBehaviour<Canvas>() != null) return false;
            return true;
        }
    }

    Vector2 ScreenSize => SceneObject.Runtime is { } rt ? new Vector2(rt.Screen.Width, rt.Screen.Height) : ReferenceResolution;

    /// <summary>Pixels per canvas unit for the window as it is now.</summary>
    public float ScaleFactor => ScaleMode == CanvasScaleMode.ConstantPixelSize
        ? MathF.Max(1e-4f, ConstantScale)
        : ScaleFor(ScreenSize, ReferenceResolution, MatchWidthOrHeight);

    /// <summary>The scale that fits <paramref name="reference"/> to <paramref name="screen"/>: 2 to the power of the
    /// weighted mean of the two ratios' logarithms.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(logW, logH, MathX.Clamp01(match)));
    }

    /// <summary>The canvas size in canvas units: the window divided by the scale.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    internal Rect RootRect
    {
        get { var s = Size; return new Rect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y); }
    }

    /// <summary>A screen point (pixels from the bottom left) in canvas units from the canvas's bottom left.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Centres the canvas on the window and scales it, so widget world positions are screen pixels.</summary>
    internal void SyncRoot()
    {
        float scale = ScaleFactor;
        var screen = ScreenSize;
        _rect.SetRootState(screen / scale);
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
        if (Transform.Parent == null) { if (Transform.LocalPosition != pos) Transform.LocalPosition = pos; }
        else if (Vector3.DistanceSquared(Transform.Position, pos) > 1e-6f) Transform.Position = pos;
        var s = new Vector3(scale);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A new root object carrying a canvas, in <paramref name="scene"/>.</summary>
    public static Canvas Create(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        var c = o.AddBehaviour<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    protected internal override void OnAttached()
    {
        _rect = UiRect.Of(SceneObject);
        _rect._ownCanvas = this;
    }

    protected internal override void OnEnable()
    {
        Runtime.Ui.Register(this);
        if (IsRoot) SyncRoot();
    }

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);
}
