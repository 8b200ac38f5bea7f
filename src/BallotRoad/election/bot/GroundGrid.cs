using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// A coarse map of the level frame for the bot: which cells a drawing may cross (ground tagged "Ground" under them),
/// how far each is from an edge, and where the pointer hovers the goal zone. Built from ray casts, so it sees the
/// level exactly as the drawing code does; shortest paths run over it.
/// </summary>
public sealed class GroundGrid
{
    public const float DefaultCell = 0.25f;
    readonly bool[] _walk, _hover;
    readonly float[] _clearance;

    public float Cell { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int Columns { get; }
    public int Rows { get; }

    GroundGrid(float cell, float minX, float minZ, int columns, int rows)
    {
        Cell = cell; MinX = minX; MinZ = minZ; Columns = columns; Rows = rows;
        _walk = new bool[columns * rows];
        _hover = new bool[columns * rows];
        _clearance = new float[columns * rows];
    }

    /// <summary>
    /// Casts a ray down through every cell against the ground layer, and one from <paramref name="camera"/> through the
    /// cell's screen point to find the cells over which the pointer rests on the goal zone, as the runtime's pointer test does.
    /// </summary>
    public static GroundGrid Build(GameRuntime runtime, Camera camera, float cell = DefaultCell)
    {
        float minX = -LevelFrame.HalfWidth, minZ = LevelFrame.NearZ;
        int cols = (int)MathF.Floor(2 * LevelFrame.HalfWidth / cell) + 1;
        int rows = (int)MathF.Floor((LevelFrame.FarZ - LevelFrame.NearZ) / cell) + 1;
        var g = new GroundGrid(cell, minX, minZ, cols, rows);
        int groundMask = Layers.Mask(GameLayers.Ground);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var p = g.CellCentre(c, r);
                int i = r * cols + c;
                g._walk[i] = runtime.Physics.Raycast(new Vector3(p.X, 40f, p.Y), -Vector3.UnitY, out var hit, 80f, groundMask)
                             && hit.SceneObject.CompareTag("Ground") && MathF.Abs(hit.Point.Y - LevelFrame.GroundTop) < 0.05f;
                var screen = camera.WorldToScreenPoint(new Vector3(p.X, LevelFrame.GroundTop, p.Y));
                var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
                g._hover[i] = runtime.Physics.Raycast(ray, out var h) && h.SceneObject.GetBehaviour<PlayerEndDetector>() != null;
            }
        g.ComputeClearance();
        return g;
    }

    public Vector2 CellCentre(int c, int r) => new(MinX + c * Cell, MinZ + r * Cell);

    public bool TryCell(float x, float z, out int c, out int r)
    {
        c = (int)MathF.Round((x - MinX) / Cell);
        r = (int)MathF.Round((z - MinZ) / Cell);
        return c >= 0 && r >= 0 && c < Columns && r < Rows;
    }

    public bool Walkable(float x, float z) => TryCell(x, z, out var c, out var r) && _walk[r * Columns + c];
    public bool Hover(float x, float z) => TryCell(x, z, out var c, out var r) && _hover[r * Columns + c];
    /// <summary>Distance from the cell to the nearest cell a drawing may not cross (the frame's outside counts as one).</summary>
    public float Clearance(float x, float z) => TryCell(x, z, out var c, out var r) ? _clearance[r * Columns + c] : 0;

