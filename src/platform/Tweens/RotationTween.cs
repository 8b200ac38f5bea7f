using System.Numerics;

namespace Platform;

/// <summary>Turns a transform from its rotation at the start to a target rotation along the shortest arc.</summary>
internal sealed class RotationTween(Transform transform, Quaternion end, float duration, bool local) : Tween(transform, duration)
{
    Quaternion _start;

    internal override Transform? Carries => transform;

    Quaternion Current
    {
        get => local ? transform.LocalRotation : BodyCarrier.Rotation(transform);
        set { if (local) BodyCarrier.SetLocalRotation(transform, value); else BodyCarrier.SetRotation(transform, value); }
    }

    protected override void Begin() => _start = Current;
    // Slerp takes the shorter of the two arcs between the rotations, so 350° to 10° passes through 0°, not 180°.
    protected override void Apply(float t) => Current = Quaternion.Slerp(_start, end, t);
    protected override void ApplyEnd(bool backwards) => Current = backwards ? _start : end;
}
