/*
 * Checks what a haptic request leaves behind: a record in Played, a camera shake read from
 * ShakeOffset, and calls to a gamepad rumble. World builds a scene with a main camera and a
 * separate caller object, the tests play a pattern for that caller, and Trace steps the frames and
 * samples the shake. Expected lengths, pulse counts and start times come from Haptics.DurationOf
 * and PulsesOf, so the tests compare the playback with the pattern data.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class HapticsTests
{
    sealed class Caller : Behaviour { }

    sealed class RecordingRumble : IGamepadRumble
    {
        public readonly List<(float At, float Low, float High, float Seconds)> Calls = new();
        /// <summary>
        /// Stamps each recorded call. It gives 0 until a test installs its own clock.
        /// </summary>
        public Func<float> Clock = () => 0;
        public bool Available => true;
        public void Rumble(float low, float high, float seconds) => Calls.Add((Clock(), low, high, seconds));
    }

    static (TestWorld W, Camera Cam, Caller Caller) World()
    {
        var w = new TestWorld();
        Camera? cam = null; Caller? caller = null;
        w.Load(s =>
        {
            var c = s.CreateObject("cam");
            c.Tag = Camera.MainCameraTag;
            c.At(new Vector3(0, 10, -10), new Vector3(40, 0, 0));
            cam = c.AddBehaviour<Camera>();
            caller = s.CreateObject("car").AddBehaviour<Caller>();
        });
        w.Frames(1);
        return (w, cam!, caller!);
    }

    /// <summary>Runs the pattern frame by frame and returns the shake's size at each frame, from the request on.</summary>
    static List<float> Trace(TestWorld w, Camera cam, float seconds)
    {
        var sizes = new List<float>();
        // The end is fixed before stepping, and each sample is taken after its frame, so the first
        // entry is the shake one frame after the request.
        double end = w.Runtime.Time.TimeAsDouble + seconds;
        while (w.Runtime.Time.TimeAsDouble < end) { w.Frames(1); sizes.Add(cam.ShakeOffset.Length()); }
        return sizes;
    }

    [Theory]
    [InlineData(HapticPattern.Failure, 3)]
    [InlineData(HapticPattern.MediumImpact, 1)]
    [InlineData(HapticPattern.HeavyImpact, 1)]
    [InlineData(HapticPattern.RigidImpact, 1)]
    public void EachPatternIsRecordedAndShakesTheCameraForItsLengthInItsRhythm(HapticPattern pattern, int pulses)
    {
        var (w, cam, caller) = World();
        // The world comes out of a tuple, so it needs a using variable of its own to be disposed
        // when the test ends.
        using var _ = w;
        var camPos = cam.Transform.Position;
        w.Runtime.Haptics.Play(pattern, caller);

        var req = Assert.Single(w.Runtime.Haptics.Played);
        Assert.Equal(pattern, req.Pattern);
        Assert.Same(caller, req.Caller);
        // No frame has run since the request, so its time stamp must equal the current game time.
        Assert.Equal(w.Runtime.Time.Time, req.Time);
        Assert.False(req.FallbackToVibrate);
        Assert.True(req.RumbleGamepad);

        float length = Haptics.DurationOf(pattern);
        var sizes = Trace(w, cam, length + 0.1f);
        // The pattern's length in whole frames at 60 per second, rounded down. The stillness check
        // below skips one frame more, because a pattern may end partway through a frame.
        int framesIn = (int)(length * 60);
        Assert.True(sizes.Take(framesIn).Max() > 0.01f, "the camera visibly shakes");
        Assert.All(sizes.Skip(framesIn + 1), s => Assert.Equal(0f, s));
        Assert.False(w.Runtime.Haptics.IsShaking);
        Assert.Equal(camPos, cam.Transform.Position); // the offset is drawing-only; the transform never moves

        // Pulses show as bursts separated by stillness.
        int bursts = 0;
        // Counts rising edges: a frame above the threshold whose predecessor was at or below it.
        // Sizes 0.2, 0.1, 0, 0.3 give two bursts, at the first and the last entry.
        for (int i = 0; i < sizes.Count; i++) if (sizes[i] > 1e-4f && (i == 0 || sizes[i - 1] <= 1e-4f)) bursts++;
        Assert.Equal(pulses, bursts);
        Assert.Equal(pulses, Haptics.PulsesOf(pattern).Count);
    }

    [Fact]
    public void PatternsDifferInStrengthAndLength()
    {
        float Peak(HapticPattern p) => Haptics.PulsesOf(p).Max(x => x.Strength);
        Assert.True(Peak(HapticPattern.HeavyImpact) > Peak(HapticPattern.MediumImpact));
        Assert.True(Peak(HapticPattern.MediumImpact) > Peak(HapticPattern.RigidImpact));
        Assert.True(Haptics.DurationOf(HapticPattern.RigidImpact) < Haptics.DurationOf(HapticPattern.MediumImpact));
        Assert.True(Haptics.DurationOf(HapticPattern.MediumImpact) < Haptics.DurationOf(HapticPattern.HeavyImpact));
    }

    [Fact]
    public void DestroyingTheCallerEndsTheShakeCleanly()
    {
        var (w, cam, caller) = World();
        using var _ = w;
        w.Runtime.Haptics.Play(HapticPattern.HeavyImpact, caller);
        // The shake has to be under way before the caller is destroyed, or the zero checked
        // afterwards would prove nothing.
        w.Frames(6);
        Assert.NotEqual(Vector3.Zero, cam.ShakeOffset);
        w.Runtime.Destroy(caller.SceneObject);
        w.Frames(1); // swept at the end of this frame
        w.Frames(1);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.False(w.Runtime.Haptics.IsShaking);
        // A request from an already destroyed caller is still recorded, and shakes nothing.
        w.Runtime.Haptics.Play(HapticPattern.MediumImpact, caller);
        w.Frames(3);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(2, w.Runtime.Haptics.PlayCount);
    }

    [Fact]
    public void TheGamepadRumblesEachPulseWhenAsked()
    {
        var (w, cam, caller) = World();
        using var _ = w;
        var pad = new RecordingRumble();
        double t0 = w.Runtime.Time.UnscaledTimeAsDouble;
        // Measures from the moment of the request in unscaled time, so a call's stamp compares
        // directly with a pulse's Start.
        pad.Clock = () => (float)(w.Runtime.Time.UnscaledTimeAsDouble - t0);
        w.Runtime.Haptics.Rumble = pad;

        w.Runtime.Haptics.Play(HapticPattern.Failure, caller);
        w.Seconds(0.6f);
        var starts = Haptics.PulsesOf(HapticPattern.Failure).Select(p => p.Start).ToArray();
        Assert.Equal(3, pad.Calls.Count);
        // A pulse can only be sent on a frame, so it may come up to one frame (1/60 s) after its
        // start, but not before it.
        for (int i = 0; i < 3; i++) Assert.InRange(pad.Calls[i].At, starts[i], starts[i] + 1 / 60f + 1e-4f);

        pad.Calls.Clear();
        w.Runtime.Haptics.Play(HapticPattern.HeavyImpact, caller, fallbackToVibrate: false, rumbleGamepad: false);
        w.Seconds(0.5f);
        Assert.Empty(pad.Calls);
        // The request is still recorded with the flag off; only the rumble is left out.
        Assert.False(w.Runtime.Haptics.Played[^1].RumbleGamepad);
    }
}
