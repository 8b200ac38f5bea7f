using System.Numerics;

namespace Platform;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>Degrees about <see cref="Axis"/> (confetti) or about the view direction (billboards).</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed;
    /// <summary>The unit axis a confetti piece tumbles about.</summary>
    public Vector3 Axis;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : MathX.Clamp01(Age / Lifetime);
}
