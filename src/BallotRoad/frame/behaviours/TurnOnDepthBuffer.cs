using Platform;

namespace BallotRoad.Frame;

/// <summary>Makes the camera on this object also keep a depth texture, for effects that read depth.</summary>
public sealed class TurnOnDepthBuffer : Behaviour
{
    protected override void Start()
    {
        var cam = GetBehaviour<Camera>();
        if (cam != null) cam.RendersDepthTexture = true;
    }
}
