using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// A walkable grid baked from a physics world's colliders: square cells over the top faces of walkable colliders,
/// blocked where a solid obstacle stands within the agent's radius and height, and kept one radius away from floor
/// edges. One floor height per cell. Paths are found by A* over the eight neighbours (no corner cutting) and pulled
/// straight along lines of sight. Queries reuse the grid's own buffers: use a grid from one thread at a time.
/// </summary>
public sealed class NavGrid
{
    // Cell flags.
    const byte Floor = 1, Free = 2, Walk = 4;
    const int MaxCells = 4 << 20;
    const int ChangeLog = 16;

    readonly PhysicsWorld _world;
    readonly float _cs;
    readonly float _originX, _originZ;
    float[] _height = [];
    byte[] _flags = [];
    /// <summary>Per cell, a bit for each of the eight neighbours it can step to, so searches test one bit per move.</summary>
    byte[] _moves = [];
    readonly int[] _offset = new int[8];
    readonly (int dx, int dz)[] _edgeErosion;
    readonly CylinderShape? _column;

    // Search buffers, reused by every query.
    float[] _g = [];
    int[] _parent = [], _seen = [], _closed = [];
    int _generation;
    int[] _heapNode = new int[256];
    float[] _heapKey = new float[256];
    int _heapCount;
    readonly List<int> _cellPath = new();
    int[] _component = [];
    int[] _fillStack = [];
    bool _componentsDirty = true;

    readonly (int Version, Bounds Region)[] _changes = new (int, Bounds)[ChangeLog];
    int _changeCount;

    NavGrid(PhysicsWorld world, NavBakeSettings settings, float originX, float originZ, int width, int depth)
    {
        _world = world;
        Settings = settings;
        _cs = settings.CellSize;
        _originX = originX; _originZ = originZ;
        Width = width; Depth = depth;
        int n = width * depth;
        _height = new float[n];
        _flags = new byte[n];
        _moves = new byte[n];
        for (int d = 0; d < 8; d++) _offset[d] = Dx[d] + Dz[d] * width;
        _g = new float[n]; _parent = new int[n]; _seen = new int[n]; _closed = new int[n];
        _component = new int[n];
        _fillStack = new int[n];
        var erosion = new List<(int, int)>();
        int reach = (int)MathF.Ceiling(settings.AgentRadius / _cs);
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
                if ((dx != 0 || dz != 0) && MathF.Sqrt(dx * dx + dz * dz) * _cs <= settings.AgentRadius + 1e-4f) erosion.Add((dx, dz));
        _edgeErosion = erosion.ToArray();
        float columnHeight = settings.AgentHeight - settings.StepHeight;
        if (settings.AgentRadius > 0) _column = new CylinderShape(columnHeight, settings.AgentRadius);
    }

    public NavBakeSettings Settings { get; }
    public float CellSize => _cs;
    /// <summary>Cells along x and along z.</summary>
    public int Width { get; }
    public int Depth { get; }
    /// <summary>Grows with every <see cref="Refresh"/>; agents compare it to know when to look at their paths again.</summary>
    public int Version { get; private set; }
    /// <summary>How far <see cref="FindPath"/> looks for a walkable cell around a start or target that is not on one.</summary>
    public float SnapDistance { get; set; } = 1f;

    /// <summary>The baked area on the ground plane (its height spans the floors found).</summary>
    public Bounds Area => Bounds.FromMinMax(new Vector3(_originX, 0, _originZ), new Vector3(_originX + Width * _cs, 0, _originZ + Depth * _cs));

    /// <summary>Bakes the colliders the world holds now.</summary>
    public static NavGrid Bake(PhysicsWorld world, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        world.SyncStructure();
        Bounds? area = settings.Volume;
        if (area == null)
            foreach (var cs in world.Colliders)
                if (IsWalkable(cs, settings)) area = area is { } a ? a.Union(cs.Collider.Bounds) : cs.Collider.Bounds;
        if (area is not { } box) return new NavGrid(world, settings, 0, 0, 0, 0);
        float c = settings.CellSize;
        int w = Math.Max(1, (int)MathF.Ceiling(box.Size.X / c - 1e-3f));
        int d = Math.Max(1, (int)MathF.Ceiling(box.Size.Z / c - 1e-3f));
        if ((long)w * d > MaxCells)
            throw new InvalidOperationException($"A navigation grid of {w}×{d} cells is too large; bake a smaller volume or use larger cells.");
        var grid = new NavGrid(world, settings, box.Min.X, box.Min.Z, w, d);
        grid.Rebuild(0, 0, w - 1, d - 1);
        return grid;
    }

