using Platform;

namespace BallotRoad.Runners;

/// <summary>The finish: only the red cube's collider clears the level.</summary>
public sealed class LevelCompleteTrigger : Behaviour
{
    public TwoCubesGameController? gameController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "cube_red") return;
        Runtime.Log.Write("LEVEL CLEARED@@");
        gameController?.OnLevelSuccess();
    }
}
