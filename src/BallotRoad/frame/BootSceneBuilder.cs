using System.Numerics;
using BallotRoad.Platform;

namespace BallotRoad.Frame;

/// <summary>The scene that opens the game: the title, the quality choice and the services hub, then the game scene.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 6, -12), new Vector3(20, 0, 0));
        cam.AddBehaviour<Camera>();

        var boot = scene.CreateObject("Boot");
        boot.AddBehaviour<QualitySettingsForGame>();
        boot.AddBehaviour<SceneLoader>();

        if (Services.MyPluginManager.instance == null) Services.ServicesBuilder.CreateHub(scene);
    }
}
