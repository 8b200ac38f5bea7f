using System.Globalization;
using System.Numerics;

namespace BallotRoad.Election;

/// <summary>A road the bot means to draw: where the pointer goes, what the game will make of it, and how the race should go.</summary>
public sealed class ElectionRoutePlan
{
    /// <summary>The press on the start marker.</summary>
    public required Vector3 PressPoint { get; init; }
    /// <summary>Ground points the pointer then passes, one frame apart.</summary>
    public required IReadOnlyList<Vector3> PointerSamples { get; init; }
    /// <summary>The road's points as the draw manager will take them (start twice, steps over 1.8, the goal).</summary>
    public required IReadOnlyList<Vector3> DrawnPoints { get; init; }
    public required float DrawnLength { get; init; }
    /// <summary>The drawing reaches the goal zone without leaving the ground.</summary>
    public required bool Accepted { get; init; }
    public required RaceForecast? Forecast { get; init; }
    /// <summary>The votes the route was built through, in order (indices into the view's votes).</summary>
    public required IReadOnlyList<int> Through { get; init; }

    public override string ToString()
    {
        var f = Forecast;
        string votes = Through.Count == 0 ? "none" : string.Join(",", Through);
        if (!Accepted || f == null) return $"rejected drawing through votes {votes}";
        return string.Create(CultureInfo.InvariantCulture,
            $"through votes {votes}: {DrawnPoints.Count} points, {DrawnLength:0.0} units; votes {f.PlayerVotes}-{f.EnemyVotes} (exact {f.ExpectedPlayerVotes}-{f.ExpectedEnemyVotes}), " +
            $"{(f.Crash ? "CRASH" : $"closest {f.Closest:0.0}")}, player {f.PlayerSeconds:0.0}s rival {f.EnemySeconds:0.0}s, {f.Diamonds} diamonds");
    }
}
