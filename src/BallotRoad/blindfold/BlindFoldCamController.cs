/*
 * Moves the camera in each physics step according to two flags: isLevelStarted turns on the
 * follow, isResultShown the glide to the finish. BlindFoldGameController calls InitPos once the
 * player is placed, then sets the flags when the level starts and when it is won. On a loss it
 * only clears isLevelStarted, so the camera stays where it was.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Blindfold;

/// <summary>Follows the character from behind at its own height during play; after a win glides to a view of the finish.</summary>
public sealed class BlindFoldCamController : Behaviour
{
    public const float BehindDistance = 15f;
    public static readonly Vector3 FinishViewOffset = new(0, 5, -15);

    public Transform? player;
    public bool isLevelStarted;
    public bool isResultShown;
    public Transform? finishLine;
    public float speed = 5f;
    public float _CameraMovementSpeed = 10f;
    public bool isUpdatePositionDirectly;

    public void Ready()
    {
        isLevelStarted = true;
        SetFinishLine();
    }

    public void Stop() => isLevelStarted = false;
    public void Reset() { isLevelStarted = false; isResultShown = false; }
    public void ResultShown() => isResultShown = true;

    public void InitPos()
    {
        if (player == null) return;
        var p = player.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z - BehindDistance);
    }

    public void SetFinishLine() => finishLine = FindWithTag("finish")?.Transform;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (isLevelStarted && player != null)
        {
            var p = player.Position;
            var follow = new Vector3(p.X, Transform.Position.Y, p.Z - BehindDistance);
            // Each step closes a share of the gap: at speed 10, a 0.02 s step covers 0.2 of it.
            // The clamp stops a large product from overshooting the player.
            Transform.Position = isUpdatePositionDirectly ? follow : Vector3.Lerp(Transform.Position, follow, MathX.Clamp01(dt * _CameraMovementSpeed));
        }
        if (isResultShown && finishLine != null)
        {
            var view = finishLine.Position + FinishViewOffset;
            Transform.Position = MathX.MoveTowards(Transform.Position, view, speed * dt);
            // Aimed after the move, so the view fits the new position.
            Transform.LookAt(finishLine.Position);
        }
    }
}
