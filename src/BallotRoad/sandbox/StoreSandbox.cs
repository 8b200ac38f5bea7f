/*
 * Puts the character store in a small scene without a loaded level and replays scripted states of
 * it. Each entry passes a name, a starting meter value and an optional script to Build, which
 * makes the backdrop, the HUD, a disabled ElectionGameController and a StoreSandboxDriver. The
 * driver opens the save in Awake, fills the HUD in Start, and runs timed steps and keys in Update.
 * Fresh lasts as long as the process: the first build of a name wipes its save folder and queues
 * its script, while a scene reload carries on with the same save.
 */
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Store;
using BallotRoad.Ui;
using Platform;
using static BallotRoad.Ui.Widgets;

namespace BallotRoad.Sandbox;

/// <summary>
/// The character store over a simple level backdrop, with coins to spend, on a save of its own in the temp folder (the
/// player's save is never changed). Keys stand in for what the rest of the game does: F a won level (the fill-up
/// meter), P the prize pop-up, 1 / 2 / 3 pay out "video_coins" / "video_unlock_random" / "claim_prize", R starts over.
/// The variants play a short script to one state and hold it, for screenshots.
/// </summary>
public static class StoreSandbox
{
    const int StartCoins = 150;

    [Sandbox("store", "the character store with coins to spend; F won level, P prize, 1/2/3 video payouts, R start over")]
    static void Interactive(Scene scene) => Build(scene, "store", 0, null);

    [Sandbox("store-coins", "store script: the coins page, a locked character previewed and affordable")]
    static void Coins(Scene scene) => Build(scene, "store-coins", 0, t =>
    {
        // The store has to open first: the later steps go through Page, which looks for the active
        // store page and throws when there is none.
        t.At(0.3f, d => d.Meta.ShowStore());
        t.At(0.8f, d => d.Tile(1));
    });

    [Sandbox("store-buy", "store script: a character bought on the coins page and put in play")]
    static void Buy(Scene scene) => Build(scene, "store-buy", 0, t =>
    {
        t.At(0.3f, d => d.Meta.ShowStore());
        t.At(0.7f, d => d.Tile(2));
        t.At(1.1f, d => d.Page.BuySingleItemWithCoin());
    });

    [Sandbox("store-short", "store script: the coins page with 20 coins, BUY pressed for a character the balance does not cover")]
    static void Short(Scene scene) => Build(scene, "store-short", 0, t =>
    {
        t.At(0.3f, d => d.Meta.ShowStore());
        t.At(0.7f, d => d.Tile(1));
        // Plays the refusal directly instead of going through the purchase method; nothing happens
        // when the page has no buyRefusal.
        t.At(1.0f, d => d.Page.buyRefusal?.Refuse());
    });

    [Sandbox("store-random", "store script: the random page after one draw")]
    static void Random(Scene scene) => Build(scene, "store-random", 0, t =>
    {
        t.At(0.3f, d => d.Meta.ShowStore());
        t.At(0.6f, d => d.Page.NextPressed());
        t.At(1.0f, d => d.Page.UnlockRandomWithCoins());
    });

    [Sandbox("store-video", "store script: the video page")]
    static void Video(Scene scene) => Build(scene, "store-video", 0, t =>
    {
        t.At(0.3f, d => d.Meta.ShowStore());
        // Page is looked up again when each step runs, so this press acts on the first page and
        // the next press on the page this one opened.
        t.At(0.6f, d => d.Page.NextPressed());
        t.At(0.9f, d => d.Page.NextPressed());
    });

    [Sandbox("store-fillup", "store script: the fill-up meter counting from 50% to 75% after a won level")]
    static void FillUp(Scene scene) => Build(scene, "store-fillup", 50, t => t.At(0.3f, d => d.Win()));

    /// <summary>
    /// The meter starts at 75 so that a single win fills it; Build hands the number to the driver,
    /// whose Reset writes it to the save.
    /// </summary>
    [Sandbox("store-prize", "store script: the meter reaches 100% and the prize pop-up opens with its gift box")]
    static void Prize(Scene scene) => Build(scene, "store-prize", 75, t => t.At(0.3f, d => d.Win()));

