/*
 * Compares the runtime's physics step with a bare Jitter2 world stepping the same drop of boxes.
 * Each benchmark has its own iteration setup, and both setups take positions and tilts from Spot
 * and Tilt, so the two worlds start alike. The job invokes once per iteration, which is why each
 * measurement begins with boxes still in the air. A change to bodies, ground or damping in one
 * setup has to be made in the other, or the ratio loses its meaning.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform;

namespace BallotRoad.Bench;

/// <summary>
/// One physics step with 200 boxes dropped in layers onto a ground, through the runtime (scene sync, pose
/// write-back, trigger and contact tracking) beside a bare Jitter2 world holding the same bodies. Each invocation
/// starts from a fresh drop and takes two seconds of steps, so falling, stacking and settling are all in the figure.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public sealed class PhysicsBench : IDisposable
{
    const int Boxes = 200;
    const int Steps = 120;
    const float Dt = 1f / 60f;

    static readonly string DataRoot = Path.Combine(Path.GetTempPath(), "ballotroad-bench-physics");
    World? _bare;
    HeadlessHost? _host;
    IFrameSystem? _physics;

    /// <summary>
    /// Integer division lays out layers of 50, ten columns by five rows, 1.3 apart and 1.2 between
    /// layers. Box 137 is in column 7, row 3, layer 2, at (3.25, 3.4, 1.3).
    /// </summary>
    static Vector3 Spot(int i) => new((i % 10 - 4.5f) * 1.3f, 1 + i / 50 * 1.2f, ((i / 10) % 5 - 2f) * 1.3f);
    /// <summary>
    /// Derived from the index alone, so box i is tilted the same way in both worlds and in each
    /// run.
    /// </summary>
    static Vector3 Tilt(int i) => new(i * 7 % 30, i * 13 % 90, i * 3 % 20);

    [IterationSetup(Target = nameof(BareJitter))]
    public void SetUpBare()
    {
        // Releases the world of the previous iteration; the last one is left to CleanUp.
        _bare?.Dispose();
        _bare = new World();
        var ground = _bare.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        for (int i = 0; i < Boxes; i++)
        {
            var b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            // Zero here goes with the zero AngularDrag in SetUpRuntime.
            b.Damping = (0, 0);
            var p = Spot(i);
            var q = Rotations.Euler(Tilt(i));
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        }
    }

    [IterationSetup(Target = nameof(RuntimeStep))]
    public void SetUpRuntime()
    {
        _host?.Dispose();
        var dir = Path.Combine(DataRoot, Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new RuntimeOptions
        {
            Data = new DataFolder(dir), Seed = 1, Headless = true, ScreenWidth = 540, ScreenHeight = 960,
            Device = new DeviceInfo(8192, "bench", PlatformKind.Headless),
        });
        _host.Runtime.Scenes.LoadNow("PhysicsBench", new SceneBuilder(s =>
        {
            var ground = s.CreateObject("Ground").At(new Vector3(0, -0.5f, 0));
            ground.AddBehaviour<BoxCollider>().Size = new Vector3(60, 1, 60);
            for (int i = 0; i < Boxes; i++)
            {
                var o = s.CreateObject("Box" + i).At(Spot(i), Tilt(i));
                // The size is left at the collider's default, so the comparison relies on that
                // matching the unit BoxShape of the bare world.
                o.AddBehaviour<BoxCollider>();
                var rb = o.AddBehaviour<Rigidbody>();
                rb.AngularDrag = 0;
            }
        }));
        // Held as IFrameSystem so that RuntimeStep can call FixedStep alone, without the rest of a
        // frame.
        _physics = _host.Runtime.Physics;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void BareJitter()
    {
        // Single-threaded, so the baseline's work stays on the measured thread.
        for (int i = 0; i < Steps; i++) _bare!.Step(Dt, multiThread: false);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void RuntimeStep()
    {
        for (int i = 0; i < Steps; i++) _physics!.FixedStep(Dt);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _bare?.Dispose();
        _host?.Dispose();
        // A repeated call finds no folder; DirectoryNotFoundException is an IOException, so it is
        // swallowed too.
        try { Directory.Delete(DataRoot, recursive: true); } catch (IOException) { }
    }

    public void Dispose() => CleanUp();
}
