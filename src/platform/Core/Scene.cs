namespace Platform;

/// <summary>A loaded scene: a named set of root objects that load and unload together.</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(GameRuntime runtime, string name, int handle)
    {
        Runtime = runtime; Name = name; Handle = handle;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }
    public int Handle { get; }
    /// <summary>False while the scene is being built; lifecycle calls begin when it goes live.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Creates a root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = new SceneObject(name);
        Add(o);
        return o;
    }

    /// <summary>Adds a free object (and its children) to this scene as a root.</summary>
    public SceneObject Add(SceneObject o)
    {
        if (o.Scene == this && o.Transform.Parent == null) return o;
        o.MoveToScene(this);
        return o;
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) { _roots.Add(o); SceneStructure.Changed(); } }
    internal void RemoveRoot(SceneObject o) { if (_roots.Remove(o)) SceneStructure.Changed(); }

    /// <summary>Every object of the scene, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var ch = o.Transform.Children;
            for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
        }
    }

    public override string ToString() => $"Scene({Name})";
}
