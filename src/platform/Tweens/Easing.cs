/*
 * Turns a tween's linear round progress into the fraction its Apply receives, with one formula per
 * Ease value. Evaluate keeps no state and hands only the piecewise bounce to a helper.
 */
namespace Platform;

/// <summary>Ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; the back and elastic curves overshoot between).</summary>
public static class Easing
{
    /// <summary>How far the back curves overshoot: about 10 per cent.</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Both ends return before the switch, which makes them exact: the elastic formula alone
        // would give about 1.0005 at 1.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float c1 = BackOvershoot, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: { float u = t - 1; return 1 + c3 * u * u * u + c1 * u * u; }
            // Both halves give 0.5 at t = 0.5, so the curve does not jump where they meet.
            case Ease.InOutBack:
                return t < 0.5f
                    ? 2 * t * 2 * t * ((c2 + 1) * 2 * t - c2) / 2
                    : ((2 * t - 2) * (2 * t - 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.OutElastic:
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce: return Bounce(t);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1: n equals d * d, so the first reaches 1 at t = 1/d (about
    /// 0.364), and the second dips to 0.75 at 1.5/d.
    /// </summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
