using Platform;
using static Platform.SoundSynth;

namespace BallotRoad.Art;

/// <summary>
/// The game's sound effects, made in code from <see cref="SoundSynth"/>'s tones, filters and echoes.
/// Clips are built on first use and shared.
/// </summary>
public static class GameSounds
{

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
        Overtone[] coin = [new(1, 1, 1), new(2, 0.12, 0.8), new(3, 0.32, 0.7), new(5, 0.14, 0.5), new(7, 0.06, 0.4)];
        Note(b, 0.000, 0.085, Hz(83), coin, amp: 0.55, attack: 0.002, decay: 0.6, release: 0.012);
        Note(b, 0.075, 0.40, Hz(88), coin, amp: 0.6, attack: 0.002, decay: 0.14, release: 0.06);
        Echo(b, 0.085, 0.25, 0.22);
        return Finish("pickup", b, 0.8);
    }

    static AudioClip BuildKeyChime()
    {
        var b = Buffer(0.9);
        // Bell: inharmonic partials, the high ones dying first.
        Overtone[] bell = [new(1, 1, 1), new(2, 0.5, 0.7), new(2.76, 0.35, 0.5), new(5.4, 0.18, 0.3), new(8.93, 0.08, 0.2)];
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
        Overtone[] metal = [new(1, 1, 1), new(2.31, 0.6, 0.6), new(3.93, 0.35, 0.4)];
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
        Overtone[] thump = [new(1, 1, 1), new(2.1, 0.3, 0.5)];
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
    static readonly Overtone[] Pluck =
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
        Overtone[] sparkle = [new(1, 1, 1), new(2.76, 0.3, 0.5)];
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
        Overtone[] brass = new Overtone[10];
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
}
