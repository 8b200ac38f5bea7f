using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// What the bot reads of a wired election level, the way a player looks at the screen: where to press, where the goal
/// is, the votes and their worths, the diamonds, the ground, and how the rival will drive (its road and speed).
/// </summary>
public sealed class ElectionLevelView
{
    public sealed record VoteView(Vector3 Position, int Worth);

    /// <summary>The point on top of the start marker the press goes to.</summary>
    public required Vector3 PressPoint { get; init; }
    public required Vector3 GoalCentre { get; init; }
    public required IReadOnlyList<VoteView> Votes { get; init; }
    public required IReadOnlyList<Vector3> Diamonds { get; init; }
    /// <summary>The curve the rival's car follows, sampled as its drive samples it.</summary>
    public required Polyline EnemyCurve { get; init; }
    public required float EnemyDuration { get; init; }
    public required float PlayerSpeed { get; init; }
    public required GroundGrid Grid { get; init; }
    public required Camera Camera { get; init; }

    /// <summary>Reads the active play set; null until the level is wired and its cars are in place.</summary>
    public static ElectionLevelView? Read(GameRuntime runtime)
    {
        var manager = runtime.FindObjectOfType<DrawManagerScript>();
        var camera = runtime.MainCamera;
        if (manager?.myEnemy is not { } enemy || manager.playerOne == null || camera == null) return null;
        if (enemy.pathCreator is not { HasPath: true } road) return null;
        var start = runtime.FindWithTag("GameController");
        var player = manager.playerOne.GetBehaviour<ElectionPlayerController>();
        var goal = manager.playerEndPosObject ?? runtime.FindObjectOfType<PlayerEndDetector>()?.SceneObject;
        if (start == null || player == null || goal == null) return null;

        var marker = start.GetBehaviour<Collider>();
        var press = start.Transform.Position;
        if (marker != null)
        {
            var b = marker.Bounds;
            press = new Vector3((b.Min.X + b.Max.X) / 2, b.Max.Y, (b.Min.Z + b.Max.Z) / 2);
        }
        var set = manager.playSets.FirstOrDefault(s => s.ActiveSelf);
        var votes = new List<VoteView>();
        var diamonds = new List<Vector3>();
        if (set != null)
        {
            foreach (var v in set.GetBehavioursInChildren<VoteCollectable>())
                if (!v.isCollected) votes.Add(new VoteView(v.Transform.Position, v.noOfVotes));
            foreach (var d in set.GetBehavioursInChildren<DiamondCollectable>())
                if (d.diamondObj is { ActiveSelf: true }) diamonds.Add(d.Transform.Position);
        }
        var vertices = road.Path.Vertices;
        float length = 0;
        for (int i = 1; i < vertices.Count; i++) length += Vector3.Distance(vertices[i - 1], vertices[i]);
        return new ElectionLevelView
        {
            PressPoint = press,
            GoalCentre = goal.Transform.Position,
            Votes = votes,
            Diamonds = diamonds,
            EnemyCurve = new Polyline(CatmullRom.Sample(vertices, 10)),
            EnemyDuration = length / enemy.mySpeed,
            PlayerSpeed = player.playerSpeed,
            Grid = GroundGrid.Build(runtime, camera),
            Camera = camera,
        };
    }
}
