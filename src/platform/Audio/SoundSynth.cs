namespace Platform;

/// <summary>
/// Building blocks for sound effects made in code: additive tones with per-partial decay, filtered noise and short echoes.
/// A clip made with <see cref="Finish"/> starts and ends at silence (no clicks), is normalised to a set peak, and comes out
/// the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    const double Tau = Math.PI * 2;

    /// <summary>One partial of a tone: frequency ratio, gain, and how long it rings relative to the note's decay.</summary>
    public readonly record struct Overtone(double Ratio, double Gain, double DecayFactor);

    public static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);
    public static int Index(double seconds) => Samples(seconds);
    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds a tone: smooth attack, exponential decay per partial, a raised-cosine release to exact silence.</summary>
    public static void Note(float[] b, double start, double duration, double freq, Overtone[] partials, double amp,
        double attack, double decay, double release, double vibratoHz = 0, double vibratoCents = 0, double vibratoDelay = 0,
        double? glideTo = null)
    {
        int first = Index(start), count = Math.Min(Samples(duration), b.Length - first);
        if (count <= 0) return;
        var phase = new double[partials.Length];
        double end = glideTo ?? freq;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)SampleRate;
            double u = (double)i / count;
            double f = freq * Math.Pow(end / freq, u);
            if (vibratoHz > 0 && t > vibratoDelay)
            {
                double depth = Math.Min(1, (t - vibratoDelay) / 0.15) * vibratoCents / 1200.0;
                f *= Math.Pow(2, depth * Math.Sin(Tau * vibratoHz * (t - vibratoDelay)));
            }
            double a = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
            double left = duration - t;
            double r = left < release ? 0.5 - 0.5 * Math.Cos(Math.PI * Math.Max(0, left) / release) : 1;
            double s = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                double pf = f * partials[p].Ratio;
                phase[p] += Tau * pf / SampleRate;
                if (pf > SampleRate * 0.45) continue; // above this it would alias
                s += partials[p].Gain * Math.Exp(-t / (decay * partials[p].DecayFactor)) * Math.Sin(phase[p]);
            }
            b[first + i] += (float)(s * a * r * amp);
        }
    }

    /// <summary>A feedback delay mixed under the dry sound; its tail stays inside the buffer.</summary>
    public static void Echo(float[] b, double delay, double feedback, double mix)
    {
        int d = Samples(delay);
        var line = new float[b.Length];
        for (int n = 0; n < b.Length; n++)
        {
            float back = n >= d ? line[n - d] : 0;
            line[n] = (float)(b[n] + feedback * back);
            b[n] += (float)(mix * back);
        }
    }

    /// <summary>Removes DC, normalises to <paramref name="peak"/>, and fades both ends so the clip starts and stops at zero.</summary>
    public static AudioClip Finish(string name, float[] b, double peak)
    {
        double prevIn = 0, prevOut = 0, rc = 1.0 / (Tau * 18.0), alpha = rc / (rc + 1.0 / SampleRate);
        for (int n = 0; n < b.Length; n++)
        {
            double y = alpha * (prevOut + b[n] - prevIn);
            prevIn = b[n]; prevOut = y; b[n] = (float)y;
        }
        int fadeIn = Math.Min(b.Length / 4, Samples(0.0015)), fadeOut = Math.Min(b.Length / 4, Samples(0.008));
        for (int i = 0; i < fadeIn; i++) b[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        for (int i = 0; i < fadeOut; i++) b[b.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut));
        float max = 0;
        foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0) for (int i = 0; i < b.Length; i++) b[i] *= (float)(peak / max);
        return new AudioClip(name, SampleRate, b);
    }

    /// <summary>A state-variable filter (trapezoidal form), stable while its cutoff moves every sample.</summary>
    public sealed class Svf
    {
        double _ic1, _ic2;

        (double Low, double Band) Run(double x, double cutoff, double q)
        {
            double g = Math.Tan(Math.PI * Math.Min(cutoff, SampleRate * 0.45) / SampleRate), k = 1 / q;
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double v3 = x - _ic2, v1 = a1 * _ic1 + a2 * v3, v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2 * v1 - _ic1; _ic2 = 2 * v2 - _ic2;
            return (v2, v1);
        }

        public double Low(double x, double cutoff, double q) => Run(x, cutoff, q).Low;
        public double Band(double x, double cutoff, double q) => Run(x, cutoff, q).Band;
    }

    /// <summary>Seeded white noise, so every build of a clip is identical.</summary>
    public sealed class Noise(uint seed)
    {
        uint _s = seed * 2654435761u + 1;
        public double Unit() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s / (double)uint.MaxValue; }
        public double Next() => Unit() * 2 - 1;
    }
}
