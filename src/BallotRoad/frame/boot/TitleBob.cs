/*
 * Swings the object 0.25 units above and below the local position captured in Start and spins it
 * steadily; a different Phase puts each one out of step.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>Ballots float gently over the road.</summary>
public sealed class TitleBob : Behaviour
{
    public float Phase;
    Vector3 _rest;
    protected override void Start() => _rest = Transform.LocalPosition;
    protected override void Update()
    {
        float t = Time.Time + Phase;
        Transform.LocalPosition = _rest + new Vector3(0, 0.25f * MathF.Sin(t * 1.7f), 0);
        Transform.Rotate(new Vector3(0, 40 * Time.DeltaTime, 0));
    }
}
