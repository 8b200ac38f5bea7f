/*
 * Checks when the runtime calls behaviours and how it measures time for them. Small private
 * behaviours write down what is called on them, and the tests load a scene, run frames and compare
 * those lists. LifecycleTests covers the callbacks from Awake to OnDestroy, TimeTests covers
 * routines and delayed calls, and PauseTests covers pause, focus and the clock of the physics
 * steps. Most lists are compared whole, so a callback that is extra, missing or out of order fails
 * the test.
 */
using System.Collections;
using Platform;

namespace BallotRoad.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Keeps the callbacks in the order they arrive. OnStartDo lets a test run its own code inside
    /// Start, in the middle of a frame.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public string Id = "";
        public Action<Recorder>? OnStartDo;
        void Add(string s) => Calls.Add(Id + s);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() { Add("Start"); OnStartDo?.Invoke(this); }
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_the_documented_order_from_load_to_destroy()
    {
        using var w = new TestWorld();
        Recorder? r = null;
        w.Load(s => r = s.CreateObject("a").AddBehaviour<Recorder>());
        // These two run as part of the load, before any frame; Start waits for the first frame.
        Assert.Equal(["Awake", "OnEnable"], r!.Calls);
        w.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], r.Calls);
        // Cleared so that the next list holds only what happens after Destroy is called.
        r.Calls.Clear();
        w.Runtime.Destroy(r.SceneObject);
        Assert.Empty(r.Calls); // destruction waits for the end of the frame
        w.Frames(1);
        // A destroyed object still gets its full last frame before it is disabled and destroyed.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_disabled_behaviours_start_when_enabled()
    {
        using var w = new TestWorld();
        Recorder? hidden = null, off = null;
        w.Load(s =>
        {
            var o = s.CreateObject("hidden");
            hidden = o.AddBehaviour<Recorder>();
            // Switched off inside the load callback and still without an Awake afterwards, so
            // callbacks are held back until the scene has been built.
            o.SetActive(false);
            off = s.CreateObject("off").AddBehaviour<Recorder>();
            off.Enabled = false;
        });
        w.Frames(2);
        Assert.Empty(hidden!.Calls);
        Assert.Equal(["Awake"], off!.Calls); // awake even while disabled, but never started
        hidden.SceneObject.SetActive(true);
        off.Enabled = true;
        w.Frames(1);
        // Activation gives the hidden object its whole start sequence. The other list looks the
        // same, but its Awake dates from the load and must not be repeated.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], hidden.Calls);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], off.Calls);
        hidden.SceneObject.SetActive(false);
        // Read without running a frame: deactivation calls OnDisable at once.
        Assert.Equal("OnDisable", hidden.Calls[^1]);
    }

    [Fact]
    public void An_object_created_during_an_update_starts_on_the_next_frame()
    {
        using var w = new TestWorld();
        Recorder? child = null;
        w.Load(s =>
        {
            var spawner = s.CreateObject("spawner").AddBehaviour<Recorder>();
            // Runs inside the spawner's Start, so the child appears while the first frame is under
            // way.
            spawner.OnStartDo = me => child = me.SceneObject.Scene!.CreateObject("child").AddBehaviour<Recorder>();
        });
        w.Frames(1);
        // The child is awake by the end of that frame but gets no Start or Update in it, even
        // though its creator did.
        Assert.Equal(["Awake", "OnEnable"], child!.Calls);
        w.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], child.Calls);
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counted before the throw, so the number shows how often Update was entered.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    class Releaser : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    // Overrides nothing itself: the callbacks it inherits must still run.
    sealed class InheritsRelease : Releaser { }

    /// <summary>
    /// Overrides no callback at all, to show that unloading such a behaviour logs no error.
    /// </summary>
    sealed class Silent : Behaviour { }

    [Fact]
    public void Inherited_disable_and_destroy_callbacks_run_and_behaviours_without_them_unload_quietly()
    {
        using var w = new TestWorld();
        InheritsRelease? r = null;
        w.Load(s =>
        {
            var o = s.CreateObject("a");
            o.AddBehaviour<Silent>();
            r = o.AddBehaviour<InheritsRelease>();
        });
        w.Frames(1);
        r!.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        w.Load(s => s.CreateObject("b"), "Next");
        // The first OnDisable comes from switching the object off, the second from the load that
        // replaces the scene. OnDestroy follows only on the unload.
        Assert.Equal(["OnDisable", "OnDisable", "OnDestroy"], r.Calls);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void An_error_in_a_callback_is_logged_and_the_game_goes_on()
    {
        using var w = new TestWorld();
        Thrower? t = null; Recorder? r = null;
        w.Load(s =>
        {
            t = s.CreateObject("t").AddBehaviour<Thrower>();
            r = s.CreateObject("r").AddBehaviour<Recorder>();
        });
        w.Frames(3);
        // A behaviour that throws is neither removed nor disabled: it is called in all three
        // frames, and each throw is logged. The recorder beside it misses no Update.
        Assert.Equal(3, t!.Updates);
        Assert.Equal(3, r!.Calls.Count(c => c == "Update"));
        Assert.Equal(3, w.Runtime.Log.ErrorCount);
        Assert.True(w.Runtime.Log.Contains("boom"));
    }
}

