namespace Platform;

/// <summary>Small curves the built-in motions are made of. Times in seconds, angles in degrees.</summary>
public static class MotionMath
{
    public static float Sin(float t, float hz, float phase = 0f) => MathF.Sin(MathF.Tau * (hz * t + phase));
    public static float Cos(float t, float hz, float phase = 0f) => MathF.Cos(MathF.Tau * (hz * t + phase));
    /// <summary>0 at each beat, 1 halfway between: a hop per beat.</summary>
    public static float Hop(float t, float hz) => MathF.Abs(MathF.Sin(MathF.PI * hz * t));
    public static float Frac(float x) => x - MathF.Floor(x);
    public static float Smooth(float x) { x = MathX.Clamp01(x); return x * x * (3 - 2 * x); }
    public static float OutCubic(float x) { x = 1 - MathX.Clamp01(x); return 1 - x * x * x; }
    public static float InCubic(float x) { x = MathX.Clamp01(x); return x * x * x; }
    public static float OutBack(float x)
    {
        x = MathX.Clamp01(x);
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(x - 1, 3) + c1 * MathF.Pow(x - 1, 2);
    }

    /// <summary>A settle with a couple of small bounces, like something heavy coming to rest.</summary>
    public static float OutBounce(float x)
    {
        x = MathX.Clamp01(x);
        return 1 - MathF.Pow(1 - x, 2.2f) * MathF.Abs(MathF.Cos(x * MathF.PI * 2.5f));
    }

    /// <summary>0 before <paramref name="start"/>, rising smoothly to 1, held, and falling back to 0 at <paramref name="end"/>.</summary>
    public static float Window(float t, float start, float end, float edge)
    {
        if (t <= start || t >= end) return 0;
        return Smooth((t - start) / edge) * Smooth((end - t) / edge);
    }

    /// <summary>Eases through keyed values (time, value), holding the ends.</summary>
    public static float Keys(float t, ReadOnlySpan<(float T, float V)> keys)
    {
        if (t <= keys[0].T) return keys[0].V;
        for (int i = 1; i < keys.Length; i++)
            if (t < keys[i].T)
                return MathX.LerpUnclamped(keys[i - 1].V, keys[i].V, Smooth((t - keys[i - 1].T) / (keys[i].T - keys[i - 1].T)));
        return keys[^1].V;
    }
}
