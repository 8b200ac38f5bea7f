using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Reads the mouse, touches and keys from raylib into an <see cref="InputSampler"/>. The host samples after every event
/// poll, many times a frame (raylib's own pressed test sees only the last poll and misses a click inside a slow frame).
/// </summary>
internal sealed class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    readonly InputSampler _sampler = new();

    /// <summary>Samples taken since the last <see cref="Take"/>.</summary>
    public int Samples { get; private set; }

    /// <summary>Reads what the last event poll left; call once after every poll (the wheel's move is per poll).</summary>
    public void Sample(int screenHeight)
    {
        Samples++;
        int touches = Raylib.GetTouchPointCount();
        var at = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        _sampler.Pointer(Raylib.IsMouseButtonDown(MouseButton.Left), touches, new Vector2(at.X, screenHeight - at.Y),
            Raylib.IsCursorOnScreen());
        _sampler.Scroll(Raylib.GetMouseWheelMove());

        // raylib queues key presses between polls, so even a tap inside one poll shows here.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (key, rk) in KeyMap) if ((int)rk == k) { _sampler.KeyTapped(key); break; }
        foreach (var (key, rk) in KeyMap) _sampler.Key(key, Raylib.IsKeyDown(rk));
    }

    /// <summary>Takes the window system's events now and samples what they changed.</summary>
    public void Poll(int screenHeight)
    {
        Raylib.PollInputEvents();
        Sample(screenHeight);
    }

    /// <summary>The input sampled since the last call, then a fresh latch for the next frame.</summary>
    public InputFrame Take()
    {
        Samples = 0;
        return _sampler.Take();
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