    /// <summary>Reads the colliders again inside <paramref name="region"/> (and one agent radius around it), for a
    /// fence that closed or opened or a wall that moved. Agents whose paths cross the region plan again.</summary>
    public void Refresh(Bounds region)
    {
        if (Width == 0) return;
        _world.SyncStructure();
        float m = Settings.AgentRadius + _cs;
        var grown = Bounds.FromMinMax(region.Min - new Vector3(m, 0, m), region.Max + new Vector3(m, 0, m));
        CellRange(grown, out int x0, out int z0, out int x1, out int z1);
        if (x0 > x1 || z0 > z1) return;
        Rebuild(x0, z0, x1, z1);
        Version++;
        _changes[_changeCount++ % ChangeLog] = (Version, grown);
        _componentsDirty = true;
    }

    /// <summary>Whether a refresh after <paramref name="version"/> touched the polyline <paramref name="path"/>
    /// from corner <paramref name="from"/> on (true as well when too many refreshes happened to tell).</summary>
    internal bool ChangedAlong(int version, List<Vector3> path, int from)
    {
        if (version == Version) return false;
        if (Version - version > Math.Min(_changeCount, ChangeLog)) return true;
        for (int i = 0; i < Math.Min(_changeCount, ChangeLog); i++)
        {
            var (v, box) = _changes[i];
            if (v <= version) continue;
            for (int k = Math.Max(0, from - 1); k + 1 < path.Count; k++)
                if (SegmentHitsBoxXZ(path[k], path[k + 1], box)) return true;
        }
        return false;
    }

    // ---- cells ----

