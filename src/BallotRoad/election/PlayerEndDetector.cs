using BallotRoad.Platform;

namespace BallotRoad.Election;

/// <summary>On the goal zone: while the pointer hovers it during a drawing, the drawing is completed and accepted.</summary>
public sealed class PlayerEndDetector : Behaviour
{
    public DrawManagerScript? levelManager;

    protected override void Start()
    {
        if (levelManager != null) levelManager.playerEndPosObject = SceneObject;
    }

    protected override void OnPointerOver()
    {
        if (levelManager is { isMoving: true }) levelManager.CompleteLine(true, false);
    }
}