    [Sandbox("store-claim", "store script: the prize pop-up after its video paid out")]
    static void Claim(Scene scene) => Build(scene, "store-claim", 75, t =>
    {
        t.At(0.3f, d => d.Win());
        // Raises the payout event itself, so no ad and no hub are needed. The 3.6 s after the win
        // leave time for the meter to fill and the pop-up to open.
        t.At(3.9f, _ => MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(MetaPrizePopUpController.ClaimPlacement));
    });

    [Sandbox("store-broken", "store script: a configuration with a random page short of prices closes the store and says so")]
    static void Broken(Scene scene) => Build(scene, "store-broken", 0, null);

    /// <summary>The shipped configuration with one price taken off the random page.</summary>
    static string BrokenConfig(string dir)
    {
        // The folder may just have been deleted by Build, and WriteAllText does not create
        // folders.
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "MetaStoreData.json");
        // Replace matches the text exactly. If the shipped file ever spells this price list
        // differently, even in its spacing, the copy comes out unchanged and this variant shows a
        // working store.
        File.WriteAllText(path, File.ReadAllText(StoreBuilder.StoreDataPath).Replace("[60, 90, 120]", "[60, 90]"));
        return path;
    }

    /// <summary>
    /// Names built so far in this process; Add returns true just the first time, which is what
    /// marks a build as fresh.
    /// </summary>
    static readonly HashSet<string> Fresh = new();

    static void Build(Scene scene, string name, int meter, Action<StoreSandboxDriver>? script)
    {
        var rt = scene.Runtime;
        // Next and cancel in the prize pop-up reload the game scene: here that is this sandbox again, on the same save.
        rt.Scenes.Register(GameApp.GameScene, s => Build(s, name, meter, script));
        // One folder per variant, so that what one script buys does not show up in another.
        var saveDir = Path.Combine(Path.GetTempPath(), "ballotroad-store-sandbox", name);
        bool first = Fresh.Add(name);
        // Must happen before the driver's Awake opens a save in this folder.
        if (first && Directory.Exists(saveDir)) Directory.Delete(saveDir, recursive: true);

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(LevelFrame.CameraPosition, LevelFrame.CameraEuler);
        cam.AddBehaviour<Camera>().FieldOfView = LevelFrame.CameraFieldOfView;
        scene.CreateObject("Sun").At(Vector3.Zero, new Vector3(50, 30, 0)).AddBehaviour<Light>();
        Backdrop(scene);

        var hud = Canvas.Create(scene, "HUD");
        var ui = scene.CreateObject("UI").AddBehaviour<UIController>();
        ui.PanelHome = UiRect.Create(hud.Transform, "PanelHome").Fill().SceneObject;
        var strip = Image.Create(ui.PanelHome.Transform, "LevelStrip", new Color(0, 0, 0, 0.25f)).Rounded(40);
        strip.RaycastTarget = false;
        strip.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 100), new Vector2(0.5f, 1));
        Text(strip.Transform, "Level", "LEVEL 1", 60, Color.White, outline: 4).Rect.Fill();
        var coins = Image.Create(hud.Transform, "Coins", new Color(0, 0, 0, 0.25f)).Rounded(40);
        coins.RaycastTarget = false;
        coins.Rect.Place(new Vector2(0, 1), new Vector2(30, -40), new Vector2(250, 100), new Vector2(0, 1));
        Icon(coins.Transform, "Coin", Icons.Coin, Color.White).Rect.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(80), new Vector2(0, 0.5f));
        ui.txtOverallDiamonds = Text(coins.Transform, "Amount", "0", 56, Color.White, outline: 4);
        ui.txtOverallDiamonds.Rect.Fill(90, 0, 10, 0);
        var help = Text(hud.Transform, "Help", "F won level  ·  P prize  ·  1/2/3 video payouts  ·  R start over", 30, Color.White, outline: 3);
        help.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1040, 44), new Vector2(0.5f, 0));

        // Needed before the driver wakes, because its Awake reaches the controller through
        // ElectionGameController.Instance.
        var game = scene.CreateObject("Game").AddBehaviour<ElectionGameController>();
        game.uiController = ui;
        // No level is loaded here; the controller only serves the balance and the characters.
        game.Enabled = false;
        var driver = scene.CreateObject("Sandbox").AddBehaviour<StoreSandboxDriver>();
        // The driver's Awake reads these fields, so they have to be set before it runs.
        driver.saveDir = saveDir;
        driver.fresh = first;
        driver.startCoins = name == "store-short" ? 20 : StartCoins;
        driver.startMeter = meter;
        driver.script = script;
        // The broken variant builds from the altered copy written into its own save folder; the
        // others use the overload without a path.
        driver.Meta = name == "store-broken" ? StoreBuilder.Build(scene, hud, ui, BrokenConfig(saveDir), "content/store/MetaStoreData.json") : StoreBuilder.Build(scene, hud, ui);
        // The hub lives across reloads; "start over" must not add a second one.
        if (name is "store" or "store-short" && MyPluginManager.instance == null) ServicesBuilder.CreateHub(scene);
    }

    /// <summary>A platform with a road across it, as the level would stand behind the store.</summary>
    static void Backdrop(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.AddPart("grass", Primitives.Plane(160, 160), new Material(Color.FromHex(0x8BD36B)), new Vector3(0, 0, 20));
        // Raised by half its height, a box centred on its origin spans y from 0 to GroundTop; z
        // takes the midpoint of NearZ and FarZ in the same way.
        ground.AddPart("platform", MeshBuilders.RoundedBox(new Vector3(2 * LevelFrame.HalfWidth, LevelFrame.GroundTop, LevelFrame.FarZ - LevelFrame.NearZ), 0.4f),
            new Material(Color.FromHex(0xDDE4EE)), new Vector3(0, LevelFrame.GroundTop / 2, (LevelFrame.FarZ + LevelFrame.NearZ) / 2));
        // Lies 0.02 above the platform so that the two surfaces do not flicker through each other,
        // and is 4 shorter, which leaves 2 free at each end.
        ground.AddPart("road", Primitives.Plane(3.2f, LevelFrame.FarZ - LevelFrame.NearZ - 4), new Material(Color.FromHex(0x4B5563)),
            new Vector3(0, LevelFrame.GroundTop + 0.02f, (LevelFrame.FarZ + LevelFrame.NearZ) / 2));
        ground.AddPart("goal", Primitives.Cylinder(2.2f, 0.1f, 32), new Material(Palette.Honey), new Vector3(0, LevelFrame.GroundTop + 0.05f, LevelFrame.FarZ - 3));
        ground.AddPart("start", Primitives.Cylinder(1.4f, 0.1f, 32), new Material(Palette.PlayerBlue), new Vector3(0, LevelFrame.GroundTop + 0.05f, LevelFrame.NearZ + 3));
        for (int i = 0; i < 10; i++)
        {
            // Even trees go left and odd ones right, and i % 3 varies the distance. Tree 4 stands
            // at x = -(HalfWidth + 4), z = 16.
            float x = (i % 2 == 0 ? -1 : 1) * (LevelFrame.HalfWidth + 3 + i % 3), z = i * 4;
            var tree = SceneObject.Create("tree", ground).At(new Vector3(x, 0, z));
            tree.AddPart("trunk", Primitives.Cylinder(0.3f, 2f), new Material(Color.FromHex(0x8B5A2B)), new Vector3(0, 1, 0));
            tree.AddPart("crown", Primitives.Sphere(1.6f), new Material(Color.FromHex(0x3CB95A)), new Vector3(0, 3, 0));
        }
    }
}

