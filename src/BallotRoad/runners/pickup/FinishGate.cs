using Platform;

namespace BallotRoad.Runners;

/// <summary>The course's binding of the pickup results: the runner passing the gate wins with enough characters hanging, and fails with fewer.</summary>
public sealed class FinishGate : Behaviour
{
    public GameController? gameController;
    public int needed = 3;
    bool _passed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_passed || other.SceneObject.Tag != "Player" || gameController == null) return;
        _passed = true;
        if (gameController.GetPickedUpCount() >= needed) gameController.OnLevelSuccess();
        else gameController.OnLevelFailed();
    }
}

/// <summary>The course's forward motion: the runner's path plays once the level has started.</summary>
public sealed class RunnerMotion : Behaviour
{
    public PlayerControl? player;
    public MyPathController? path;

    protected override void Update()
    {
        if (player is { isLevelStarted: true } && path is { IsPlaying: false } && path.GetPosition() < 1) path.Ready();
    }
}
