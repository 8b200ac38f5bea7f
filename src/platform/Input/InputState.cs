using System.Numerics;

namespace Platform;

/// <summary>What the game reads of the player this frame: pointer, touches, keys, named buttons and axes.</summary>
public sealed class InputState
{
    InputFrame _frame = new() { PointerPresent = false };
    Vector2 _lastPointer;
    bool _hadPointer;
    float _horizontal;

    public Vector2 PointerPosition => _frame.PointerPosition;
    /// <summary>Where the pointer went since the last frame, oldest first, ending at <see cref="PointerPosition"/>
    /// (just that when the host sampled it once).</summary>
    public IReadOnlyList<Vector2> PointerPath => _frame.PointerPath.Count > 0 ? _frame.PointerPath : [_frame.PointerPosition];
    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PointerPresent => _frame.PointerPresent;
    /// <summary>The primary pointer (left mouse button or first finger) went down this frame.</summary>
    public bool GetPointerDown() => _frame.PointerPressed;
    public bool GetPointer() => _frame.PointerHeld;
    public bool GetPointerUp() => _frame.PointerReleased;
    public int TouchCount => _frame.TouchCount;
    /// <summary>True when the first touch moved this frame (a drag).</summary>
    public bool TouchMoved => _frame.TouchCount > 0 && PointerDelta != Vector2.Zero;
    public float Scroll => _frame.Scroll;

    public bool GetKey(Key k) => _frame.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => _frame.KeysPressed.Contains(k);
    public bool GetKeyUp(Key k) => _frame.KeysReleased.Contains(k);

    /// <summary>Named buttons: "Jump" is space; "Submit" enter; "Cancel" escape.</summary>
    public bool GetButtonDown(string name) => ButtonKeys(name).Any(GetKeyDown);
    public bool GetButton(string name) => ButtonKeys(name).Any(GetKey);
    public bool GetButtonUp(string name) => ButtonKeys(name).Any(GetKeyUp);

    static Key[] ButtonKeys(string name) => name switch
    {
        "Jump" => [Key.Space],
        "Submit" => [Key.Enter, Key.Space],
        "Cancel" => [Key.Escape],
        _ => throw new ArgumentException($"No input button named '{name}'.", nameof(name)),
    };

    /// <summary>"Horizontal" (left/right arrows, A/D) and "Vertical" (up/down, W/S), from -1 to 1.
    /// "Horizontal" eases toward the held direction at 3 units per second and snaps back through zero on reversal.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => _horizontal,
        "Vertical" => GetAxisRaw("Vertical"),
        _ => throw new ArgumentException($"No input axis named '{name}'.", nameof(name)),
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.Right) || GetKey(Key.D) ? 1 : 0) - (GetKey(Key.Left) || GetKey(Key.A) ? 1 : 0),
        "Vertical" => (GetKey(Key.Up) || GetKey(Key.W) ? 1 : 0) - (GetKey(Key.Down) || GetKey(Key.S) ? 1 : 0),
        _ => throw new ArgumentException($"No input axis named '{name}'.", nameof(name)),
    };

    /// <summary>Whether the pointer is over a UI widget that takes pointer input; the UI system answers.</summary>
    public bool IsPointerOverUI => PointerOverUiTest?.Invoke(PointerPosition) ?? false;
    /// <summary>Set by the UI system.</summary>
    public Func<Vector2, bool>? PointerOverUiTest { get; set; }

    /// <summary>The frame as the host delivered it, for recorders and tests.</summary>
    public InputFrame Frame => _frame;

    internal void Apply(InputFrame frame, float unscaledDelta)
    {
        _frame = frame;
        PointerDelta = _hadPointer && frame.PointerPresent ? frame.PointerPosition - _lastPointer : Vector2.Zero;
        _hadPointer = frame.PointerPresent;
        _lastPointer = frame.PointerPosition;
        float raw = GetAxisRaw("Horizontal");
        float step = 3f * unscaledDelta;
        if (raw == 0) _horizontal = MathF.Abs(_horizontal) <= step ? 0 : _horizontal - MathF.Sign(_horizontal) * step;
        else if (MathF.Sign(raw) != MathF.Sign(_horizontal) && _horizontal != 0) _horizontal = 0;
        else _horizontal = Math.Clamp(_horizontal + raw * step, -1, 1);
    }
}
