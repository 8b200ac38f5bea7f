using Raylib_cs;

namespace Platform;

/// <summary>Plays clips on the raylib sound device. Each clip becomes one raylib sound, converted once;
/// every voice is an alias of it, so two sources can play the same clip without cutting each other.</summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Sound> _voices = new();
    int _nextVoice = 1;

    public static bool DeviceReady() => Raylib.IsAudioDeviceReady();

    public bool Ready => Raylib.IsAudioDeviceReady();

    public int CreateVoice(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Convert(clip);
            _sounds[clip] = sound;
        }
        int id = _nextVoice++;
        _voices[id] = Raylib.LoadSoundAlias(sound);
        return id;
    }

    static Sound Convert(AudioClip clip)
    {
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            // raylib copies the frames into its own buffer in the device format, so ours may be released after.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Start(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.StopSound(s);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsSounding(int voice) => _voices.TryGetValue(voice, out var s) && Raylib.IsSoundPlaying(s);

    public void ReleaseVoice(int voice)
    {
        if (!_voices.Remove(voice, out var s)) return;
        if (!Ready) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void Dispose()
    {
        // After the host closed the device, raylib's buffers are gone with it; unloading then would touch freed state.
        if (Ready)
        {
            foreach (var s in _voices.Values) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
            foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        }
        _voices.Clear();
        _sounds.Clear();
    }
}
