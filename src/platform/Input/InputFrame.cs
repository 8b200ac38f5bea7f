using System.Numerics;

namespace Platform;

/// <summary>Everything a host read from the player during one frame. Presses and releases are latched:
/// a press and release inside one frame still show as both.</summary>
public sealed class InputFrame
{
    public bool PointerPresent { get; set; } = true;
    /// <summary>Pixels, origin at the bottom left of the drawable area, y up.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Every pointer position the host sampled since the previous frame, oldest first, ending at
    /// <see cref="PointerPosition"/>; a fast drag shows its whole track here. Empty from a host that samples once.</summary>
    public List<Vector2> PointerPath { get; } = new();
    public bool PointerHeld { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }
    /// <summary>Fingers on a touch screen; the mouse counts as one while its primary button is held.</summary>
    public int TouchCount { get; set; }
    public HashSet<Key> KeysHeld { get; } = new();
    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysReleased { get; } = new();
    public float Scroll { get; set; }

    public static InputFrame Idle(Vector2 pointer) => new() { PointerPosition = pointer };

    public InputFrame Clone()
    {
        var f = new InputFrame
        {
            PointerPresent = PointerPresent, PointerPosition = PointerPosition, PointerHeld = PointerHeld,
            PointerPressed = PointerPressed, PointerReleased = PointerReleased, TouchCount = TouchCount, Scroll = Scroll,
        };
        f.PointerPath.AddRange(PointerPath);
        f.KeysHeld.UnionWith(KeysHeld); f.KeysPressed.UnionWith(KeysPressed); f.KeysReleased.UnionWith(KeysReleased);
        return f;
    }
}
