namespace Platform;

/// <summary>
/// Moves the 3D picture's scale between <see cref="QualityLevels.MinRenderScale"/> and the level's own scale to hold
/// the frame-time target. Frame costs are averaged and the scale moves in steps of 0.05 at most every
/// <see cref="SettleFrames"/> frames, so the off-screen picture is not remade every frame and the look does not pump.
/// </summary>
public sealed class DynamicResolution
{
    public const int SettleFrames = 20;
    const float Step = 0.05f;

    double _average;
    int _samples;
    float _ceiling = 1f;

    public float Scale { get; private set; } = 1f;
    /// <summary>When set, the scale stays here (screenshots, comparisons); null lets it follow the frame time.</summary>
    public float? Pinned { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>The scale to draw this frame at, under <paramref name="ceiling"/> (the level's own scale).</summary>
    public float Current(float ceiling)
    {
        ceiling = Math.Clamp(ceiling, QualityLevels.MinRenderScale, 1f);
        if (Pinned is { } p) return Math.Clamp(p, QualityLevels.MinRenderScale, 1f);
        if (!Enabled) return ceiling;
        if (ceiling != _ceiling)
        {
            // A new level starts at its own scale and finds its way down from there.
            _ceiling = ceiling;
            Scale = ceiling;
            _samples = 0;
        }
        return Math.Min(Scale, ceiling);
    }

    /// <summary>Reports one frame's cost against the target frame time; returns the scale for the next frame.</summary>
    public float FrameFinished(double seconds, double targetSeconds)
    {
        if (Pinned != null || !Enabled || !(targetSeconds > 0) || double.IsNaN(seconds)) return Scale;
        // A level reload's one long frame says nothing about the drawing.
        double sample = Math.Min(Math.Max(seconds, 0), targetSeconds * 3);
        _average = _samples == 0 ? sample : _average + (sample - _average) * 0.15;
        if (++_samples < SettleFrames) return Scale;
        float next = Scale;
        if (_average > targetSeconds * 1.05)
        {
            // Pixel work grows with the square of the scale.
            float wanted = Scale * (float)Math.Sqrt(targetSeconds / _average);
            next = Math.Max(QualityLevels.MinRenderScale, Math.Min(Scale - Step, Quantise(wanted)));
        }
        else if (_average < targetSeconds * 0.7) next = Math.Min(_ceiling, Scale + Step);
        if (next != Scale)
        {
            Scale = next;
            _samples = 0;
        }
        return Scale;
    }

    static float Quantise(float s) => MathF.Floor(s / Step + 1e-3f) * Step;
}
