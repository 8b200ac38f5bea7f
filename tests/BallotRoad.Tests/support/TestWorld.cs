/*
 * Wraps a headless host so that a test can load a scene, feed it scripted input, step it by frames
 * or seconds and read the result. The fixed default seed and screen size give tests the same
 * starting conditions.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;

namespace BallotRoad.Tests;

/// <summary>A headless runtime in a throwaway data folder, for tests. Dispose removes the folder.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1234, string? dataDir = null, DeviceInfo? device = null, int width = 540, int height = 960, bool? backgroundWrites = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
        // A folder passed in belongs to the caller and outlives Dispose, so a second world can be
        // opened on the same data.
        _ownsDir = dataDir == null;
        var data = new DataFolder(DataDir);
        Host = new HeadlessHost(new RuntimeOptions
        {
            Data = data, Seed = seed, Headless = true, ScreenWidth = width, ScreenHeight = height, BackgroundWrites = backgroundWrites,
            Device = device ?? new DeviceInfo(8192, "test-device", PlatformKind.Headless),
            Motions = GameMotions.Library,
        });
    }

    readonly bool _ownsDir;
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public ScriptedInput Input => Host.Input;

    /// <summary>Loads a scene built by <paramref name="build"/> at once, replacing what is open.</summary>
    public Scene Load(Action<Scene> build, string name = "Test") => Runtime.Scenes.LoadNow(name, new SceneBuilder(build));

    public void Frames(int n = 1) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);
    /// <summary>
    /// The default limit is 7200 frames, two minutes at 60 a second.
    /// </summary>
    public bool Until(Func<bool> condition, int maxFrames = 60 * 120) => Host.RunUntil(condition, maxFrames);

    /// <summary>
    /// Drops the depth, leaving a point on the screen.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var cam = Runtime.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        // The host goes first, since it works in the folder deleted next.
        Host.Dispose();
        if (_ownsDir) try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
