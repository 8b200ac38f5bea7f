using System.Numerics;

namespace Platform;

/// <summary>
/// Builds a frame's <see cref="InputFrame"/> from raw samples a host takes as often as it can (after every event poll,
/// many times a frame). Transitions are latched, so a press and release between two frames both count, and every
/// pointer position sampled in between is kept in order.
/// </summary>
public sealed class InputSampler
{
    readonly HashSet<Key> _held = new(), _pressed = new(), _released = new();
    readonly List<Vector2> _path = new();
    bool _down, _pressedLatch, _releasedLatch, _present;
    int _touches;
    float _scroll;
    Vector2 _position;

    /// <summary>The primary pointer as the window system shows it now: held or not, fingers down, where (pixels, y up).</summary>
    public void Pointer(bool down, int touches, Vector2 position, bool present)
    {
        if (touches > 0) down = true;
        if (down && !_down) _pressedLatch = true;
        if (!down && _down) _releasedLatch = true;
        _down = down;
        _touches = Math.Max(touches, down ? 1 : 0);
        _present = present || _touches > 0;
        _position = position;
        if (_path.Count == 0 || _path[^1] != position) _path.Add(position);
    }

    public void Scroll(float amount) => _scroll += amount;

    /// <summary>A key the window system queued as pressed since the last sample (a tap may never show as held).</summary>
    public void KeyTapped(Key key) => _pressed.Add(key);

    public void Key(Key key, bool down)
    {
        if (down) { if (_held.Add(key)) _pressed.Add(key); }
        else if (_held.Remove(key)) _released.Add(key);
    }

    /// <summary>The input since the last call, then a fresh latch for the next frame.</summary>
    public InputFrame Take()
    {
        var f = new InputFrame
        {
            PointerPresent = _present,
            PointerPosition = _position,
            PointerHeld = _down,
            PointerPressed = _pressedLatch,
            PointerReleased = _releasedLatch,
            TouchCount = _touches,
            Scroll = _scroll,
        };
        if (_path.Count == 0) f.PointerPath.Add(_position);
        else f.PointerPath.AddRange(_path);
        f.KeysHeld.UnionWith(_held); f.KeysPressed.UnionWith(_pressed); f.KeysReleased.UnionWith(_released);
        // A key tapped inside one sample never showed as held; report its release too.
        foreach (var k in _pressed) if (!_held.Contains(k)) f.KeysReleased.Add(k);
        _pressedLatch = _releasedLatch = false;
        _pressed.Clear(); _released.Clear();
        _path.Clear();
        _scroll = 0;
        return f;
    }
}
