using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Canvases, widget layout, pointer hit testing and clicks; draws in the window, works the same headless.
/// <para>Each frame, after input is read and before behaviours update: layout, then the pointer (enter and exit,
/// press, drag, release and click) and the keyboard (Tab selects, arrows move, Enter or Space submit). After the
/// frame's late updates: widget transitions, then layout again, so what is drawn matches what was decided.</para>
/// <para>The pointer goes to the top-most raycast-target graphic under it (highest canvas sort order first, later
/// siblings over earlier, children over parents), clipped by masks; the event goes to the nearest behaviour at or
/// above that graphic that handles it. A click needs the press and the release over the same handler.</para>
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    readonly GameRuntime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<Selectable> _selectables = new();
    readonly List<WorldText> _worldTexts = new();
    readonly List<Image> _covers = new();
    readonly PointerEvent _event = new();
    long _enableCounter;

    IPointerDownHandler? _down;
    IPointerUpHandler? _up;
    IPointerClickHandler? _click;
    IDragHandler? _drag;
    IPointerEnterHandler? _hover;
    bool _pressActive;
    Vector2 _lastPointer;
    Selectable? _selected;
    bool _keyboardActive;

    internal UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Input.PointerOverUiTest = IsPointerOverUi;
        runtime.RenderHooks.AddScreen(0, DrawScreen);
        runtime.RenderHooks.AddWorld(100, DrawWorld);
        // A scene loaded at the end of a frame is drawn before the next frame's layout.
        runtime.Scenes.SceneLoaded += _ => LayoutNow();
    }

    /// <summary>Enabled canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => SortedCanvases(topFirst: false);
    /// <summary>The widget keyboard navigation is on, or the last one pressed.</summary>
    public Selectable? Selected => _selected is { IsActiveAndEnabled: true } s ? s : null;
    /// <summary>Tab has started keyboard navigation and a widget is selected: Enter and Space belong to it.</summary>
    public bool KeyboardNavigating => _keyboardActive && Selected != null;
    /// <summary>The top-most graphic under the pointer at the last input pass.</summary>
    public Graphic? PointerHit { get; private set; }
    /// <summary>The pointer's current press (or the one released this frame) began over a widget: code that reads the
    /// raw pointer (drawing a road) ignores the whole press, even after a click hid the widget.</summary>
    public bool PressBeganOverUi { get; private set; }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) { c._enableOrder = ++_enableCounter; _canvases.Add(c); _canvasesChanged++; } }
    internal void Unregister(Canvas c) { if (_canvases.Remove(c)) _canvasesChanged++; }
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) { _selectables.Remove(s); if (_selected == s) { _selected = null; _keyboardActive = false; } }
    internal void Register(Image cover) { if (!_covers.Contains(cover)) _covers.Add(cover); }
    internal void Unregister(Image cover) => _covers.Remove(cover);
    internal void Register(WorldText t) { if (!_worldTexts.Contains(t)) _worldTexts.Add(t); }
    internal void Unregister(WorldText t) => _worldTexts.Remove(t);

    List<Canvas> SortedCanvases(bool topFirst)
    {
        var list = _canvases.Where(c => c.IsActiveAndEnabled && c.IsRoot).ToList();
        list.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a._enableOrder.CompareTo(b._enableOrder));
        if (topFirst) list.Reverse();
        return list;
    }

    // The sorted canvases, kept while no canvas came, went, changed its active state, parent or sort order: layout
    // and hit testing ask for them several times a frame. Only code that calls nothing back may walk the kept list.
    readonly List<Canvas> _sorted = new();
    readonly List<int> _sortedOrders = new();
    (int Structure, int Canvases) _sortedFor = (-1, -1);
    int _canvasesChanged, _sortedVersion;

    List<Canvas> SortedCanvasesKept()
    {
        var key = (SceneStructure.Version, _canvasesChanged);
        bool same = key == _sortedFor;
        for (int i = 0; same && i < _sorted.Count; i++) same = _sorted[i].SortOrder == _sortedOrders[i];
        if (same) return _sorted;
        _sorted.Clear();
        _sorted.AddRange(SortedCanvases(topFirst: false));
        _sortedOrders.Clear();
        foreach (var c in _sorted) _sortedOrders.Add(c.SortOrder);
        _sortedFor = key;
        _sortedVersion++;
        return _sorted;
    }

    // ---- layout ----

    /// <summary>Places every active widget for the window as it is now. The loop does this twice a frame;
    /// call it after building widgets when you need their screen positions at once.</summary>
    public void LayoutNow()
    {
        _laidOut = LayoutKey;
        _layingOut = true;
        try
        {
            foreach (var c in SortedCanvasesKept())
            {
                c.SyncRoot();
                var root = c.Rect.Rect;
                foreach (var child in c.Transform.Children) LayoutNode(child, root);
            }
        }
        finally { _layingOut = false; }
        // Read after the layout's own writes: only changes made after this one call for another.
        _laidOutFrom = WholeLayoutFrom();
        KeepScaling(_laidOutScaling);
        DropChanged();
    }

    /// <summary>What every rectangle's place depends on: the window, which objects are shown and where, the canvases and
    /// their scaling. While none of it changed, a layout need only place again the rectangles moved or resized since.</summary>
    (int Hierarchy, int Width, int Height, int Structure, int Canvases) WholeLayoutFrom() =>
        (_runtime.HierarchyVersion, _runtime.Screen.Width, _runtime.Screen.Height, SceneStructure.Version, _canvasesChanged);

    (int, int, int, int, int)? _laidOutFrom;
    readonly List<(Vector2, CanvasScaleMode, float, float)> _laidOutScaling = new();

    void KeepScaling(List<(Vector2, CanvasScaleMode, float, float)> into)
    {
        into.Clear();
        foreach (var c in SortedCanvasesKept()) into.Add((c.ReferenceResolution, c.ScaleMode, c.MatchWidthOrHeight, c.ConstantScale));
    }

    bool ScalingAsKept(List<(Vector2, CanvasScaleMode, float, float)> kept)
    {
        var canvases = SortedCanvasesKept();
        if (canvases.Count != kept.Count) return false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (kept[i] != (c.ReferenceResolution, c.ScaleMode, c.MatchWidthOrHeight, c.ConstantScale)) return false;
        }
        return true;
    }

    bool WholeLayoutCurrent() => _laidOutFrom == WholeLayoutFrom() && ScalingAsKept(_laidOutScaling);

    // Rectangles moved or resized since the last layout; a rectangle nobody touched would be placed where it stands.
    readonly List<UiRect> _changed = new();
    bool _layingOut;

    /// <summary>A rectangle's transform was set or its settings changed.</summary>
    internal void RectChanged(UiRect r, bool resized)
    {
        if (!_hitStale && (r._hitWalk == _hitWalk ? r._hitRelevant : MayHit(r))) _hitStale = true;
        // The layout's own writes need no layout of their own.
        if (_layingOut) return;
        if (!r._queuedMove && !r._queuedResize) _changed.Add(r);
        if (resized) r._queuedResize = true;
        else r._queuedMove = true;
    }

    void DropChanged()
    {
        foreach (var r in _changed) r._queuedMove = r._queuedResize = false;
        _changed.Clear();
    }

    /// <summary>Places again what moved (the rectangle) or was resized (its subtree), as a whole layout would.</summary>
    void LayoutChanged()
    {
        _layingOut = true;
        try
        {
            for (int i = 0; i < _changed.Count; i++)
            {
                var r = _changed[i];
                bool resized = r._queuedResize;
                r._queuedMove = r._queuedResize = false;
                if (!r.IsAttached || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy || r.SceneObject.Runtime != _runtime) continue;
                var top = TopCanvasOf(r.Transform);
                if (top == null || !top.IsActiveAndEnabled || !_canvases.Contains(top)) continue;
                if (r._ownCanvas is { IsRoot: true } c)
                {
                    c.SyncRoot();
                    if (!resized) continue;
                    var root = c.Rect.Rect;
                    foreach (var child in c.Transform.Children) LayoutNode(child, root);
                }
                else if (resized) LayoutNode(r.Transform, r.ParentRect());
                else r.SyncWith(r.ParentRect());
            }
        }
        finally { _layingOut = false; }
        _changed.Clear();
    }

    static Canvas? TopCanvasOf(Transform t)
    {
        Canvas? top = null;
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.GetBehaviour<Canvas>() is { } c) top = c;
        return top;
    }

    static void LayoutNode(Transform t, Rect parent)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        Rect own = default;
        if (o.GetBehaviour<UiRect>() is { } r)
        {
            r.SyncWith(parent);
            own = r.ComputeRect(parent);
        }
        foreach (var c in t.Children) LayoutNode(c, own);
    }

    // ---- hit testing ----

    /// <summary>The top-most active raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var key = HitKey();
        if (!_hitStale && key == _hitFor && screen == _hitPoint && ScalingAsKept(_hitScaling) && AnchorsStill()) return _hit;
        _hitWalk++;
        _hitUntracked = false;
        _hitAnchors.Clear();
        _hitUnder.Clear();
        Graphic? found = null;
        var canvases = SortedCanvasesKept();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            // A canvas under another object moves with it, unseen by the rectangles: its transform's version tells.
            if (canvases[i].Transform.Parent != null) _hitAnchors.Add((canvases[i].Transform, canvases[i].Transform.Version));
            Graphic? best = null;
            HitNode(canvases[i].Transform, screen, null, true, default, ref best);
            if (best != null)
            {
                found = best;
                for (int j = i - 1; j >= 0; j--) _hitUnder.Add(canvases[j]);
                break;
            }
        }
        _hit = found;
        _hitPoint = screen;
        _hitFor = key;
        _hitStale = _hitUntracked;
        KeepScaling(_hitScaling);
        return found;
    }

    // The last hit test, kept while the point is the same and nothing it depends on changed: which objects and
    // behaviours there are, the window, the canvases, the switches that let the pointer through, and the rectangles
    // at or above a graphic that takes the pointer (any other rectangle may move without changing the answer).
    Graphic? _hit;
    Vector2 _hitPoint;
    (int, int, int, int, int, int, int) _hitFor = (-1, 0, 0, 0, 0, 0, 0);
    readonly List<(Vector2, CanvasScaleMode, float, float)> _hitScaling = new();
    int _hitWalk;
    bool _hitStale = true, _hitUntracked;
    readonly List<(Transform Transform, int Version)> _hitAnchors = new();
    // Canvases under the one the last hit was found in: nothing in them can take the pointer from it.
    readonly List<Canvas> _hitUnder = new();

    /// <summary>A rectangle the last hit test did not pass may matter to it: one that is shown, on a canvas it looked at.</summary>
    bool MayHit(UiRect r)
    {
        if (!r.IsAttached || !r.SceneObject.ActiveInHierarchy) return false;
        return TopCanvasOf(r.Transform) is not { } top || !_hitUnder.Contains(top);
    }

    bool AnchorsStill()
    {
        foreach (var (t, version) in _hitAnchors)
            if (t.Version != version) return false;
        return true;
    }

    (int, int, int, int, int, int, int) HitKey()
    {
        SortedCanvasesKept();
        return (SceneStructure.Version, _runtime.HierarchyVersion, _runtime.Screen.Width, _runtime.Screen.Height, _canvasesChanged,
            Graphic.PointerSettingsVersion, _sortedVersion);
    }

    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    /// <summary><paramref name="parentRect"/> is the rectangle of the parent's <see cref="UiRect"/> (default without one),
    /// handed down so each rectangle is worked out once, as <see cref="UiRect.Rect"/> would.</summary>
    /// <returns>Whether a graphic that takes the pointer is at or below <paramref name="t"/>, wherever the point is.</returns>
    bool HitNode(Transform t, Vector2 p, Rect? clip, bool blocks, Rect parentRect, ref Graphic? best)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return false;
        RectMask? mask = null;
        UiRect? rect = null;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is CanvasGroup { Enabled: true } g) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            else if (b is RectMask { Enabled: true } m) mask = m;
            else if (rect == null && b is UiRect r && !r.IsDestroyed) rect = r;
        }
        Rect own = rect == null ? default : rect._ownCanvas is { IsRoot: true } canvas ? canvas.RootRect : rect.ComputeRect(parentRect);
        var world = t.WorldMatrix;
        var m2 = UiRect.Affine(world);
        bool takes = false;
        if (blocks)
            for (int i = 0; i < behaviours.Count && !takes; i++)
                takes = behaviours[i] is Graphic { RaycastTarget: true, Enabled: true } gr && !gr.IsDestroyed;
        if (takes && (clip == null || clip.Value.Contains(p)))
        {
            bool inverted = false, invertible = false;
            Vector2 local = default;
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not Graphic { RaycastTarget: true, Enabled: true } gr || gr.IsDestroyed) continue;
                if (!inverted) { invertible = UiRect.ScreenToLocal(m2, p, out local); inverted = true; }
                var graphicRect = ReferenceEquals(gr.Rect, rect) ? own : gr.Rect.Rect;
                if (invertible && graphicRect.Contains(local)) best = gr;
            }
        }
        if (mask != null && rect != null) clip = Clip(clip, m2, own);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) takes |= HitNode(children[i], p, clip, blocks, own, ref best);
        if (rect != null) { rect._hitWalk = _hitWalk; rect._hitRelevant = takes; }
        else if (takes) _hitUntracked = true;
        return takes;
    }

    static Rect Clip(Rect? clip, in Matrix3x2 m, Rect local)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        UiRect.CornersThrough(m, local, corners);
        var b = Rect.Bounds(corners);
        return clip is { } c ? c.Intersect(b) : b;
    }

    /// <summary>The screen rectangle a widget is clipped to by the masks above it, or null when nothing clips it.</summary>
    public static Rect? ClipRectOf(UiRect rect)
    {
        rect.SyncChain();
        var chain = new List<Transform>();
        for (var t = rect.Transform.Parent; t != null; t = t.Parent) chain.Add(t);
        Rect? clip = null;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i].SceneObject;
            if (o.GetBehaviour<RectMask>() is { Enabled: true } && o.GetBehaviour<UiRect>() is { } mr)
                clip = Clip(clip, UiRect.Affine(chain[i].WorldMatrix), mr.Rect);
        }
        return clip;
    }

    /// <summary>The nearest behaviour of type T at or above <paramref name="o"/>, up to its canvas.</summary>
    static T? FindHandler<T>(SceneObject? o) where T : class
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            foreach (var b in t.SceneObject.Behaviours)
                if (b is T h && b.IsActiveAndEnabled) return h;
            if (t.SceneObject.GetBehaviour<Canvas>() is { } c && c.IsRoot) break;
        }
        return null;
    }

    // ---- input ----

    (int Hierarchy, int Width, int Height) _laidOut = (-1, 0, 0);

    (int, int, int) LayoutKey => (_runtime.HierarchyVersion, _runtime.Screen.Width, _runtime.Screen.Height);

    void IFrameSystem.AfterInput()
    {
        // The end of the last frame laid everything out; only a resize or a widget shown or moved since needs it again.
        if (_laidOut != LayoutKey) LayoutNow();
        Pointer();
        Keyboard();
    }

    void Pointer()
    {
        var input = _runtime.Input;
        var pos = input.PointerPosition;
        var hit = input.PointerPresent ? Raycast(pos) : null;
        PointerHit = hit;
        _event.Position = pos;
        _event.Delta = input.PointerDelta;
        _event.Hit = hit;
        var hitObject = hit?.SceneObject;

        var hover = FindHandler<IPointerEnterHandler>(hitObject);
        if (!ReferenceEquals(hover, _hover))
        {
            if (_hover is IPointerExitHandler exit && Live(_hover)) Call(_hover, "OnPointerExit", () => exit.OnPointerExit(_event));
            _hover = hover;
            if (hover != null) Call(hover, "OnPointerEnter", () => hover.OnPointerEnter(_event));
        }

        bool pressedNow = false;
        if (PressBeganOverUi && !_pressActive) PressBeganOverUi = false;
        if (input.GetPointerDown())
        {
            PressBeganOverUi = hit != null;
            pressedNow = true;
            _event.PressPosition = pos;
            _down = FindHandler<IPointerDownHandler>(hitObject);
            _up = FindHandler<IPointerUpHandler>(hitObject);
            _click = FindHandler<IPointerClickHandler>(hitObject);
            _drag = FindHandler<IDragHandler>(hitObject);
            _pressActive = true;
            var sel = FindHandler<Selectable>(hitObject);
            _selected = sel is { Navigable: true } ? sel : null;
            _keyboardActive = false;
            if (_down is { } d) Call(d, "OnPointerDown", () => d.OnPointerDown(_event));
        }
        else if (_pressActive && input.GetPointer() && _drag is { } dr && Live(dr))
            Call(dr, "OnDrag", () => dr.OnDrag(_event));

        bool released = input.GetPointerUp() || _pressActive && !input.GetPointer() && !pressedNow;
        if (released && _pressActive)
        {
            if (!pressedNow && pos != _lastPointer && _drag is { } last && Live(last)) Call(last, "OnDrag", () => last.OnDrag(_event));
            if (_up is { } u && Live(u)) Call(u, "OnPointerUp", () => u.OnPointerUp(_event));
            var clickNow = FindHandler<IPointerClickHandler>(hitObject);
            // A release seen without its event (focus lost while held) ends the press without a click.
            if (input.GetPointerUp() && _click is { } c && ReferenceEquals(clickNow, c)) Call(c, "OnPointerClick", () => c.OnPointerClick(_event));
            _pressActive = false;
            _down = null; _up = null; _click = null; _drag = null;
        }
        _lastPointer = pos;
    }

    void Keyboard()
    {
        var input = _runtime.Input;
        if (_selected is { } s && (!s.IsActiveAndEnabled || !s.IsInteractable())) { _selected = null; _keyboardActive = false; }
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var next = NextInOrder(_keyboardActive ? _selected : null, back);
            if (next != null) Select(next, keyboard: true);
            return;
        }
        // Arrows and Enter belong to the game until Tab has started keyboard navigation.
        if (!_keyboardActive || _selected is not { } sel) return;
        var dir = input.GetKeyDown(Key.Left) ? MoveDirection.Left
            : input.GetKeyDown(Key.Right) ? MoveDirection.Right
            : input.GetKeyDown(Key.Up) ? MoveDirection.Up
            : input.GetKeyDown(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir != MoveDirection.None) Call(sel, "OnMove", () => sel.OnMove(dir));
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Call(sel, "OnSubmit", sel.OnSubmit);
    }

    /// <summary>Selects a widget (null clears); <paramref name="keyboard"/> arms arrows and Enter for it and shows the highlight.</summary>
    public void Select(Selectable? s, bool keyboard = true)
    {
        _selected = s;
        _keyboardActive = s != null && keyboard;
    }

    internal bool IsKeyboardSelected(Selectable s) => _keyboardActive && ReferenceEquals(_selected, s);

    /// <summary>Navigable, interactable widgets in the order Tab visits them: top canvas first, then hierarchy order.</summary>
    public List<Selectable> NavigationOrder()
    {
        var list = new List<Selectable>();
        foreach (var c in SortedCanvases(topFirst: true)) Collect(c.Transform, list);
        return list;

        static void Collect(Transform t, List<Selectable> into)
        {
            if (!t.SceneObject.ActiveInHierarchy) return;
            foreach (var b in t.SceneObject.Behaviours)
                if (b is Selectable { Navigable: true } s && s.IsActiveAndEnabled && s.IsInteractable()) into.Add(s);
            foreach (var c in t.Children) Collect(c, into);
        }
    }

    Selectable? NextInOrder(Selectable? from, bool back)
    {
        var order = NavigationOrder();
        if (order.Count == 0) return null;
        int i = from == null ? -1 : order.IndexOf(from);
        if (i < 0) return back ? order[^1] : order[0];
        return order[((i + (back ? -1 : 1)) % order.Count + order.Count) % order.Count];
    }

    internal Selectable? FindSelectable(Selectable from, MoveDirection direction)
    {
        var d = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            _ => Vector2.Zero,
        };
        if (d == Vector2.Zero) return null;
        var c = from.Rect.ScreenCenter;
        Selectable? best = null;
        float bestScore = 0;
        foreach (var s in NavigationOrder())
        {
            if (s == from) continue;
            var off = s.Rect.ScreenCenter - c;
            float along = Vector2.Dot(d, off);
            if (along <= 0) continue;
            // Favour widgets straight ahead and near: the projection over the squared distance.
            float score = along / MathF.Max(1e-4f, off.LengthSquared());
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static bool Live(object handler) => handler is Behaviour { IsActiveAndEnabled: true };

    void Call(object handler, string what, Action call)
    {
        if (handler is Behaviour b && !b.IsActiveAndEnabled) return;
        // The name is made only for a report: a drag calls this every frame.
        try { call(); }
        catch (Exception e)
        {
            var name = handler is Behaviour hb ? $"{hb.GetType().Name}.{what} on '{hb.SceneObject.Name}'" : what;
            _runtime.Log.Exception(name, e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
    }

    // ---- end of frame ----

    void IFrameSystem.EndOfFrame()
    {
        float dt = _runtime.Time.UnscaledDeltaTime;
        _selectableScratch.Clear();
        _selectableScratch.AddRange(_selectables);
        foreach (var s in _selectableScratch)
        {
            if (!s.IsActiveAndEnabled) continue;
            try { s.UpdateVisuals(dt); }
            catch (Exception e) { _runtime.Log.Exception($"{s.GetType().Name} visuals on '{s.SceneObject.Name}'", e); }
        }
        if (!WholeLayoutCurrent()) LayoutNow();
        else if (_changed.Count > 0) LayoutChanged();
    }

    readonly List<Selectable> _selectableScratch = new();

    void IFrameSystem.ObjectDestroyed(SceneObject o)
    {
        // A static test, not a closure over the object: an unload tells this to thousands of objects.
        static bool Owned(object? h, SceneObject o) => h is Behaviour b && b.IsAttached && b.SceneObject == o;
        if (Owned(_down, o)) _down = null;
        if (Owned(_up, o)) _up = null;
        if (Owned(_click, o)) _click = null;
        if (Owned(_drag, o)) _drag = null;
        if (Owned(_hover, o)) _hover = null;
        if (Owned(_selected, o)) { _selected = null; _keyboardActive = false; }
        if (PointerHit != null && PointerHit.SceneObject == o) PointerHit = null;
    }

    // ---- the screen cover ----

    /// <summary>True while an image marked <see cref="Image.CoversScreen"/> is shown opaque over the whole window: the
    /// 3D picture and the canvases beneath it cannot be seen, so the window leaves them undrawn.</summary>
    public bool ScreenCovered => CoverCanvas() != null;

    /// <summary>The root canvas of the top-most shown cover, or null.</summary>
    Canvas? CoverCanvas()
    {
        Canvas? best = null;
        foreach (var cover in _covers)
        {
            if (!cover.IsActiveAndEnabled || !cover.DrawnOpaque) continue;
            var root = CoverRoot(cover);
            if (root == null || !FillsScreen(cover)) continue;
            if (best == null || root.SortOrder > best.SortOrder || root.SortOrder == best.SortOrder && root._enableOrder > best._enableOrder) best = root;
        }
        return best;
    }

    /// <summary>The cover's root canvas, when nothing above the cover fades, clips or scales what it draws.</summary>
    static Canvas? CoverRoot(Image cover)
    {
        Canvas? root = null;
        for (var t = cover.Transform; t != null; t = t.Parent)
        {
            foreach (var b in t.SceneObject.Behaviours)
            {
                switch (b)
                {
                    case CanvasGroup { Enabled: true } g when g.Alpha < 0.999f:
                    case RectMask { Enabled: true } when t != cover.Transform:
                    case Selectable { IsActiveAndEnabled: true } s when MathF.Abs(s.VisualScale - 1f) > 1e-4f:
                        return null;
                    case Canvas c:
                        root = c;
                        break;
                }
            }
        }
        return root is { IsActiveAndEnabled: true } ? root : null;
    }

    bool FillsScreen(Image cover)
    {
        var m = UiRect.Affine(cover.Transform.WorldMatrix);
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        var r = cover.DrawnRect();
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return min.X <= 0.5f && min.Y <= 0.5f && max.X >= _runtime.Screen.Width - 0.5f && max.Y >= _runtime.Screen.Height - 0.5f;
    }

    // ---- drawing (window only) ----

    void DrawScreen(GameRuntime rt)
    {
        BakedLabels.BeginFrame();
        var canvases = SortedCanvases(topFirst: false);
        if (canvases.Count == 0) return;
        // Under a cover only the cover's canvas and those above it can be seen; those beneath are walked unseen.
        int shown = CoverCanvas() is { } cover ? Math.Max(0, canvases.IndexOf(cover)) : 0;
        UiDraw.ScreenHeight = rt.Screen.Height;
        UiDraw.ScreenWidth = rt.Screen.Width;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(UiDraw.Blend);
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                UiDraw.Hidden = i < shown;
                DrawNode(canvases[i].Transform, Matrix3x2.Identity, 1f, null);
            }
        }
        finally { UiDraw.Hidden = false; }
        UiDraw.Finish();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawNode(Transform t, Matrix3x2 extra, float alpha, Rect? clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        RectMask? mask = null;
        var m = UiRect.Affine(t.WorldMatrix) * extra;
        foreach (var b in o.Behaviours)
        {
            switch (b)
            {
                case CanvasGroup { Enabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { Enabled: true } rm:
                    mask = rm;
                    break;
                case Selectable { IsActiveAndEnabled: true } s when MathF.Abs(s.VisualScale - 1f) > 1e-4f:
                    // The press and hover scale is drawing only, about the widget's centre, for the whole subtree.
                    var centre = Vector2.Transform(s.Rect.Rect.Center, m);
                    extra *= Matrix3x2.CreateScale(s.VisualScale, centre);
                    m = UiRect.Affine(t.WorldMatrix) * extra;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        if (clip is { IsEmpty: true }) return;
        UiDraw.SetClip(clip);
        foreach (var b in o.Behaviours)
        {
            if (b is not Graphic { Enabled: true } g || g.IsDestroyed) continue;
            try { g.Draw(m, alpha); }
            catch (Exception e) when (ReportedDrawFaults.Add(g)) { o.Runtime?.Log.Exception($"{g.GetType().Name} draw on '{o.Name}'", e); }
            catch (Exception) { }
        }
        if (mask != null && o.GetBehaviour<UiRect>() is { } mr) clip = Clip(clip, m, mr.Rect);
        foreach (var c in t.Children) DrawNode(c, extra, alpha, clip);
    }

    // One report per broken widget, not one a frame.
    static readonly HashSet<Graphic> ReportedDrawFaults = new(ReferenceEqualityComparer.Instance);

    void DrawWorld(GameRuntime rt, Camera cam)
    {
        if (_worldTexts.Count == 0) return;
        var camPos = cam.Transform.Position;
        var list = _worldTexts.Where(w => w.IsActiveAndEnabled).ToList();
        // Far first, so nearer labels blend over farther ones; labels drawn over everything come last of all.
        list.Sort((a, b) => a.DepthTest != b.DepthTest ? (a.DepthTest ? -1 : 1)
            : Vector3.DistanceSquared(b.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(a.Transform.Position, camPos)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(UiDraw.Blend);
        foreach (var w in list) w.Draw(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
