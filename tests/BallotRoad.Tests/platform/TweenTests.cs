/*
 * Checks the tween system on objects in a simulated world: path, move, turn, scale and value
 * tweens, their delays, eases and loops, and how they are paused, killed or dropped. Spawn loads a
 * scene with one object, a test starts tweens on it through the runtime, and then steps the world
 * by frames or seconds and compares transforms, completion flags and callback counts. The easing
 * curves are also evaluated directly, without a world.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests;

public class TweenTests
{
    static SceneObject Spawn(TestWorld w, string name = "Car")
    {
        SceneObject? o = null;
        // Load has run the callback by the time it returns, so the variable is filled when the
        // next line reads it.
        w.Load(s => o = s.CreateObject(name));
        return o!;
    }

    /// <summary>A winding route with a hill, about 50 units long.</summary>
    static readonly Vector3[] Route =
    [
        new(0, 0, 0), new(0, 0, 0), new(4, 0, 8), new(0, 1.5f, 16), new(-6, 3, 22), new(-10, 1, 30), new(-4, 0, 38), new(0, 0, 44),
    ];

    [Fact]
    public void Path_tween_lasts_its_duration_exactly_at_constant_speed_and_lands_on_the_last_point()
    {
        using var w = new TestWorld();
        var car = Spawn(w);
        int completions = 0;
        // Route begins with the same point twice, so the path contains a stretch of no length that
        // must disturb neither speed nor timing.
        var tween = w.Runtime.Tweens.MovePath(car.Transform, Route, 5f, new PathTweenOptions { Resolution = 10 });
        tween.OnComplete(() => completions++);
        double t0 = w.Runtime.Time.TimeAsDouble;

        var positions = new List<Vector3>();
        // The cap of 1000 ends the loop if the tween does not complete; the count check below then
        // fails instead of the test hanging.
        while (!tween.IsComplete && positions.Count < 1000)
        {
            w.Frames(1);
            positions.Add(car.Transform.Position);
        }

        // 300 frames of 1/60 s: complete on the frame where 5 s have gone by, not one earlier.
        Assert.Equal(300, positions.Count);
        Assert.InRange(w.Runtime.Time.TimeAsDouble - t0, 5.0 - 1e-4, 5.0 + 1e-4);
        Assert.Equal(Route[^1], car.Transform.Position);

        // A frame's straight-line distance is slightly shorter than the arc travelled in a bend.
        // The limits therefore allow 2 % below the even share but almost nothing above it.
        float expectedStep = tween.Length / 300f;
        var steps = positions.Zip(positions.Skip(1), Vector3.Distance).ToList();
        Assert.All(steps, s => Assert.InRange(s, expectedStep * 0.98f, expectedStep * 1.0001f));
        // Pairing neighbours leaves out the first step, from the route's start to the first
        // recorded position, so it is checked separately.
        Assert.InRange(Vector3.Distance(Route[0], positions[0]), expectedStep * 0.98f, expectedStep * 1.0001f);

        // Further frames would expose a second completion call, a late movement or a tween still
        // kept in the list.
        w.Frames(30);
        Assert.Equal(1, completions);
        Assert.Equal(Route[^1], car.Transform.Position);
        Assert.Equal(0, w.Runtime.Tweens.Count);
    }

    /// <summary>
    /// The first case locks x and z and leaves the car to turn about the vertical axis; the second
    /// leaves pitch free, so the hill must show.
    /// </summary>
    public static TheoryData<AxisLock, float> Orientations => new()
    {
        { AxisLock.X | AxisLock.Z, 0.03f },
        { AxisLock.None, 0.05f },
    };

    [Theory, MemberData(nameof(Orientations))]
    public void Look_ahead_faces_the_way_ahead_and_locked_axes_stay_put(AxisLock locks, float lookAhead)
    {
        using var w = new TestWorld();
        var car = Spawn(w);
        var tween = w.Runtime.Tweens.MovePath(car.Transform, Route, 4f, new PathTweenOptions { LookAhead = lookAhead, LockRotation = locks });
        // The starting values lie outside the range of a wrapped angle, so the first frame
        // replaces both yaw limits.
        float minYaw = 360, maxYaw = -360, maxPitch = 0;
        var last = car.Transform.Position;
        while (!tween.IsComplete)
        {
            w.Frames(1);
            var tr = car.Transform;
            var travel = tr.Position - last;
            last = tr.Position;
            if (locks.HasFlag(AxisLock.X)) Assert.InRange(tr.Forward.Y, -1e-4f, 1e-4f);
            Assert.InRange(tr.Right.Y, -1e-4f, 1e-4f); // never rolls: the look rotation keeps its up, and the lock keeps z at 0
            // Wrapping gives a signed angle, so a small swing across north, such as 359 to 1
            // degrees, is not mistaken for a wide one.
            float yaw = MathX.WrapAngle(tr.EulerAngles.Y);
            minYaw = MathF.Min(minYaw, yaw); maxYaw = MathF.Max(maxYaw, yaw);
            maxPitch = MathF.Max(maxPitch, MathF.Abs(tr.Forward.Y));
            // Height is removed from both vectors so that the hill does not count as a wrong
            // heading. A dot product above 0.8 allows about 37 degrees, since looking ahead turns
            // the car before the bend is reached.
            var flatTravel = MathX.Normalized(travel with { Y = 0 });
            var flatForward = MathX.Normalized(tr.Forward with { Y = 0 });
            Assert.True(Vector3.Dot(flatTravel, flatForward) > 0.8f, $"facing {flatForward} while moving {flatTravel}");
        }
        Assert.True(maxYaw - minYaw > 45, $"yaw only ranged {minYaw}..{maxYaw}");
        // Unlocked, the car noses up and down the hill.
        if (!locks.HasFlag(AxisLock.X)) Assert.True(maxPitch > 0.05f);
    }

    [Fact]
    public void Rotation_takes_the_short_way_round()
    {
        using var w = new TestWorld();
        var o = Spawn(w);
        o.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 degrees is 20 degrees through north or 340 the other way; interpolating
        // the plain numbers would take the long way.
        w.Runtime.Tweens.Rotate(o.Transform, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var yaws = new List<float>();
        for (int i = 0; i < 60; i++) { w.Frames(1); yaws.Add(MathX.WrapAngle(o.Transform.EulerAngles.Y)); }
        Assert.All(yaws, y => Assert.InRange(y, -10.01f, 10.01f));
        // Index 29 is the 30th of 60 frames, half a second into a linear turn: 350 + 10 = 360,
        // which wraps to 0.
        Assert.InRange(yaws[29], -0.5f, 0.5f); // halfway is 0°, not 180°
        Assert.InRange(Rotations.Angle(o.Transform.Rotation, Rotations.Euler(0, 10, 0)), 0, 0.01f);
    }

    [Fact]
    public void Pausing_an_object_holds_all_its_tweens_whether_named_by_object_or_transform()
    {
        using var w = new TestWorld();
        SceneObject car = null!, other = null!;
        w.Load(s => { car = s.CreateObject("Car"); other = s.CreateObject("Other"); });
        var tw = w.Runtime.Tweens;
        var move = tw.Move(car.Transform, new Vector3(10, 0, 0), 1f);
        var turn = tw.Rotate(car.Transform, new Vector3(0, 90, 0), 1f);
        float value = 0;
        // This tween belongs to the object itself, while the two above belong to its transform.
        // Pause is given the transform and Play the object, and both must find all three.
        var custom = tw.To(car, () => value, v => value = v, 1f, 1f);
        var bystander = tw.Scale(other.Transform, 2f, 1f);

        w.Seconds(0.25f);
        Assert.Equal(3, tw.Pause(car.Transform));
        var held = (car.Transform.Position, car.Transform.Rotation, value);
        // Long enough for the bystander's remaining 0.75 s to pass, which shows that the pause did
        // not spread to another object.
        w.Seconds(2f);
        Assert.Equal(held, (car.Transform.Position, car.Transform.Rotation, value));
        Assert.False(move.IsPlaying || turn.IsPlaying || custom.IsPlaying);
        Assert.True(bystander.IsComplete);

        Assert.Equal(3, tw.Play(car));
        // The held tweens have 0.75 s left; the extra 0.01 s absorbs rounding of the clock.
        w.Seconds(0.76f);
        Assert.True(move.IsComplete && turn.IsComplete && custom.IsComplete);
        Assert.Equal(new Vector3(10, 0, 0), car.Transform.Position);
    }

    [Fact]
    public void Time_scale_zero_holds_tweens_and_kill_stops_them_without_completing()
    {
        using var w = new TestWorld();
        var o = Spawn(w);
        bool done = false;
        var tween = w.Runtime.Tweens.Move(o.Transform, new Vector3(0, 0, 4), 1f).OnComplete(() => done = true);
        w.Seconds(0.5f);
        var at = o.Transform.Position;
        w.Runtime.Time.TimeScale = 0;
        // Frames still pass here but game time does not, so a tween that counted frames would move
        // on.
        w.Frames(120);
        Assert.Equal(at, o.Transform.Position);
        w.Runtime.Time.TimeScale = 1;
        // Kill leaves the object halfway, and the callback must stay silent although the full
        // duration goes by afterwards.
        Assert.Equal(1, w.Runtime.Tweens.Kill(o));
        w.Seconds(1f);
        Assert.Equal(at, o.Transform.Position);
        Assert.True(tween.IsKilled);
        Assert.False(done);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_quietly()
    {
        using var w = new TestWorld();
        var o = Spawn(w);
        int calls = 0;
        w.Runtime.Tweens.Scale(o.Transform, 3f, 1f).OnComplete(() => calls++);
        var bar = new object(); // a widget the runtime knows nothing of, tied to the object's life
        float value = 0;
        // The tween's target is no scene object, so destroying the car can reach it through the
        // link alone. Without SetLink it would run to its end and raise calls.
        w.Runtime.Tweens.To(bar, () => value, v => value = v, 1f, 1f).SetLink(o).OnComplete(() => calls++);
        w.Seconds(0.2f);
        w.Runtime.Destroy(o);
        w.Seconds(2f);
        Assert.Equal(0, calls);
        Assert.Equal(0, w.Runtime.Tweens.Count);
        // A tween that touched the destroyed transform and had its exception logged would show up
        // here.
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Delayed_pop_in_with_ease_out_back_is_hidden_then_overshoots_then_settles()
    {
        using var w = new TestWorld();
        var button = Spawn(w, "Close");
        button.Transform.LocalScale = Vector3.Zero;
        var tween = w.Runtime.Tweens.Scale(button.Transform, Vector3.One, 0.25f).SetDelay(3f).SetEase(Ease.OutBack);
        double t0 = w.Runtime.Time.TimeAsDouble;
        float peak = 0;
        // The whole run is 3 s of delay and 0.25 s of growth. The small margin keeps a sum of
        // frame times that falls just short of 3.25 from adding a frame.
        while (w.Runtime.Time.TimeAsDouble - t0 < 3.25 - 1e-4)
        {
            w.Frames(1);
            double t = w.Runtime.Time.TimeAsDouble - t0;
            float s = button.Transform.LocalScale.X;
            if (t < 3 - 1e-4) Assert.Equal(0, s);
            peak = MathF.Max(peak, s);
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // The curve's top is about 1.1, but the growth is sampled at about 15 frames that may miss
        // it, so a peak from 1.05 is accepted.
        Assert.InRange(peak, 1.05f, 1.11f);
    }

    [Fact]
    public void Value_tweens_use_the_default_ease_and_read_their_start_after_the_delay()
    {
        using var w = new TestWorld();
        var bar = Spawn(w, "Bar");
        var anchored = new Vector2(0, -434);
        var tween = w.Runtime.Tweens.To(bar, () => anchored, v => anchored = v, new Vector2(0, 434), 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        w.Seconds(0.5f);
        // OutQuad at half time is 1 - 0.5² = 0.75 of the way: -434 + 868 × 0.75 = 217.
        Assert.InRange(anchored.Y, -434 + 868 * 0.75f - 0.5f, -434 + 868 * 0.75f + 0.5f);
        w.Seconds(0.5f);
        Assert.Equal(434, anchored.Y);

        float v = 0;
        w.Runtime.Tweens.To(bar, () => v, x => v = x, 10f, 1f).SetDelay(1f).SetEase(Ease.Linear);
        w.Seconds(0.5f);
        v = 5; // changed during the delay: the tween starts from here
        w.Seconds(1f);
        // Half a second into the movement from 5 to 10 gives 7.5. A start value read when the
        // tween was created, 0, would give 5.
        Assert.Equal(7.5f, v, 3);
        w.Seconds(0.5f);
        Assert.Equal(10f, v, 3);
        Assert.Empty(w.Runtime.Tweens.TweensOf(bar));
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_and_the_back_curves_overshoot()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0, Easing.Evaluate(ease, 0));
            Assert.Equal(1, Easing.Evaluate(ease, 1));
            // Just before the end the curve must already be at 1 to three decimals, so the exact 1
            // at the end does not hide a jump.
            Assert.Equal(1, Easing.Evaluate(ease, 0.999999f), 3);
        }
        var outBack = Enumerable.Range(0, 1001).Select(i => Easing.Evaluate(Ease.OutBack, i / 1000f)).ToList();
        Assert.InRange(outBack.Max(), 1.099f, 1.101f);
        // The two ends are left out of the samples; the lowest point between them must be about
        // -0.1, the mirror image of the OutBack overshoot.
        Assert.InRange(Enumerable.Range(1, 999).Min(i => Easing.Evaluate(Ease.InBack, i / 1000f)), -0.101f, -0.099f);
        // The back curves are not listed because they swing past their limits and so do go
        // backward.
        foreach (var ease in new[] { Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InCubic, Ease.OutCubic, Ease.InOutCubic })
            for (int i = 1; i <= 100; i++)
                Assert.True(Easing.Evaluate(ease, i / 100f) >= Easing.Evaluate(ease, (i - 1) / 100f), $"{ease} goes back at {i}");
    }

    [Fact]
    public void A_looping_path_tween_keeps_going_round_and_a_throwing_setter_ends_only_its_tween()
    {
        using var w = new TestWorld();
        var car = Spawn(w);
        Vector3[] square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10)];
        // Closed adds the leg from the last corner back to the first, so a round ends where it
        // began and the next can follow without a jump.
        var loop = w.Runtime.Tweens.MovePath(car.Transform, square, 2f, new PathTweenOptions { Closed = true, LookAhead = 0.02f });
        loop.SetLoops(-1);
        // The setter throws on its first call. The tween must then be killed and one error logged,
        // not one for each later frame, while the loop carries on.
        var bad = w.Runtime.Tweens.To(car, () => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        w.Seconds(5f);
        Assert.True(loop.IsActive);
        Assert.Equal(2, loop.CompletedLoops);
        Assert.True(bad.IsKilled);
        Assert.Equal(1, w.Runtime.Log.ErrorCount);
        // Half a round after two full ones: opposite the start.
        Assert.True(Vector3.Distance(car.Transform.Position, square[0]) > 9);
    }
}
