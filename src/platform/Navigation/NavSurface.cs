using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// The walkable surface of a scene: its bake settings and the <see cref="NavGrid"/> baked from the scene's colliders.
/// It bakes when it starts (or when an agent first asks for the grid). Colliders handed to <see cref="Track"/>
/// (fences, sliding walls) are re-read where they were and where they are whenever they move, appear or vanish.
/// </summary>
public sealed class NavSurface : Behaviour
{
    NavGrid? _grid;
    static readonly ConditionalWeakTable<GameRuntime, List<NavSurface>> LiveSurfaces = new();
    readonly List<Tracked> _tracked = new();

    sealed class Tracked(Collider collider)
    {
        public readonly Collider Collider = collider;
        public bool Present;
        public Bounds Last;
    }

    public float cellSize { get; set; } = 0.25f;
    public float agentRadius { get; set; } = 0.35f;
    public float agentHeight { get; set; } = 2f;
    public float stepHeight { get; set; } = 0.3f;
    public float maxSlope { get; set; } = 45f;
    public int walkableMask { get; set; } = Layers.DefaultRaycastLayers;
    public int obstacleMask { get; set; } = Layers.DefaultRaycastLayers;
    public bool includeDynamicBodies { get; set; }
    /// <summary>When set, only this box is baked.</summary>
    public Bounds? volume { get; set; }

    public bool IsBaked => _grid != null;

    /// <summary>The baked grid; baked now if it was not yet.</summary>
    public NavGrid Grid => _grid ?? Bake();

    public NavBakeSettings Settings => new()
    {
        CellSize = cellSize, AgentRadius = agentRadius, AgentHeight = agentHeight, StepHeight = stepHeight, MaxSlope = maxSlope,
        WalkableMask = walkableMask, ObstacleMask = obstacleMask, IncludeDynamicBodies = includeDynamicBodies, Volume = volume,
    };

    /// <summary>Bakes the grid again from the colliders the scene holds now; agents plan again on the new grid.</summary>
    public NavGrid Bake()
    {
        _grid = NavGrid.Bake(Runtime.Physics, Settings);
        foreach (var t in _tracked) Remember(t);
        return _grid;
    }

    /// <summary>Re-reads the colliders in <paramref name="region"/>; nothing happens before the first bake.</summary>
    public void Refresh(Bounds region) => _grid?.Refresh(region);

    /// <summary>Keeps the grid up to date with a collider that moves or is switched on and off.</summary>
    public void Track(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        foreach (var t in _tracked) if (t.Collider == collider) return;
        var tracked = new Tracked(collider);
        Remember(tracked);
        _tracked.Add(tracked);
    }

    public void Untrack(Collider collider) => _tracked.RemoveAll(t => t.Collider == collider);

    static void Remember(Tracked t)
    {
        t.Present = t.Collider.IsActiveAndEnabled;
        t.Last = t.Collider.Bounds;
    }

    /// <summary>The enabled surfaces of a runtime, in the order they were enabled; agents look here for theirs.</summary>
    internal static List<NavSurface> Live(GameRuntime runtime) => LiveSurfaces.GetValue(runtime, _ => new List<NavSurface>());

    protected internal override void OnEnable() => Live(Runtime).Add(this);
    protected internal override void OnDisable() => Live(Runtime).Remove(this);

    protected internal override void Start()
    {
        if (_grid == null) Bake();
    }

    protected internal override void FixedUpdate()
    {
        if (_grid == null) return;
        for (int i = 0; i < _tracked.Count; i++)
        {
            var t = _tracked[i];
            bool present = t.Collider.IsActiveAndEnabled && !t.Collider.IsDestroyed;
            var now = t.Collider.Bounds;
            if (present == t.Present && (!present || Same(now, t.Last))) continue;
            var region = t.Present ? (present ? t.Last.Union(now) : t.Last) : now;
            _grid.Refresh(region);
            t.Present = present;
            t.Last = now;
        }
    }

    static bool Same(Bounds a, Bounds b) =>
        Vector3Near(a.Center, b.Center) && Vector3Near(a.Size, b.Size);

    static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).LengthSquared() < 1e-8f;
}