    /// <summary>Two-pass chamfer distance to the nearest blocked cell, in world units.</summary>
    void ComputeClearance()
    {
        const float big = 1e6f;
        float d1 = Cell, d2 = Cell * MathF.Sqrt(2);
        int cols = Columns, rows = Rows;
        for (int i = 0; i < _clearance.Length; i++) _clearance[i] = _walk[i] ? big : 0;
        float At(int c, int r) => c < 0 || r < 0 || c >= cols || r >= rows ? 0 : _clearance[r * cols + c];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (_clearance[i] == 0) continue;
                float v = _clearance[i];
                v = MathF.Min(v, At(c - 1, r) + d1);
                v = MathF.Min(v, At(c, r - 1) + d1);
                v = MathF.Min(v, At(c - 1, r - 1) + d2);
                v = MathF.Min(v, At(c + 1, r - 1) + d2);
                _clearance[i] = v;
            }
        for (int r = rows - 1; r >= 0; r--)
            for (int c = cols - 1; c >= 0; c--)
            {
                int i = r * cols + c;
                if (_clearance[i] == 0) continue;
                float v = _clearance[i];
                v = MathF.Min(v, At(c + 1, r) + d1);
                v = MathF.Min(v, At(c, r + 1) + d1);
                v = MathF.Min(v, At(c + 1, r + 1) + d2);
                v = MathF.Min(v, At(c - 1, r + 1) + d2);
                _clearance[i] = v;
            }
    }

    /// <summary>
    /// Shortest paths from (x, z) over cells with at least <paramref name="clearance"/>, preferring the middle of the
    /// ground a little. The returned tree gives the path to any reachable cell.
    /// </summary>
    public PathTree ShortestFrom(Vector2 from, float clearance)
    {
        int n = Columns * Rows;
        var dist = new float[n];
        var prev = new int[n];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(prev, -1);
        if (!NearestOpen(from, clearance, out int start)) return new PathTree(this, dist, prev, -1);
        var queue = new PriorityQueue<int, float>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        float diag = Cell * MathF.Sqrt(2);
        while (queue.TryDequeue(out int i, out float d))
        {
            if (d > dist[i]) continue;
            int c = i % Columns, r = i / Columns;
            for (int dr = -1; dr <= 1; dr++)
                for (int dc = -1; dc <= 1; dc++)
                {
                    if (dr == 0 && dc == 0) continue;
                    int nc = c + dc, nr = r + dr;
                    if (nc < 0 || nr < 0 || nc >= Columns || nr >= Rows) continue;
                    int j = nr * Columns + nc;
                    if (_clearance[j] < clearance) continue;
                    // Hugging an edge is allowed but costs a little more than the open middle.
                    float step = (dr != 0 && dc != 0 ? diag : Cell) * (1f + 0.25f * MathF.Max(0, 1.6f - _clearance[j]));
                    float nd = d + step;
                    if (nd < dist[j]) { dist[j] = nd; prev[j] = i; queue.Enqueue(j, nd); }
                }
        }
        return new PathTree(this, dist, prev, start);
    }

    /// <summary>The nearest cell to <paramref name="p"/> with the clearance asked for, within 1.2 units.</summary>
    public bool NearestOpen(Vector2 p, float clearance, out int index)
    {
        index = -1;
        float best = 1.2f * 1.2f + 1e-4f;
        int reach = (int)MathF.Ceiling(1.2f / Cell);
        TryCell(p.X, p.Y, out int c0, out int r0);
        for (int r = r0 - reach; r <= r0 + reach; r++)
            for (int c = c0 - reach; c <= c0 + reach; c++)
            {
                if (c < 0 || r < 0 || c >= Columns || r >= Rows) continue;
                int i = r * Columns + c;
                if (_clearance[i] < clearance) continue;
                float d = Vector2.DistanceSquared(CellCentre(c, r), p);
                if (d < best) { best = d; index = i; }
            }
        return index >= 0;
    }

    /// <summary>True when the straight segment keeps at least <paramref name="clearance"/> from every edge.</summary>
    public bool Clear(Vector2 a, Vector2 b, float clearance)
    {
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.5f)));
        for (int k = 0; k <= steps; k++)
        {
            var p = Vector2.Lerp(a, b, k / (float)steps);
            if (Clearance(p.X, p.Y) < clearance) return false;
        }
        return true;
    }

    /// <summary>Distances and back-pointers from one start cell.</summary>
    public sealed class PathTree(GroundGrid grid, float[] dist, int[] prev, int start)
    {
        public bool HasStart => start >= 0;

        public float DistanceTo(int cell) => cell < 0 ? float.PositiveInfinity : dist[cell];

        /// <summary>The cell centres from the start to <paramref name="cell"/>, or null when it cannot be reached.</summary>
        public List<Vector2>? PathTo(int cell)
        {
            if (cell < 0 || float.IsInfinity(dist[cell])) return null;
            var cells = new List<Vector2>();
            for (int i = cell; i >= 0; i = prev[i]) cells.Add(grid.CellCentre(i % grid.Columns, i / grid.Columns));
            cells.Reverse();
            return cells;
        }
    }
}
