using System.Numerics;

namespace Platform;

/// <summary>
/// A floating on-screen stick. It rests faintly at <see cref="RestPosition"/>; where the primary pointer goes down
/// outside every other widget, the ring jumps there and the knob follows the drag. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> run from -1 to 1 (full at <see cref="Radius"/> canvas units from the press, clamped to a
/// circle) while dragged and are 0 once released. Without a drag, the "Horizontal" and "Vertical" input axes (arrow
/// keys and WASD) feed the same values when <see cref="UseKeys"/> is on. Values are fresh in any callback of a frame,
/// FixedUpdate included. The stick takes no pointer events itself, so widgets and scene clicks are not blocked.
/// </summary>
public sealed class Joystick : Behaviour
{
    /// <summary>Canvas units from the press point at which an axis reaches 1.</summary>
    public float Radius = 140;
    public bool UseKeys = true;
    /// <summary>Where the ring waits, as a fraction of the canvas (bottom middle by default).</summary>
    public Vector2 RestAnchor = new(0.5f, 0);
    /// <summary>The resting ring's centre from <see cref="RestAnchor"/>, in canvas units.</summary>
    public Vector2 RestPosition = new(0, 300);
    public Color RingColor = new(1, 1, 1, 0.55f);
    public Color KnobColor = new(1, 1, 1, 0.8f);
    /// <summary>Opacity of the whole stick while nobody drags it.</summary>
    public float RestAlpha = 0.45f;

    static readonly Lazy<Texture2D> RingSprite = new(() => new SdfPainter(256, 256)
        .Fill(p => Sdf.Circle(p, Vector2.Zero, 0.97f), new Color(1, 1, 1, 0.28f))
        .Fill(p => Sdf.Ring(p, Vector2.Zero, 0.93f, 0.08f), Color.White)
        .ToTexture("JoystickRing"));

    Image? _ring, _knob;
    long _frame = -1;
    bool _dragging;
    Vector2 _origin, _value;

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;
    /// <summary>Both axes, at most 1 long.</summary>
    public Vector2 Value { get { Refresh(); return _value; } }
    /// <summary>A drag that began on open ground is under way.</summary>
    public bool IsDragging { get { Refresh(); return _dragging; } }
    /// <summary>Where the drag began, in screen pixels.</summary>
    public Vector2 DragOrigin => _origin;

    /// <summary>A stick covering <paramref name="canvas"/>, with its ring and knob.</summary>
    public static Joystick Create(Canvas canvas, string name = "Joystick")
    {
        var rect = UiRect.Create(canvas.Transform, name).Fill();
        var j = rect.SceneObject.AddBehaviour<Joystick>();
        j.Build();
        return j;
    }

    void Build()
    {
        _ring = Image.Create(Transform, "Ring", RingColor, RingSprite.Value);
        _ring.RaycastTarget = false;
        _knob = Image.Create(_ring.Transform, "Knob", KnobColor, Sprites.Circle);
        _knob.RaycastTarget = false;
        Layout();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _value = Vector2.Zero;
        _frame = -1;
    }

    protected internal override void Update() => Refresh();

    protected internal override void LateUpdate()
    {
        Refresh();
        Layout();
    }

    void Refresh()
    {
        if (!IsAttached || SceneObject.Runtime is not { } rt) return;
        if (!IsActiveAndEnabled) { _value = Vector2.Zero; _dragging = false; return; }
        if (_frame == rt.Time.FrameCount) return;
        _frame = rt.Time.FrameCount;
        var input = rt.Input;
        if (!_dragging && input.GetPointerDown() && input.PointerPresent && !rt.Ui.PressBeganOverUi)
        {
            _dragging = true;
            _origin = input.PointerPosition;
        }
        if (_dragging && (!input.GetPointer() || !input.PointerPresent)) _dragging = false;

        if (_dragging)
        {
            float scale = Transform.Parent?.SceneObject.GetBehaviour<UiRect>()?.Canvas?.ScaleFactor ?? 1f;
            _value = Clamp((input.PointerPosition - _origin) / (MathF.Max(1e-3f, Radius) * scale));
        }
        else if (UseKeys) _value = Clamp(new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical")));
        else _value = Vector2.Zero;
    }

    static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;

    void Layout()
    {
        if (_ring == null || _knob == null) return;
        _ring.Color = RingColor with { A = RingColor.A * (_dragging ? 1 : RestAlpha) };
        _knob.Color = KnobColor with { A = KnobColor.A * (_dragging ? 1 : RestAlpha) };
        _ring.Rect.Place(RestAnchor, RestPosition, new Vector2(Radius * 2), new Vector2(0.5f));
        if (_dragging) _ring.Rect.ScreenPosition = _origin;
        _knob.Rect.Place(new Vector2(0.5f), _value * Radius, new Vector2(Radius * 0.8f), new Vector2(0.5f));
    }
}
