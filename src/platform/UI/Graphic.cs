using System.Numerics;

namespace Platform;

/// <summary>
/// A widget that draws: an <see cref="Image"/> or a <see cref="Label"/>. It shows while its object is active in the
/// hierarchy and the behaviour is enabled; later siblings draw over earlier ones, children over their parent.
/// A raycast target catches the pointer (and makes <see cref="InputState.IsPointerOverUI"/> true over it).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Catches the pointer. Images do by default, labels do not (a HUD caption must not block the road beneath).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set { if (_raycastTarget != value) { _raycastTarget = value; PointerSettingsChanged(); } }
    }

    bool _raycastTarget;
    static int _pointerSettingsVersion;

    /// <summary>Grows whenever a graphic starts or stops catching the pointer, or a group's switches change; the UI keeps
    /// its last hit test, and a widget what its groups allow, while this and everything else they read stay the same.</summary>
    internal static int PointerSettingsVersion => Volatile.Read(ref _pointerSettingsVersion);

    internal static void PointerSettingsChanged() => Interlocked.Increment(ref _pointerSettingsVersion);

    UiRect _rect = null!;
    // Set by selectables and toggles; kept apart from Color so game code and transitions never fight over it.
    internal Color _tint = Color.White;
    internal float _shownAlpha = 1f;

    private protected Graphic(bool raycastTarget) { RaycastTarget = raycastTarget; }

    public UiRect Rect => _rect;

    protected internal override void OnAttached() => _rect = UiRect.Of(SceneObject);

    /// <summary>The colour this graphic is drawn in now, with tints and group opacity applied.</summary>
    internal Color EffectiveColor(float groupAlpha) =>
        new(Color.R * _tint.R, Color.G * _tint.G, Color.B * _tint.B, Color.A * _tint.A * _shownAlpha * groupAlpha);

    /// <summary>Draws through <paramref name="toScreen"/> (local canvas units to screen pixels). Window only.</summary>
    internal abstract void Draw(in Matrix3x2 toScreen, float groupAlpha);
}
