using System.Numerics;
using Platform;

namespace BallotRoad.Runners;

/// <summary>The pickup camera: rises and pulls back one step for each character hanging from the runner.</summary>
public sealed class CamController : Behaviour
{
    public static readonly Vector3 Step = new(0, 2.5f, -1);

    public float speed = 50f;
    public bool isLevelStarted;

    public void Ready() => isLevelStarted = true;
    public void Stop() => isLevelStarted = false;
    public void Reset() => isLevelStarted = false;

    public void IncrementHeight(int val) => Transform.Position += Step;
    public void DecrementHeight(int val) => Transform.Position -= Step;
}
