using BallotRoad.Art;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad;

/// <summary>
/// Work the first frames need that does not touch the window: font metrics, generated pictures, model meshes and the code
/// behind them. It runs on other cores while the main thread opens the window, so the title shows sooner.
/// </summary>
public static class StartupWarmup
{
    /// <summary>The title scene in a private headless world for a few frames: the window's first frames then run compiled code.</summary>
    static void RunTitleHeadless()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-warmup-" + Environment.ProcessId);
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions
            {
                Data = new DataFolder(dir), Seed = 1, Headless = true, Prefs = new PreferenceStore(),
                Device = new DeviceInfo(4096, "warm-up", PlatformKind.Headless), Motions = GameMotions.Library,
            });
            host.Runtime.Scenes.LoadNow("Warm-up", BootSceneBuilder.BuildLook);
            host.RunFrames(3);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static Task Start() => Task.Run(() =>
    {
        try
        {
            Parallel.Invoke(
                () => _ = UiFont.Bold,
                () => _ = UiFont.Regular,
                () => { foreach (var (_, get) in Icons.Gallery) get(); },
                () => _ = RoadTexture.Shared,
                () =>
                {
                    // A throwaway model outside any scene: builds the shared meshes and compiles the builders.
                    CarModels.Build(new SceneObject("warm player car"), enemy: false);
                    CarModels.Build(new SceneObject("warm rival car"), enemy: true);
                },
                () => { for (int i = 0; i < CharacterCatalog.Count; i++) { CharacterCatalog.Portrait(CharacterCatalog.Hero(i)); CharacterCatalog.Portrait(CharacterCatalog.Rival(i), rival: true); } },
                RunTitleHeadless);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A warm-up that fails costs only time: the same work is done again when it is first needed.
            Console.Error.WriteLine($"Start-up warm-up stopped: {e.Message}");
        }
    });
}
