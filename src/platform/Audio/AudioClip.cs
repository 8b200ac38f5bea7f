namespace Platform;

/// <summary>A mono sound held in memory as float samples from -1 to 1. Clips are immutable, so one clip may serve many sources.</summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 8000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate must be from 8000 to 192000 Hz.");
        Name = name;
        SampleRate = sampleRate;
        // Own copy, cleaned: a stray NaN or overshoot would reach the speakers as a crack.
        _samples = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            _samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => _samples;
    public int SampleCount => _samples.Length;
    /// <summary>Seconds the clip lasts when played once.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public float Peak
    {
        get
        {
            float p = 0;
            foreach (var s in _samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    /// <summary>Writes the clip as a 16-bit mono PCM WAV file.</summary>
    public void WriteWav(Stream output)
    {
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = _samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in _samples) w.Write((short)MathF.Round(s * 32767f));
    }

    public void WriteWav(string path)
    {
        using var f = File.Create(path);
        WriteWav(f);
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
