namespace Platform;

/// <summary>
/// Plays sound sources through the sound device, or keeps their timing silently when there is none.
/// Sources keep their own timing in game time; once a frame, after every behaviour ran, this system makes the device
/// match them: it starts voices for new plays, stops cut or finished ones, applies volume and restarts loops.
/// Two plays in one frame thus sound only the second. Headless runtimes never touch the device.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    readonly GameRuntime _runtime;
    readonly List<AudioSource> _sources = new();
    IAudioOutput? _output;
    float _masterVolume = 1f;

    internal AudioSystem(GameRuntime runtime) { _runtime = runtime; }

    /// <summary>True when sound reaches a device; false headless or without a sound card.</summary>
    public bool HasDevice => _output?.Ready == true;

    /// <summary>Scales every source, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Enabled sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Replaces the device (tests record what reaches it).</summary>
    internal IAudioOutput? Output
    {
        get => _output;
        set
        {
            foreach (var s in _sources) Forget(s);
            _output?.Dispose();
            _output = value;
        }
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!_sources.Remove(s)) return;
        if (_output != null && s.Voice >= 0)
        {
            _output.Stop(s.Voice);
            _output.ReleaseVoice(s.Voice);
        }
        Forget(s);
    }

    static void Forget(AudioSource s)
    {
        s.Voice = -1; s.VoiceClip = null; s.VoicePlayId = -1; s.VoiceVolume = -1f; s.VoiceStarted = false;
    }

    void IFrameSystem.EndOfFrame()
    {
        if (_output == null && !_runtime.IsHeadless && RaylibAudioOutput.DeviceReady()) _output = new RaylibAudioOutput();
        if (_output is not { Ready: true } output) return;
        foreach (var s in _sources) Sync(output, s);
    }

    void Sync(IAudioOutput output, AudioSource s)
    {
        var clip = s.Clip;
        bool wanted = s.IsPlaying && clip is { SampleCount: > 0 };
        if (!wanted)
        {
            if (s.VoiceStarted) { output.Stop(s.Voice); s.VoiceStarted = false; }
            return;
        }
        if (!ReferenceEquals(s.VoiceClip, clip))
        {
            if (s.Voice >= 0) { output.Stop(s.Voice); output.ReleaseVoice(s.Voice); }
            s.Voice = output.CreateVoice(clip!);
            s.VoiceClip = clip;
            s.VoicePlayId = -1;
            s.VoiceStarted = false;
        }
        float volume = s.Volume * _masterVolume;
        if (s.VoicePlayId != s.PlayId)
        {
            if (s.VoiceStarted) output.Stop(s.Voice);
            output.Start(s.Voice, volume);
            s.VoicePlayId = s.PlayId;
            s.VoiceVolume = volume;
            s.VoiceStarted = true;
            return;
        }
        if (volume != s.VoiceVolume) { output.SetVolume(s.Voice, volume); s.VoiceVolume = volume; }
        // The device plays a clip once; a looping source starts it again as soon as it ends.
        if (s.Loop && !output.IsSounding(s.Voice)) output.Start(s.Voice, volume);
    }

    public void Dispose()
    {
        foreach (var s in _sources) Forget(s);
        _output?.Dispose();
        _output = null;
    }
}
