using Platform;

namespace BallotRoad.Runners;

/// <summary>A target of the dasher: counted when it starts, and every contact with the vehicle, the ground or another target is damage.</summary>
public sealed class ObstacleTarget : Behaviour
{
    public DasherGameController? gameController;
    int _steps;

    protected override void Awake() => gameController = FindWithTag("GameController")?.GetBehaviour<DasherGameController>();

    protected override void Start() => gameController?.IncrementTotalCount();

    protected override void FixedUpdate() => _steps++;

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contacts a target is placed in show in its first step; standing still is no damage, however soon play starts.
        if (_steps <= 1) return;
        string tag = collision.SceneObject.Tag;
        if (tag is "Player" or "Ground" or "Obstacle") gameController?.IncrementDamageCount();
    }
}
