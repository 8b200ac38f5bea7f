namespace Platform;

/// <summary>
/// A full-screen fog drawn over a camera's picture, thicker with distance, read from the depth of the 3D pass.
/// Switch it with <see cref="Behaviour.Enabled"/>; it makes the renderer keep a depth texture while it is on.
/// It is independent of the quality level's distance fog: the game decides when to show it.
/// </summary>
public sealed class FogImageEffect : Behaviour
{
    /// <summary>The fog's colour; null takes the scene fog colour (<see cref="RenderSettings.FogColor"/> or the horizon).</summary>
    public Color? Color;
    /// <summary>How quickly the fog thickens per world unit beyond <see cref="StartDistance"/> (exponential).</summary>
    public float Density = 0.06f;
    public float StartDistance = 2f;
    /// <summary>Leaves the sky as it is: only surfaces are fogged.</summary>
    public bool ExcludeSky = true;
    /// <summary>The most the fog may cover, 0 to 1.</summary>
    public float MaxOpacity = 0.92f;

    /// <summary>The share of fog over a surface at <paramref name="distance"/>, as the shader computes it.</summary>
    public float CoverageAt(float distance) =>
        MathX.Clamp01(1f - MathF.Exp(-MathF.Max(0, Density) * MathF.Max(0, distance - StartDistance))) * MathX.Clamp01(MaxOpacity);
}
