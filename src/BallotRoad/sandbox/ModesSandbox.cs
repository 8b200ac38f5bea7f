using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>The home screen's mode choice, open over a runner's game scene.</summary>
public static class ModesSandbox
{
    [Sandbox("modes", "the home screen with the mode choice open")]
    public static void Build(Scene scene)
    {
        TwoCubesMode.BuildGameScene(scene);
        scene.CreateObject("Open Modes").AddBehaviour<OpenModes>();
    }

    sealed class OpenModes : Behaviour
    {
        protected override void Start() => FindObjectOfType<ModeMenu>()?.Open();
    }
}
