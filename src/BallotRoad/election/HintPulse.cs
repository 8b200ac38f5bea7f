using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>A start hint that breathes: its scale swells and settles, and it may nudge along its own forward axis (an arrow).</summary>
public sealed class HintPulse : Behaviour
{
    public float minScale = 1f;
    public float maxScale = 1.25f;
    public float pulsesPerSecond = 1.2f;
    public float nudge;
    Vector3 _restScale, _restPosition;

    protected override void Start()
    {
        _restScale = Transform.LocalScale;
        _restPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        float wave = 0.5f - 0.5f * MathF.Cos(Time.Time * pulsesPerSecond * MathF.Tau);
        Transform.LocalScale = _restScale * MathX.LerpUnclamped(minScale, maxScale, wave);
        if (nudge != 0) Transform.LocalPosition = _restPosition + Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation) * (nudge * wave);
    }
}
