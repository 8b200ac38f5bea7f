namespace BallotRoad.Platform;

/// <summary>
/// The game's sound effects, made in code: additive tones with per-partial decay, filtered noise and short echoes.
/// Every clip starts and ends at silence (no clicks), is normalised to a set peak, and comes out the same on every run.
/// Clips are built on first use and shared.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    const double Tau = Math.PI * 2;

    static readonly Lazy<AudioClip> PickupClip = new(BuildPickup);
    static readonly Lazy<AudioClip> KeyChimeClip = new(BuildKeyChime);
    static readonly Lazy<AudioClip> CageUnlockClip = new(BuildCageUnlock);
    static readonly Lazy<AudioClip> SuccessAClip = new(BuildSuccessA);
    static readonly Lazy<AudioClip> SuccessBClip = new(BuildSuccessB);
    static readonly Lazy<AudioClip> LevelFailedClip = new(BuildLevelFailed);
    static readonly Lazy<AudioClip> SwishClip = new(BuildSwish);
    static readonly Lazy<AudioClip> UiClickClip = new(BuildUiClick);

    /// <summary>A bright two-note coin blip, for coins, votes and diamonds.</summary>
    public static AudioClip Pickup => PickupClip.Value;
    /// <summary>A rising bell arpeggio for a key.</summary>
    public static AudioClip KeyChime => KeyChimeClip.Value;
    /// <summary>Latch clicks, a creaking hinge and a soft clunk.</summary>
    public static AudioClip CageUnlock => CageUnlockClip.Value;
    /// <summary>First half of the success jingle: an arpeggio on the dominant that asks for an answer.</summary>
    public static AudioClip SuccessA => SuccessAClip.Value;
    /// <summary>Second half: the tonic chord with a sparkle on top.</summary>
    public static AudioClip SuccessB => SuccessBClip.Value;
    /// <summary>Four falling brass-like notes, the last one wavering.</summary>
    public static AudioClip LevelFailed => LevelFailedClip.Value;
    /// <summary>Swept noise, like something passing fast.</summary>
    public static AudioClip Swish => SwishClip.Value;
    /// <summary>A short soft tick for buttons and toggles.</summary>
    public static AudioClip UiClick => UiClickClip.Value;

    public static IReadOnlyList<AudioClip> All =>
        [Pickup, KeyChime, CageUnlock, SuccessA, SuccessB, LevelFailed, Swish, UiClick];

    // ---- the clips ----

    static AudioClip BuildPickup()
    {
        var b = Buffer(0.5);
        // Square-ish: strong odd partials make it read as a coin; the short first note gives the "ba-ding".
        Partial[] coin = [new(1, 1, 1), new(2, 0.12, 0.8), new(3, 0.32, 0.7), new(5, 0.14, 0.5), new(7, 0.06, 0.4)];
        Note(b, 0.000, 0.085, Hz(83), coin, amp: 0.55, attack: 0.002, decay: 0.6, release: 0.012);
        Note(b, 0.075, 0.40, Hz(88), coin, amp: 0.6, attack: 0.002, decay: 0.14, release: 0.06);
        Echo(b, 0.085, 0.25, 0.22);
        return Finish("pickup", b, 0.8);
    }

    static AudioClip BuildKeyChime()
    {
        var b = Buffer(0.9);
        // Bell: inharmonic partials, the high ones dying first.
        Partial[] bell = [new(1, 1, 1), new(2, 0.5, 0.7), new(2.76, 0.35, 0.5), new(5.4, 0.18, 0.3), new(8.93, 0.08, 0.2)];
        int[] notes = [88, 92, 95, 100]; // E6 G#6 B6 E7
        for (int i = 0; i < notes.Length; i++)
            Note(b, 0.07 * i, 0.9 - 0.07 * i, Hz(notes[i]), bell, amp: i == 3 ? 0.45 : 0.35, attack: 0.002, decay: 0.32, release: 0.1);
        Echo(b, 0.11, 0.3, 0.28);
        return Finish("key_chime", b, 0.8);
    }

    static AudioClip BuildCageUnlock()
    {
        var b = Buffer(1.0);
        var noise = new Noise(17);
        // Two latch clicks: a noise tick with a metallic ping.
        Partial[] metal = [new(1, 1, 1), new(2.31, 0.6, 0.6), new(3.93, 0.35, 0.4)];
        foreach (var (at, freq, gain) in new[] { (0.0, 2200.0, 0.9), (0.085, 1400.0, 1.0) })
        {
            Note(b, at, 0.12, freq, metal, amp: 0.35 * gain, attack: 0.0005, decay: 0.025, release: 0.01);
            var tick = new Svf();
            for (int i = 0; i < Samples(0.012); i++)
            {
                int n = Index(at) + i;
                double env = Math.Exp(-i / (SampleRate * 0.002));
                b[n] += (float)(tick.Band(noise.Next() * env, 3500, 2.0) * 0.8 * gain);
            }
        }
        // The hinge: stick-slip pulses through the door's resonances, the pulse rate wandering as it swings.
        var r1 = new Svf(); var r2 = new Svf(); var r3 = new Svf();
        double start = 0.16, end = 0.78, nextPulse = start;
        for (int n = Index(start); n < Index(end); n++)
        {
            double t = n / (double)SampleRate, u = (t - start) / (end - start);
            double pulse = 0;
            if (t >= nextPulse)
            {
                double rate = 38 + 26 * Math.Sin(Math.PI * u) - 6 * u;
                nextPulse = t + 1.0 / rate * (0.92 + 0.16 * noise.Unit());
                pulse = 0.7 + 0.3 * noise.Unit();
            }
            double env = Math.Pow(Math.Sin(Math.PI * u), 0.6);
            double x = pulse * env;
            double y = r1.Band(x, 690 + 40 * u, 14) * 1.0 + r2.Band(x, 1340 - 60 * u, 16) * 0.7 + r3.Band(x, 2280, 10) * 0.35;
            b[n] += (float)(y * 3.2);
        }
        // The door comes to rest: a low thump under a little noise.
        Partial[] thump = [new(1, 1, 1), new(2.1, 0.3, 0.5)];
        Note(b, 0.80, 0.2, 105, thump, amp: 0.4, attack: 0.002, decay: 0.05, release: 0.05);
        var lp = new Svf();
        for (int i = 0; i < Samples(0.06); i++)
        {
            int n = Index(0.80) + i;
            b[n] += (float)(lp.Low(noise.Next(), 900, 0.7) * Math.Exp(-i / (SampleRate * 0.012)) * 0.5);
        }
        return Finish("cage_unlock", b, 0.8);
    }

    // Plucked, warm: partial gains fall like a string's, the upper ones decaying faster.
    static readonly Partial[] Pluck =
        [new(1, 1, 1), new(2, 0.5, 0.65), new(3, 0.3, 0.5), new(4, 0.16, 0.4), new(5, 0.09, 0.32), new(6, 0.05, 0.26)];

    static AudioClip BuildSuccessA()
    {
        var b = Buffer(0.58);
        int[] notes = [67, 71, 74, 79]; // G4 B4 D5 G5: the dominant, so the second half resolves it
        for (int i = 0; i < notes.Length; i++)
        {
            double at = 0.095 * i;
            Note(b, at, 0.58 - at, Hz(notes[i]), Pluck, amp: i == 3 ? 0.5 : 0.38, attack: 0.003, decay: i == 3 ? 0.35 : 0.2, release: 0.08);
        }
        Note(b, 0, 0.58, Hz(43), [new(1, 1, 1), new(2, 0.3, 0.8)], amp: 0.25, attack: 0.02, decay: 0.4, release: 0.1); // G2
        Echo(b, 0.095, 0.2, 0.15);
        return Finish("success_a", b, 0.8);
    }

    static AudioClip BuildSuccessB()
    {
        const double len = 1.05;
        var b = Buffer(len);
        int[] chord = [72, 76, 79, 84]; // C5 E5 G5 C6
        foreach (var n in chord)
            Note(b, 0, len, Hz(n), Pluck, amp: n == 84 ? 0.42 : 0.3, attack: 0.004, decay: 0.5, release: 0.2,
                vibratoHz: n == 84 ? 5.5 : 0, vibratoCents: 12, vibratoDelay: 0.25);
        Note(b, 0, len, Hz(48), [new(1, 1, 1), new(2, 0.35, 0.8), new(3, 0.1, 0.6)], amp: 0.3, attack: 0.01, decay: 0.6, release: 0.2); // C3
        Partial[] sparkle = [new(1, 1, 1), new(2.76, 0.3, 0.5)];
        int[] high = [96, 100, 103, 108]; // C7 E7 G7 C8
        for (int i = 0; i < high.Length; i++)
            Note(b, 0.09 + 0.06 * i, len - 0.09 - 0.06 * i, Hz(high[i]), sparkle, amp: 0.12, attack: 0.002, decay: 0.18, release: 0.1);
        Echo(b, 0.12, 0.25, 0.2);
        return Finish("success_b", b, 0.8);
    }

    static AudioClip BuildLevelFailed()
    {
        const double step = 0.27, lastLen = 0.72;
        var b = Buffer(step * 3 + lastLen);
        int[] notes = [67, 66, 65, 64]; // G4 F#4 F4 E4
        Partial[] brass = new Partial[10];
        for (int i = 0; i < brass.Length; i++) brass[i] = new(i + 1, 1.0 / (i + 1), 1);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            double dur = last ? lastLen : step + 0.03;
            var note = new float[Samples(dur) + 1];
            double f = Hz(notes[i]);
            Note(note, 0, dur, f, brass, amp: 0.3, attack: 0.03, decay: last ? 2.0 : 1.2, release: last ? 0.2 : 0.06,
                vibratoHz: last ? 5.2 : 0, vibratoCents: 28, vibratoDelay: 0.12, glideTo: last ? f * 0.94 : f);
            // A mute opening and closing on each note: the "wah".
            var lp = new Svf();
            for (int k = 0; k < note.Length; k++)
            {
                double u = k / (double)note.Length;
                double cutoff = 350 + 1500 * Math.Pow(Math.Sin(Math.PI * Math.Min(1, u * (last ? 1.6 : 1.3))), 1.5);
                note[k] = (float)lp.Low(note[k], cutoff, 1.1);
            }
            int at = Index(step * i);
            for (int k = 0; k < note.Length && at + k < b.Length; k++) b[at + k] += note[k];
        }
        return Finish("level_failed", b, 0.7);
    }

    static AudioClip BuildSwish()
    {
        const double len = 0.38;
        var b = Buffer(len);
        var noise = new Noise(5);
        var band = new Svf(); var body = new Svf();
        for (int n = 0; n < b.Length; n++)
        {
            double u = n / (double)b.Length;
            double shape = Math.Sin(Math.PI * Math.Pow(u, 0.75));
            double env = shape * shape;
            double x = noise.Next();
            double y = band.Band(x, 450 + 4200 * Math.Pow(shape, 1.6), 1.3) + 0.5 * body.Low(x, 250 + 700 * shape, 0.8);
            b[n] = (float)(y * env);
        }
        return Finish("swish", b, 0.7);
    }

    static AudioClip BuildUiClick()
    {
        var b = Buffer(0.045);
        var noise = new Noise(3);
        Note(b, 0, 0.045, 1750, [new(1, 1, 1), new(2.4, 0.3, 0.6)], amp: 0.5, attack: 0.0005, decay: 0.005, release: 0.008);
        Note(b, 0, 0.045, 520, [new(1, 1, 1)], amp: 0.4, attack: 0.0008, decay: 0.009, release: 0.008);
        var hp = new Svf();
        for (int i = 0; i < Samples(0.01); i++)
            b[i] += (float)(hp.Band(noise.Next(), 5000, 1.5) * Math.Exp(-i / (SampleRate * 0.0015)) * 0.35);
        return Finish("ui_click", b, 0.5);
    }

    // ---- building blocks ----

    /// <summary>One partial of a tone: frequency ratio, gain, and how long it rings relative to the note's decay.</summary>
    readonly record struct Partial(double Ratio, double Gain, double DecayFactor);

    static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
    static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);
    static int Index(double seconds) => Samples(seconds);
    static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds a tone: smooth attack, exponential decay per partial, a raised-cosine release to exact silence.</summary>
    static void Note(float[] b, double start, double duration, double freq, Partial[] partials, double amp,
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
    static void Echo(float[] b, double delay, double feedback, double mix)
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
    static AudioClip Finish(string name, float[] b, double peak)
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
    sealed class Svf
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
    sealed class Noise(uint seed)
    {
        uint _s = seed * 2654435761u + 1;
        public double Unit() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s / (double)uint.MaxValue; }
        public double Next() => Unit() * 2 - 1;
    }
}