public class TimeTests
{
    /// <summary>
    /// Notes the game time of each event. The frame numbers start at -1, which means the call has
    /// not happened.
    /// </summary>
    sealed class Timed : Behaviour
    {
        public readonly List<(string What, float At)> Events = new();
        public void Ping() => Events.Add(("ping", Time.Time));
        public void Pong() => Events.Add(("pong", Time.Time));
        public long PingFrame = -1, ChainFrame = -1;
        public void FramePing() => PingFrame = Runtime.Time.FrameCount;
        /// <summary>
        /// A delay of zero, made from within a delayed call, is the case that could run again in
        /// the same frame.
        /// </summary>
        public void Chain() { ChainFrame = Runtime.Time.FrameCount; Invoke(nameof(FramePing), 0f); }
        /// <summary>
        /// One wait of each kind: seconds, a single frame and a nested routine. The whole takes a
        /// little over 2 seconds, 1.5 plus a frame plus 0.5.
        /// </summary>
        public IEnumerator Waits()
        {
            Events.Add(("start", Time.Time));
            yield return new WaitForSeconds(1.5f);
            Events.Add(("after 1.5", Time.Time));
            yield return null;
            Events.Add(("next frame", Time.Time));
            yield return Nested();
            Events.Add(("after nested", Time.Time));
        }
        IEnumerator Nested()
        {
            yield return new WaitForSeconds(0.5f);
            Events.Add(("nested", Time.Time));
        }
    }

    /// <summary>
    /// Runs one frame so that the behaviour has started before a test uses it. The caller must
    /// dispose the world.
    /// </summary>
    static (TestWorld, Timed) World()
    {
        var w = new TestWorld();
        Timed? t = null;
        w.Load(s => t = s.CreateObject("t").AddBehaviour<Timed>());
        w.Frames(1);
        return (w, t!);
    }

    [Fact]
    public void Routines_wait_seconds_of_game_time_and_single_frames()
    {
        var (w, t) = World();
        using var _ = w;
        float t0 = w.Runtime.Time.Time;
        t.StartRoutine(t.Waits());
        Assert.Equal(("start", t0), t.Events[0]); // runs at once up to its first wait
        w.Seconds(3f);
        var at = t.Events.ToDictionary(e => e.What, e => e.At - t0);
        // A wait ends on the first frame at or after its time, so it may be up to 1/60 late. The
        // small allowance below 1.5 is for float rounding.
        Assert.InRange(at["after 1.5"], 1.5f - 1e-4f, 1.5f + 1f / 60f);
        Assert.Equal(at["after 1.5"] + 1f / 60f, at["next frame"], 3);
        Assert.InRange(at["nested"] - at["next frame"], 0.5f - 1e-4f, 0.5f + 1f / 60f);
        // The outer routine goes on in the same frame in which the nested one ends, without losing
        // a frame.
        Assert.Equal(at["nested"], at["after nested"], 4);
    }

    [Fact]
    public void Waits_and_delayed_calls_follow_the_time_scale_and_can_be_cancelled()
    {
        var (w, t) = World();
        using var _ = w;
        w.Runtime.Time.TimeScale = 0.5f;
        float start = w.Runtime.Time.UnscaledTime;
        t.Invoke(nameof(Timed.Ping), 1f);
        t.Invoke(nameof(Timed.Pong), 1f);
        // Both calls have the same delay, so cancelling must go by name and leave the other one
        // waiting.
        t.CancelInvoke(nameof(Timed.Pong));
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        // One second of game time at half speed takes about 120 frames; the limit of 600 only
        // stops a call that never comes.
        w.Until(() => t.Events.Count > 0, 600);
        float realElapsed = w.Runtime.Time.UnscaledTime - start;
        Assert.InRange(realElapsed, 2f - 1e-3f, 2f + 1f / 30f); // one second of game time at half speed
        Assert.Equal("ping", Assert.Single(t.Events).What);
        // Runs on to show that the ping does not repeat and the cancelled pong stays away.
        w.Seconds(2);
        Assert.Single(t.Events);
    }

