using System.Numerics;
using Platform;

namespace BallotRoad.Frame;

/// <summary>A gentle breathing scale on a HUD widget (a call to action, loading dots), from the object's scale at enable.</summary>
public sealed class HudPulse : Behaviour
{
    /// <summary>How far the scale swings each way, as a fraction.</summary>
    public float amplitude = 0.06f;
    /// <summary>Swings per second.</summary>
    public float frequency = 1.2f;
    /// <summary>Where in the swing the widget starts, 0 to 1, so rows of dots ripple.</summary>
    public float phase;

    Vector3 _rest = Vector3.One;
    float _t;

    protected override void OnEnable()
    {
        _rest = Transform.LocalScale;
        _t = 0;
    }

    protected override void OnDisable() => Transform.LocalScale = _rest;

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        float k = 1 + amplitude * MathF.Sin((_t * frequency + phase) * MathF.Tau);
        Transform.LocalScale = new Vector3(_rest.X * k, _rest.Y * k, _rest.Z);
    }
}
