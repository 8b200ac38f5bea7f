using System.Numerics;
using BallotRoad.Election;
using BallotRoad.Frame;
using BallotRoad.Platform;

namespace BallotRoad.Tests.Election;

/// <summary>
/// A small stand-in for the game scene: the game camera from the level frame, the election controller, a HUD
/// controller with the panels the election flow switches and the two result buttons, and a sound manager. The level
/// scene is loaded additively on top of it by the controller, as in the game.
/// </summary>
public static class ElectionStage
{
    public const string GameScene = GameApp.GameScene;

    /// <summary>Registers the stage as the game scene and the three level scenes.</summary>
    public static void Install(GameRuntime runtime)
    {
        runtime.Scenes.Register(GameScene, Build);
        LevelScenes.Register(runtime);
    }

    /// <summary>Installs the stage and opens it at once; the level scene follows at the end of the first frame.</summary>
    public static void Open(TestWorld world)
    {
        Install(world.Runtime);
        world.Runtime.Scenes.LoadNow(GameScene);
    }

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera").At(LevelFrame.CameraPosition, LevelFrame.CameraEuler);
        cam.Tag = Camera.MainCameraTag;
        cam.AddBehaviour<Camera>().FieldOfView = LevelFrame.CameraFieldOfView;
        scene.CreateObject("Sun").At(Vector3.Zero, new Vector3(55, -35, 0)).AddBehaviour<Light>();

        var canvas = Canvas.Create(scene, "HUD", 10);
        SceneObject Panel(string name)
        {
            var p = UiRect.Create(canvas.Transform, name);
            p.Fill();
            p.SceneObject.SetActive(false);
            return p.SceneObject;
        }
        var hudObj = scene.CreateObject("UI Controller");
        var ui = hudObj.AddBehaviour<UIController>();
        ui.PanelHome = Panel("PanelHome");
        ui.PanelGame = Panel("PanelGame");
        ui.PanelLoading = Panel("PanelLoading");
        ui.PanelVotesCounting = Panel("PanelVotesCounting");
        ui.PanelPathNotFull = Panel("PanelPathNotFull");
        ui.lineNotCompleteText = Label.Create(ui.PanelPathNotFull.Transform, "txtPathNotFull", "", 60);
        ui.PanelLevelSuccess = Panel("PanelLevelSuccess");
        ui.PanelLevelFailed = Panel("PanelLevelFailed");
        ui.tutorialHandObj = Panel("TutorialHand");
        var next = Button.Create(ui.PanelLevelSuccess.Transform, "NextButton", "NEXT", Color.Green);
        next.SceneObject.GetBehaviour<UiRect>()!.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(500, 160));
        next.OnClick.AddListener(ui.NextLevel);
        var restart = Button.Create(ui.PanelLevelFailed.Transform, "RestartButton", "RESTART", Color.Red);
        restart.SceneObject.GetBehaviour<UiRect>()!.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(500, 160));
        restart.OnClick.AddListener(ui.RestartGame);

        var sfxObj = scene.CreateObject("SFX");
        sfxObj.AddBehaviour<AudioSource>();
        var sfx = sfxObj.AddBehaviour<SFXManager>();
        sfx.uiController = ui;
        ui.sfx = sfx;

        var controller = scene.CreateObject("Election").AddBehaviour<ElectionGameController>();
        controller.uiController = ui;
        controller.sfx = sfx;
        controller.myCamera = cam;
    }
}
