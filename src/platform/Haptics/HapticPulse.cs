namespace Platform;

/// <summary>
/// One pulse of a pattern's desktop rendering. <see cref="Strength"/> is the camera shake as a fraction of the view's
/// height at the reference depth; <see cref="Sharpness"/> from 0 (swelling) to 1 (instant attack);
/// the motors are the gamepad rumble levels, the low (heavy) one and the high (buzzy) one.
/// </summary>
public readonly record struct HapticPulse(float Start, float Length, float Strength, float Frequency, float Sharpness, float LowMotor, float HighMotor)
{
    public float End => Start + Length;

    /// <summary>The pulse's amplitude at <paramref name="t"/> seconds into its pattern: 0 outside the pulse and at both ends.</summary>
    public float Envelope(float t)
    {
        float u = t - Start;
        if (u <= 0 || u >= Length) return 0;
        float attack = Length * MathX.LerpUnclamped(0.35f, 0.04f, Sharpness);
        if (u < attack) return MathF.Sin(MathF.PI / 2 * u / attack);
        float c = MathF.Cos(MathF.PI / 2 * (u - attack) / (Length - attack));
        return c * c;
    }
}
