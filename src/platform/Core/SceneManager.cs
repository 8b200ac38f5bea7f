namespace Platform;

public enum LoadMode { Replace, Additive }

/// <summary>Builds the content of a scene by name into an empty scene that is not yet live.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Scenes by name. Loads take effect at the end of the frame in which they are asked for.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeepAcrossLoads";
    readonly GameRuntime _runtime;
    readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    readonly List<Scene> _loaded = new();
    readonly List<(string Name, LoadMode Mode)> _requests = new();
    int _nextHandle = 1;
    Scene? _persistent;

    internal SceneManager(GameRuntime runtime) { _runtime = runtime; }

    public IReadOnlyList<Scene> Loaded => _loaded;
    /// <summary>The scene loaded last in replace mode, where new objects go by default.</summary>
    public Scene? Active { get; private set; }
    public IEnumerable<string> RegisteredNames => _builders.Keys;
    /// <summary>Raised after a scene went live (its objects are awake and enabled).</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised when a replace load has destroyed the scenes before it, before the new scene (named by the
    /// argument) is built: the moment the old scenes are garbage and the new one is not yet made.</summary>
    public event Action<string>? ScenesUnloaded;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a load at the end of this frame; replace mode destroys every scene except the objects kept across loads.</summary>
    public void Load(string name, LoadMode mode = LoadMode.Replace)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _requests.Add((name, mode));
    }

    public Scene? Find(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Moves a root object to the scene that survives every load.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        var keep = Persistent;
        if (root.Scene == keep) return;
        bool wasLive = root.Scene?.IsLive ?? false;
        keep.Add(root);
        if (!wasLive) return;
    }

    Scene Persistent
    {
        get
        {
            if (_persistent != null) return _persistent;
            _persistent = new Scene(_runtime, PersistentSceneName, 0) { IsLive = true };
            _loaded.Insert(0, _persistent);
            SceneStructure.Changed();
            return _persistent;
        }
    }

    /// <summary>Builds and starts a scene at once; hosts use it for the first scene, tests to set a stage.</summary>
    public Scene LoadNow(string name, LoadMode mode = LoadMode.Replace)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        return LoadNow(name, builder, mode);
    }

    /// <summary>Builds an unregistered scene from a builder at once.</summary>
    public Scene LoadNow(string name, SceneBuilder builder, LoadMode mode = LoadMode.Replace)
    {
        if (mode == LoadMode.Replace)
        {
            foreach (var s in _loaded.Where(s => s != _persistent).ToArray()) Unload(s);
            if (ScenesUnloaded != null)
            {
                // At the end of a frame no pass walks the runtime's lists: they drop the destroyed behaviours now
                // rather than after the new scene is built.
                if (_applying) _runtime.Lifecycle.Sweep();
                ScenesUnloaded(name);
            }
        }
        var scene = new Scene(_runtime, name, _nextHandle++);
        _loaded.Add(scene);
        SceneStructure.Changed();
        if (mode == LoadMode.Replace || Active == null || Active.IsUnloaded) Active = scene;
        try { builder(scene); }
        catch (Exception e) { _runtime.Log.Exception($"building scene '{name}'", e); }
        GoLive(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Runs a registered scene's builder into a scene that never goes live and is then dropped: nothing of it
    /// wakes, draws or can be found, but the builder's code is compiled and the meshes and pictures it shares are made,
    /// so the real load later is quick. A window host calls it while a wait screen shows.</summary>
    public void Rehearse(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) return;
        var scene = new Scene(_runtime, name, 0) { IsUnloaded = true };
        try { builder(scene); }
        catch (Exception e) { _runtime.Log.Exception($"rehearsing scene '{name}'", e); }
    }

    public void Unload(Scene scene)
    {
        if (scene == _persistent || scene.IsUnloaded) return;
        foreach (var root in scene.Roots.ToArray()) _runtime.DestroyImmediate(root);
        scene.IsUnloaded = true;
        scene.IsLive = false;
        _loaded.Remove(scene);
        SceneStructure.Changed();
        if (Active == scene) Active = _loaded.LastOrDefault(s => s != _persistent);
    }

    /// <summary>Unloads every scene, the one kept across loads included (the runtime is shutting down).</summary>
    internal void UnloadAll()
    {
        foreach (var s in _loaded.Where(s => s != _persistent).ToArray()) Unload(s);
        if (_persistent != null)
        {
            foreach (var root in _persistent.Roots.ToArray()) _runtime.DestroyImmediate(root);
            _loaded.Remove(_persistent);
            SceneStructure.Changed();
            _persistent = null;
        }
        _requests.Clear();
    }

    internal bool HasRequests => _requests.Count > 0;

    bool _applying;

    internal void ApplyRequests()
    {
        _applying = true;
        try
        {
            while (_requests.Count > 0)
            {
                var batch = _requests.ToArray();
                _requests.Clear();
                // A replace load supersedes everything asked before it in the same frame.
                int lastReplace = Array.FindLastIndex(batch, r => r.Mode == LoadMode.Replace);
                for (int i = Math.Max(0, lastReplace); i < batch.Length; i++) LoadNow(batch[i].Name, batch[i].Mode);
            }
        }
        finally { _applying = false; }
    }

    void GoLive(Scene scene)
    {
        // Every object of the scene is findable from the first Awake on, as designers expect.
        var all = scene.AllObjects().ToList();
        scene.IsLive = true;
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            var copies = _runtime.BehaviourCopies;
            int start = copies.Push(o._behaviours), end = copies.Count;
            try { for (int i = start; i < end; i++) _runtime.Lifecycle.Activate(copies[i]); }
            finally { copies.PopTo(start); }
        }
    }
}
