using System.Numerics;

namespace Platform;

/// <summary>
/// The rectangle of a widget, placed relative to its parent's rectangle in canvas units, y up.
/// <para>The anchors are fractions of the parent's rectangle; the pivot is a fraction of this one.
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point (the point of the anchor box
/// at the pivot's fractions), and the size is the anchor box's size plus <see cref="SizeDelta"/>.
/// <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are the lower-left and upper-right corners relative to their anchors.</para>
/// <para>The rectangle drives its object's local position. Moving the transform directly (a follower writing a screen
/// point into <c>Transform.Position</c>, a tween of the local position) is taken back into the anchored position,
/// so both views stay one value. Rotation and scale come from the transform as they are.</para>
/// </summary>
public sealed class UiRect : Behaviour
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100, 100);
    // The anchor reference and local position this rectangle last wrote; a different local position means someone moved it.
    Vector2 _anchorRef, _written;
    bool _hasRef;
    internal Canvas? _ownCanvas;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    /// <summary>The point the rectangle is placed, rotated and scaled about, as fractions of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition
    {
        get { PullMove(); return _anchoredPosition; }
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    void Set(ref Vector2 field, Vector2 value)
    {
        PullMove();
        bool changed = !Same(field, value);
        field = value;
        if (changed) FieldsChanged();
        Sync();
    }

    (Vector2, Vector2, Vector2, Vector2, Vector2) Fields => (_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);

    void SyncIfChanged((Vector2 A, Vector2 B, Vector2 C, Vector2 D, Vector2 E) was)
    {
        if (!Same(was.A, _anchorMin) || !Same(was.B, _anchorMax) || !Same(was.C, _pivot) || !Same(was.D, _anchoredPosition) || !Same(was.E, _sizeDelta))
            FieldsChanged();
        Sync();
    }

    // Bit for bit: a value set again changes nothing a layout works out from it.
    static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { PullMove(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            PullMove();
            var was = Fields;
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            SyncIfChanged(was);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { PullMove(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            PullMove();
            var was = Fields;
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            SyncIfChanged(was);
        }
    }

    /// <summary>This rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect Rect => _ownCanvas is { IsRoot: true } c ? c.RootRect : ComputeRect(ParentRect());
    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public Vector2 Size => Rect.Size;

    /// <summary>The top canvas this rectangle is drawn by, or null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? top = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetBehaviour<UiRect>() is { _ownCanvas: { } c }) top = c;
            return top;
        }
    }

    // ---- builders ----

    /// <summary>A new object with a rectangle under <paramref name="parent"/>.</summary>
    public static UiRect Create(Transform parent, string name)
    {
        var o = SceneObject.Create(name, parent);
        return o.AddBehaviour<UiRect>();
    }

    /// <summary>The rectangle of an object, added when it has none.</summary>
    public static UiRect Of(SceneObject o) => o.GetBehaviour<UiRect>() ?? (UiRect)o.AddBehaviour(new UiRect());

    /// <summary>Anchors both corners at one point of the parent: a fixed-size widget at <paramref name="position"/> from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        PullMove();
        var was = Fields;
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        SyncIfChanged(was);
        return this;
    }

    /// <summary>Stretches between the anchors with the given insets (left, bottom, right, top) in canvas units.</summary>
    public UiRect Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        PullMove();
        var was = Fields;
        _anchorMin = anchorMin; _anchorMax = anchorMax;
        _pivot = new Vector2(0.5f);
        var offMin = new Vector2(left, bottom); var offMax = new Vector2(-right, -top);
        _sizeDelta = offMax - offMin;
        _anchoredPosition = offMin + _sizeDelta * _pivot;
        SyncIfChanged(was);
        return this;
    }

    /// <summary>Fills the parent, less the insets.</summary>
    public UiRect Fill(float left = 0, float bottom = 0, float right = 0, float top = 0) => Stretch(Vector2.Zero, Vector2.One, left, bottom, right, top);

    // ---- screen space ----

    /// <summary>The pivot in screen pixels (the transform's world position under a canvas).</summary>
    public Vector2 ScreenPosition
    {
        get { SyncChain(); var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { SyncChain(); var p = Transform.Position; Transform.Position = new Vector3(value, p.Z); }
    }

    /// <summary>Corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        SyncChain();
        CornersThrough(ScreenMatrix, Rect, corners);
    }

    /// <summary>The screen-pixel bounds of the rectangle as it stands (rotation and scale included).</summary>
    public Rect ScreenRect
    {
        get { Span<Vector2> c = stackalloc Vector2[4]; GetScreenCorners(c); return Rect.Bounds(c); }
    }

    /// <summary>The centre of the rectangle in screen pixels: where a test or a bot taps a widget.</summary>
    public Vector2 ScreenCenter
    {
        get { SyncChain(); return Vector2.Transform(Rect.Center, ScreenMatrix); }
    }

    /// <summary>A screen point in this rectangle's own space (origin at the pivot); false when the transform is degenerate.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        SyncChain();
        return ScreenToLocal(ScreenMatrix, screen, out local);
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocalPoint(screen, out var l) && Rect.Contains(l);

    // ---- internals ----

    /// <summary>Local canvas units to screen pixels, the affine part of the world matrix.</summary>
    internal Matrix3x2 ScreenMatrix => Affine(Transform.WorldMatrix);

    internal static Matrix3x2 Affine(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    internal static bool ScreenToLocal(in Matrix3x2 m, Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    internal static void CornersThrough(in Matrix3x2 m, Rect r, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    internal Rect ParentRect()
    {
        var p = Transform.Parent;
        return p?.SceneObject.GetBehaviour<UiRect>()?.Rect ?? default;
    }

    internal Rect ComputeRect(Rect parent)
    {
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    Vector2 AnchorReference(Rect parent) => parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    /// <summary>Takes a direct move of the transform back into the anchored position.</summary>
    void PullMove()
    {
        if (!IsAttached || !_hasRef) return;
        var lp = Transform.LocalPosition;
        if (lp.X == _written.X && lp.Y == _written.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - _anchorRef;
        _written = new Vector2(lp.X, lp.Y);
    }

    // With the UI for the end of the frame: moved (this rectangle is placed again) or resized (its whole subtree is).
    internal bool _queuedMove, _queuedResize;
    // The hit test walk that last passed here, and whether it found a graphic that takes the pointer at or below.
    internal int _hitWalk;
    internal bool _hitRelevant;

    /// <summary>The transform was set: a layout takes a direct move back, and a hit test may find something else.</summary>
    internal void TransformMoved()
    {
        if (IsAttached && !IsDestroyed) SceneObject.Runtime?.Ui.RectChanged(this, resized: false);
    }

    void FieldsChanged()
    {
        if (IsAttached && !IsDestroyed) SceneObject.Runtime?.Ui.RectChanged(this, resized: true);
    }

    internal void Sync()
    {
        if (!IsAttached) return;
        if (_ownCanvas is { IsRoot: true } c) { c.SyncRoot(); return; }
        SyncWith(ParentRect());
    }

    /// <summary>Writes the local position for the parent's rectangle as it is now.</summary>
    internal void SyncWith(Rect parent)
    {
        if (_ownCanvas is { IsRoot: true } c) { c.SyncRoot(); return; }
        PullMove();
        _anchorRef = AnchorReference(parent);
        _hasRef = true;
        var lp = Transform.LocalPosition;
        var want = _anchorRef + _anchoredPosition;
        if (lp.X != want.X || lp.Y != want.Y) Transform.LocalPosition = new Vector3(want, lp.Z);
        _written = want;
    }

    /// <summary>Brings this rectangle and every rectangle above it up to date, top first, so screen queries are exact at any time.</summary>
    internal void SyncChain()
    {
        SyncAbove(Transform.Parent);
        Sync();
    }

    static void SyncAbove(Transform? t)
    {
        if (t == null) return;
        SyncAbove(t.Parent);
        t.SceneObject.GetBehaviour<UiRect>()?.Sync();
    }

    // A copy keeps the template's last written position and anchor reference: its transform starts where the
    // template's stood, so a direct move made on the template before copying is still taken back.
    protected internal override void OnAttached()
    {
        _ownCanvas = SceneObject.GetBehaviour<Canvas>();
        Transform._layoutRect = this;
        _queuedMove = _queuedResize = false;
        _hitWalk = 0;
    }

    /// <summary>The root canvas sets its own size without the anchor arithmetic.</summary>
    internal void SetRootState(Vector2 size)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        _anchoredPosition = size * 0.5f;
        _hasRef = false;
    }
}
