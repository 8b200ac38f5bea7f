/*
 * Takes the main camera each time it is enabled, then in every late update projects the target to
 * screen pixels and places itself there; without a live target or a camera it stays put.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>Keeps the hint hand 30 pixels below the screen position of its target.</summary>
public sealed class MenuHandController : Behaviour
{
    public Transform? playerCarTransform;
    public Camera? myCamera;

    protected override void OnEnable() => myCamera = Runtime.MainCamera;

    protected override void LateUpdate()
    {
        if (playerCarTransform == null || playerCarTransform.SceneObject.IsDestroyed || myCamera == null) return;
        var p = myCamera.WorldToScreenPoint(playerCarTransform.Position);
        Transform.Position = new Vector3(p.X, p.Y - 30, 0);
    }
}
