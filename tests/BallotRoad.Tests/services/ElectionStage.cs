using BallotRoad.Election;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Tests.Services;

/// <summary>The smallest game scene the election controller runs in: the HUD controller, the controller and a level's
/// draw manager, with empty level scenes. Used to drive the controller's start and results against the real hub.</summary>
public static class ElectionStage
{
    public static void Register(GameRuntime rt)
    {
        for (int i = 0; i < 3; i++) rt.Scenes.Register(ElectionGameController.LevelScenePrefix + i, _ => { });
        rt.Scenes.Register(GameApp.GameScene, Build);
    }

    public static void Build(Scene scene)
    {
        var ui = scene.CreateObject("HUD").AddBehaviour<UIController>();
        var gc = scene.CreateObject("Game Controller").AddBehaviour<ElectionGameController>();
        gc.uiController = ui;
        scene.CreateObject("Level Manager").AddBehaviour<DrawManagerScript>();
    }

    /// <summary>Opens the game scene at <paramref name="level"/> and runs its first frame (the controllers start).</summary>
    public static ElectionGameController Open(ServicesWorld s, int level)
    {
        new PrefsStateSaver(s.Runtime).SaveCurLevel(level);
        s.Runtime.Scenes.LoadNow(GameApp.GameScene);
        s.World.Frames(1);
        return ElectionGameController.Instance!;
    }
}
