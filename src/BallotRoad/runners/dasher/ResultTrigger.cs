using Platform;

namespace BallotRoad.Runners;

/// <summary>The course's binding of the dasher's result: the vehicle crossing it asks for the result, once.</summary>
public sealed class ResultTrigger : Behaviour
{
    public DasherGameController? gameController;
    bool _asked;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_asked || other.SceneObject.Tag != "Player") return;
        _asked = true;
        gameController?.CalculateResult();
    }
}
