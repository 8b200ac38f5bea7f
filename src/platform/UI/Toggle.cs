using System.Numerics;

namespace Platform;

/// <summary>
/// An on/off switch: a click flips it. <see cref="Checkmark"/> shows while on and <see cref="OffGraphic"/> while off
/// (a speaker and a crossed speaker). Setting <see cref="IsOn"/> from code raises <see cref="OnValueChanged"/> when the
/// value changes; <see cref="SetIsOnWithoutNotify"/> does not. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public Graphic? Checkmark;
    public Graphic? OffGraphic;
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group == null || !IsActiveAndEnabled) return;
            _group.Register(this);
            if (_isOn) _group.TurnOthersOff(this, notify: true);
        }
    }

    void Set(bool value, bool notify)
    {
        bool was = _isOn;
        _isOn = value;
        if (_group is { IsActiveAndEnabled: true } g && IsActiveAndEnabled)
        {
            // The last toggle on in a group that may not be empty stays on.
            if (_isOn || !g.AnyOn() && !g.AllowSwitchOff)
            {
                _isOn = true;
                g.TurnOthersOff(this, notify);
            }
        }
        RefreshGraphics();
        if (was != _isOn && notify) Raise(OnValueChanged, _isOn, nameof(OnValueChanged));
    }

    /// <summary>The group turns this toggle off without asking the group again.</summary>
    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        RefreshGraphics();
        if (notify) Raise(OnValueChanged, _isOn, nameof(OnValueChanged));
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public override void OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        FlashPressed();
        IsOn = !IsOn;
    }

    void RefreshGraphics()
    {
        if (Checkmark != null) Checkmark._shownAlpha = _isOn ? 1 : 0;
        if (OffGraphic != null) OffGraphic._shownAlpha = _isOn ? 0 : 1;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        RefreshGraphics();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    internal override void UpdateVisuals(float dt)
    {
        base.UpdateVisuals(dt);
        RefreshGraphics();
    }

    /// <summary>A rounded box with a check mark, and a caption to its right when given.</summary>
    public static Toggle Create(Transform parent, string name, string? caption, bool isOn, Color boxColor, Color checkColor, float boxSize = 90, float fontSize = 52)
    {
        var root = UiRect.Create(parent, name);
        root.SizeDelta = new Vector2(caption == null ? boxSize : boxSize * 6, boxSize);
        // An invisible target over the whole row, so the caption is clickable too.
        root.SceneObject.AddBehaviour<Image>().Color = Color.Clear;
        var t = root.SceneObject.AddBehaviour<Toggle>();
        var box = Image.Create(root.Transform, "Box", boxColor).Rounded(boxSize * 0.25f);
        box.Rect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(boxSize), new Vector2(0, 0.5f));
        var check = Image.Create(box.Transform, "Checkmark", checkColor, Sprites.Check);
        check.Rect.Fill(boxSize * 0.14f, boxSize * 0.14f, boxSize * 0.14f, boxSize * 0.14f);
        check.RaycastTarget = false;
        t.TargetGraphic = box;
        t.Checkmark = check;
        if (caption != null)
        {
            var l = Label.Create(root.Transform, "Caption", caption, fontSize, Color.White, TextAnchor.MiddleLeft);
            l.Rect.Fill(boxSize * 1.25f, 0, 0, 0);
        }
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }
}
