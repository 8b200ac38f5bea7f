using System.Numerics;

namespace Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the slider
/// (dragging the handle keeps the grip where it was taken) and by the arrow keys along its axis once keyboard
/// navigation has selected it. The fill and the handle follow the value through their anchors.
/// <para>With <see cref="IgnoreHorizontalNavigation"/>, left and right moves do nothing at all, and up, down and none
/// get the standard handling; derived sliders may also override <see cref="OnMove"/>.</para>
/// </summary>
public class Slider : Selectable, IDragHandler
{
    float _min, _max = 1, _value;
    bool _whole;
    Vector2 _grip;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public UiRect? FillRect;
    /// <summary>Placed at the value; its parent is the track the pointer is measured along.</summary>
    public UiRect? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public bool IgnoreHorizontalNavigation;
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, notify: true); }

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : MathX.InverseLerp(_min, _max, _value);
        set => Value = MathX.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>What one arrow key press adds: 1 for whole numbers, a tenth of the range otherwise.</summary>
    public float KeyboardStep => _whole ? 1 : (_max - _min) * 0.1f;

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateTrack();
        if (changed && notify) Raise(OnValueChanged, _value, nameof(OnValueChanged));
    }

    UiRect TrackRect => (HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent)?.SceneObject.GetBehaviour<UiRect>() ?? Rect;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        _grip = Vector2.Zero;
        if (HandleRect != null && HandleRect.SceneObject.ActiveInHierarchy && HandleRect.ContainsScreenPoint(e.Position)
            && TrackRect.ScreenToLocalPoint(e.Position, out var p) && TrackRect.ScreenToLocalPoint(HandleRect.ScreenCenter, out var h))
            _grip = p - h;
        else SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsPressed || !IsInteractable()) return;
        SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var track = TrackRect;
        if (!track.ScreenToLocalPoint(screen, out var local)) return;
        local -= _grip;
        var r = track.Rect;
        float t = Horizontal ? MathX.InverseLerp(r.XMin, r.XMax, local.X) : MathX.InverseLerp(r.YMin, r.YMax, local.Y);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnMove(MoveDirection direction)
    {
        bool alongAxis = Horizontal ? direction is MoveDirection.Left or MoveDirection.Right : direction is MoveDirection.Up or MoveDirection.Down;
        if (IgnoreHorizontalNavigation && direction is MoveDirection.Left or MoveDirection.Right) return;
        if (!alongAxis || !IsInteractable()) { base.OnMove(direction); return; }
        float sign = direction is MoveDirection.Right or MoveDirection.Up ? 1 : -1;
        if (Reversed) sign = -sign;
        Value = _value + sign * KeyboardStep;
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    void UpdateTrack()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            var (min, max) = Direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(0, 0), new Vector2(t, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), new Vector2(1, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, 0), new Vector2(1, t)),
                _ => (new Vector2(0, 1 - t), new Vector2(1, 1)),
            };
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float p = Reversed ? 1 - t : t;
            var (min, max) = Horizontal ? (new Vector2(p, 0), new Vector2(p, 1)) : (new Vector2(0, p), new Vector2(1, p));
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }

    internal override void UpdateVisuals(float dt)
    {
        base.UpdateVisuals(dt);
        UpdateTrack();
    }

    /// <summary>A horizontal slider: a rounded track, a fill of <paramref name="fillColor"/> and a round handle.</summary>
    public static Slider Create(Transform parent, string name, Color trackColor, Color fillColor, Color handleColor, float width = 600, float height = 40)
    {
        var root = UiRect.Create(parent, name);
        root.SizeDelta = new Vector2(width, height * 2.2f);
        var track = Image.Create(root.Transform, "Track", trackColor).Rounded(height * 0.5f);
        track.Rect.Stretch(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.Rect.SizeDelta = new Vector2(0, height);
        var fillArea = UiRect.Create(track.Transform, "Fill Area");
        fillArea.Fill();
        var fill = Image.Create(fillArea.Transform, "Fill", fillColor).Rounded(height * 0.5f);
        fill.RaycastTarget = false;
        fill.Rect.Stretch(Vector2.Zero, new Vector2(0, 1));
        var handleArea = UiRect.Create(root.Transform, "Handle Area");
        handleArea.Fill();
        var handle = Image.Create(handleArea.Transform, "Handle", handleColor, Sprites.Circle);
        // Stretched over the track's height; the slider moves its anchors along the track.
        handle.Rect.Stretch(Vector2.Zero, new Vector2(0, 1));
        handle.Rect.SizeDelta = new Vector2(height * 2f, -height * 0.2f);
        var s = root.SceneObject.AddBehaviour<Slider>();
        s.TargetGraphic = handle;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        s.SetValueWithoutNotify(0);
        return s;
    }
}
