using System.Numerics;

namespace Platform;

/// <summary>Input for the headless host: a pointer and keys that tests and bots move, one frame at a time.
/// Calls made between two frames all land in the next frame; queued steps play one per frame.</summary>
public sealed class ScriptedInput
{
    readonly Queue<Action<ScriptedInput>> _timeline = new();
    readonly HashSet<Key> _held = new(), _pressed = new(), _released = new();
    readonly List<Vector2> _path = new();
    Vector2 _pointer;
    bool _held0, _pressed0, _released0;

    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _held0;
    public bool IsIdle => _timeline.Count == 0;
    public int Queued => _timeline.Count;

    /// <summary>Moves the pointer; several moves between two frames all show in that frame's pointer path.</summary>
    public void MoveTo(Vector2 screen) => Go(screen);
    public void Press(Vector2 screen) { Go(screen); _held0 = true; _pressed0 = true; }
    public void Release() { if (_held0) _released0 = true; _held0 = false; }
    /// <summary>Press and release inside one frame.</summary>
    public void Tap(Vector2 screen) { Go(screen); _pressed0 = true; _released0 = true; _held0 = false; }

    void Go(Vector2 screen)
    {
        _pointer = screen;
        if (_path.Count == 0 || _path[^1] != screen) _path.Add(screen);
    }
    public void HoldKey(Key k) { if (_held.Add(k)) _pressed.Add(k); }
    public void ReleaseKey(Key k) { if (_held.Remove(k)) _released.Add(k); }
    /// <summary>A key pressed and released inside one frame.</summary>
    public void TapKey(Key k) { _pressed.Add(k); _released.Add(k); }

    /// <summary>Queues a step for a later frame; each queued step takes one frame.</summary>
    public void Then(Action<ScriptedInput> step) => _timeline.Enqueue(step);
    /// <summary>Queues frames in which nothing new happens.</summary>
    public void Wait(int frames) { for (int i = 0; i < frames; i++) _timeline.Enqueue(_ => { }); }

    /// <summary>Queues a press at the first point, a move through the others (<paramref name="framesPerPoint"/> frames between points,
    /// interpolated), and a release.</summary>
    public void Drag(IReadOnlyList<Vector2> points, int framesPerPoint = 2, bool release = true)
    {
        if (points.Count == 0) return;
        var start = points[0];
        Then(s => s.Press(start));
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1]; var b = points[i];
            for (int f = 1; f <= framesPerPoint; f++)
            {
                var p = Vector2.Lerp(a, b, f / (float)framesPerPoint);
                Then(s => s.MoveTo(p));
            }
        }
        if (release) Then(s => s.Release());
    }

    public void ClearTimeline() => _timeline.Clear();

    /// <summary>Builds the next frame's input and clears this frame's presses and releases.</summary>
    public InputFrame NextFrame()
    {
        if (_timeline.Count > 0) _timeline.Dequeue()(this);
        var f = new InputFrame
        {
            PointerPresent = true,
            PointerPosition = _pointer,
            PointerHeld = _held0,
            PointerPressed = _pressed0,
            PointerReleased = _released0,
            TouchCount = _held0 || _pressed0 ? 1 : 0,
        };
        if (_path.Count == 0) f.PointerPath.Add(_pointer); else f.PointerPath.AddRange(_path);
        _path.Clear();
        f.KeysHeld.UnionWith(_held); f.KeysPressed.UnionWith(_pressed); f.KeysReleased.UnionWith(_released);
        _pressed0 = _released0 = false;
        _pressed.Clear(); _released.Clear();
        return f;
    }
}
