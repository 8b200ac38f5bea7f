using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Store;
using Platform;

namespace BallotRoad.Election;

/// <summary>The election mode's game scene and bot.</summary>
public static class ElectionMode
{
    public static GameMode Mode => new("election", BuildGameScene, ElectionBot.Create, LevelScenes.Register);

    /// <summary>
    /// The game scene: "Main Camera" (with the result stage "ResultItems" under it), "Directional Light", "SFX",
    /// "ElectionGameController", the HUD (see <see cref="HudBuilder"/>), the store and, when the run has none yet, the services hub.
    /// </summary>
    public static void BuildGameScene(Scene scene) => BuildGameSceneParts(scene);

    /// <summary>Builds the game scene and hands back its parts, for the sandbox and tests.</summary>
    public static (ElectionGameController Controller, HudBuilder.Hud Hud, SFXManager Sfx) BuildGameSceneParts(Scene scene)
    {
        var camObject = scene.CreateObject("Main Camera");
        camObject.Tag = Camera.MainCameraTag;
        camObject.At(LevelFrame.CameraPosition, LevelFrame.CameraEuler);
        var camera = camObject.AddBehaviour<Camera>();
        camera.FieldOfView = LevelFrame.CameraFieldOfView;
        camObject.AddBehaviour<BoardCamera>();
        // From above and behind the camera's left, so faces turned to the camera are lit.
        scene.CreateObject("Directional Light").At(Vector3.Zero, new Vector3(52, 24, 0)).AddBehaviour<Light>();

        var sfx = GameSceneSounds.Create(scene);

        var hud = HudBuilder.Build(scene, camera, sfx);
        sfx.uiController = hud.Ui;

        var controller = scene.CreateObject("ElectionGameController").AddBehaviour<ElectionGameController>();
        controller.uiController = hud.Ui;
        controller.sfx = sfx;
        controller.myCamera = camObject;
        controller.maxCharacterIndex = CharacterCatalog.Count - 1;

        StoreBuilder.Build(scene, hud.Canvas, hud.Ui);
        ModeMenu.Build(scene, hud);
        // The settings menu opens over everything else on the HUD, the store button included.
        hud.Canvas.Transform.Find("TopRight")?.SetAsLastSibling();
        if (MyPluginManager.instance == null) ServicesBuilder.CreateHub(scene);
        SaveNotice.Ensure(scene);
        var keys = scene.CreateObject("GameKeys").AddBehaviour<GameKeys>();
        (keys.ui, keys.nextButton, keys.restartButton) = (hud.Ui, hud.Next, hud.Restart);
        keys.pause = PauseMenu.Build(scene, hud.Ui.toggleSettings);
        return (controller, hud, sfx);
    }
}
