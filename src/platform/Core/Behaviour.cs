using System.Collections;

namespace Platform;

/// <summary>
/// Base of everything attached to a scene object. The runtime calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a live scene (even if the behaviour is disabled);</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled on an active object (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, at the start of the first frame after it was enabled, before any physics step or update of that frame;</item>
/// <item>each frame: <see cref="FixedUpdate"/> per physics step, then trigger and collision callbacks of that step,
/// then <see cref="OnPointerOver"/>, <see cref="Update"/>, routines and delayed calls, tweens, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled;</item>
/// <item><see cref="OnDestroy"/> once, when the object or behaviour is swept at the end of the frame it was destroyed in,
/// or when its scene unloads (only if Awake ran).</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationFocus"/> come from the host between frames.
/// An exception thrown by any callback ends that callback only: it is logged and the frame goes on.
/// </summary>
public abstract class Behaviour
{
    bool _enabled = true;
    internal bool _awoken, _enableCalled, _started, _startQueued, _destroyed;
    /// <summary>Whether the type has its own OnDisable and OnDestroy; set when the behaviour wakes.</summary>
    internal bool _callsDisable, _callsDestroy;
    internal int _order;
    // Routines and delayed calls held for this behaviour: a destroyed behaviour without any skips their lists.
    internal int _routineCount, _pendingCount;
    SceneObject? _object;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    /// <summary>The runtime this behaviour lives in. Throws for a template that is not in a scene.</summary>
    public GameRuntime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a scene.");
    public Clock Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public bool IsAttached => _object != null;
    public bool IsDestroyed => _destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneStructure.Changed();
            var rt = _object?.Runtime;
            if (rt == null || _object!.Scene is not { IsLive: true }) return;
            if (value) rt.Lifecycle.Activate(this); else rt.Lifecycle.DisableOnly(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _object is { ActiveInHierarchy: true } && !_destroyed;

    internal void Attach(SceneObject o) { _object = o; OnAttached(); }

    /// <summary>A field-for-field copy with fresh lifecycle state; the cloner then remaps its references.</summary>
    internal Behaviour CloneRaw()
    {
        var c = (Behaviour)MemberwiseClone();
        c._object = null;
        c._awoken = c._enableCalled = c._started = c._startQueued = c._destroyed = false;
        c._routineCount = c._pendingCount = 0;
        return c;
    }

    /// <summary>Called when the behaviour is attached, before any lifecycle call; platform components set defaults here.</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Called on a copy made from a template, after its references were remapped and before its Awake.</summary>
    protected internal virtual void OnCloned(Behaviour original) { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Every frame in which the pointer is over a collider of this object.</summary>
    protected internal virtual void OnPointerOver() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    // ---- delayed calls and routines ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Runtime.Scheduler.Invoke(this, methodName, seconds);
    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => Runtime.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);
    public bool IsInvoking(string methodName) => Runtime.Scheduler.IsPending(this, methodName);

    /// <summary>Runs a routine that yields <c>null</c> (one frame), <see cref="WaitForSeconds"/> (scaled game time),
    /// <see cref="WaitForSecondsRealtime"/> or another routine. It stops when the behaviour's object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => Routines.Stop(routine);
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ---- finding things ----

    public T? GetBehaviour<T>() where T : class => SceneObject.GetBehaviour<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetBehaviourInChildren<T>(includeInactive);
    public T? GetBehaviourInParent<T>() where T : class => SceneObject.GetBehaviourInParent<T>();
    public T? FindObjectOfType<T>() where T : class => Runtime.FindObjectOfType<T>();
    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    public override string ToString() => $"{GetType().Name} on {_object?.Name ?? "(none)"}";
}
