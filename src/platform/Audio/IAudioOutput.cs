namespace Platform;

/// <summary>Where the audio system sends sound: the raylib device on the desktop, a recorder in tests.
/// A voice is one source's hold on one clip.</summary>
internal interface IAudioOutput : IDisposable
{
    bool Ready { get; }
    int CreateVoice(AudioClip clip);
    void Start(int voice, float volume);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsSounding(int voice);
    void ReleaseVoice(int voice);
}
