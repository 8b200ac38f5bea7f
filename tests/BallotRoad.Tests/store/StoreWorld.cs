using System.Globalization;
using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Tests.Store;

/// <summary>
/// The game scene as far as the store needs it: a camera, a HUD canvas with a bare <see cref="UIController"/>, the
/// election controller that owns coins and characters (kept from loading a level), and everything
/// <see cref="StoreBuilder"/> builds. The save is seeded before the scene loads; "GameScene" reloads the same scene.
/// </summary>
public sealed class StoreWorld : IDisposable
{
    /// <summary>Three pages: coins (0, 1, 2 at 0, 50, 80), random (3, 4, 5 at 100, 200, 300), video (6, 7); step 25.</summary>
    public const string Config = """
        {
          "storeDatas": [
            { "storePageType": "CoinsUnlocking", "titleString": "SHOP", "unlockingIndex": [0, 1, 2], "coinsRequired": [0, 50, 80], "watchVideoCoinsCount": 25 },
            { "storePageType": "RandomUnlocking", "titleString": "DRAW", "unlockingIndex": [3, 4, 5], "coinsRequired": [100, 200, 300] },
            { "storePageType": "WatchVideoRandomUnlocking", "titleString": "VIDEO", "unlockingIndex": [6, 7] }
          ],
          "storePopUp": { "unlockingIndex": [1, 2, 3, 4, 5, 6, 7], "showPrizeAtStart": true },
          "fillUpPrize": { "finalPrize": { "unlockingIndex": [5, 6, 7] }, "fillUpPerPopUp": 25 }
        }
        """;

    public TestWorld W { get; } = new();
    readonly string _configPath;

    public StoreWorld(string config = Config, int coins = 0, string unlocked = "0,", int meter = 0, int character = 0, bool load = true)
    {
        _configPath = Path.Combine(W.DataDir, "MetaStoreData.json");
        File.WriteAllText(_configPath, config);
        var saver = new PrefsStateSaver(W.Runtime);
        saver.SavePrefsCoins(coins);
        saver.SaveUnlockedCharsValue(unlocked);
        saver.SaveUnlockPercentageValue(meter.ToString(CultureInfo.InvariantCulture));
        saver.SaveCurrentCharsValue(character.ToString(CultureInfo.InvariantCulture));
        W.Runtime.Scenes.Register(GameApp.GameScene, Build);
        if (load) Load();
    }

    public string ConfigPath => _configPath;
    /// <summary>Loads the game scene and runs its first frame (every Start).</summary>
    public void Load()
    {
        W.Runtime.Scenes.LoadNow(GameApp.GameScene);
        W.Frames(1);
    }

    void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(LevelFrame.CameraPosition, LevelFrame.CameraEuler);
        cam.AddBehaviour<Camera>().FieldOfView = LevelFrame.CameraFieldOfView;
        var hud = Canvas.Create(scene, "HUD");
        var ui = scene.CreateObject("UI").AddBehaviour<UIController>();
        ui.PanelHome = UiRect.Create(hud.Transform, "PanelHome").Fill().SceneObject;
        var game = scene.CreateObject("Game").AddBehaviour<ElectionGameController>();
        game.uiController = ui;
        // Awake still runs: the balance and the characters are served; no level scene is loaded.
        game.Enabled = false;
        StoreBuilder.Build(scene, hud, ui, _configPath, "MetaStoreData.json");
        scene.CreateObject("Home").AddBehaviour<ShowsHomeAtStart>();
    }

    /// <summary>What the HUD's reset does when the election controller starts.</summary>
    sealed class ShowsHomeAtStart : Behaviour
    {
        protected internal override void Start() => MetaControllerScript.Instance?.ShowHomePanel();
    }

    public GameRuntime Runtime => W.Runtime;
    public MetaControllerScript Meta => MetaControllerScript.Instance ?? throw new InvalidOperationException("no store");
    public ElectionGameController Game => ElectionGameController.Instance ?? throw new InvalidOperationException("no election controller");
    public PrefsStateSaver Save => new(W.Runtime);
    public int Coins => Save.GetPrefsCoins();
    public string Unlocked => Save.GetPrefsUnlockedCharsValue();
    public int Interstitial => Runtime.Prefs.GetInt(ElectionGameController.InterstitialKey, -1);

    public MetaSingleStorePageController Page(int i) => Meta.storePages[i].GetBehaviour<MetaSingleStorePageController>()!;
    public MetaSingleStorePageController ShownPage => Meta.storePages.Select(p => p.GetBehaviour<MetaSingleStorePageController>()!).Single(p => p.SceneObject.ActiveInHierarchy);
    public MetaFillUpController Meter => Meta.fillUpPanel!.GetBehaviour<MetaFillUpController>()!;
    public MetaPrizePopUpController Prize => Meta.prizePopUpPanel!.GetBehaviour<MetaPrizePopUpController>()!;

    /// <summary>A press and release over the widget, as the player's mouse does it.</summary>
    public void Click(SceneObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, $"{widget.Name} is not on screen");
        W.Input.Tap(UiRect.Of(widget).ScreenCenter);
        W.Frames(2);
    }

    public void Click(Behaviour widget) => Click(widget.SceneObject);
    public void ClickTile(int slot) => Click(ShownPage.myItems[slot].SceneObject.Transform.Find("Card")!.SceneObject);
    public SceneObject Named(string name) => Runtime.FindByName(name) ?? throw new InvalidOperationException($"nothing named {name} is shown");

    public void OpenStore()
    {
        Click(Named("MetaStoreButton"));
        Assert.True(Meta.isStoreOpen());
    }

    public static bool Interactable(SceneObject? button) => button?.GetBehaviour<Button>()?.Interactable ?? false;

    public void AssertNoErrors() => Assert.True(Runtime.Log.ErrorCount == 0, string.Join("\n", Runtime.Log.Recent));

    public void Dispose() => W.Dispose();
}
