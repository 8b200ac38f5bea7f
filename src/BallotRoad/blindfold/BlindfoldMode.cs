using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Blindfold.Bot;
using BallotRoad.Frame;
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>The blindfold maze mode's game scene and bot.</summary>
public static class BlindfoldMode
{
    public const string CallToAction = "TAP TO START\nREACH THE FINISH";
    public const string FailureLine = "TRY ANOTHER WAY";
    public static readonly Vector3 CameraStart = new(0, 17f, -15f);
    public static readonly Vector3 CameraEuler = new(46f, 0, 0);
    public static readonly Vector3 HoldingPlace = new(0, 0, -60f);

    public static GameMode Mode => new("blindfold", BuildGameScene, BlindfoldBot.Create, MazeScenes.Register);

    public static void BuildGameScene(Scene scene) => BuildGameSceneParts(scene);

    public sealed record Parts(BlindFoldGameController Controller, BlindFoldPlayerController Player, BlindFoldCamController Cam,
        HudBuilder.Hud Hud, SFXManager Sfx, Joystick Joystick);

    /// <summary>
    /// The game scene: "Main Camera" (following camera with the fog effect), "Directional Light", "SFX", the HUD, the
    /// joystick, the player's character "Player" and "BlindFoldGameController"; and, when the run has none yet, the services hub.
    /// </summary>
    public static Parts BuildGameSceneParts(Scene scene)
    {
        var camObject = scene.CreateObject("Main Camera");
        camObject.Tag = Camera.MainCameraTag;
        camObject.At(CameraStart, CameraEuler);
        var camera = camObject.AddBehaviour<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearColor = Color.FromHex(0x9BB0C8);
        var fog = camObject.AddBehaviour<FogImageEffect>();
        fog.StartDistance = 21f;
        fog.Density = 0.09f;
        fog.MaxOpacity = 0.97f;
        fog.ExcludeSky = false;
        scene.CreateObject("Directional Light").At(Vector3.Zero, new Vector3(55, 30, 0)).AddBehaviour<Light>();

        var sfx = GameSceneSounds.Create(scene);

        var hud = HudBuilder.Build(scene, camera, sfx);
        sfx.uiController = hud.Ui;
        hud.Hand.SceneObject.SetActive(false);
        hud.Ui.tutorialHandObj = null;
        foreach (var label in hud.Canvas.SceneObject.GetBehavioursInChildren<Label>(includeInactive: true))
        {
            if (label.Text == HudBuilder.CallToAction) label.Text = CallToAction;
            else if (label.Text == "THE RACE IS OVER") label.Text = FailureLine;
        }

        // Under the HUD, so its buttons stay on top; a drag anywhere else moves the stick.
        var joystick = Joystick.Create(Canvas.Create(scene, "Joystick Canvas", sortOrder: HudBuilder.SortOrder - 5));

        var player = BuildPlayer(scene, sfx, hud.Ui, joystick);

        var cam = camObject.AddBehaviour<BlindFoldCamController>();
        cam.player = player.Transform;

        var controller = scene.CreateObject("BlindFoldGameController").AddBehaviour<BlindFoldGameController>();
        controller.player = player;
        controller.camController = cam;
        controller.uiController = hud.Ui;
        controller.sfx = sfx;
        controller.mainCamera = camObject;
        controller.matGround = MazeLook.Ground;
        controller.matWall = MazeLook.Wall;
        controller.textureGround = MazeLook.GroundTexturesByTheme;
        controller.textureWall = MazeLook.WallTexturesByTheme;
        player.gameController = controller;

        // The home screen's MODES button, so the player can leave the maze for another mode.
        ModeMenu.Build(scene, hud);
        if (MyPluginManager.instance == null) ServicesBuilder.CreateHub(scene);
        return new Parts(controller, player, cam, hud, sfx, joystick);
    }

    static BlindFoldPlayerController BuildPlayer(Scene scene, SFXManager sfx, UIController ui, Joystick joystick)
    {
        // Until the level is wired the character waits on a floor of its own away from the maze, so a touch during
        // the loading cover (which starts the level) does not leave it in thin air or inside a wall.
        var holding = scene.CreateObject("Holding Floor").At(HoldingPlace - new Vector3(0, 0.5f, 0));
        holding.AddBehaviour<BoxCollider>().Size = new Vector3(4, 1, 4);
        var root = scene.CreateObject("Player").At(HoldingPlace + new Vector3(0, 0.02f, 0));
        root.Tag = "Player";
        var tpc = ThirdPersonCharacter.AddTo(root, MazeSceneBuilder.CharacterHeight, 0.35f);
        // Still until the level starts: placing it at the start and enemies bumping into it move nothing.
        tpc.Body!.IsKinematic = true;
        var anim = MazeFigure.BuildPlayer(root, SelectedCharacter(scene.Runtime)).Animator;
        var gate = root.AddBehaviour<ThirdPersonUserControl>();
        var bridge = root.AddBehaviour<JoystickPlayerExample>();
        bridge.variableJoystick = joystick;
        bridge.tps = gate;
        var p = root.AddBehaviour<BlindFoldPlayerController>();
        p.tpc = tpc;
        p.tpcUserControl = gate;
        p.sfxManager = sfx;
        p.uiController = ui;
        p.anim = anim;
        p.raycastPoint = SceneObject.Create("Ground Probe", root).At(new Vector3(0, MazeSceneBuilder.CharacterHeight / 2, 0)).Transform;
        return p;
    }

    static int SelectedCharacter(GameRuntime rt)
    {
        try { return Math.Max(0, new PrefsStateSaver(rt).GetPrefsCurCharacterIndex()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }
}
