/*
 * Ties an object's place in the transform tree to its scene, its active state and the lifecycle
 * calls of its behaviours. SetActive, OnParentChanged and MoveToScene first store what changed,
 * then call RecomputeActive, which derives the effective flag from the parent and carries it down
 * the tree. In a live scene each flip also activates or deactivates the behaviours. Those
 * callbacks may alter the lists being walked, so the walks go over copies on the runtime's shared
 * stacks. Changes are also reported to SceneStructure, whose counter tells searches that their
 * results are stale.
 */
using System.Numerics;

namespace Platform;

/// <summary>A thing in a scene: a transform, an active flag, a tag, a layer and the behaviours attached to it.</summary>
public sealed class SceneObject
{
    internal readonly List<Behaviour> _behaviours = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of RecomputeActive: own flag on, not destroyed, and an active parent or, for a
    /// root, a scene to be in. It starts false because a new object has no scene.
    /// </summary>
    bool _activeInHierarchy;
    internal bool _destroyed;
    internal int _order;
    /// <summary>Routines whose owner sits on this object, finished ones not yet swept included.</summary>
    internal int _routineCount;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and draw layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>
    /// Null for an object in no scene; SetSceneRecursive gives a whole subtree the same value.
    /// </summary>
    public Scene? Scene { get; internal set; }
    public GameRuntime? Runtime => Scene?.Runtime;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public ListView<Behaviour> Behaviours => new(_behaviours);

    /// <summary>Creates an object under <paramref name="parent"/> (or at the scene root), in the parent's scene.</summary>
    public static SceneObject Create(string name, SceneObject parent) => Create(name, parent.Transform);

    public static SceneObject Create(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o;
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => (T)AddBehaviour(new T());

    public Behaviour AddBehaviour(Behaviour b)
    {
        if (b.IsAttached) throw new InvalidOperationException($"{b.GetType().Name} is already attached to '{b.SceneObject.Name}'.");
        b.Attach(this);
        _behaviours.Add(b);
        SceneStructure.Changed();
        // Comes last, when the behaviour is attached and listed, so its callbacks can already find
        // it with GetBehaviour. In a scene not yet live this is left to the scene's start, and on
        // an inactive object to RecomputeActive.
        if (_activeInHierarchy && Scene is { IsLive: true }) Scene.Runtime.Lifecycle.Activate(b);
        return b;
    }

    public T? GetBehaviour<T>() where T : class
    {
        // Goes in the order of adding and skips destroyed behaviours still in the list. T may be
        // an interface.
        foreach (var b in _behaviours) if (b is T t && !b._destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetBehaviours<T>() where T : class
    {
        // Runs lazily over the list itself, so adding a behaviour to this object in the middle of
        // the loop makes the next step throw.
        foreach (var b in _behaviours) if (b is T t && !b._destroyed) yield return t;
    }

    /// <summary>The first behaviour of type T on this object or below it, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        // Outside a scene the hierarchy flag is false whatever the object's own flag says, so such
        // objects are searched all the same.
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in Transform.Children)
        {
            var f = c.SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public IEnumerable<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            // Tests the object's own flag, not the hierarchy's: under an inactive parent, an
            // object with its own flag on is still collected, where GetBehaviourInChildren returns
            // null.
            if (!inactive && !o._activeSelf) return;
            into.AddRange(o.GetBehaviours<T>());
            foreach (var c in o.Transform.Children) Collect(c.SceneObject, into, inactive);
        }
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        // The search begins with this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var f = t.SceneObject.GetBehaviour<T>();
            if (f != null) return f;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        SceneStructure.Changed();
        if (Runtime is { } rt) rt.HierarchyVersion++;
        RecomputeActive();
    }

    internal void OnParentChanged()
    {
        SceneStructure.Changed();
        if (Runtime is { } rt) rt.HierarchyVersion++;
        var parent = Transform.Parent;
        if (parent != null)
        {
            // Must run before SetSceneRecursive replaces Scene, or the old scene would keep this
            // object among its roots.
            Scene?.RemoveRoot(this);
            var parentScene = parent.SceneObject.Scene;
            if (parentScene != Scene) SetSceneRecursive(this, parentScene);
        }
        else Scene?.AddRoot(this);
        RecomputeActive();
    }

    internal void MoveToScene(Scene scene)
    {
        SceneStructure.Changed();
        Scene?.RemoveRoot(this);
        // RecomputeActive below reads the parent, so the link is cut first and the new scene alone
        // decides whether a root can be active.
        Transform.DetachFromParentSilently();
        SetSceneRecursive(this, scene);
        scene.AddRoot(this);
        RecomputeActive();
    }

    static void SetSceneRecursive(SceneObject o, Scene? s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetSceneRecursive(c.SceneObject, s);
    }

    internal void RecomputeActive()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? (Scene != null);
        bool now = _activeSelf && parentActive && !_destroyed;
        // An unchanged flag brings no lifecycle call here, so recomputing twice does not activate
        // a behaviour twice.
        if (now == _activeInHierarchy)
        {
            // Children may still differ (e.g. a child whose own flag changed while detached).
            RecomputeChildren();
            return;
        }
        // Stored before any callback runs, since children and AddBehaviour read it.
        _activeInHierarchy = now;
        SceneStructure.Changed();
        var live = Scene is { IsLive: true };
        if (now)
        {
            // Going active, parents come before children; going inactive, children come first.
            // Switching off A with an active child B sets A's flag, then B finds its parent
            // inactive and deactivates its behaviours, and A's behaviours follow.
            if (live) ForEachBehaviour(static (lc, b) => lc.Activate(b));
            RecomputeChildren();
        }
        else
        {
            // A counter rather than a flag, because children deactivate inside this block and each
            // level must undo only its own step.
            Deactivating++;
            try
            {
                RecomputeChildren();
                if (live) ForEachBehaviour(static (lc, b) => lc.Deactivate(b));
            }
            finally { Deactivating--; }
        }
    }

