namespace Platform;

/// <summary>The named feedback patterns the game asks for.</summary>
public enum HapticPattern
{
    /// <summary>Three short pulses: something went wrong.</summary>
    Failure,
    /// <summary>One medium knock: a pickup, a finish.</summary>
    MediumImpact,
    /// <summary>One strong, longer hit.</summary>
    HeavyImpact,
    /// <summary>One sharp, very short tick.</summary>
    RigidImpact,
}