/// <summary>The store sandbox's stand-in for the rest of the game: its own save, the keys, and the scripted variants.</summary>
public sealed class StoreSandboxDriver : Behaviour
{
    public string saveDir = "";
    public bool fresh;
    public int startCoins;
    public int startMeter;
    public Action<StoreSandboxDriver>? script;
    public MetaControllerScript Meta = null!;
    /// <summary>
    /// Steps still to run; Update takes each one out as it comes due.
    /// </summary>
    readonly List<(float At, Action<StoreSandboxDriver> Act)> _steps = new();
    /// <summary>
    /// Seconds since this driver began updating. A reload makes a new driver, so it starts from 0
    /// again.
    /// </summary>
    float _clock;

    /// <summary>
    /// Steps may be added in any order of time; those that come due on the same frame run in the
    /// order they were added.
    /// </summary>
    public void At(float seconds, Action<StoreSandboxDriver> act) => _steps.Add((seconds, act));

    /// <summary>The store page on screen.</summary>
    public MetaSingleStorePageController Page => Meta.storePages.Select(p => p.GetBehaviour<MetaSingleStorePageController>()).First(p => p is { IsActiveAndEnabled: true })!;

    /// <summary>
    /// The slot is a zero-based index on the page on screen, so Tile(1) clicks the second item.
    /// </summary>
    public void Tile(int slot) => Page.myItems[slot].OnClickItem();