    [Fact]
    public void A_call_made_by_a_delayed_call_waits_for_the_next_frame_and_destroyed_targets_lose_theirs()
    {
        var (w, t) = World();
        using var _ = w;
        Timed? other = null;
        // Loaded additively, which keeps the first scene and its delayed calls alive beside the
        // new object.
        w.Runtime.Scenes.LoadNow("Other", s => other = s.CreateObject("other").AddBehaviour<Timed>(), LoadMode.Additive);
        t.Invoke(nameof(Timed.Chain), 0.5f);
        t.Invoke(nameof(Timed.Pong), 3f);
        other!.Invoke(nameof(Timed.Ping), 0.2f);
        other.Invoke(nameof(Timed.Pong), 0.1f);
        other.CancelInvoke(nameof(Timed.Pong));
        w.Seconds(1);
        Assert.True(t.ChainFrame > 0);
        // Even with zero delay the inner call waits exactly one frame, so a call that keeps
        // scheduling itself cannot hold up a frame.
        Assert.Equal(t.ChainFrame + 1, t.PingFrame);
        Assert.Equal("ping", Assert.Single(other.Events).What);
        // A call made later for an earlier time than the one still waiting runs on time.
        other.Invoke(nameof(Timed.Pong), 0.5f);
        w.Seconds(1);
        Assert.Equal("pong", other.Events[^1].What);
        Assert.Empty(t.Events);
        // About 2 seconds have passed and this call is due at 3, so it is still waiting when its
        // object is destroyed below.
        Assert.True(t.IsInvoking(nameof(Timed.Pong)));
        var routine = t.StartRoutine(t.Waits());
        w.Runtime.Destroy(t.SceneObject);
        w.Frames(1);
        Assert.True(routine.IsDone);
        w.Seconds(2);
        // The routine got only as far as its first wait. The waiting pong came due during these 2
        // seconds and did not run.
        Assert.Equal("start", Assert.Single(t.Events).What);
        // Nothing may be left behind for the destroyed object, whether a routine or a delayed
        // call.
        Assert.Empty(w.Runtime.Scheduler.Pending);
    }

    [Fact]
    public void Routines_end_with_their_object_and_a_long_stall_is_clamped()
    {
        var (w, t) = World();
        using var _ = w;
        t.StartRoutine(t.Waits());
        // Deactivating the object is enough to end its routine: only the "start" event from before
        // the first wait remains.
        t.SceneObject.SetActive(false);
        w.Seconds(3);
        Assert.Single(t.Events);
        // A single step of 5 seconds must reach the game as no more than MaximumDeltaTime.
        w.Runtime.Step(5f, new InputFrame());
        Assert.Equal(w.Runtime.Time.MaximumDeltaTime, w.Runtime.Time.DeltaTime);
    }
}

public class PauseTests
{
    sealed class Listener : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Seen.Add(focused ? "focus" : "blur");
    }

    /// <summary>
    /// The second pause request changes nothing and must not be reported. No frame is run, so the
    /// changes are delivered within the calls themselves, and the inactive object hears none of
    /// them.
    /// </summary>
    [Fact]
    public void Pause_and_focus_changes_reach_active_behaviours_once_each()
    {
        using var w = new TestWorld();
        Listener? on = null, off = null;
        w.Load(s =>
        {
            on = s.CreateObject("on").AddBehaviour<Listener>();
            off = s.CreateObject("off").AddBehaviour<Listener>();
            off.SceneObject.SetActive(false);
        });
        w.Runtime.SetFocused(false);
        w.Runtime.SetPaused(true);
        w.Runtime.SetPaused(true);
        w.Runtime.SetPaused(false);
        w.Runtime.SetFocused(true);
        Assert.Equal(["blur", "pause", "resume", "focus"], on!.Seen);
        Assert.Empty(off!.Seen);
    }

    sealed class StepTimes : Behaviour
    {
        public readonly List<float> Seen = new();
        protected internal override void FixedUpdate() => Seen.Add(Time.FixedTime);
    }

    [Fact]
    public void Physics_steps_see_their_own_time_on_step_boundaries_under_uneven_frames()
    {
        using var w = new TestWorld();
        // The four lengths add up to 0.093 seconds, so 40 frames cover 0.93 seconds with a varying
        // number of physics steps in each.
        w.Host.DeltaCycle = [0.007f, 0.041f, 0.016f, 0.029f];
        StepTimes times = null!;
        w.Load(s => times = s.CreateObject("t").AddBehaviour<StepTimes>());
        w.Frames(40);
        float dt = w.Runtime.Time.FixedDeltaTime;
        Assert.NotEmpty(times.Seen);
        // Neighbouring steps must be one fixed step apart, also when they fall in the same frame.
        // Steps that saw the frame's time instead would repeat a value or jump.
        for (int i = 1; i < times.Seen.Count; i++) Assert.Equal(dt, times.Seen[i] - times.Seen[i - 1], 3);
    }
}
