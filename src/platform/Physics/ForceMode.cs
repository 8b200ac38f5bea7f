namespace Platform;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one physics step: Δv = F·dt / m.</summary>
    Force,
    /// <summary>An instant push in newton-seconds: Δv = J / m.</summary>
    Impulse,
    /// <summary>An acceleration over one physics step, whatever the mass: Δv = a·dt.</summary>
    Acceleration,
    /// <summary>A change of velocity, whatever the mass: Δv = v.</summary>
    VelocityChange,
}
