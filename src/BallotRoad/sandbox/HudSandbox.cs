using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Ui;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The game scene with its whole HUD, one screen at a time: keys 1 to 8 show home, playing, path not full, a 12–7 vote
/// count, the success after it, the failure after a 5–5 tie, a failure without a vote count, and the settings menu.
/// Each key starts the game scene afresh so every screen is what a player would see. Where the level scenes are not
/// built yet, a plain stand-in platform takes their place.
/// </summary>
public static class HudSandbox
{
    public enum Screen { Home = 1, Playing, PathNotFull, VoteCount, Success, FailureTie, FailureCrash, Settings, FailureVotes }

    [Sandbox("hud", "the game scene's HUD; keys 1-8: home, playing, path not full, vote count, success, tie, crash, settings")]
    public static void Build(Scene scene) => Setup(scene, Screen.Home);

    [Sandbox("hud-playing", "the HUD while a level is played")]
    static void BuildPlaying(Scene scene) => Setup(scene, Screen.Playing);

    [Sandbox("hud-pathnotfull", "the HUD asking to draw again")]
    static void BuildPathNotFull(Scene scene) => Setup(scene, Screen.PathNotFull);

    [Sandbox("hud-votes", "the vote count of 12 to 7, held at 70 %")]
    static void BuildVotes(Scene scene) => Setup(scene, Screen.VoteCount);

    [Sandbox("hud-success", "the success screen after a 12 to 7 count")]
    static void BuildSuccess(Scene scene) => Setup(scene, Screen.Success);

    [Sandbox("hud-tie", "the failure screen after a 5 to 5 tie")]
    static void BuildTie(Scene scene) => Setup(scene, Screen.FailureTie);

    [Sandbox("hud-lost", "the failure screen after a 4 to 9 count")]
    static void BuildLost(Scene scene) => Setup(scene, Screen.FailureVotes);

    [Sandbox("hud-crash", "the failure screen without a vote count")]
    static void BuildCrash(Scene scene) => Setup(scene, Screen.FailureCrash);

    [Sandbox("hud-settings", "the home screen with the settings menu open")]
    static void BuildSettings(Scene scene) => Setup(scene, Screen.Settings);

    /// <summary>Builds the game scene, makes sure the level scenes it loads exist, and shows <paramref name="screen"/>.</summary>
    public static void Setup(Scene scene, Screen screen)
    {
        var rt = scene.Runtime;
        ElectionMode.Mode.RegisterScenes?.Invoke(rt);
        for (int i = 0; i < 3; i++)
            if (!rt.Scenes.IsRegistered(ElectionGameController.LevelScenePrefix + i))
                rt.Scenes.Register(ElectionGameController.LevelScenePrefix + i, BuildStandInLevel);
        // The result buttons reload the game scene; here that comes back to the home screen.
        rt.Scenes.Register(GameApp.GameScene, s => Setup(s, Screen.Home));
        var (controller, hud, _) = ElectionMode.BuildGameSceneParts(scene);
        var driver = scene.CreateObject("HudSandbox").AddBehaviour<Driver>();
        driver.screen = screen;
        driver.hud = hud;
        driver.controller = controller;
    }

