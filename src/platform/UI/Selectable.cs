using System.Numerics;

namespace Platform;

[Flags]
public enum SelectableTransition
{
    None = 0,
    /// <summary>The target graphic is tinted by state (hover, pressed, disabled).</summary>
    ColorTint = 1,
    /// <summary>The widget and everything below it grow on hover and shrink while pressed (drawing only).</summary>
    Scale = 2,
    ColorTintAndScale = ColorTint | Scale,
}

/// <summary>
/// Base of the widgets a player operates: <see cref="Button"/>, <see cref="Toggle"/>, <see cref="Slider"/>.
/// It reacts to the pointer with a tint of its target graphic and a small scale, goes grey when not interactable,
/// and takes part in keyboard navigation (Tab, arrows, Enter or Space) once Tab has selected something.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    /// <summary>The graphic the tint applies to; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic;
    public SelectableTransition Transition = SelectableTransition.ColorTintAndScale;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.93f, 0.93f, 0.93f);
    public Color PressedColor = new(0.74f, 0.74f, 0.74f);
    public Color SelectedColor = new(0.9f, 0.95f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.75f);
    public float HighlightedScale = 1.04f;
    public float PressedScale = 0.92f;
    /// <summary>Seconds a state change takes to show.</summary>
    public float FadeDuration = 0.08f;
    /// <summary>Keyboard navigation can reach this widget.</summary>
    public bool Navigable = true;

    UiRect _rect = null!;
    Color _currentTint = Color.White;
    float _visualScale = 1f;
    float _flash;

    public UiRect Rect => _rect;
    /// <summary>Went down over this widget and has not been released.</summary>
    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }
    public bool IsSelected => IsAttached && SceneObject.Runtime?.Ui.Selected == this;
    /// <summary>The drawing-only scale of the transition now.</summary>
    public float VisualScale => _visualScale;
    public Color CurrentTint => _currentTint;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // Asked for every widget every frame: what the groups above allow is kept until a group or the hierarchy changes.
        var key = (SceneStructure.Version, Graphic.PointerSettingsVersion);
        if (key != _groupsFor)
        {
            _groupsAllow = GroupsAllow();
            _groupsFor = key;
        }
        return _groupsAllow;
    }

    (int Structure, int Groups) _groupsFor = (-1, -1);
    bool _groupsAllow;

    bool GroupsAllow()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var b in t.SceneObject.Behaviours)
            {
                if (b is not CanvasGroup g || !g.Enabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    Graphic? ResolvedTarget => TargetGraphic ?? SceneObject.GetBehaviour<Graphic>();

    protected internal override void OnAttached() => _rect = UiRect.Of(SceneObject);

    protected internal override void OnEnable()
    {
        IsPressed = IsHovered = false;
        _flash = 0;
        Runtime.Ui.Register(this);
        SnapVisuals();
    }

    protected internal override void OnDisable()
    {
        IsPressed = IsHovered = false;
        Runtime.Ui.Unregister(this);
        _currentTint = NormalColor;
        _visualScale = 1f;
        if (ResolvedTarget is { } g) g._tint = Color.White;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEvent e) => IsHovered = false;

    /// <summary>Enter or Space while this widget is selected from the keyboard.</summary>
    public virtual void OnSubmit() { }

    /// <summary>An arrow key while this widget is selected from the keyboard: moves the selection to the nearest
    /// navigable widget that way. Derived widgets may use some directions themselves.</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        if (next != null) Runtime.Ui.Select(next, keyboard: true);
    }

    /// <summary>The navigable widget nearest in <paramref name="direction"/>, by screen centres.</summary>
    public Selectable? FindSelectable(MoveDirection direction) => Runtime.Ui.FindSelectable(this, direction);

    /// <summary>Makes this the selected widget, as keyboard navigation does.</summary>
    public void Select() => Runtime.Ui.Select(this, keyboard: true);

    /// <summary>Shows the pressed look briefly, for a press that came from the keyboard.</summary>
    protected void FlashPressed() => _flash = 0.12f;

    /// <summary>Raises a value event under the runtime's error policy when live, directly while a scene is being built.</summary>
    private protected void Raise<T>(UiEvent<T> ev, T value, string name)
    {
        if (IsAttached && SceneObject.Runtime is { } rt) ev.InvokeGuarded(value, rt, $"{GetType().Name}.{name} on '{SceneObject.Name}'");
        else ev.Invoke(value);
    }

    /// <summary>Per-frame visual state, run by the UI system after the frame's updates.</summary>
    internal virtual void UpdateVisuals(float dt)
    {
        _flash = MathF.Max(0, _flash - dt);
        var (tint, scale) = Target();
        // Settled: easing toward where it is changes nothing.
        if (Settled(_currentTint.R, tint.R) && Settled(_currentTint.G, tint.G) && Settled(_currentTint.B, tint.B) && Settled(_currentTint.A, tint.A)
            && Settled(_visualScale, scale))
        {
            ApplyTint();
            return;
        }
        float k = FadeDuration <= 0 ? 1 : 1 - MathF.Exp(-dt / (FadeDuration * 0.5f));
        _currentTint = Color.Lerp(_currentTint, tint, k);
        _visualScale = MathX.LerpUnclamped(_visualScale, scale, k);
        if (MathF.Abs(_visualScale - scale) < 1e-3f) _visualScale = scale;
        ApplyTint();
    }

    // a + (b - a) * k is a itself, bit for bit, when b is a (and a is neither -0 nor NaN).
    static bool Settled(float a, float b)
    {
        int bits = BitConverter.SingleToInt32Bits(a);
        return bits == BitConverter.SingleToInt32Bits(b) && bits != int.MinValue && !float.IsNaN(a);
    }

    void SnapVisuals()
    {
        var (tint, scale) = Target();
        _currentTint = tint;
        _visualScale = scale;
        ApplyTint();
    }

    void ApplyTint()
    {
        if (ResolvedTarget is not { } g) return;
        g._tint = (Transition & SelectableTransition.ColorTint) != 0 ? _currentTint : Color.White;
        if ((Transition & SelectableTransition.Scale) == 0) _visualScale = 1f;
    }

    (Color Tint, float Scale) Target()
    {
        bool scale = (Transition & SelectableTransition.Scale) != 0;
        if (!IsInteractable()) return (DisabledColor, 1f);
        if (IsPressed && IsHovered || _flash > 0) return (PressedColor, scale ? PressedScale : 1f);
        bool keyboardSelected = IsAttached && SceneObject.Runtime?.Ui.IsKeyboardSelected(this) == true;
        if (keyboardSelected)
        {
            // A slow pulse marks the keyboard focus on any colour.
            float pulse = 0.5f + 0.5f * MathF.Sin(SceneObject.Runtime!.Time.UnscaledTime * 6f);
            return (SelectedColor, scale ? HighlightedScale + 0.04f * pulse : 1f);
        }
        if (IsHovered) return (HighlightedColor, scale ? HighlightedScale : 1f);
        return (NormalColor, 1f);
    }

    /// <summary>The centre of this widget's rectangle on screen.</summary>
    public Vector2 ScreenCenter => _rect.ScreenCenter;
}
