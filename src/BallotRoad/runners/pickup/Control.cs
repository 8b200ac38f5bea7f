using Platform;

namespace BallotRoad.Runners;

/// <summary>Drives a waypoint path animator's speed from the horizontal input axis: hold an arrow to run it, the other to run it back.</summary>
public sealed class Control : Behaviour
{
    public PathAnimator? pma;

    protected override void Update()
    {
        if (pma != null) pma.SpeedFactor = Input.GetAxis("Horizontal") * 0.5f;
    }
}
