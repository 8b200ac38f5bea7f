using System.Numerics;

namespace BallotRoad.Blindfold.Bot;

/// <summary>
/// Plans walks over a maze's cells (4-connected, cell centre to cell centre): cells can be blocked (walls, closed fences,
/// the surroundings of danger) or made costly; A* finds the cheapest walk.
/// </summary>
public sealed class MazePlanner
{
    readonly MazeLayout _m;
    public MazePlanner(MazeLayout m)
    {
        _m = m;
        Blocked = new bool[m.Columns, m.Rows];
        Cost = new float[m.Columns, m.Rows];
    }

    public bool[,] Blocked { get; }
    public float[,] Cost { get; }

    public void Clear()
    {
        Array.Clear(Blocked);
        Array.Clear(Cost);
        for (int r = 0; r < _m.Rows; r++)
            for (int c = 0; c < _m.Columns; c++)
                Blocked[c, r] = !_m.IsFloor(c, r);
    }

    /// <summary>Every open cell whose centre lies within <paramref name="radius"/> of <paramref name="world"/>.</summary>
    public IEnumerable<(int C, int R)> Around(Vector3 world, float radius)
    {
        var (cc, cr) = _m.CellAt(world);
        int n = (int)MathF.Ceiling(radius / MazeLayout.Cell) + 1;
        for (int r = cr - n; r <= cr + n; r++)
            for (int c = cc - n; c <= cc + n; c++)
            {
                if (!_m.Inside(c, r)) continue;
                var p = _m.World(c, r);
                if (Vector2.Distance(new(p.X, p.Z), new(world.X, world.Z)) < radius) yield return (c, r);
            }
    }

    static readonly (int, int)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>The cheapest walk from <paramref name="from"/> to any goal cell, start included; null when none is open.</summary>
    public List<(int C, int R)>? Plan((int C, int R) from, Func<int, int, bool> isGoal)
    {
        var open = new PriorityQueue<(int, int), float>();
        var dist = new Dictionary<(int, int), float> { [from] = 0 };
        var came = new Dictionary<(int, int), (int, int)>();
        open.Enqueue(from, 0);
        while (open.Count > 0)
        {
            var cur = open.Dequeue();
            if (isGoal(cur.Item1, cur.Item2)) return Unwind(cur, from, came);
            float d = dist[cur];
            foreach (var (dc, dr) in Steps)
            {
                var n = (cur.Item1 + dc, cur.Item2 + dr);
                if (!_m.Inside(n.Item1, n.Item2) || Blocked[n.Item1, n.Item2]) continue;
                float nd = d + 1 + Cost[n.Item1, n.Item2];
                if (dist.TryGetValue(n, out var old) && old <= nd) continue;
                dist[n] = nd;
                came[n] = cur;
                open.Enqueue(n, nd);
            }
        }
        return null;
    }

    static List<(int, int)> Unwind((int, int) end, (int, int) start, Dictionary<(int, int), (int, int)> came)
    {
        var path = new List<(int, int)> { end };
        while (path[^1] != start) path.Add(came[path[^1]]);
        path.Reverse();
        return path;
    }

    public static float Length(List<(int C, int R)> path) => path.Count - 1;
}
