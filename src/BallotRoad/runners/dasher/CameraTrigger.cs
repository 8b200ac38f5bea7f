using Platform;

namespace BallotRoad.Runners;

/// <summary>A slow-motion volume: the game runs at <see cref="slowTimeScale"/> while the vehicle is inside.</summary>
public sealed class CameraTrigger : Behaviour
{
    public float slowTimeScale = 0.3f;

    protected override void OnTriggerEnter(Collider other) { if (other.SceneObject.Tag == "Player") Time.TimeScale = slowTimeScale; }
    protected override void OnTriggerExit(Collider other) { if (other.SceneObject.Tag == "Player") Time.TimeScale = 1; }
}
