using System.Numerics;

namespace Platform;

/// <summary>A subsystem the loop drives each frame (physics, tweens, UI, audio…). Every hook is optional.</summary>
public interface IFrameSystem
{
    /// <summary>After input is read, before any behaviour runs this frame.</summary>
    void AfterInput() { }
    /// <summary>Before each physics step, after the behaviours' FixedUpdate: the place to move bodies for that step.</summary>
    void BeforeFixedStep(float dt) { }
    /// <summary>One physics step, after the behaviours' FixedUpdate of that step.</summary>
    void FixedStep(float dt) { }
    /// <summary>After every behaviour's Update, routines and delayed calls.</summary>
    void AfterUpdate() { }
    /// <summary>After LateUpdate, before the destroy sweep.</summary>
    void EndOfFrame() { }
    /// <summary>A scene object is about to be destroyed.</summary>
    void ObjectDestroyed(SceneObject o) { }
}

/// <summary>
/// One game world and its loop. Per frame: time, input, starts, fixed physics steps (FixedUpdate, step, contact callbacks),
/// pointer-over-collider calls, updates, routines and delayed calls, systems (tweens…), LateUpdate, destroy sweep,
/// deferred scene loads. Drawing is the host's, after the frame.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    readonly List<IFrameSystem> _systems = new();
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Behaviour> _destroyBehaviourQueue = new();
    /// <summary>Copies of child and behaviour lists walked while callbacks may change them.</summary>
    internal readonly CopyStack<Transform> TransformCopies = new();
    internal readonly CopyStack<Behaviour> BehaviourCopies = new();
    bool _paused;
    bool _focused = true;

    public GameRuntime(RuntimeOptions options)
    {
        Options = options;
        Log = options.Log ?? new Log();
        Time = new Clock();
        Input = new InputState();
        Random = new Rng(options.Seed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
        Scenes = new SceneManager(this);
        Data = options.Data;
        Writes = new WriteQueue(options.BackgroundWrites ?? !options.Headless, Log);
        Prefs = options.Prefs ?? new PreferenceStore(Data.PathOf(PreferenceStore.FileName), Log, Writes);
        Device = options.Device ?? DeviceInfo.FromMachine(Data, options.AppName);
        Quality = new QualityLevels();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Platform = options.Platform ?? new NullPlatformServices();
        IsHeadless = options.Headless;
        Physics = AddSystem(new PhysicsWorld(this));
        Ui = AddSystem(new UiSystem(this));
        Tweens = AddSystem(new TweenManager(this));
        Audio = AddSystem(new AudioSystem(this));
        Haptics = AddSystem(new Haptics(this));
    }

    public RuntimeOptions Options { get; }
    public Log Log { get; }
    public Clock Time { get; }
    public InputState Input { get; }
    public Rng Random { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public Routines Routines { get; }
    public SceneManager Scenes { get; }
    public DataFolder Data { get; }
    public PreferenceStore Prefs { get; }
    /// <summary>The one queue every file write of this runtime goes through, in order.</summary>
    public WriteQueue Writes { get; }
    public DeviceInfo Device { get; }
    public QualityLevels Quality { get; }
    public ScreenInfo Screen { get; }
    public IPlatformServices Platform { get; }
    /// <summary>Extra drawing that subsystems hand the desktop renderer.</summary>
    public RenderHooks RenderHooks { get; } = new();
    public bool IsHeadless { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public TweenManager Tweens { get; }
    public AudioSystem Audio { get; }
    public Haptics Haptics { get; }
    public bool IsPaused => _paused;
    public bool QuitRequested { get; private set; }
    /// <summary>Most physics steps one frame may take; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>The camera the game draws with and casts pointer rays from; null until a camera enables itself.</summary>
    public Camera? MainCamera => Camera.Main(this);

    /// <summary>Grows whenever an object is shown, hidden or moved to another parent; caches of layout compare it.</summary>
    public int HierarchyVersion { get; internal set; }

    /// <summary>Enabled cameras, kept by the cameras themselves.</summary>
    internal readonly List<Camera> Cameras = new();

    public IReadOnlyList<IFrameSystem> Systems => _systems;
    public T AddSystem<T>(T system) where T : IFrameSystem
    {
        _systems.Add(system);
        if (HearsOfDestruction(system.GetType())) _destroyListeners.Add(system);
        return system;
    }

    /// <summary>The systems whose type has its own ObjectDestroyed: every destroyed object is told only to them.</summary>
    readonly List<IFrameSystem> _destroyListeners = new();

    static bool HearsOfDestruction(Type type)
    {
        var map = type.GetInterfaceMap(typeof(IFrameSystem));
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.InterfaceMethods[i].Name == nameof(IFrameSystem.ObjectDestroyed)) return map.TargetMethods[i].DeclaringType != typeof(IFrameSystem);
        return true;
    }
    public T? GetSystem<T>() where T : class => _systems.OfType<T>().FirstOrDefault();
    /// <summary>Casts the pointer-over-collider ray; the physics system sets it.</summary>
    public Func<Ray, SceneObject?>? PointerHitTest { get; set; }

    public void Quit() => QuitRequested = true;

    // ---- the loop ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds with the given input.</summary>
    public void Step(float realDelta, InputFrame input)
    {
        var p = Profile;
        long t = p is null ? 0 : FrameProfile.Now();
        Time.BeginFrame(realDelta);
        Input.Apply(input, Time.UnscaledDeltaTime);
        RunSystems(Hook.AfterInput);
        Lifecycle.RunStarts();
        p?.Add("input and starts", t);

        int steps = Time.TakeFixedSteps(MaxFixedStepsPerFrame);
        for (int i = 0; i < steps; i++)
        {
            Time.EnterFixedStep(i, steps);
            ForEachReady(Phase.FixedUpdate);
            RunSystems(Hook.BeforeFixedStep);
            RunSystems(Hook.FixedStep);
            Time.ExitFixedStep();
        }

        t = p is null ? 0 : FrameProfile.Now();
        DispatchPointerOver();
        p?.Add("pointer over", t);
        ForEachReady(Phase.Update);
        t = p is null ? 0 : FrameProfile.Now();
        Scheduler.RunDue();
        Routines.Tick();
        p?.Add("delayed calls and routines", t);
        RunSystems(Hook.AfterUpdate);
        ForEachReady(Phase.LateUpdate);
        RunSystems(Hook.EndOfFrame);
        t = p is null ? 0 : FrameProfile.Now();
        SweepDestroyed();
        if (Scenes.HasRequests)
        {
            Scenes.ApplyRequests();
            SweepDestroyed();
        }
        p?.Add("destroy sweep and scene loads", t);
        if (p != null) p.Frames++;
    }

    /// <summary>Set to a profile to learn where frames spend their time; null (the default) costs nothing.</summary>
    public FrameProfile? Profile { get; set; }

    enum Phase { FixedUpdate, Update, LateUpdate }

    void ForEachReady(Phase phase)
    {
        var p = Profile;
        if (p != null) { ForEachReadyProfiled(phase, p); return; }
        switch (phase)
        {
            case Phase.FixedUpdate: RunPhase<FixedCall>(Lifecycle.FixedUpdaters, phase); break;
            case Phase.Update: RunPhase<UpdateCall>(Lifecycle.Updaters, phase); break;
            default: RunPhase<LateCall>(Lifecycle.LateUpdaters, phase); break;
        }
    }

    interface IPhaseCall { static abstract void Call(Behaviour b); }
    struct FixedCall : IPhaseCall { public static void Call(Behaviour b) => b.FixedUpdate(); }
    struct UpdateCall : IPhaseCall { public static void Call(Behaviour b) => b.Update(); }
    struct LateCall : IPhaseCall { public static void Call(Behaviour b) => b.LateUpdate(); }

    // The lifecycle's lists are plain lists, and a struct type argument makes each phase its own compiled loop: a frame
    // makes no interface or delegate call per behaviour.
    void RunPhase<TCall>(IReadOnlyList<Behaviour> list, Phase phase) where TCall : struct, IPhaseCall
    {
        var live = (List<Behaviour>)list;
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = live[i];
            if (!Lifecycle.Ready(b)) continue;
            try { TCall.Call(b); }
            catch (Exception e) { LogBehaviourError(b, phase.ToString(), e); }
        }
    }

    /// <summary>Logs an exception a behaviour's callback threw, naming its type, the callback and its object.</summary>
    internal void LogBehaviourError(Behaviour b, string what, Exception e) => Log.Exception($"{b.GetType().Name}.{what} on '{b.SceneObject.Name}'", e);

    void ForEachReadyProfiled(Phase phase, FrameProfile p)
    {
        var live = phase switch { Phase.FixedUpdate => Lifecycle.FixedUpdaters, Phase.Update => Lifecycle.Updaters, _ => Lifecycle.LateUpdaters };
        int n = live.Count;
        for (int i = 0; i < n; i++)
        {
            var b = live[i];
            if (!Lifecycle.Ready(b)) continue;
            long t = FrameProfile.Now();
            try
            {
                switch (phase)
                {
                    case Phase.FixedUpdate: b.FixedUpdate(); break;
                    case Phase.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { LogBehaviourError(b, phase.ToString(), e); }
            p.Add($"{b.GetType().Name}.{phase}", t);
        }
    }

    enum Hook { AfterInput, BeforeFixedStep, FixedStep, AfterUpdate, EndOfFrame }

    void RunSystems(Hook hook)
    {
        var p = Profile;
        // A plain loop with a switch: no delegate is made per system per frame.
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            long t = p is null ? 0 : FrameProfile.Now();
            try
            {
                switch (hook)
                {
                    case Hook.AfterInput: s.AfterInput(); break;
                    case Hook.BeforeFixedStep: s.BeforeFixedStep(Time.FixedDeltaTime); break;
                    case Hook.FixedStep: s.FixedStep(Time.FixedDeltaTime); break;
                    case Hook.AfterUpdate: s.AfterUpdate(); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e) { Log.Exception($"{s.GetType().Name}.{hook}", e); }
            p?.Add($"{s.GetType().Name}.{hook}", t);
        }
    }

    void DispatchPointerOver()
    {
        if (PointerHitTest == null || !Input.PointerPresent || !AnyPointerOverHandler()) return;
        var cam = MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        // Only a handler's own collider can be the one answered; a ray clear of all their boxes needs no cast.
        if (!RayMayMeetPointerOverHandler(ray, readyOnly: true)) return;
        var hit = PointerHitTest(ray);
        if (hit == null || !hit.ActiveInHierarchy) return;
        // A kept copy, not a new array and a delegate per behaviour: this runs every frame the pointer is over something.
        _pointerOverScratch.Clear();
        _pointerOverScratch.AddRange(hit._behaviours);
        foreach (var b in _pointerOverScratch)
        {
            if (!Lifecycle.Ready(b)) continue;
            try { b.OnPointerOver(); }
            catch (Exception e) { LogBehaviourError(b, "OnPointerOver", e); }
        }
        _pointerOverScratch.Clear();
    }

    readonly List<Behaviour> _pointerOverScratch = new();

    /// <summary>
    /// False when the ray passes clear of the box around every collider on an object with a pointer-over handler, so a
    /// cast along it cannot end on one of them. True may still miss them: the boxes are padded, and nearer colliders count.
    /// </summary>
    public bool RayMayMeetPointerOverHandler(Ray ray, bool readyOnly = false)
    {
        var handlers = Lifecycle.PointerOverHandlers;
        for (int i = 0; i < handlers.Count; i++)
        {
            var b = handlers[i];
            if (b._destroyed || (readyOnly && !Lifecycle.Ready(b))) continue;
            var list = b.SceneObject._behaviours;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider c && RayMeetsPadded(ray, c.Bounds)) return true;
        }
        return false;
    }

    static bool RayMeetsPadded(Ray ray, Bounds box)
    {
        // Padded well beyond rounding and the skew a physics shape drops from its parent's scale.
        var pad = Vector3.Abs(box.Size) * 0.05f + new Vector3(0.05f);
        return Bounds.RayEntry(box.Min - pad, box.Max + pad, ray.Origin, ray.Direction) < float.PositiveInfinity;
    }

    bool AnyPointerOverHandler()
    {
        var handlers = Lifecycle.PointerOverHandlers;
        for (int i = 0; i < handlers.Count; i++) if (Lifecycle.Ready(handlers[i])) return true;
        return false;
    }

    /// <summary>The host reports that the application lost or regained the player (minimised, hidden, focus).</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var b in Lifecycle.Live.ToArray()) if (b.IsActiveAndEnabled) Guard(b, "OnApplicationPause", () => b.OnApplicationPause(paused));
    }

    public void SetFocused(bool focused)
    {
        if (_focused == focused) return;
        _focused = focused;
        foreach (var b in Lifecycle.Live.ToArray()) if (b.IsActiveAndEnabled) Guard(b, "OnApplicationFocus", () => b.OnApplicationFocus(focused));
    }

    // ---- error policy ----

    internal void Guard(Behaviour b, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { LogBehaviourError(b, what, e); }
    }

    /// <summary>Runs a callback under the error policy: an exception ends it, is logged, and the game goes on.</summary>
    public void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(what, e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e); }
    }

    // ---- objects ----

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o._destroyed || _destroyQueue.Contains(o)) return;
        _destroyQueue.Add(o);
    }

    /// <summary>Removes a behaviour at the end of this frame.</summary>
    public void Destroy(Behaviour? b)
    {
        if (b == null || b._destroyed || _destroyBehaviourQueue.Contains(b)) return;
        _destroyBehaviourQueue.Add(b);
    }

    void SweepDestroyed()
    {
        while (_destroyQueue.Count > 0 || _destroyBehaviourQueue.Count > 0)
        {
            var objs = _destroyQueue.ToArray(); _destroyQueue.Clear();
            foreach (var o in objs) DestroyImmediate(o);
            var bs = _destroyBehaviourQueue.ToArray(); _destroyBehaviourQueue.Clear();
            foreach (var b in bs)
            {
                if (b._destroyed) continue;
                Lifecycle.Destroyed(b);
                b.SceneObject._behaviours.Remove(b);
                SceneStructure.Changed();
                _foundByType.Clear();
            }
        }
        Lifecycle.Sweep();
    }

    internal void DestroyImmediate(SceneObject o)
    {
        if (o._destroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent hierarchy above it.
        if (o.Transform.ChildCount > 0)
        {
            int start = TransformCopies.Push(o.Transform.ChildList), end = TransformCopies.Count;
            try { for (int i = start; i < end; i++) DestroyImmediate(TransformCopies[i].SceneObject); }
            finally { TransformCopies.PopTo(start); }
        }
        // A plain try per system: a closure per system for every destroyed object adds up over a level's unload.
        foreach (var s in _destroyListeners)
        {
            try { s.ObjectDestroyed(o); }
            catch (Exception e) { Log.Exception($"{s.GetType().Name}.ObjectDestroyed", e); }
        }
        if (o._behaviours.Count > 0)
        {
            int start = BehaviourCopies.Push(o._behaviours), end = BehaviourCopies.Count;
            try { for (int i = start; i < end; i++) Lifecycle.Destroyed(BehaviourCopies[i]); }
            finally { BehaviourCopies.PopTo(start); }
        }
        o._destroyed = true;
        SceneStructure.Changed();
        // A remembered answer must not keep a finished scene alive until its type is looked up again.
        _foundByType.Clear();
        o.RecomputeActive();
        Routines.StopAllOn(o);
        // Only an object without a parent can be a root; a child would only be searched for among them.
        if (o.Transform.Parent == null) o.Scene?.RemoveRoot(o);
        o.Transform.DetachFromParentSilently();
    }

    /// <summary>Copies a template under <paramref name="parent"/> (or into the active scene) at its own local pose.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        Place(copy, parent);
        return copy;
    }

    /// <summary>Copies a template at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        copy.Name = template.Name + "(Clone)";
        // Pose first, so Awake already sees the copy where it belongs.
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        Place(copy, parent, keepWorld: true);
        return copy;
    }

    void Place(SceneObject copy, Transform? parent, bool keepWorld = false)
    {
        if (parent != null) copy.Transform.SetParent(parent, keepWorld);
        else
        {
            var scene = Scenes.Active ?? throw new InvalidOperationException("No scene is loaded to hold the copy.");
            scene.Add(copy);
        }
    }

    // ---- finding ----

    IEnumerable<SceneObject> AllActiveObjects()
    {
        foreach (var s in Scenes.Loaded)
            foreach (var o in s.AllObjects())
                if (o.ActiveInHierarchy) yield return o;
    }

    // Nothing under an inactive object is active, so a search leaves its subtree out (hidden panels hold hundreds of
    // objects), except while a deactivation is still on its way down, when a flag below may not have been cleared yet.
    static bool Prune => SceneObject.Deactivating == 0;

    static T? FirstBehaviourIn<T>(SceneObject o, bool prune) where T : class
    {
        if (o.ActiveInHierarchy)
        {
            foreach (var b in o._behaviours)
                if (b is T t && b.Enabled && !b._destroyed) return t;
        }
        else if (prune) return null;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FirstBehaviourIn<T>(children[i].SceneObject, prune) is { } found) return found;
        return null;
    }

    static SceneObject? FirstObjectIn(SceneObject o, string text, bool byName, bool prune)
    {
        if (o.ActiveInHierarchy)
        {
            if ((byName ? o.Name : o.Tag) == text) return o;
        }
        else if (prune) return null;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (FirstObjectIn(children[i].SceneObject, text, byName, prune) is { } found) return found;
        return null;
    }

    SceneObject? FirstObject(string text, bool byName)
    {
        bool prune = Prune;
        var scenes = Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++)
                if (FirstObjectIn(roots[i], text, byName, prune) is { } found) return found;
        }
        return null;
    }

    readonly Dictionary<Type, (int Version, object? Found)> _foundByType = new();

    /// <summary>The first enabled behaviour of type T on an active object, in scene order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        // Behaviours look up the same singletons every frame; the answer holds until the scenes' structure changes.
        int version = SceneStructure.Version;
        if (_foundByType.TryGetValue(typeof(T), out var known) && known.Version == version) return (T?)known.Found;
        T? found = null;
        bool prune = Prune;
        var scenes = Scenes.Loaded;
        for (int s = 0; s < scenes.Count && found == null; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count && found == null; i++) found = FirstBehaviourIn<T>(roots[i], prune);
        }
        _foundByType[typeof(T)] = (version, found);
        return found;
    }

    public IEnumerable<T> FindObjectsOfType<T>() where T : class
    {
        foreach (var o in AllActiveObjects().ToList())
            foreach (var b in o._behaviours.ToArray())
                if (b is T t && b.Enabled && !b._destroyed) yield return t;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FirstObject(tag, byName: false);

    public IEnumerable<SceneObject> FindAllWithTag(string tag) => AllActiveObjects().Where(o => o.Tag == tag).ToList();

    public SceneObject? FindByName(string name) => FirstObject(name, byName: true);

    public void Dispose()
    {
        // Destroy every object, so behaviours release static instances and event subscriptions they hold.
        Scenes.UnloadAll();
        foreach (var s in _systems) if (s is IDisposable d) d.Dispose();
        Prefs.Flush();
        Writes.Dispose();
        // A log handed in by the host outlives the runtime; the host closes it.
        if (Options.Log == null) Log.Dispose();
    }
}
