namespace BallotRoad.Platform;

/// <summary>Keeps the lifecycle order written on <see cref="Behaviour"/>; the runtime's passes iterate its list.</summary>
public sealed class Lifecycle
{
    readonly GameRuntime _runtime;
    readonly List<Behaviour> _live = new();
    readonly List<Behaviour> _startQueue = new();
    int _order;

    internal Lifecycle(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>Behaviours that have been awoken and not destroyed, in creation order.</summary>
    public IReadOnlyList<Behaviour> Live => _live;

    internal void Activate(Behaviour b)
    {
        if (b._destroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (!b._awoken)
        {
            b._awoken = true;
            b._order = _order++;
            _live.Add(b);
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
            _runtime.Guard(b, "OnDisable", b.OnDisable);
        }
        _runtime.Routines.StopAll(b);
    }

    /// <summary>The behaviour itself was disabled; its routines go on, as its object is still active.</summary>
    internal void DisableOnly(Behaviour b)
    {
        if (!b._enableCalled) return;
        b._enableCalled = false;
        _runtime.Guard(b, "OnDisable", b.OnDisable);
    }

    internal void Destroyed(Behaviour b)
    {
        if (b._destroyed) return;
        if (b._enableCalled) { b._enableCalled = false; _runtime.Guard(b, "OnDisable", b.OnDisable); }
        b._destroyed = true;
        if (b._awoken) _runtime.Guard(b, "OnDestroy", b.OnDestroy);
        _runtime.Scheduler.CancelAllOf(b);
        _runtime.Routines.StopAll(b);
    }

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

    internal void Sweep() => _live.RemoveAll(b => b._destroyed);

    internal bool Ready(Behaviour b) => b._started && b._enableCalled && !b._destroyed;
}
