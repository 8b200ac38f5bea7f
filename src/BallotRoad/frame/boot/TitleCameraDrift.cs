using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>A slow sideways drift of the title camera.</summary>
public sealed class TitleCameraDrift : Behaviour
{
    Vector3 _rest;
    protected override void Start() => _rest = Transform.Position;
    protected override void Update() => Transform.Position = _rest + new Vector3(1.2f * MathF.Sin(Time.Time * 0.35f), 0, 0.6f * Time.Time);
}
