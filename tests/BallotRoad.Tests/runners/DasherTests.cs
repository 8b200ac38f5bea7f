/*
 * Pins how DasherGameController turns contacts into a delayed win or loss, and how the vehicle's
 * throw behaves on the real course. Two tests load a bare controller through Alone and call its
 * counters directly; the other two go through RunnerWorld, one played by the bot and one stepped
 * by hand. The outcome arrives through ResultDecided, so a handler has to be attached before the
 * wait runs out.
 */
using System.Numerics;
using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Tests.Runners;

public class DasherTests
{
    /// <summary>
    /// Loads the controller with no course around it and steps one frame before handing it over.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (TestWorld W, DasherGameController Game) Alone()
    {
        var w = new TestWorld();
        DasherGameController game = null!;
        w.Load(s => game = s.CreateObject("game").AddBehaviour<DasherGameController>());
        w.Frames(1);
        return (w, game);
    }

    /// <summary>
    /// Percent is contacts over targets times 100 with no cap, so 12 contacts on 5 targets give
    /// 240. The contact made before Ready must not leak in: counted, it would lift the row with 8
    /// contacts to 90 and turn its loss into a win.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 90f, true)]
    [InlineData(10, 8, 80f, false)]   // exactly 80 is not above it
    [InlineData(5, 12, 240f, true)]   // contacts count, not distinct targets
    [InlineData(0, 0, 0f, false)]     // no targets: 0 percent
    public void The_result_comes_fifteen_seconds_after_it_is_asked_and_needs_more_than_80_percent(int targets, int contacts, float percent, bool win)
    {
        var (w, game) = Alone();
        using var _ = w;
        for (int i = 0; i < targets; i++) game.IncrementTotalCount();
        game.IncrementDamageCount();
        Assert.Equal(0, game.damagedObjects); // before the first input nothing counts
        game.Ready();
        for (int i = 0; i < contacts; i++) game.IncrementDamageCount();
        var results = new List<bool>();
        game.ResultDecided += results.Add;
        game.CalculateResult();
        w.Seconds(14.9f);
        Assert.Empty(results);
        w.Seconds(0.2f);
        Assert.Equal([win], results);
        Assert.Equal(percent, game.DamagePercent, 3);
        Assert.Contains("DAMAGE % = " + game.DamagePercent.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Runtime.Log.Recent);

        // Asked again after the result, it only writes its line.
        int lines = w.Runtime.Log.Recent.Count(l => l.StartsWith("DAMAGE % = "));
        game.CalculateResult();
        w.Seconds(15.1f);
        Assert.Equal([win], results);
        Assert.Equal(lines + 1, w.Runtime.Log.Recent.Count(l => l.StartsWith("DAMAGE % = ")));
    }

    [Fact]
    public void Slow_motion_stretches_the_wait_for_the_result()
    {
        var (w, game) = Alone();
        using var _ = w;
        var results = new List<bool>();
        game.ResultDecided += results.Add;
        game.CalculateResult();
        w.Runtime.Time.TimeScale = 0.3f;
        // At 60 frames a second these 900 frames pass only 4.5 scaled seconds, though an unscaled
        // wait would be over. The 10.5 that remain, plus a margin of 0.1, follow below.
        w.Host.RunFrames(60 * 15);
        Assert.Empty(results);
        w.Seconds(15 - 0.3f * 15 + 0.1f);
        Assert.Single(results);
    }

    [Theory]
    [InlineData(0f, "win")]
    [InlineData(2.5f, "lose")]   // clipping the edge of the field
    [InlineData(-2.5f, "lose")]
    public void Only_a_throw_into_the_middle_of_the_targets_does_enough_damage(float aimOffset, string result)
    {
        var line = Assert.Single(RunnerWorld.Play(DasherMode.Name, 1f / 60, pilot: new DasherPilot { AimOffset = aimOffset }));
        Assert.Equal(result, RunnerWorld.Result(line));
    }

    [Theory]
    [MemberData(nameof(CourseTests.StepsOnly), MemberType = typeof(CourseTests))]
    public void The_throw_gives_the_same_speed_at_every_frame_step(float step)
    {
        using var w = RunnerWorld.Open(DasherMode.Name, step);
        Assert.True(w.Until(() => w.Runtime.FindObjectOfType<PlayerVehicleController>() != null, 600));
        var player = w.Runtime.FindObjectOfType<PlayerVehicleController>()!;
        var path = player.pathController!;
        w.Frames(2);
        // Starts near the end of the path, so the throw comes within the ten frames allowed below.
        path.pm!.NormalizedPosition = 0.955f;
        path.Ready();
        for (int i = 0; i < 10 && !player.Thrown; i++) RunnerWorld.Frame(w, step);
        Assert.True(player.Thrown);
        double from = w.Runtime.Time.TimeAsDouble;
        while (w.Runtime.Time.TimeAsDouble < from + 1.0) RunnerWorld.Frame(w, step);
        float seconds = (float)(w.Runtime.Time.TimeAsDouble - from);
        var body = player.rigidBody!;
        // 200 per frame at 60 frames a second on the course's heavy vehicle: 12 units per second more each second,
        // less what the ground's friction takes; the same at every frame step.
        float expected = 200f * 60f / body.Mass * seconds;
        // With a mass of 1000, one second gives an expected 12, and speeds from 9.6 to 10.8 pass.
        Assert.InRange(body.Velocity.Z, expected * 0.8f, expected * 0.9f);
    }
}