    /// <summary>
    /// A level stand-in in the level frame: a platform tagged "Ground", a start marker tagged "GameController", a goal
    /// zone with its detector, a few vote cards and a level manager with no play sets.
    /// </summary>
    public static void BuildStandInLevel(Scene scene)
    {
        float depth = LevelFrame.FarZ - LevelFrame.NearZ, midZ = (LevelFrame.FarZ + LevelFrame.NearZ) / 2;
        scene.CreateObject("water").AddPart("plane", Primitives.Plane(200, 200), new Material(Color.FromHex(0x5CC8F2)), new Vector3(0, -0.5f, midZ));
        var ground = scene.CreateObject("ground").At(new Vector3(0, LevelFrame.GroundTop - 0.6f, midZ));
        ground.Tag = "Ground";
        ground.Layer = GameLayers.Ground;
        var grass = new Material(Color.White, Textures.Checker(64, 8, Color.FromHex(0x8BD36B), Color.FromHex(0x7CC85E))) { Tiling = new Vector2(6, 12) };
        ground.AddPart("top", MeshBuilders.RoundedBox(new Vector3(LevelFrame.HalfWidth * 2, 1.2f, depth), 0.3f), grass, Vector3.Zero);
        ground.AddPart("side", Primitives.Box(new Vector3(LevelFrame.HalfWidth * 2 - 0.2f, 1.4f, depth - 0.2f)), new Material(Color.FromHex(0xC98E55)), new Vector3(0, -0.75f, 0));
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(LevelFrame.HalfWidth * 2, 1.2f, depth);

        var start = scene.CreateObject("start").At(new Vector3(0, LevelFrame.GroundTop + 0.1f, LevelFrame.NearZ + 3));
        start.Tag = TutorialHand.StartTag;
        start.AddPart("pad", Primitives.Cylinder(1.4f, 0.2f, 32), new Material(Palette.PlayerBlue), Vector3.Zero);
        start.AddPart("ring", MeshBuilders.Ring(1.4f, 1.65f, 0.22f, 32), new Material(Color.White), Vector3.Zero);
        start.AddBehaviour<BoxCollider>().Size = new Vector3(2.8f, 0.4f, 2.8f);

        var goal = scene.CreateObject("goal").At(new Vector3(0, LevelFrame.GroundTop + 0.06f, LevelFrame.FarZ - 3.5f));
        goal.AddPart("flag", Primitives.Box(new Vector3(5, 0.12f, 3)), new Material(Color.White, Textures.Checker(64, 8, Color.White, Palette.Ink)) { Tiling = new Vector2(2.5f, 1.5f) }, Vector3.Zero);
        goal.AddBehaviour<BoxCollider>().Size = new Vector3(5, 0.4f, 3);
        goal.AddBehaviour<PlayerEndDetector>();

        var card = new Material(Color.White);
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3((i % 3 - 1) * 4.5f, LevelFrame.GroundTop + 0.8f, 9 + i / 3 * 9f);
            var vote = scene.CreateObject("vote" + i).At(at);
            vote.AddPart("card", MeshBuilders.RoundedBox(new Vector3(1.2f, 1.5f, 0.15f), 0.08f), card, Vector3.Zero, euler: new Vector3(40, 0, 0));
            var worth = WorldText.Create(vote.Transform, "worth", "+" + (i % 3 + 2), 1.1f, Palette.PlayerBlue);
            worth.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        }
        scene.CreateObject("level manager").AddBehaviour<DrawManagerScript>();
    }

    /// <summary>Puts the HUD into one screen and takes the number keys.</summary>
    sealed class Driver : Behaviour
    {
        public Screen screen;
        public HudBuilder.Hud? hud;
        public ElectionGameController? controller;
        bool _shown, _fastForward;

        static readonly Key[] Keys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8];

        protected override void Update()
        {
            for (int i = 0; i < Keys.Length; i++)
            {
                if (!Input.GetKeyDown(Keys[i])) continue;
                var next = (Screen)(i + 1);
                Time.TimeScale = 1;
                Runtime.Scenes.Register(GameApp.GameScene, s => Setup(s, next));
                Runtime.Scenes.Load(GameApp.GameScene);
                return;
            }
            if (!_shown) { _shown = true; Show(); }
            var ui = hud!.Ui;
            if (_fastForward && (ui.PanelLevelSuccess!.ActiveSelf || ui.PanelLevelFailed!.ActiveSelf) && !IsInvoking(nameof(NormalSpeed)))
                Invoke(nameof(NormalSpeed), 0.8f);
        }

        public void NormalSpeed()
        {
            _fastForward = false;
            Time.TimeScale = 1;
        }

        public void Hold() => Time.TimeScale = 0;

        void Show()
        {
            var ui = hud!.Ui;
            if (screen != Screen.Home && screen != Screen.Settings) ui.ShowLoading(false);
            int coins = controller!.totalDiamonds;
            switch (screen)
            {
                case Screen.Home:
                    break;
                case Screen.Settings:
                    ui.ShowLoading(false);
                    ui.toggleSettings!.IsOn = true;
                    break;
                case Screen.Playing:
                    controller.Ready();
                    break;
                case Screen.PathNotFull:
                    controller.Ready();
                    ui.ShowPathNotFull(DrawManagerScript.IncompleteMessage);
                    break;
                case Screen.VoteCount:
                    Count(12, 7, coins + 5);
                    Invoke(nameof(Hold), ui.voteCountDuration * 0.7f);
                    break;
                case Screen.Success:
                    ui.UpdateLevelDiamonds(5);
                    Count(12, 7, coins + 5);
                    FastForward();
                    break;
                case Screen.FailureTie:
                    Count(5, 5, coins);
                    FastForward();
                    break;
                case Screen.FailureVotes:
                    Count(4, 9, coins);
                    FastForward();
                    break;
                case Screen.FailureCrash:
                    controller.Ready();
                    controller.isResultShown = true;
                    ui.ShowLevelFailed();
                    break;
            }
        }

        void Count(int mine, int theirs, int coins)
        {
            controller!.Ready();
            // A result is on screen: the next press is not the start of a level.
            controller.isResultShown = true;
            hud!.Ui.ShowVotesCounting(mine, theirs, coins);
        }

        void FastForward()
        {
            _fastForward = true;
            Time.TimeScale = 5;
        }
    }
}
