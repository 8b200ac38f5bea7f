using System.Numerics;

namespace Platform;

/// <summary>
/// A directional light shining along its object's forward axis, with the ambient light that fills the shade.
/// The renderer uses the brightest enabled light; a scene loaded beside another may disable its own.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color = new(1f, 0.97f, 0.92f);
    public float Intensity = 0.62f;
    /// <summary>Light that reaches every surface, from the sky side; downward faces get a little less.</summary>
    public Color Ambient = new(0.5f, 0.53f, 0.6f);
    /// <summary>How dark blob shadows are under objects, 0 to 1.</summary>
    public float ShadowStrength = 0.38f;

    /// <summary>The world direction the light travels in; a light not in a scene points down and a little forward.</summary>
    public Vector3 Direction => IsAttached ? Transform.Forward : Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public float Brightness => Intensity * (0.2126f * Color.R + 0.7152f * Color.G + 0.0722f * Color.B);

    protected internal override void OnEnable() => RenderSettings.Of(Runtime).Lights.Add(this);
    protected internal override void OnDisable() => RenderSettings.Of(Runtime).Lights.Remove(this);
}
