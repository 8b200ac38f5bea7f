using System.Numerics;

namespace BallotRoad.Platform;

/// <summary>A walkable grid baked from the floor and obstacle colliders, with A* and string-pulled paths.</summary>
public sealed class NavGrid
{
    readonly PhysicsWorld _physics;
    public NavGrid(PhysicsWorld physics, Bounds bounds, float cellSize, float agentRadius, float maxFloorHeight)
    {
        _physics = physics;
        Bounds = bounds;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        MaxFloorHeight = maxFloorHeight;
        Width = Math.Max(1, (int)MathF.Ceiling(bounds.Size.X / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / cellSize));
        _solid = new bool[Width, Depth];
        _walk = new bool[Width, Depth];
        Refresh(bounds);
    }

    public Bounds Bounds { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public float MaxFloorHeight { get; }
    public int Width { get; }
    public int Depth { get; }
    readonly bool[,] _solid, _walk;

    public (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor((p.X - Bounds.Min.X) / CellSize), (int)MathF.Floor((p.Z - Bounds.Min.Z) / CellSize));
    public Vector3 CenterOf(int x, int z) => new(Bounds.Min.X + (x + 0.5f) * CellSize, Bounds.Min.Y, Bounds.Min.Z + (z + 0.5f) * CellSize);
    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    public bool IsWalkable(int x, int z) => InGrid(x, z) && _walk[x, z];
    public bool IsWalkable(Vector3 p) { var (x, z) = CellOf(p); return IsWalkable(x, z); }

    /// <summary>Bakes again the cells in <paramref name="region"/> (and the agent radius around it).</summary>
    public void Refresh(Bounds region)
    {
        var (x0, z0) = CellOf(region.Min - new Vector3(AgentRadius + CellSize, 0, AgentRadius + CellSize));
        var (x1, z1) = CellOf(region.Max + new Vector3(AgentRadius + CellSize, 0, AgentRadius + CellSize));
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Depth - 1, z1);
        float top = Bounds.Max.Y + 5f;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var c = CenterOf(x, z);
                bool floor = false, solid = true;
                foreach (var hit in _physics.RaycastAll(new Ray(new Vector3(c.X, top, c.Z), -Vector3.UnitY), top - Bounds.Min.Y + 1f, hitTriggers: false))
                {
                    var body = hit.Rigidbody;
                    if (body != null && !body.IsKinematic) continue;
                    floor = hit.Point.Y <= MaxFloorHeight;
                    solid = !floor;
                    break;
                }
                _solid[x, z] = solid;
            }
        int r = (int)MathF.Ceiling(AgentRadius / CellSize);
        for (int x = Math.Max(0, x0 - r); x <= Math.Min(Width - 1, x1 + r); x++)
            for (int z = Math.Max(0, z0 - r); z <= Math.Min(Depth - 1, z1 + r); z++)
            {
                bool ok = !_solid[x, z];
                for (int dx = -r; ok && dx <= r; dx++)
                    for (int dz = -r; ok && dz <= r; dz++)
                    {
                        if (dx * dx + dz * dz > r * r) continue;
                        int xx = x + dx, zz = z + dz;
                        if (InGrid(xx, zz) && _solid[xx, zz]) ok = false;
                    }
                _walk[x, z] = ok;
            }
        Version++;
    }

    public int Version { get; private set; }

    public bool SamplePosition(Vector3 p, out Vector3 hit, float maxDistance)
    {
        var (cx, cz) = CellOf(p);
        int rr = (int)MathF.Ceiling(maxDistance / CellSize);
        float best = float.MaxValue;
        hit = p;
        for (int x = cx - rr; x <= cx + rr; x++)
            for (int z = cz - rr; z <= cz + rr; z++)
            {
                if (!IsWalkable(x, z)) continue;
                var c = CenterOf(x, z);
                float d = Vector2.Distance(new(c.X, c.Z), new(p.X, p.Z));
                if (d < best && d <= maxDistance) { best = d; hit = new Vector3(c.X, p.Y, c.Z); }
            }
        return best < float.MaxValue;
    }

    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float len = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.5f)));
        for (int i = 0; i <= steps; i++)
            if (!IsWalkable(Vector3.Lerp(a, b, i / (float)steps))) return false;
        return true;
    }

    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (!SamplePosition(from, out var s, CellSize * 3) || !SamplePosition(to, out var g, CellSize * 3)) return false;
        var start = CellOf(s); var goal = CellOf(g);
        var open = new PriorityQueue<(int, int), float>();
        var cost = new Dictionary<(int, int), float> { [start] = 0 };
        var came = new Dictionary<(int, int), (int, int)>();
        open.Enqueue(start, 0);
        bool found = false;
        while (open.Count > 0)
        {
            var cur = open.Dequeue();
            if (cur == goal) { found = true; break; }
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var n = (cur.Item1 + dx, cur.Item2 + dz);
                    if (!IsWalkable(n.Item1, n.Item2)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(cur.Item1 + dx, cur.Item2) || !IsWalkable(cur.Item1, cur.Item2 + dz))) continue;
                    float c = cost[cur] + (dx != 0 && dz != 0 ? 1.4142f : 1f);
                    if (cost.TryGetValue(n, out var old) && old <= c) continue;
                    cost[n] = c;
                    came[n] = cur;
                    float h = MathF.Sqrt((n.Item1 - goal.Item1) * (n.Item1 - goal.Item1) + (n.Item2 - goal.Item2) * (n.Item2 - goal.Item2));
                    open.Enqueue(n, c + h);
                }
        }
        if (!found) return false;
        var cells = new List<Vector3>();
        for (var c = goal; ; c = came[c])
        {
            cells.Add(CenterOf(c.Item1, c.Item2));
            if (c == start) break;
        }
        cells.Reverse();
        cells[0] = new Vector3(from.X, from.Y, from.Z);
        cells[^1] = IsWalkable(to) ? new Vector3(to.X, from.Y, to.Z) : cells[^1];
        corners.Add(cells[0]);
        int i = 0;
        while (i < cells.Count - 1)
        {
            int j = cells.Count - 1;
            while (j > i + 1 && !LineOfSight(cells[i], cells[j])) j--;
            corners.Add(cells[j]);
            i = j;
        }
        return true;
    }
}
