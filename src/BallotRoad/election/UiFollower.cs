using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>Keeps a HUD widget at the screen position of a scene object (the markers over the two cars).</summary>
public sealed class UiFollower : Behaviour
{
    public Vector3 offset;
    /// <summary>A sideways shift in pixels, set by whoever keeps this widget clear of another.</summary>
    public Vector3 nudge;
    public Transform? myTarget;
    public Camera? cam;
    public bool startTrack;

    protected override void LateUpdate()
    {
        if (!startTrack || myTarget == null || myTarget.SceneObject.IsDestroyed) return;
        var camera = cam != null && cam.IsActiveAndEnabled ? cam : Runtime.MainCamera;
        if (camera == null) return;
        // A widget's world position is its screen position in pixels.
        Transform.Position = camera.WorldToScreenPoint(myTarget.Position) + offset + nudge;
    }
}
