using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Blindfold;
using BallotRoad.Frame;
using BenchmarkDotNet.Attributes;
using Platform;

namespace BallotRoad.Bench;

/// <summary>
/// The busiest maze, "Level15" (21×21 cells, its guards alerted at once), as the game wires it: 60 frames of the game
/// scene with every guard chasing the character, beside the same 60 frames with every guard stopped. Each iteration
/// wires a fresh level, since chasing guards soon catch the character and the level ends.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class MazeBench
{
    const int Frames = 60;
    static readonly string DataRoot = Path.Combine(Path.GetTempPath(), "ballotroad-bench-maze");
    HeadlessHost? _chasing, _stopped;

    static HeadlessHost Wired(bool chase)
    {
        var host = new HeadlessHost(new RuntimeOptions
        {
            Data = new DataFolder(Path.Combine(DataRoot, Guid.NewGuid().ToString("N"))), Seed = 3, Headless = true,
            ScreenWidth = 540, ScreenHeight = 960, Device = new DeviceInfo(8192, "bench", PlatformKind.Headless),
            Motions = GameMotions.Library,
        });
        // Past the fixed levels a template is drawn; the fixed "Level15" is the largest, played at stored level 15.
        new PrefsStateSaver(host.Runtime).SaveCurLevel(15);
        GameApp.Install(host.Runtime, BlindfoldMode.Mode);
        host.Runtime.Scenes.LoadNow(GameApp.GameScene);
        if (!host.RunUntil(() => host.Runtime.FindObjectOfType<BlindFoldGameController>()?.IsWired == true, 60 * 10))
            throw new InvalidOperationException("the maze was never wired");
        var game = host.Runtime.FindObjectOfType<BlindFoldGameController>()!;
        foreach (var enemy in game.enemiesList)
        {
            if (chase) enemy.canChase = true;
            else enemy.StopChasing();
        }
        host.RunFrames(2);
        return host;
    }

    [IterationSetup]
    public void Setup()
    {
        CleanUp();
        _chasing = Wired(chase: true);
        _stopped = Wired(chase: false);
    }

    [Benchmark(Baseline = true, Description = "60 frames, guards stopped")]
    public void FramesStopped() => _stopped!.RunFrames(Frames);

    [Benchmark(Description = "60 frames, every guard chasing")]
    public void FramesChasing() => _chasing!.RunFrames(Frames);

    [GlobalCleanup]
    public void CleanUp()
    {
        _chasing?.Dispose();
        _stopped?.Dispose();
        _chasing = _stopped = null;
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { }
    }

    internal static HeadlessHost WiredLevel15(bool chase) => Wired(chase);
}

/// <summary>One path query across the walkable grid of the largest maze, "Level15", from the start to the finish.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class MazePathBench
{
    HeadlessHost? _host;
    NavGrid? _grid;
    Vector3 _from, _to;
    readonly List<Vector3> _corners = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = MazeBench.WiredLevel15(chase: false);
        var game = _host.Runtime.FindObjectOfType<BlindFoldGameController>()!;
        _grid = _host.Runtime.FindObjectOfType<NavSurface>()!.Grid;
        _from = game.levelManager!.playerStartingPoint!.Position;
        _to = game.destination!.Transform.Position;
    }

    [Benchmark(Description = "path query, start to finish of Level15")]
    public int PathQuery()
    {
        _grid!.FindPath(_from, _to, _corners);
        return _corners.Count;
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();
}
