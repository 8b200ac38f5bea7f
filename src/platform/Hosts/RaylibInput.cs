using System.Numerics;
using Raylib_cs;

namespace BallotRoad.Platform;

/// <summary>
/// Reads the mouse, touches and keys from raylib. The host samples it after every event poll, many times a frame,
/// and latches transitions, so a press and release inside one frame still count (raylib's own pressed test misses them).
/// </summary>
internal sealed class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    readonly HashSet<Key> _held = new(), _pressed = new(), _released = new();
    bool _down, _pressedLatch, _releasedLatch;
    int _touches;
    float _scroll;

    public void Sample(int screenHeight)
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        int touches = Raylib.GetTouchPointCount();
        if (touches > 0) down = true;
        if (down && !_down) _pressedLatch = true;
        if (!down && _down) _releasedLatch = true;
        _down = down;
        _touches = Math.Max(touches, down ? 1 : 0);
        _scroll += Raylib.GetMouseWheelMove();

        // raylib queues key presses between polls, so even a tap inside one poll shows here.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (key, rk) in KeyMap) if ((int)rk == k) { _pressed.Add(key); break; }
        foreach (var (key, rk) in KeyMap)
        {
            bool isDown = Raylib.IsKeyDown(rk);
            if (isDown) { if (_held.Add(key)) _pressed.Add(key); }
            else if (_held.Remove(key)) _released.Add(key);
        }
    }

    /// <summary>The frame's input, then a fresh latch for the next frame.</summary>
    public InputFrame Take(int screenHeight)
    {
        var mouse = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var f = new InputFrame
        {
            PointerPresent = Raylib.IsCursorOnScreen() || _touches > 0,
            PointerPosition = new Vector2(mouse.X, screenHeight - mouse.Y),
            PointerHeld = _down,
            PointerPressed = _pressedLatch,
            PointerReleased = _releasedLatch,
            TouchCount = _touches,
            Scroll = _scroll,
        };
        f.KeysHeld.UnionWith(_held); f.KeysPressed.UnionWith(_pressed); f.KeysReleased.UnionWith(_released);
        // A key tapped inside one poll never showed as held; report its release too.
        foreach (var k in _pressed) if (!_held.Contains(k)) f.KeysReleased.Add(k);
        _pressedLatch = _releasedLatch = false;
        _pressed.Clear(); _released.Clear();
        _scroll = 0;
        return f;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
