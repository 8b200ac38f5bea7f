namespace Platform;

/// <summary>How the window draws particles; headless runs simulate all looks alike.</summary>
public enum ParticleLook
{
    /// <summary>A soft round spot facing the camera (smoke, glows, pickups).</summary>
    SoftBillboard,
    /// <summary>A flat rectangle tumbling about its own axis, shaded by the light as it turns.</summary>
    Confetti,
    /// <summary>A bright streak stretched along the velocity.</summary>
    Spark,
}
