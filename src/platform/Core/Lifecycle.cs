namespace Platform;

/// <summary>Keeps the lifecycle order written on <see cref="Behaviour"/>; the runtime's passes iterate its list.</summary>
public sealed class Lifecycle
{
    readonly GameRuntime _runtime;
    readonly List<Behaviour> _live = new();
    // Per-phase lists hold only behaviours whose type overrides that phase, so empty calls cost nothing.
    readonly List<Behaviour> _fixed = new(), _update = new(), _late = new(), _pointerOver = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Phases> Overrides = new();

    readonly record struct Phases(bool Fixed, bool Update, bool Late, bool PointerOver, bool Disable, bool Destroy);
    // Behaviours destroyed since the last sweep: a frame without any skips the sweep.
    int _destroyedSinceSweep;
    readonly List<Behaviour> _startQueue = new();
    int _order;

    internal Lifecycle(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Behaviours that have been awoken and not destroyed, in creation order.</summary>
    public IReadOnlyList<Behaviour> Live => _live;
    internal IReadOnlyList<Behaviour> FixedUpdaters => _fixed;
    internal IReadOnlyList<Behaviour> Updaters => _update;
    internal IReadOnlyList<Behaviour> LateUpdaters => _late;
    /// <summary>Awoken behaviours whose type answers the pointer over a collider; without any, the pointer ray is not cast.</summary>
    internal IReadOnlyList<Behaviour> PointerOverHandlers => _pointerOver;

    static Phases PhasesOf(Type t) => Overrides.GetOrAdd(t, type =>
    {
        bool Has(string name)
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        return new Phases(Has(nameof(Behaviour.FixedUpdate)), Has(nameof(Behaviour.Update)), Has(nameof(Behaviour.LateUpdate)),
            Has(nameof(Behaviour.OnPointerOver)), Has(nameof(Behaviour.OnDisable)), Has(nameof(Behaviour.OnDestroy)));
    });

    internal void Activate(Behaviour b)
    {
        if (b._destroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (!b._awoken)
        {
            b._awoken = true;
            b._order = _order++;
            _live.Add(b);
            var phases = PhasesOf(b.GetType());
            if (phases.Fixed) _fixed.Add(b);
            if (phases.Update) _update.Add(b);
            if (phases.Late) _late.Add(b);
            if (phases.PointerOver) _pointerOver.Add(b);
            b._callsDisable = phases.Disable;
            b._callsDestroy = phases.Destroy;
            _runtime.Guard(b, "Awake", b.Awake);
            if (b._destroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b._enableCalled)
        {
            b._enableCalled = true;
            _runtime.Guard(b, "OnEnable", b.OnEnable);
            if (!b._started && !b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
        }
    }

    /// <summary>The object went inactive: OnDisable for an enabled behaviour, and its routines end.</summary>
    internal void Deactivate(Behaviour b)
    {
        if (b._enableCalled)
        {
            b._enableCalled = false;
            CallDisable(b);
        }
        _runtime.Routines.StopAll(b);
    }

    /// <summary>The behaviour itself was disabled; its routines go on, as its object is still active.</summary>
    internal void DisableOnly(Behaviour b)
    {
        if (!b._enableCalled) return;
        b._enableCalled = false;
        CallDisable(b);
    }

    internal void Destroyed(Behaviour b)
    {
        if (b._destroyed) return;
        if (b._enableCalled) { b._enableCalled = false; CallDisable(b); }
        b._destroyed = true;
        _destroyedSinceSweep++;
        SceneStructure.Changed();
        if (b._awoken && b._callsDestroy)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { Failed(b, "OnDestroy", e); }
        }
        _runtime.Scheduler.CancelAllOf(b);
        _runtime.Routines.StopAll(b);
    }

    // Most behaviours (renderers, widgets) leave OnDisable and OnDestroy empty: an unload of thousands of them skips the
    // calls, and the calls that are made take no delegate.
    void CallDisable(Behaviour b)
    {
        if (!b._callsDisable) return;
        try { b.OnDisable(); }
        catch (Exception e) { Failed(b, "OnDisable", e); }
    }

    void Failed(Behaviour b, string what, Exception e) => _runtime.LogBehaviourError(b, what, e);

    /// <summary>Start for every behaviour enabled before this frame; ones enabled during it wait a frame.</summary>
    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
        {
            b._startQueued = false;
            if (b._started || b._destroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // starts later, when enabled again
            b._started = true;
            _runtime.Guard(b, "Start", b.Start);
        }
    }

    internal void Requeue(Behaviour b)
    {
        if (!b._started && !b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
    }

    internal void Sweep()
    {
        if (_destroyedSinceSweep == 0) return;
        _destroyedSinceSweep = 0;
        if (_live.RemoveAll(b => b._destroyed) == 0) return;
        _fixed.RemoveAll(b => b._destroyed);
        _update.RemoveAll(b => b._destroyed);
        _late.RemoveAll(b => b._destroyed);
        _pointerOver.RemoveAll(b => b._destroyed);
    }

    internal static bool Ready(Behaviour b) => b._started && b._enableCalled && !b._destroyed;
}
