using System.Numerics;

namespace BallotRoad.Election;

/// <summary>
/// Chooses the road the bot draws. It finds shortest ways over the ground between the start, the votes and the goal,
/// tries every ordered choice of up to <see cref="MaxVotesThrough"/> votes taken in forward order, predicts what the
/// draw manager will make of each stroke, forecasts each race, and keeps the one that wins by most without leaving the
/// ground or meeting the rival's car. Roads that keep well clear of edges are tried first.
/// </summary>
public sealed class ElectionRoutePlanner(ElectionLevelView view)
{
    /// <summary>World units the pointer moves per frame: well under the draw manager's 1.8-unit step.</summary>
    public const float PointerStep = 0.3f;
    static readonly float[] Clearances = [1.1f, 0.85f, 0.65f, 0.5f];

    public int MaxVotesThrough { get; init; } = 4;

    public ElectionRoutePlan Plan()
    {
        ElectionRoutePlan? best = null;
        double bestScore = double.NegativeInfinity;
        foreach (var clearance in Clearances)
        {
            foreach (var plan in Candidates(clearance))
            {
                double score = Score(plan);
                if (score > bestScore) { bestScore = score; best = plan; }
            }
            // A safe win with room to spare beats a bigger one along an edge.
            if (best is { Forecast.Wins: true }) break;
        }
        return best ?? Straight();
    }

    /// <summary>The road a hurried player draws: straight from the start marker to the goal.</summary>
    public ElectionRoutePlan Straight()
    {
        var route = new List<Vector2> { Flat(view.PressPoint), Flat(view.GoalCentre) };
        return Evaluate(route, []);
    }

    static double Score(ElectionRoutePlan plan)
    {
        if (!plan.Accepted || plan.Forecast == null) return -1e9;
        var f = plan.Forecast;
        // A vote more is worth a lot, but not a brush with the rival's car: a close pass costs up to two votes' worth.
        double s = (f.PlayerVotes - f.EnemyVotes) * 100.0 + f.Diamonds * 4 - MathF.Max(0, 2.5f - f.Closest) * 80 - plan.DrawnLength * 0.5;
        if (f.Crash) s -= 1e6;
        return s;
    }

    IEnumerable<ElectionRoutePlan> Candidates(float clearance)
    {
        var grid = view.Grid;
        var start = Flat(view.PressPoint);
        var goal = Flat(view.GoalCentre);
        var fromStart = grid.ShortestFrom(start, clearance);
        if (!fromStart.HasStart || !grid.NearestOpen(goal, clearance, out int goalCell) || float.IsInfinity(fromStart.DistanceTo(goalCell))) yield break;

        var axis = Vector2.Normalize(goal - start);
        var reachable = new List<(int Index, int Cell, float Forward)>();
        for (int v = 0; v < view.Votes.Count; v++)
        {
            var p = Flat(view.Votes[v].Position);
            if (grid.NearestOpen(p, clearance, out int cell) && !float.IsInfinity(fromStart.DistanceTo(cell)))
                reachable.Add((v, cell, Vector2.Dot(p - start, axis)));
        }
        reachable.Sort((a, b) => a.Forward.CompareTo(b.Forward));
        var trees = new Dictionary<int, GroundGrid.PathTree>();
        GroundGrid.PathTree TreeOf(int k) => k < 0 ? fromStart : trees.TryGetValue(k, out var t) ? t : trees[k] = grid.ShortestFrom(Flat(view.Votes[reachable[k].Index].Position), clearance);
        var legs = new Dictionary<(int, int), List<Vector2>?>();
        List<Vector2>? Leg(int from, int to)
        {
            if (legs.TryGetValue((from, to), out var cached)) return cached;
            var path = TreeOf(from).PathTo(to < reachable.Count ? reachable[to].Cell : goalCell);
            return legs[(from, to)] = path == null ? null : Simplify(path, clearance);
        }

        var chosen = new List<int>();
        foreach (var plan in Walk(-1)) yield return plan;

        IEnumerable<ElectionRoutePlan> Walk(int last)
        {
            var home = Leg(last, reachable.Count);
            if (home != null)
            {
                var route = new List<Vector2> { start };
                int prev = -1;
                bool ok = true;
                foreach (var k in chosen.Append(reachable.Count))
                {
                    var leg = Leg(prev, k);
                    if (leg == null) { ok = false; break; }
                    route.AddRange(prev < 0 ? leg : leg.Skip(1));
                    prev = k;
                }
                if (ok) yield return Evaluate(route, chosen.Select(k => reachable[k].Index).ToList());
            }
            if (chosen.Count >= MaxVotesThrough) yield break;
            for (int k = last + 1; k < reachable.Count; k++)
            {
                chosen.Add(k);
                foreach (var plan in Walk(k)) yield return plan;
                chosen.RemoveAt(chosen.Count - 1);
            }
        }
    }

    /// <summary>Cuts a grid path down to the corners it needs: each run goes as far as a straight clear line reaches.</summary>
    List<Vector2> Simplify(List<Vector2> path, float clearance)
    {
        var result = new List<Vector2> { path[0] };
        int i = 0;
        while (i < path.Count - 1)
        {
            int j = i + 1;
            while (j + 1 < path.Count && view.Grid.Clear(path[i], path[j + 1], clearance)) j++;
            result.Add(path[j]);
            i = j;
        }
        return result;
    }

    /// <summary>Walks the pointer along the route and plays the draw manager's rules over it, then forecasts the race.</summary>
    public ElectionRoutePlan Evaluate(IReadOnlyList<Vector2> route, IReadOnlyList<int> through)
    {
        var samples = Sample(route);
        var grid = view.Grid;
        float h = DrawManagerScript.DrawHeight;
        var first = new Vector3(view.PressPoint.X, h, view.PressPoint.Z);
        var drawn = new List<Vector3> { first, first };
        float length = 0;
        bool accepted = false;
        foreach (var q in samples)
        {
            if (grid.Hover(q.X, q.Z))
            {
                // The goal zone closes the drawing only once a step has been taken.
                if (drawn.Count >= 3)
                {
                    var g = new Vector3(view.GoalCentre.X, h, view.GoalCentre.Z);
                    length += Vector3.Distance(drawn[^1], g);
                    drawn.Add(g);
                    accepted = true;
                }
                break;
            }
            if (!grid.Walkable(q.X, q.Z)) break;
            var p = new Vector3(q.X, h, q.Z);
            float d = Vector3.Distance(p, drawn[^1]);
            if (d > DrawManagerScript.MinStep) { length += d; drawn.Add(p); }
        }
        return new ElectionRoutePlan
        {
            PressPoint = view.PressPoint,
            // The pointer goes on to the goal's middle: where exactly the hover begins is the runtime's to say.
            PointerSamples = samples,
            DrawnPoints = drawn,
            DrawnLength = length,
            Accepted = accepted,
            Forecast = accepted ? RaceForecast.Run(view, drawn, length) : null,
            Through = through,
        };
    }

    static List<Vector3> Sample(IReadOnlyList<Vector2> route)
    {
        var result = new List<Vector3>();
        float y = LevelFrame.GroundTop;
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1]; var b = route[i];
            float len = Vector2.Distance(a, b);
            int steps = Math.Max(1, (int)MathF.Ceiling(len / PointerStep));
            for (int k = 1; k <= steps; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)steps);
                result.Add(new Vector3(p.X, y, p.Y));
            }
        }
        return result;
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
