using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>Turns its object about the vertical axis and lets it float up and down a little (diamonds, the goal's star).</summary>
public sealed class SpinInPlace : Behaviour
{
    public float degreesPerSecond = 120f;
    public float bobHeight = 0.15f;
    public float bobPerSecond = 0.8f;
    Vector3 _rest;
    float _phase;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        // Neighbours out of step look alive rather than mechanical; the phase comes from the place, not the game's dice.
        var p = Transform.Position;
        _phase = p.X * 1.7f + p.Z * 0.9f;
    }

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
        if (bobHeight > 0)
            Transform.LocalPosition = _rest + new Vector3(0, bobHeight * MathF.Sin(Time.Time * bobPerSecond * MathF.Tau + _phase), 0);
    }
}
