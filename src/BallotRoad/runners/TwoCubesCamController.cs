using Platform;

namespace BallotRoad.Runners;

/// <summary>The runners' camera flag: set while a level runs. It does not move the camera; <see cref="RunnerCamera"/> does.</summary>
public sealed class TwoCubesCamController : Behaviour
{
    public bool isLevelStarted;

    public void Ready() => isLevelStarted = true;
    public void Stop() => isLevelStarted = false;
    public void Reset() => isLevelStarted = false;
}