    /// <summary>What the HUD does one second after a won level is shown.</summary>
    public void Win() => ElectionGameController.Instance?.uiController?.ShowFillUp();

    protected override void Awake()
    {
        var game = ElectionGameController.Instance!;
        var saves = new SaveGuard(new PrefsStateSaver(new DataFolder(saveDir), Runtime.Prefs, Runtime.Device.DeviceId, Runtime.Log), Runtime.Log);
        game.saves = saves;
        // Reset comes before the reads below, so a fresh run loads the starting balance it has
        // just written.
        if (fresh) Reset(saves);
        game.totalDiamonds = saves.Read(s => s.GetPrefsCoins(), startCoins);
        game.currentCharacterIndex = saves.Read(s => s.GetPrefsCurCharacterIndex(), 0);
        // Queued on the first build only, so the reload that follows the prize pop-up does not
        // play the script a second time.
        if (fresh) script?.Invoke(this);
    }

    /// <summary>
    /// Writes the balance and the meter but not the character index, so callers empty the save
    /// first. The meter is stored as text, in the invariant culture to keep its form the same on
    /// any machine.
    /// </summary>
    void Reset(SaveGuard saves) => saves.Write(s =>
    {
        s.SavePrefsCoins(startCoins);
        s.SaveUnlockPercentageValue(startMeter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    });

    protected override void Start()
    {
        var ui = ElectionGameController.Instance!.uiController!;
        // The game controller is disabled in this scene, so the driver puts the loaded balance on
        // the HUD and opens the home panel itself.
        ui.UpdateTotalDiamonds(ElectionGameController.Instance.totalDiamonds);
        ui.PanelHome?.SetActive(true);
        Meta.ShowHomePanel();
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        // Runs whatever is due. RemoveAt(i--) makes the loop look at the same index again, where
        // the next step has moved to, and removing before the call means a step that throws is not
        // run again on the next frame.
        for (int i = 0; i < _steps.Count; i++)
        {
            if (_steps[i].At > _clock) continue;
            var act = _steps[i].Act;
            _steps.RemoveAt(i--);
            act(this);
        }
        if (Input.GetKeyDown(Key.F)) Win();
        if (Input.GetKeyDown(Key.P)) Meta.ShowPrizePopUp(true);
        // Keys 1 to 3 raise the payout event directly with a placement name, so no video has to be
        // shown.
        if (Input.GetKeyDown(Key.Digit1)) MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(MetaSingleStorePageController.VideoCoinsPlacement);
        if (Input.GetKeyDown(Key.Digit2)) MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(MetaSingleStorePageController.VideoUnlockPlacement);
        if (Input.GetKeyDown(Key.Digit3)) MyPluginManager.OnRewardedAdsCompleteEvent?.Invoke(MetaPrizePopUpController.ClaimPlacement);
        if (Input.GetKeyDown(Key.R))
        {
            // The save is wiped and seeded here because the name is already in Fresh: the rebuilt
            // driver gets fresh = false and just reads what it finds.
            if (ElectionGameController.Instance?.saves is { } saves)
            {
                saves.Write(s => s.DeleteFile());
                Reset(saves);
            }
            // Loads the scene that Build registered, which is this same variant; its script is not
            // replayed.
            Runtime.Scenes.Load(GameApp.GameScene);
        }
    }
}
