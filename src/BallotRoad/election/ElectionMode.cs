using System.Numerics;
using BallotRoad.Platform;

namespace BallotRoad.Election;

/// <summary>The election mode's game scene and bot.</summary>
public static class ElectionMode
{
    public static GameMode Mode => new("election", BuildGameScene, ElectionBot.Create, LevelScenes.Register);

    public static void BuildGameScene(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 30, -14), new Vector3(62, 0, 0));
        cam.AddBehaviour<Camera>();
    }
}
