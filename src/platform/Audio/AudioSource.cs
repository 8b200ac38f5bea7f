namespace Platform;

/// <summary>
/// Plays one clip at a time. A new <see cref="Play"/> cuts whatever was playing. Timing follows scaled game time,
/// with or without a sound device: <see cref="IsPlaying"/> turns false once the clip's length of game time has passed
/// (never while looping). Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f;
    bool _loop;
    bool _playing;
    double _startedAt;

    // The audio system's bookkeeping for the device voice that renders this source.
    internal int Voice = -1;
    internal AudioClip? VoiceClip;
    internal long VoicePlayId = -1;
    internal float VoiceVolume = -1f;
    internal bool VoiceStarted;
    internal long PlayId;

    /// <summary>The clip to play. Changing it stops the one that was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>From 0 (silent, yet still timed) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Starts again at the end of the clip. Switching it off lets the current pass finish.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            if (!value && _playing && _clip is { Length: > 0 } c && SceneObject.Runtime is { } rt)
            {
                double into = (rt.Time.TimeAsDouble - _startedAt) % c.Length;
                _startedAt = rt.Time.TimeAsDouble - into;
            }
            _loop = value;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, cutting what was playing (the same clip included).</summary>
    public void Play()
    {
        var rt = SceneObject.Runtime;
        if (rt == null || !IsActiveAndEnabled)
        {
            rt?.Log.Write($"AudioSource on '{SceneObject.Name}' is not active; Play ignored.");
            return;
        }
        if (_clip == null) { Stop(); return; }
        _playing = true;
        _startedAt = rt.Time.TimeAsDouble;
        PlayId++;
    }

    public void Stop() => _playing = false;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || _clip == null || SceneObject.Runtime is not { } rt) return false;
            if (_loop) return _clip.Length > 0;
            return rt.Time.TimeAsDouble - _startedAt < _clip.Length - 1e-6;
        }
    }

    /// <summary>Seconds into the clip now playing; 0 when stopped.</summary>
    public new float Time
    {
        get
        {
            if (!IsPlaying) return 0f;
            double t = Runtime.Time.TimeAsDouble - _startedAt;
            return (float)(_loop ? t % _clip!.Length : t);
        }
    }

    protected internal override void OnEnable() => Runtime.Audio.Register(this);

    protected internal override void OnDisable()
    {
        _playing = false;
        Runtime.Audio.Unregister(this);
    }

    protected internal override void OnCloned(Behaviour original)
    {
        _playing = false;
        Voice = -1; VoiceClip = null; VoicePlayId = -1; VoiceVolume = -1f; VoiceStarted = false; PlayId = 0;
    }
}
