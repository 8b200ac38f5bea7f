using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Frame;

/// <summary>The scene that opens the game: the title over a little race scene, the quality choice and the services hub,
/// then the game scene after the loader's wait.</summary>
public static class BootSceneBuilder
{
    static readonly Color Ink = Palette.Charcoal;
    /// <summary>The title's sky and grass, which the splash before it draws too.</summary>
    internal static readonly Color Sky = Color.FromHex(0x5FB2F0), Grass = Color.FromHex(0x8FD46E);

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 5.5f, -9), new Vector3(16, 0, 0));
        var camera = cam.AddBehaviour<Camera>();
        camera.FieldOfView = 58;
        camera.ClearColor = Sky;
        cam.AddBehaviour<TitleCameraDrift>();
        scene.CreateObject("Sun").At(Vector3.Zero, new Vector3(48, 35, 0)).AddBehaviour<Light>();

        BuildBackdrop(scene);

        var boot = scene.CreateObject("Boot");
        boot.AddBehaviour<QualitySettingsForGame>();
        var loader = boot.AddBehaviour<SceneLoader>();
        if (!scene.Runtime.IsHeadless) boot.AddBehaviour<GameSceneWarmup>();

        BuildTitle(scene, loader);

        if (Services.MyPluginManager.instance != null) return;
        // Headless runs keep the hub from the first frame, as their scripts expect.
        if (scene.Runtime.IsHeadless) Services.ServicesBuilder.CreateHub(scene);
        else boot.AddBehaviour<DeferredServicesHub>();
    }

    /// <summary>The title and its backdrop alone, without the quality choice or the hub (which touch shared state):
    /// start-up builds this in a throwaway headless world to compile the code the first frames run.</summary>
    public static void BuildLook(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddBehaviour<Camera>();
        BuildBackdrop(scene);
        BuildTitle(scene, scene.CreateObject("Boot").AddBehaviour<SceneLoader>());
    }

    static void BuildBackdrop(Scene scene)
    {
        var world = scene.CreateObject("Backdrop");
        world.AddPart("grass", SharedMeshes.Plane(80, 80, 8, 8), new Material(Color.White, Textures.Checker(64, 8, Grass, Color.FromHex(0x84CB63))) { Tiling = new Vector2(1, 1) }, Vector3.Zero);
        world.AddPart("road", SharedMeshes.Plane(5, 60, 1, 10), new Material(Color.White, Paths.RoadTextureOrNull()), new Vector3(0, 0.02f, 20));
        foreach (var (enemy, x, z) in new[] { (false, -0.9f, 2f), (true, 1.2f, 4.5f) })
        {
            var car = SceneObject.Create(enemy ? "rival car" : "player car", world).At(new Vector3(x, 0.05f, z), new Vector3(0, enemy ? -8 : 6, 0));
            var drivers = CarModels.Build(car, enemy);
            for (int i = 0; i < drivers.Length; i++) drivers[i].SetActive(i == 0);
        }
        var card = new Material(Color.White);
        var blue = new Material(CarModels.PlayerColor);
        var red = new Material(CarModels.EnemyColor);
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var ballot = SceneObject.Create("ballot", world).At(new Vector3(side * (3.4f + i * 0.3f), 1.2f + (i % 3) * 0.3f, 6 + i * 3.2f), new Vector3(0, side * 20, side * 8));
            ballot.AddPart("card", SharedMeshes.RoundedBox(new Vector3(1.1f, 1.4f, 0.12f), 0.08f), card, Vector3.Zero);
            ballot.AddPart("tick", Primitives.UnitCube, i % 3 == 0 ? red : blue, new Vector3(0, 0.1f, -0.07f), new Vector3(0.5f, 0.12f, 0.02f), new Vector3(0, 0, 40));
            ballot.AddBehaviour<TitleBob>().Phase = i * 0.7f;
        }
    }

    static void BuildTitle(Scene scene, SceneLoader loader)
    {
        var canvas = Canvas.Create(scene, "Title");
        var title = Label.Create(canvas.Transform, "Name", "BALLOT\nROAD", 220, Color.White).Outlined(14, Ink).Shadowed(new Vector2(0, -14), new Color(0, 0, 0, 0.35f));
        title.LineSpacing = 0.92f;
        title.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(1000, 500));
        title.SceneObject.AddBehaviour<TitlePop>();
        var tag = Label.Create(canvas.Transform, "Tagline", "DRAW THE ROAD. WIN THE VOTE.", 58, Color.FromHex(0xFFE066)).Outlined(6, Ink);
        tag.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -880), new Vector2(1000, 90));

        var barBack = Image.Create(canvas.Transform, "LoadingBar", new Color(0, 0, 0, 0.35f)).Rounded(30);
        barBack.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(700, 60));
        var fill = Image.Create(barBack.Transform, "Fill", Color.FromHex(0x39D06B)).Rounded(24);
        fill.BottomColor = Color.FromHex(0x1FA34E);
        fill.Rect.Stretch(new Vector2(0, 0), new Vector2(0, 1), 8, 8, 0, 8);
        var progress = barBack.SceneObject.AddBehaviour<TitleProgress>();
        progress.loader = loader; progress.fill = fill.Rect; progress.width = 684;
        var loading = Label.Create(canvas.Transform, "Loading", "LOADING…", 48, Color.White).Outlined(5, Ink);
        loading.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 350), new Vector2(700, 70));
    }

    /// <summary>The road picture, shared with drawn roads so the title shows the game's own road.</summary>
    static class Paths
    {
        public static Texture2D? RoadTextureOrNull() => RoadTexture.Shared;
    }
}
