/*
 * Checks how AudioSource keeps time and what reaches the sound device. Sources live in a TestWorld
 * that is advanced frame by frame; without an output, playback is timed by scaled game time alone.
 * Where device traffic matters, a RecordingOutput is attached before the first Play and its event
 * list is compared in exact order. A Play changes the source at once but reaches the device at the
 * next frame, so tests run a frame before they compare. The last test needs no world and examines
 * the samples of the built-in clips.
 */
using System.Collections;
using BallotRoad.Art;
using Platform;

namespace BallotRoad.Tests.Platform;

public class AudioTests
{
    /// <summary>Stands in for the sound device and writes down what reaches it.</summary>
    sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Events = new();
        public readonly Dictionary<int, AudioClip> Clips = new();
        /// <summary>
        /// Voices the device is playing now. They do not end by themselves: a test clears the set
        /// to act out a clip reaching its end.
        /// </summary>
        public readonly HashSet<int> Sounding = new();
        int _next = 1;
        public bool Ready => true;
        /// <summary>
        /// The clip is stored under the voice number, so that later calls, which get only the
        /// number, can log its name.
        /// </summary>
        public int CreateVoice(AudioClip clip) { Clips[_next] = clip; Events.Add($"create {clip.Name}"); return _next++; }
        public void Start(int v, float volume) { Sounding.Add(v); Events.Add($"start {Clips[v].Name} {volume:0.00}"); }
        /// <summary>
        /// Logged only when the voice was sounding, so a redundant stop leaves no event.
        /// </summary>
        public void Stop(int v) { if (Sounding.Remove(v)) Events.Add($"stop {Clips[v].Name}"); }
        public void SetVolume(int v, float volume) => Events.Add($"volume {Clips[v].Name} {volume:0.00}");
        public bool IsSounding(int v) => Sounding.Contains(v);
        public void ReleaseVoice(int v) => Events.Add($"release {Clips[v].Name}");
        public void Dispose() { }
    }

    /// <summary>
    /// A silent clip, since only its length matters here: 0.5 s gives 4000 samples.
    /// </summary>
    static AudioClip Tone(string name, float seconds) => new(name, 8000, new float[(int)(seconds * 8000)]);

    /// <summary>
    /// The caller must dispose the returned world. One frame is run first, so the source is already
    /// live when a test calls Play.
    /// </summary>
    static (TestWorld World, AudioSource Source) WorldWithSource()
    {
        var w = new TestWorld();
        AudioSource? src = null;
        w.Load(s => src = s.CreateObject("sfx").AddBehaviour<AudioSource>());
        w.Frames(1);
        return (w, src!);
    }

    [Fact]
    public void ANewerPlayCutsTheClipPlaying_AndOnlyTheLastPlayOfAFrameIsHeard()
    {
        var (w, src) = WorldWithSource();
        using var _ = w;
        var device = new RecordingOutput();
        w.Runtime.Audio.Output = device;
        var a = Tone("a", 1f); var b = Tone("b", 1f);

        src.Clip = a; src.Play();
        w.Frames(10);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 9 / 60f, 11 / 60f);

        src.Clip = b; src.Play();
        // The source reports the new clip and time zero before any frame has run, while the device
        // hears of the change in the frame below.
        Assert.Same(b, src.Clip);
        Assert.Equal(0, src.Time, 4);
        w.Frames(1);
        // The old voice is stopped and released before the new clip gets its own.
        Assert.Equal(["create a", "start a 1.00", "stop a", "release a", "create b", "start b 1.00"], device.Events);

        // Two effects in one frame: the device only ever starts the second.
        device.Events.Clear();
        src.Clip = a; src.Play();
        src.Clip = b; src.Play();
        w.Frames(1);
        // Clip a is replaced before the frame runs, so it gets no voice. The source ends on clip b
        // again, so b's voice is kept and only restarted, with no create or release.
        Assert.Equal(["stop b", "start b 1.00"], device.Events);

        // The same clip played again restarts it.
        device.Events.Clear();
        w.Frames(5);
        src.Play();
        w.Frames(1);
        Assert.Equal(["stop b", "start b 1.00"], device.Events);
        Assert.InRange(src.Time, 0, 1.5f / 60f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void WithoutADeviceTimingFollowsScaledGameTime(float timeScale, bool loop)
    {
        var (w, src) = WorldWithSource();
        using var _ = w;
        Assert.False(w.Runtime.Audio.HasDevice);
        w.Runtime.Time.TimeScale = timeScale;
        src.Clip = Tone("t", 0.5f);
        src.Loop = loop;
        src.Play();
        double started = w.Runtime.Time.TimeAsDouble;
        double endedAt = -1;
        // The limit is four seconds of frames. At half speed the clip needs about one second, and
        // a looping source runs through all 240 frames with endedAt still -1.
        for (int i = 0; i < 240 && endedAt < 0; i++)
        {
            w.Frames(1);
            if (!src.IsPlaying) endedAt = w.Runtime.Time.TimeAsDouble;
        }
        if (loop)
        {
            Assert.Equal(-1, endedAt);
            Assert.InRange(src.Time, 0, 0.5f);
            // Switching looping off lets the pass under way finish, then stops.
            float left = 0.5f - src.Time;
            src.Loop = false;
            Assert.True(src.IsPlaying);
            // The looping case runs at time scale 1, so the rest of the pass takes the same time
            // in the world; 1/30 s adds two frames of slack.
            w.Seconds(left + 1 / 30f);
            Assert.False(src.IsPlaying);
        }
        else
        {
            // Ends once half a second of game time has passed: one frame's step of slack, never early.
            double gameSeconds = endedAt - started;
            // The end is noticed only at a frame, and a frame is timeScale / 60 of game time: at
            // half speed, up to 1/120 s late.
            Assert.InRange(gameSeconds, 0.5 - 1e-4, 0.5 + timeScale / 60.0 + 1e-4);
            Assert.Equal(0f, src.Time);
        }
    }

    /// <summary>
    /// Plays clips one after another from a routine, and notes when each began and when the last
    /// one's time was up. EndedAt stays at -1 until then.
    /// </summary>
    sealed class Jingle : Behaviour
    {
        public AudioSource Source = null!;
        public readonly List<(string Clip, double At)> Starts = new();
        public double EndedAt = -1;

        public void PlayQueue(params AudioClip[] clips) => StartRoutine(Queue(clips));

        IEnumerator Queue(AudioClip[] clips)
        {
            // A source left looping would go on after the last clip instead of falling silent.
            Source.Loop = false;
            foreach (var c in clips)
            {
                Source.Clip = c;
                Source.Play();
                Starts.Add((c.Name, Time.TimeAsDouble));
                // Waits for the clip's length and does not ask whether the source is still playing
                // it, so an effect that cuts in does not shift the next part.
                yield return new WaitForSeconds(c.Length);
            }
            EndedAt = Time.TimeAsDouble;
        }
    }

    [Fact]
    public void AQueueTimedByClipLengthsPlaysThePartsBackToBack_EvenWhenAnEffectCutsTheFirst()
    {
        using var w = new TestWorld();
        Jingle? jingle = null;
        w.Load(s =>
        {
            var o = s.CreateObject("sfx");
            jingle = o.AddBehaviour<Jingle>();
            jingle.Source = o.AddBehaviour<AudioSource>();
        });
        w.Frames(1);
        var a = GameSounds.SuccessA; var b = GameSounds.SuccessB;
        double t0 = w.Runtime.Time.TimeAsDouble;
        jingle!.PlayQueue(a, b);
        w.Seconds(0.2f);
        jingle.Source.Clip = GameSounds.Pickup; // an effect in the first half cuts it…
        jingle.Source.Play();
        Assert.True(w.Until(() => jingle.EndedAt >= 0, 200));

        // …and the second half still comes when the first half's length has passed.
        Assert.Equal(["success_a", "success_b"], jingle.Starts.Select(s => s.Clip));
        // Each wait can end up to one frame late, so the second start is allowed one frame and the
        // end of the queue two.
        Assert.InRange(jingle.Starts[1].At - t0, a.Length, a.Length + 1 / 60.0 + 1e-6);
        Assert.InRange(jingle.EndedAt - t0, a.Length + b.Length, a.Length + b.Length + 2 / 60.0 + 1e-6);
        Assert.False(jingle.Source.IsPlaying);
    }

    [Fact]
    public void TheDeviceFollowsVolumeLoopsAndTheSourcesLife()
    {
        var (w, src) = WorldWithSource();
        using var _ = w;
        var device = new RecordingOutput();
        w.Runtime.Audio.Output = device;
        src.Clip = Tone("loop", 0.25f);
        src.Loop = true;
        src.Volume = 0.5f;
        src.Play();
        w.Frames(1);
        src.Volume = 2f; // clamped
        w.Frames(1);
        // The game still wants the loop, so the next frame must start the same voice again, at the
        // clamped volume of 1.00.
        device.Sounding.Clear(); // the device got to the end of the clip
        w.Frames(1);
        Assert.Equal(["create loop", "start loop 0.50", "volume loop 1.00", "start loop 1.00"], device.Events);

        device.Events.Clear();
        // Deactivating the object stops and releases the voice at once, with no frame in between.
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(["stop loop", "release loop"], device.Events);

        // Finished one-shots stop on the device too, even when it would ring on (slow motion).
        src.SceneObject.SetActive(true);
        src.Loop = false;
        src.Play();
        w.Frames(1);
        device.Events.Clear();
        // The clip lasts 0.25 s, so the source has finished, but the recording device still counts
        // the voice as sounding. The stop must therefore come from the source, and the voice is
        // kept without a release.
        w.Seconds(0.3f);
        Assert.Equal(["stop loop"], device.Events);
    }

    [Fact]
    public void SynthesisedClipsAreShortCleanAndLevelled()
    {
        var clips = GameSounds.All;
        Assert.Equal(8, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            var s = c.Samples;
            Assert.InRange(c.Length, 0.03f, 1.6f);
            Assert.InRange(c.Peak, 0.45f, 0.81f);
            // Silent at both ends, approached gently: no click when it starts or is cut by its end.
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, c.Name);
            // Half a millisecond of samples, checked inwards from both ends at once.
            int edge = c.SampleRate / 2000;
            for (int i = 0; i < edge; i++) Assert.True(MathF.Abs(s[i]) < 0.3f && MathF.Abs(s[^(i + 1)]) < 0.3f, c.Name);
            double energy = 0;
            foreach (var x in s) energy += x * x;
            // The root mean square guards against a clip with one loud peak and almost nothing
            // else.
            Assert.True(Math.Sqrt(energy / s.Length) > 0.03, $"{c.Name} is nearly silent");
        }
        Assert.InRange(GameSounds.SuccessA.Length, 0.3f, 1.1f);
        Assert.InRange(GameSounds.SuccessB.Length, 0.3f, 1.1f);
        Assert.True(GameSounds.UiClick.Length < 0.1f);

        using var wav = new MemoryStream();
        GameSounds.Pickup.WriteWav(wav);
        // A 44-byte WAV header and two bytes per sample: 1000 samples would give 2044 bytes.
        Assert.Equal(44 + GameSounds.Pickup.SampleCount * 2, wav.Length);
    }
}
