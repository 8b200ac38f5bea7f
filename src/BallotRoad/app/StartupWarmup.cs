using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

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

    /// <summary>
    /// A throwaway headless world where bodies of each collider shape fall, collide and cross a trigger: the physics
    /// library's generic contact code is compiled here rather than in the first frame a race moves a car.
    /// </summary>
    static void RunPhysicsHeadless()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-warmup-physics-" + Environment.ProcessId);
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions
            {
                Data = new DataFolder(dir), Seed = 1, Headless = true, Prefs = new PreferenceStore(),
                Device = new DeviceInfo(4096, "warm-up", PlatformKind.Headless),
            });
            SceneObject? mover = null;
            host.Runtime.Scenes.LoadNow("Physics warm-up", scene =>
            {
                scene.CreateObject("ground").At(new Vector3(0, -0.5f, 0), Vector3.Zero).AddBehaviour<BoxCollider>().Size = new Vector3(40, 1, 40);
                var box = scene.CreateObject("box").At(new Vector3(0, 2, 0), new Vector3(10, 20, 0));
                box.AddBehaviour<BoxCollider>();
                box.AddBehaviour<Rigidbody>();
                var ball = scene.CreateObject("ball").At(new Vector3(2, 2, 0), Vector3.Zero);
                ball.AddBehaviour<SphereCollider>();
                ball.AddBehaviour<Rigidbody>();
                var pill = scene.CreateObject("pill").At(new Vector3(-2, 2, 0), new Vector3(0, 0, 80));
                pill.AddBehaviour<CapsuleCollider>();
                pill.AddBehaviour<Rigidbody>();
                var gate = scene.CreateObject("gate").At(new Vector3(0, 0.5f, 6), Vector3.Zero);
                gate.AddBehaviour<BoxCollider>().IsTrigger = true;
                gate.AddBehaviour<TriggerCount>();
                mover = scene.CreateObject("mover").At(new Vector3(0, 0.5f, 3), Vector3.Zero);
                mover.AddBehaviour<BoxCollider>().IsTrigger = true;
                mover.AddBehaviour<Rigidbody>().IsKinematic = true;
                mover.AddBehaviour<TriggerCount>();
            });
            for (int i = 0; i < 40; i++)
            {
                mover!.Transform.Position = new Vector3(0, 0.5f, 3 + i * 0.15f);
                host.Frame();
                host.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    sealed class TriggerCount : Behaviour
    {
        public int Entered;
        protected override void OnTriggerEnter(Collider other) => Entered++;
        protected override void OnTriggerExit(Collider other) => Entered--;
    }

    /// <summary>
    /// Compiles the code of the game and its platform without running it, so the game scene's first build (the boot
    /// scene's wait covers this) does not stop the window for the JIT. Generic code is left to its first use.
    /// </summary>
    static void CompileGameCode()
    {
        var types = new[] { typeof(StartupWarmup).Assembly, typeof(GameRuntime).Assembly }.SelectMany(a => a.GetTypes()).ToArray();
        Parallel.ForEach(types, type =>
        {
            if (type.ContainsGenericParameters) return;
            const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            foreach (var m in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException) { }
            }
        });
    }

    /// <summary>The types whose static pictures the game scene's HUD draws.</summary>
    static readonly Type[] HudPictureTypes = [typeof(Sprites), typeof(Frame.HudPictures), typeof(Services.ReminderIcons)];

    static System.Reflection.PropertyInfo[] StaticAssets(IEnumerable<Type> types) => types
        .SelectMany(t => t.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        .Where(p => p.GetIndexParameters().Length == 0 && (p.PropertyType == typeof(AudioClip) || p.PropertyType == typeof(Texture2D)))
        .ToArray();

    /// <summary>The generated sounds and pictures the game scene takes, made once in the background.</summary>
    static void MakeAssets() =>
        Parallel.ForEach(StaticAssets([typeof(GameSounds), typeof(Textures), .. HudPictureTypes]), p => p.GetValue(null));

    /// <summary>
    /// The generated sounds, made on other cores while a headless run boots: the first game scene takes them all, and
    /// made there one after the other they held up the first level.
    /// </summary>
    public static void MakeSoundsInBackground() =>
        Task.Run(() => Parallel.ForEach(StaticAssets([typeof(GameSounds)]), p => p.GetValue(null)));

    /// <summary>The HUD's pictures, already made: the boot scene uploads them to the GPU while it waits.</summary>
    static List<Texture2D> HudPictureList()
    {
        var list = new List<Texture2D>();
        foreach (var p in StaticAssets(HudPictureTypes)) if (p.GetValue(null) is Texture2D t) list.Add(t);
        foreach (var (_, get) in Icons.Gallery) list.Add(get());
        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            list.Add(CharacterCatalog.Portrait(CharacterCatalog.Hero(i)));
            list.Add(CharacterCatalog.Portrait(CharacterCatalog.Rival(i), rival: true));
        }
        return list.Distinct().ToList();
    }

    static readonly TaskCompletionSource<IReadOnlyList<Texture2D>> PicturesMade = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The game scene's HUD pictures once start-up has made them (none when the warm-up failed).</summary>
    public static Task<IReadOnlyList<Texture2D>> Pictures => PicturesMade.Task;

    /// <summary>The level and store content parsed once, so the first game scene only binds it.</summary>
    static void ReadContent()
    {
        for (int n = 0; n < LevelScenes.Count; n++)
        {
            try { LevelScenes.Load(n); }
            catch (Content.ContentException) { }
        }
        try { Store.MetaStoreData.Load(Store.StoreBuilder.StoreDataPath, Store.StoreBuilder.StoreDataName); }
        catch (Content.ContentException) { }
    }

    static readonly ManualResetEventSlim FirstFrame = new();

    /// <summary>The window has shown its first frame: the rest of the warm-up may take the cores.</summary>
    public static void FirstFrameShown() => FirstFrame.Set();

    /// <summary>Why the warm-up stopped early; null while it runs and once it finished.</summary>
    internal static Exception? Failure { get; private set; }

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
                RunTitleHeadless,
                ReadContent,
                MakeAssets,
                // The save format's serializer is generated at first use, and its cipher loads the crypto library.
                () => _ = PrefsStateSaver.PrefsState.FromBytes(PrefsStateSaver.PrefsState.ToBytes(new() { prefs_coins = "0" })));
            PicturesMade.TrySetResult(HudPictureList());
            // Not before the window shows its first frame, whose own code would wait behind it.
            FirstFrame.Wait(TimeSpan.FromSeconds(10));
            Parallel.Invoke(CompileGameCode, RunPhysicsHeadless);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A warm-up that fails costs only time: the same work is done again when it is first needed.
            Failure = e;
            Console.Error.WriteLine($"Start-up warm-up stopped: {e.Message}");
            PicturesMade.TrySetResult([]);
        }
    });
}
