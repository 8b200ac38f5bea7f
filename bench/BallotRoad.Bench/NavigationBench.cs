/*
 * Measures navigation on one carved maze that SetUp builds twice: one host holds a patrolling
 * runner and eight agents chasing it, the other the maze and its surface alone. BuildMaze makes
 * the same walls for both, so the gap between the two frame benchmarks is what the agents cost.
 * Bake reads the first host's physics and PathCornerToCorner queries the grid taken from its
 * surface, so both need SetUp to have loaded the scene and run its frames. The hosts live through
 * all invocations, so runner and chasers carry on from where the previous one left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace BallotRoad.Bench;

/// <summary>
/// Navigation on a 40×40-unit maze (10×10 rooms of 4 units, walls 0.5 thick, carved by a seeded depth-first walk, so
/// long winding paths): one full bake, one path query corner to corner, and one frame of the runtime with 8 agents
/// re-targeting a ninth that patrols the maze, beside the same frame with the maze and no agents.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class NavigationBench
{
    const int Rooms = 10;
    /// <summary>
    /// Half is 20, so the maze spans -20 to 20 on x and z, centred on the origin.
    /// </summary>
    const float Room = 4f, Half = Rooms * Room / 2;
    const int Frames = 600;

    static readonly string DataRoot = Path.Combine(Path.GetTempPath(), "ballotroad-bench-nav");
    HeadlessHost? _host;
    HeadlessHost? _empty;
    NavGrid? _grid;
    readonly List<Vector3> _corners = new();
    readonly InputFrame _noInput = new();

    /// <summary>
    /// Room (0, 0) is centred on (-18, 0, -18) and room (9, 9) on (18, 0, 18).
    /// </summary>
    static Vector3 RoomCenter(int x, int z) => new(-Half + (x + 0.5f) * Room, 0, -Half + (z + 0.5f) * Room);

    /// <summary>Re-targets its agent every frame, as a chasing enemy does.</summary>
    sealed class Chaser : Behaviour
    {
        public NavAgent Agent = null!;
        public Transform Target = null!;
        protected override void Update() => Agent.SetDestination(Target.Position);
    }

    /// <summary>Walks back and forth between two far rooms.</summary>
    sealed class Patrol : Behaviour
    {
        public NavAgent Agent = null!;
        public Vector3 A, B;
        bool _toB = true;
        protected override void Update()
        {
            // Keeps the current leg until under 0.1 units remain. With no path yet the first
            // update falls through and heads for B, and the flip below makes A the next target.
            if (Agent.hasPath && Agent.remainingDistance > 0.1f) return;
            Agent.SetDestination(_toB ? B : A);
            _toB = !_toB;
        }
    }

    static HeadlessHost NewHost()
    {
        // Each host gets its own folder, so the two share no saved data; both lie under DataRoot,
        // which CleanUp deletes whole.
        var dir = Path.Combine(DataRoot, Guid.NewGuid().ToString("N"));
        return new HeadlessHost(new RuntimeOptions
        {
            Data = new DataFolder(dir), Seed = 1, Headless = true, ScreenWidth = 540, ScreenHeight = 960,
            Device = new DeviceInfo(8192, "bench", PlatformKind.Headless),
        });
    }

    static void BuildMaze(Scene s)
    {
        var floor = s.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddBehaviour<BoxCollider>().Size = new Vector3(2 * Half, 1, 2 * Half);
        // Walls east of and north of each room; a seeded depth-first walk removes those between rooms it joins.
        var east = new bool[Rooms, Rooms]; var north = new bool[Rooms, Rooms];
        for (int x = 0; x < Rooms; x++) for (int z = 0; z < Rooms; z++) { east[x, z] = true; north[x, z] = true; }
        // The fixed seed gives the same maze for both hosts and in each run, which keeps the
        // figures comparable.
        var rng = new Random(7);
        var seen = new bool[Rooms, Rooms];
        var stack = new Stack<(int, int)>();
        stack.Push((0, 0)); seen[0, 0] = true;
        // The top of the stack is the room being carved from. A room with no unseen neighbour is
        // popped, which backtracks to the last one that may still have some. Since a room is
        // joined only when first seen, just one route links any two rooms.
        while (stack.Count > 0)
        {
            var (x, z) = stack.Peek();
            var options = new List<(int, int)>();
            if (x + 1 < Rooms && !seen[x + 1, z]) options.Add((x + 1, z));
            if (x > 0 && !seen[x - 1, z]) options.Add((x - 1, z));
            if (z + 1 < Rooms && !seen[x, z + 1]) options.Add((x, z + 1));
            if (z > 0 && !seen[x, z - 1]) options.Add((x, z - 1));
            if (options.Count == 0) { stack.Pop(); continue; }
            var (nx, nz) = options[rng.Next(options.Count)];
            // A wall belongs to the room with the lower index, hence Math.Min: a step from (3, 2)
            // to (2, 2) clears east[2, 2].
            if (nx != x) east[Math.Min(x, nx), z] = false; else north[x, Math.Min(z, nz)] = false;
            seen[nx, nz] = true;
            stack.Push((nx, nz));
        }
        int n = 0;
        void Wall(Vector3 at, Vector3 size) => s.CreateObject("Wall" + n++).At(at).AddBehaviour<BoxCollider>().Size = size;
        for (int x = 0; x < Rooms; x++)
            for (int z = 0; z < Rooms; z++)
            {
                var c = RoomCenter(x, z);
                // Walls on the outer edge are skipped, so the floor's end bounds the maze there.
                // The extra 0.5 of length, one wall thickness, lets walls overlap where they meet
                // and leaves no gap at the corners.
                if (east[x, z] && x + 1 < Rooms) Wall(c + new Vector3(Room / 2, 1, 0), new Vector3(0.5f, 2, Room + 0.5f));
                if (north[x, z] && z + 1 < Rooms) Wall(c + new Vector3(0, 1, Room / 2), new Vector3(Room + 0.5f, 2, 0.5f));
            }
    }

    [GlobalSetup]
    public void SetUp()
    {
        _host = NewHost();
        _host.Runtime.Scenes.LoadNow("NavBench", new SceneBuilder(s =>
        {
            BuildMaze(s);
            s.CreateObject("Surface").AddBehaviour<NavSurface>();
            var runner = s.CreateObject("Runner").At(RoomCenter(0, 0));
            var patrol = runner.AddBehaviour<Patrol>();
            patrol.Agent = runner.AddBehaviour<NavAgent>();
            patrol.A = RoomCenter(0, 0); patrol.B = RoomCenter(Rooms - 1, Rooms - 1);
            for (int i = 0; i < 8; i++)
            {
                // Chasers start in columns 0, 3, 6 and 9 of rows 9 and 4; i = 5 gives room (3, 4).
                var o = s.CreateObject("Chaser" + i).At(RoomCenter(i % 4 * 3, 9 - i / 4 * 5));
                var chaser = o.AddBehaviour<Chaser>();
                chaser.Agent = o.AddBehaviour<NavAgent>();
                chaser.Agent.speed = 3f;
                chaser.Target = runner.Transform;
            }
        }));
        // The new scene runs two frames before its grid is taken, and the empty host below gets
        // the same two.
        _host.RunFrames(2);
        _grid = _host.Runtime.FindObjectOfType<NavSurface>()!.Grid;

        _empty = NewHost();
        _empty.Runtime.Scenes.LoadNow("NavBenchEmpty", new SceneBuilder(s => { BuildMaze(s); s.CreateObject("Surface").AddBehaviour<NavSurface>(); }));
        _empty.RunFrames(2);
    }

    /// <summary>
    /// Bakes a new grid on each call and leaves _grid alone; returning it keeps the work from being
    /// optimised away.
    /// </summary>
    [Benchmark]
    public NavGrid Bake() => NavGrid.Bake(_host!.Runtime.Physics, new NavBakeSettings());

    [Benchmark]
    public bool PathCornerToCorner() => _grid!.FindPath(RoomCenter(0, 0), RoomCenter(Rooms - 1, Rooms - 1), _corners);

    /// <summary>
    /// OperationsPerInvoke divides the time of the 600 steps, so the result is per frame.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FrameWithoutAgents()
    {
        for (int i = 0; i < Frames; i++) _empty!.Runtime.Step(1f / 60, _noInput);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithEightChasers()
    {
        for (int i = 0; i < Frames; i++) _host!.Runtime.Step(1f / 60, _noInput);
    }

    /// <summary>
    /// The hosts are disposed before their folders are deleted. A failed delete is ignored, as it
    /// has no bearing on the results.
    /// </summary>
    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        _empty?.Dispose();
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { }
    }
}
