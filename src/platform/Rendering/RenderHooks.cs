namespace Platform;

/// <summary>
/// Where subsystems add their own drawing to the desktop renderer. World hooks run inside the 3D pass with the main
/// camera's matrices; screen hooks run after it, in pixels, ordered by <c>order</c> (UI 0, ad overlays 200), then by
/// when they were added. Headless runs never call them. A hook stays until its handle is removed or the behaviour
/// named as its owner is destroyed, so a scene that goes away takes its drawing with it.
/// </summary>
public sealed class RenderHooks
{
    readonly List<Hook> _world = new();
    readonly List<Hook> _screen = new();

    /// <summary>One added hook; <see cref="Remove"/> (or disposing it) takes it out.</summary>
    public sealed class Hook : IDisposable
    {
        readonly List<Hook> _list;
        internal Hook(List<Hook> list, int order, Delegate draw, Behaviour? owner)
        {
            _list = list; Order = order; Draw = draw; Owner = owner;
        }

        internal int Order { get; }
        internal Delegate Draw { get; }
        internal Behaviour? Owner { get; }
        public bool IsRemoved { get; private set; }

        public void Remove()
        {
            if (IsRemoved) return;
            IsRemoved = true;
            _list.Remove(this);
        }

        public void Dispose() => Remove();
    }

    public Hook AddWorld(int order, Action<GameRuntime, Camera> draw, Behaviour? owner = null) => Add(_world, order, draw, owner);
    public Hook AddScreen(int order, Action<GameRuntime> draw, Behaviour? owner = null) => Add(_screen, order, draw, owner);

    /// <summary>The world hooks in drawing order; a snapshot, so a hook may remove itself while it draws.</summary>
    public IEnumerable<Action<GameRuntime, Camera>> World => Live(_world).Select(h => (Action<GameRuntime, Camera>)h.Draw);
    public IEnumerable<Action<GameRuntime>> Screen => Live(_screen).Select(h => (Action<GameRuntime>)h.Draw);

    static Hook Add(List<Hook> list, int order, Delegate draw, Behaviour? owner)
    {
        var hook = new Hook(list, order, draw, owner);
        int at = list.FindIndex(h => h.Order > order);
        list.Insert(at < 0 ? list.Count : at, hook);
        return hook;
    }

    static Hook[] Live(List<Hook> list)
    {
        foreach (var dead in list.Where(h => h.Owner is { IsDestroyed: true }).ToArray()) dead.Remove();
        return list.ToArray();
    }
}