    int Index(int x, int z) => z * Width + x;
    bool Inside(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    Vector3 Center(int i) { int x = i % Width, z = i / Width; return new Vector3(_originX + (x + 0.5f) * _cs, _height[i], _originZ + (z + 0.5f) * _cs); }

    int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _originX) / _cs), z = (int)MathF.Floor((p.Z - _originZ) / _cs);
        return Inside(x, z) ? Index(x, z) : -1;
    }

    void CellRange(Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - _originX) / _cs));
        z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - _originZ) / _cs));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((b.Max.X - _originX) / _cs));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((b.Max.Z - _originZ) / _cs));
    }

    /// <summary>Whether the cell under <paramref name="p"/> is walkable.</summary>
    public bool IsWalkable(Vector3 p) { int i = CellOf(p); return i >= 0 && (_flags[i] & Walk) != 0; }

    /// <summary>The floor height of the walkable cell under <paramref name="p"/>.</summary>
    public bool TryGetHeight(Vector3 p, out float height)
    {
        int i = CellOf(p);
        height = i >= 0 ? _height[i] : 0;
        return i >= 0 && (_flags[i] & Walk) != 0;
    }

    // ---- baking ----

    static bool Counts(ColliderState cs, NavBakeSettings s)
    {
        if (cs.Trigger || cs.Shapes.Count == 0) return false;
        if (!s.IncludeDynamicBodies && cs.Body is { } b && !b.Body.IsKinematic) return false;
        return true;
    }

    static bool IsWalkable(ColliderState cs, NavBakeSettings s) => Counts(cs, s) && Layers.Contains(s.WalkableMask, cs.Collider.SceneObject.Layer);
    static bool IsObstacle(ColliderState cs, NavBakeSettings s) => Counts(cs, s) && Layers.Contains(s.ObstacleMask, cs.Collider.SceneObject.Layer);

    void Rebuild(int x0, int z0, int x1, int z1)
    {
        var s = Settings;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) { int i = Index(x, z); _height[i] = float.NaN; _flags[i] = 0; }
        var rect = Bounds.FromMinMax(new Vector3(_originX + x0 * _cs, float.NegativeInfinity, _originZ + z0 * _cs),
            new Vector3(_originX + (x1 + 1) * _cs, float.PositiveInfinity, _originZ + (z1 + 1) * _cs));
        float minUp = MathF.Cos(s.MaxSlope * MathF.PI / 180f) - 1e-4f;

        // Floors: the highest walkable top face under each cell centre.
        foreach (var cs in _world.Colliders)
        {
            if (!IsWalkable(cs, s)) continue;
            var b = cs.Collider.Bounds;
            if (!OverlapsXZ(b, rect)) continue;
            CellRange(b, out int bx0, out int bz0, out int bx1, out int bz1);
            bx0 = Math.Max(bx0, x0); bz0 = Math.Max(bz0, z0); bx1 = Math.Min(bx1, x1); bz1 = Math.Min(bz1, z1);
            float top = b.Max.Y + 0.1f;
            var down = new JVector(0, -1, 0);
            for (int z = bz0; z <= bz1; z++)
                for (int x = bx0; x <= bx1; x++)
                {
                    int i = Index(x, z);
                    var o = new JVector(_originX + (x + 0.5f) * _cs, top, _originZ + (z + 0.5f) * _cs);
                    foreach (var shape in cs.Shapes)
                    {
                        if (!shape.RayCast(o, down, out var n, out float lambda) || n.Y < minUp) continue;
                        float h = top - lambda;
                        if (float.IsNaN(_height[i]) || h > _height[i]) { _height[i] = h; _flags[i] = Floor; }
                    }
                }
        }

        // Obstacles: a cylinder of the agent's radius standing on each floor, from the step height up to the agent's height.
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) { int i = Index(x, z); if ((_flags[i] & Floor) != 0) _flags[i] |= Free; }
        float r = s.AgentRadius;
        foreach (var cs in _world.Colliders)
        {
            if (!IsObstacle(cs, s)) continue;
            var b = cs.Collider.Bounds;
            var grown = Bounds.FromMinMax(b.Min - new Vector3(r, 0, r), b.Max + new Vector3(r, 0, r));
            if (!OverlapsXZ(grown, rect)) continue;
            CellRange(grown, out int bx0, out int bz0, out int bx1, out int bz1);
            bx0 = Math.Max(bx0, x0); bz0 = Math.Max(bz0, z0); bx1 = Math.Min(bx1, x1); bz1 = Math.Min(bz1, z1);
            for (int z = bz0; z <= bz1; z++)
                for (int x = bx0; x <= bx1; x++)
                {
                    int i = Index(x, z);
                    if ((_flags[i] & Free) == 0) continue;
                    float lo = _height[i] + s.StepHeight, hi = _height[i] + s.AgentHeight;
                    if (b.Max.Y <= lo || b.Min.Y >= hi) continue;
                    var c = Center(i);
                    if (Blocks(cs, new Vector3(c.X, (lo + hi) / 2, c.Z), x, z, b)) _flags[i] &= unchecked((byte)~Free);
                }
        }

        // Walkable: floor, free, and floor of a similar height all round within the radius.
        int e = (int)MathF.Ceiling(s.AgentRadius / _cs);
        for (int z = Math.Max(0, z0 - e); z <= Math.Min(Depth - 1, z1 + e); z++)
            for (int x = Math.Max(0, x0 - e); x <= Math.Min(Width - 1, x1 + e); x++)
            {
                int i = Index(x, z);
                bool walk = (_flags[i] & (Floor | Free)) == (Floor | Free);
                for (int k = 0; walk && k < _edgeErosion.Length; k++)
                {
                    var (dx, dz) = _edgeErosion[k];
                    int nx = x + dx, nz = z + dz;
                    if (!Inside(nx, nz)) { walk = false; break; }
                    int j = Index(nx, nz);
                    if ((_flags[j] & Floor) == 0 || MathF.Abs(_height[j] - _height[i]) > s.StepHeight) walk = false;
                }
                if (walk) _flags[i] |= Walk; else _flags[i] &= unchecked((byte)~Walk);
            }

        for (int z = Math.Max(0, z0 - e - 1); z <= Math.Min(Depth - 1, z1 + e + 1); z++)
            for (int x = Math.Max(0, x0 - e - 1); x <= Math.Min(Width - 1, x1 + e + 1); x++)
            {
                int i = Index(x, z);
                byte moves = 0;
                if ((_flags[i] & Walk) != 0)
                    for (int d = 0; d < 8; d++)
                        if (CanMove(i, x, z, d)) moves |= (byte)(1 << d);
                _moves[i] = moves;
            }
    }

    bool Blocks(ColliderState cs, Vector3 at, int x, int z, Bounds b)
    {
        if (_column == null)
        {
            // A point agent: the cell centre's column against the box is as far as a radius of 0 can tell.
            return b.ContainsXZ(at.X, at.Z);
        }
        var pos = JitterMath.ToJ(at);
        var ident = JQuaternion.Identity;
        foreach (var shape in cs.Shapes)
        {
            var body = shape.RigidBody;
            if (body == null) continue;
            var bo = body.Orientation; var bp = body.Position;
            RigidBodyShape sh = shape;
            CylinderShape col = _column;
            if (NarrowPhase.Overlap(sh, col, bo, ident, bp, pos)) return true;
        }
        return false;
    }

    static bool OverlapsXZ(Bounds a, Bounds b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    static bool SegmentHitsBoxXZ(Vector3 a, Vector3 b, Bounds box)
    {
        // Slab test on the ground plane.
        float t0 = 0, t1 = 1;
        if (!Slab(a.X, b.X - a.X, box.Min.X, box.Max.X, ref t0, ref t1)) return false;
        return Slab(a.Z, b.Z - a.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
    }

    static bool Slab(float p, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return p >= min && p <= max;
        float ta = (min - p) / d, tb = (max - p) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    // ---- queries ----

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (across the ground) of
    /// <paramref name="p"/>: <paramref name="p"/> itself on its floor when its cell is walkable, otherwise the centre of
    /// the nearest walkable cell. Floors more than the agent's height below or a step above are not considered.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onGrid)
    {
        int i = Snap(p, maxDistance);
        onGrid = i < 0 ? p : PointIn(i, p);
        return i >= 0;
    }

    Vector3 PointIn(int cell, Vector3 p) => CellOf(p) == cell ? new Vector3(p.X, _height[cell], p.Z) : Center(cell);

    int Snap(Vector3 p, float maxDistance)
    {
        if (Width == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !(maxDistance >= 0)) return -1;
        var s = Settings;
        float below = s.AgentHeight + maxDistance, above = s.StepHeight + maxDistance;
        int cx = (int)MathF.Floor((p.X - _originX) / _cs), cz = (int)MathF.Floor((p.Z - _originZ) / _cs);
        int reach = (int)MathF.Ceiling(maxDistance / _cs);
        int best = -1; float bestD = float.PositiveInfinity;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                int i = Index(x, z);
                if ((_flags[i] & Walk) == 0) continue;
                float dy = p.Y - _height[i];
                if (dy > below || dy < -above) continue;
                float d = x == cx && z == cz ? 0 : DistanceXZ(Center(i), p);
                if (d <= maxDistance && d < bestD) { bestD = d; best = i; }
            }
        return best;
    }

    static float DistanceXZ(Vector3 a, Vector3 b) { float dx = a.X - b.X, dz = a.Z - b.Z; return MathF.Sqrt(dx * dx + dz * dz); }

    bool Step(int from, int to) => (_flags[to] & Walk) != 0 && MathF.Abs(_height[to] - _height[from]) <= Settings.StepHeight;

    /// <summary>Whether an agent walks straight from <paramref name="a"/> to <paramref name="b"/> over walkable cells only,
    /// not squeezing between two cells that touch only at a corner.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        int ia = CellOf(a), ib = CellOf(b);
        if (ia < 0 || ib < 0 || (_flags[ia] & Walk) == 0 || (_flags[ib] & Walk) == 0) return false;
        return Walkable(a, b);
    }

    bool Walkable(Vector3 a, Vector3 b)
    {
        float gx = (a.X - _originX) / _cs, gz = (a.Z - _originZ) / _cs;
        float ex = (b.X - _originX) / _cs, ez = (b.Z - _originZ) / _cs;
        int x = (int)MathF.Floor(gx), z = (int)MathF.Floor(gz);
        int tx = (int)MathF.Floor(ex), tz = (int)MathF.Floor(ez);
        if (!Inside(x, z) || !Inside(tx, tz)) return false;
        float dx = ex - gx, dz = ez - gz;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx != 0 ? MathF.Abs(1 / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1 / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - gx) * tdx : sx < 0 ? (gx - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - gz) * tdz : sz < 0 ? (gz - z) * tdz : float.PositiveInfinity;
        int cur = Index(x, z);
        // Walks the cells the segment passes until its end (t = 1); an end exactly on a cell border stops there.
        const float End = 1 - 1e-6f;
        int guard = Math.Abs(tx - x) + Math.Abs(tz - z) + 2;
        while (MathF.Min(tmx, tmz) < End && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both cells beside it must be open.
                if (!Inside(x + sx, z) || !Inside(x, z + sz) || !Step(cur, Index(x + sx, z)) || !Step(cur, Index(x, z + sz))) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!Inside(x, z)) return false;
            int next = Index(x, z);
            if (!Step(cur, next)) return false;
            cur = next;
        }
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/>, each first moved to the nearest walkable cell
    /// within <see cref="SnapDistance"/>, and writes its corners into <paramref name="corners"/> (the start first, the
    /// end last; cleared first). Returns true when the path reaches the target. When the target cannot be reached (walled
    /// off, or no walkable cell near it) it returns false and <paramref name="corners"/> holds the path to the reachable
    /// cell nearest the target instead, so a chaser still comes as close as it can; it is left empty when the start
    /// itself is not near a walkable cell.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        int start = Snap(from, SnapDistance);
        if (start < 0) return false;
        int goal = Snap(to, SnapDistance);
        if (_componentsDirty) LabelComponents();
        bool complete = goal >= 0 && _component[goal] == _component[start];
        var startPoint = PointIn(start, from);
        Vector3 endPoint;
        if (complete) endPoint = PointIn(goal, to);
        else
        {
            goal = NearestInComponent(_component[start], to);
            endPoint = Center(goal);
        }
        if (!Search(start, goal)) return false;
        Smooth(startPoint, endPoint, corners);
        return complete;
    }

    int NearestInComponent(int component, Vector3 to)
    {
        int best = -1; float bestD = float.PositiveInfinity;
        for (int i = 0; i < _component.Length; i++)
        {
            if (_component[i] != component) continue;
            var c = Center(i);
            float dx = c.X - to.X, dz = c.Z - to.Z, dy = c.Y - to.Y;
            float d = dx * dx + dz * dz + dy * dy;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Connected walkable areas, so a target walled off is known at once instead of after searching everything.</summary>
    void LabelComponents()
    {
        Array.Fill(_component, -1);
        int label = 0;
        for (int seed = 0; seed < _component.Length; seed++)
        {
            if (_component[seed] >= 0 || (_flags[seed] & Walk) == 0) continue;
            int top = 0;
            _fillStack[top++] = seed;
            _component[seed] = label;
            while (top > 0)
            {
                int n = _fillStack[--top];
                for (int d = 0; d < 8; d++)
                {
                    if (!Neighbour(n, d, out int m)) continue;
                    if (_component[m] >= 0) continue;
                    _component[m] = label;
                    _fillStack[top++] = m;
                }
            }
            label++;
        }
        _componentsDirty = false;
    }

    static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];
    const float Diagonal = 1.41421356f;

    bool CanMove(int n, int x, int z, int d)
    {
        int nx = x + Dx[d], nz = z + Dz[d];
        if (!Inside(nx, nz) || !Step(n, Index(nx, nz))) return false;
        return d < 4 || Step(n, Index(nx, z)) && Step(n, Index(x, nz));
    }

    bool Neighbour(int n, int d, out int m)
    {
        m = n + _offset[d];
        return (_moves[n] & (1 << d)) != 0;
    }

    bool Search(int start, int goal)
    {
        _cellPath.Clear();
        if (++_generation == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _generation = 1; }
        int gen = _generation;
        int gx = goal % Width, gz = goal / Width;
        _heapCount = 0;
        _g[start] = 0; _parent[start] = -1; _seen[start] = gen;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        bool found = false;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == gen) continue;
            _closed[n] = gen;
            if (n == goal) { found = true; break; }
            for (int d = 0; d < 8; d++)
            {
                if (!Neighbour(n, d, out int m) || _closed[m] == gen) continue;
                float ng = _g[n] + (d < 4 ? 1 : Diagonal);
                if (_seen[m] == gen && ng >= _g[m]) continue;
                _seen[m] = gen; _g[m] = ng; _parent[m] = n;
                Push(m, ng + Heuristic(m % Width, m / Width, gx, gz));
            }
        }
        if (!found) return false;
        for (int c = goal; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();
        return true;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1) * dz : dz + (Diagonal - 1) * dx;
    }

    void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p]; _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node; _heapKey[i] = key;
    }

    int Pop()
    {
        int top = _heapNode[0];
        int last = _heapNode[--_heapCount];
        float key = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heapNode[i] = _heapNode[c]; _heapKey[i] = _heapKey[c];
            i = c;
        }
        if (_heapCount > 0) { _heapNode[i] = last; _heapKey[i] = key; }
        return top;
    }

    /// <summary>String pulling: from each corner, the farthest turn of the cell path still in sight becomes the next
    /// corner. Cells inside a straight run are never corners, so only the turns are tried.</summary>
    void Smooth(Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        int last = _cellPath.Count - 1;
        corners.Add(startPoint);
        if (last <= 0) { corners.Add(endPoint); return; }
        var anchor = startPoint;
        int anchorAt = 0, seen = 0;
        int j = 1;
        while (j <= last)
        {
            bool turn = j == last || _cellPath[j] - _cellPath[j - 1] != _cellPath[j + 1] - _cellPath[j];
            if (!turn) { j++; continue; }
            var p = j == last ? endPoint : Center(_cellPath[j]);
            if (Walkable(anchor, p)) { seen = j; j++; continue; }
            // The last turn in sight becomes a corner; with none, the cell before this one, a straight run from the anchor.
            int k = Math.Max(seen > anchorAt ? seen : j - 1, anchorAt + 1);
            anchor = Center(_cellPath[k]);
            corners.Add(anchor);
            anchorAt = seen = k;
            j = k + 1;
        }
        corners.Add(endPoint);
    }
}