    /// <summary>Above zero while a deactivation runs on this thread: objects below it may still say they are active.</summary>
    [ThreadStatic] internal static int Deactivating;

    void RecomputeChildren()
    {
        var children = Transform.ChildList;
        if (children.Count == 0) return;
        // Outside a live scene no callback runs, so nothing can change the list while it is walked.
        if (Scene is not { IsLive: true } scene)
        {
            for (int i = 0; i < children.Count; i++) children[i].SceneObject.RecomputeActive();
            return;
        }
        var copies = scene.Runtime.TransformCopies;
        // The end is fixed here because nested walks push their copies above it. A child moved
        // away by a callback is still visited, but recomputes from its current parent.
        int start = copies.Push(children), end = copies.Count;
        try { for (int i = start; i < end; i++) copies[i].SceneObject.RecomputeActive(); }
        finally { copies.PopTo(start); }
    }

    void ForEachBehaviour(Action<Lifecycle, Behaviour> call)
    {
        if (_behaviours.Count == 0) return;
        // Callers check that the scene is live, so Scene is set. The runtime is read once, before
        // a callback can move the object elsewhere.
        var runtime = Scene!.Runtime;
        var copies = runtime.BehaviourCopies;
        int start = copies.Push(_behaviours), end = copies.Count;
        // Behaviours added by a callback are not in the copy; AddBehaviour activates them itself
        // if the object is active.
        try { for (int i = start; i < end; i++) call(runtime.Lifecycle, copies[i]); }
        finally { copies.PopTo(start); }
    }

    /// <summary>Used while a scene is built, before lifecycle calls begin.</summary>
    internal void SetActiveInHierarchyQuietly(bool value)
    {
        // Neither children nor behaviours are told; the next RecomputeActive derives the flag
        // afresh.
        _activeInHierarchy = value;
        SceneStructure.Changed();
    }

    public override string ToString() => $"SceneObject({Name})";

    /// <summary>Convenience for builders: set position, rotation (Euler degrees) and scale in one call.</summary>
    public SceneObject At(Vector3 localPosition, Vector3? euler = null, Vector3? scale = null)
    {
        Transform.LocalPosition = localPosition;
        if (euler is { } e) Transform.LocalEulerAngles = e;
        if (scale is { } s) Transform.LocalScale = s;
        return this;
    }
}
