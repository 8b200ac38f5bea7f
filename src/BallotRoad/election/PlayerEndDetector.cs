using Platform;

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
        if (levelManager == null) return;
        // The frame's earlier pointer positions are drawn first; one of them may already have reached the goal.
        levelManager.DrawPointerPath();
        if (levelManager.isMoving) levelManager.CompleteLine(true, false);
    }
}
