namespace Platform;

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailAlignment
{
    /// <summary>Turned toward the camera along its length, so it always shows its full width.</summary>
    View,
    /// <summary>Lying flat (its width horizontal), like a streak painted on the ground behind a car.</summary>
    Flat,
}
