using System.Numerics;
using BallotRoad.Election;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Election;

/// <summary>The drawing rules on the tutorial level: where a stroke starts, which steps it keeps, how it ends.</summary>
public class DrawingTests
{
    // The tutorial's start marker and goal (content/levels/Election_0.json, play set 0), on one wide lawn.
    static readonly Vector2 Start = new(-3, 3.2f);

    static string? Message(TestWorld w)
    {
        var ui = Controller.uiController!;
        return ui.PanelPathNotFull!.ActiveSelf ? ui.lineNotCompleteText!.Text : null;
    }

    static Vector2 PressScreen(TestWorld w) => Screen(w, Start.X, Start.Y, LevelFrame.GroundTop + LevelTemplates.StartTriggerSize.Y);

    [Fact]
    public void Endings_of_a_drawing_press_off_the_marker_silent_close_early_release_and_leaving_the_ground()
    {
        using var w = Wired(0);
        var lm = Manager;
        var outcomes = new List<bool>();
        lm.LineCompleted += outcomes.Add;

        // A press beside the start marker starts nothing, not even the level timer.
        w.Input.Press(Screen(w, 1, 8));
        w.Frames(2);
        w.Input.Release();
        w.Frames(2);
        Assert.True(lm.lineDrawOver);
        Assert.Empty(lm.fingerPositions);
        Assert.True(lm.isFirstTry);
        Assert.Null(Message(w));

        // Press and release on the marker without moving: two points, closed without a word.
        w.Input.Press(PressScreen(w));
        w.Frames(2);
        w.Input.Release();
        w.Frames(2);
        Assert.Equal(2, lm.fingerPositions.Count);
        Assert.True(lm.lineDrawOver);
        Assert.Null(Message(w));
        Assert.False(lm.isFirstTry);

        // One long step, then the finger lifts.
        w.Input.Press(PressScreen(w));
        w.Frames(1);
        w.Input.MoveTo(Screen(w, Start.X, Start.Y + 3));
        w.Frames(2);
        w.Input.Release();
        w.Frames(2);
        Assert.Equal(3, lm.fingerPositions.Count);
        Assert.Equal(DrawManagerScript.IncompleteMessage, Message(w));

        // Into the water beside the lawn after a step: turned down at once, before the finger lifts, and nothing more is drawn.
        w.Input.Press(PressScreen(w));
        w.Frames(1);
        Assert.Null(Message(w));
        foreach (var x in new[] { -5f, -7f, -9.6f, -9.8f })
        {
            w.Input.MoveTo(Screen(w, x, Start.Y + 1));
            w.Frames(1);
        }
        Assert.Equal(DrawManagerScript.OutsideMessage, Message(w));
        int kept = lm.fingerPositions.Count;
        w.Input.MoveTo(Screen(w, -2, 12));
        w.Frames(2);
        Assert.Equal(kept, lm.fingerPositions.Count);
        w.Input.Release();
        w.Frames(2);
        Assert.Equal([false, false], outcomes);
        Assert.False(lm.playerMovingToEnd);
    }

    [Fact]
    public void A_step_counts_only_beyond_1_8_units_and_lengthens_the_road_by_its_distance()
    {
        using var w = Wired(0);
        var lm = Manager;
        w.Input.Press(PressScreen(w));
        w.Frames(1);
        var first = lm.fingerPositions[0];
        Assert.Equal(new Vector3(Start.X, DrawManagerScript.DrawHeight, Start.Y), first, new Vec3Near(1e-3f));
        Assert.Equal(first, lm.fingerPositions[1]);

        w.Input.MoveTo(Screen(w, Start.X, Start.Y + 1.75f));
        w.Frames(1);
        Assert.Equal(2, lm.fingerPositions.Count);
        w.Input.MoveTo(Screen(w, Start.X, Start.Y + 1.85f));
        w.Frames(1);
        Assert.Equal(3, lm.fingerPositions.Count);
        Assert.Equal(1.85f, lm.lineLength, 2);
        Assert.Equal(DrawManagerScript.DrawHeight, lm.fingerPositions[^1].Y);
        // The next step is measured from the point kept, not from the pointer's last place.
        w.Input.MoveTo(Screen(w, Start.X + 1.7f, Start.Y + 1.85f));
        w.Frames(1);
        Assert.Equal(3, lm.fingerPositions.Count);
        Assert.True(lm.pathCreator!.HasPath);
        Assert.True(lm.roadMeshCreator!.RoadMesh!.TriangleCount > 0);
    }

    [Fact]
    public void Reaching_the_goal_appends_its_point_hides_the_hints_and_the_cars_leave_together_on_release()
    {
        using var w = Wired(0);
        var lm = Manager;
        var plan = Through(w);
        Assert.True(plan.Accepted);
        ElectionBot.QueueStroke(w.Input, w.Runtime.MainCamera!, plan);
        // Play the stroke up to its release.
        while (w.Input.Queued > 2) w.Host.Frame();
        Assert.True(lm.playerNowCanMove);
        Assert.True(lm.lineDrawOver);
        var goal = lm.playerEndPosObject!.Transform.Position;
        Assert.Equal(new Vector3(goal.X, DrawManagerScript.DrawHeight, goal.Z), lm.fingerPositions[^1]);
        float sum = 0;
        for (int i = 1; i < lm.fingerPositions.Count; i++) sum += Vector3.Distance(lm.fingerPositions[i - 1], lm.fingerPositions[i]);
        Assert.Equal(sum, lm.lineLength, 3);
        Assert.All(lm.startAnimObject, h => Assert.False(h.ActiveSelf));
        Assert.False(lm.playerMovingToEnd);
        var player = lm.playerOne!.Transform;
        var parked = player.Position;
        w.Frames(1);
        Assert.Equal(parked, player.Position, new Vec3Near(1e-3f));

        w.Host.RunInput();
        Assert.True(lm.playerMovingToEnd);
        Assert.True(w.Runtime.Tweens.IsTweening(player));
        Assert.True(w.Runtime.Tweens.IsTweening(lm.myEnemy!.Transform));
        // The drive takes the drawn length at the car's speed.
        var c = lm.playerOne.GetBehaviour<ElectionPlayerController>()!;
        float start = w.Runtime.Time.Time;
        Assert.True(w.Until(() => c.playerReachedEnd, 60 * 20));
        Assert.Equal(lm.lineLength / c.playerSpeed, w.Runtime.Time.Time - start, 1);
    }

    [Fact]
    public void The_level_time_runs_from_the_first_press_on_the_marker_and_is_read_in_whole_seconds_up()
    {
        using var w = Wired(0);
        w.Input.Press(PressScreen(w));
        w.Frames(1);
        w.Input.Release();
        w.Host.RunSeconds(12.2f);
        Assert.Equal(13, Manager.StopLevelTime());
    }

    /// <summary>The tutorial stroke to the goal, played with <paramref name="perFrame"/> pointer samples in each frame; the road it leaves.</summary>
    static List<Vector3> Stroke(string step, int perFrame)
    {
        using var w = Wired(0);
        FrameSteps.Use(w, step);
        var plan = Through(w);
        var cam = w.Runtime.MainCamera!;
        Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        var press = Screen(plan.PressPoint);
        var samples = plan.PointerSamples.Select(Screen).ToList();
        w.Input.Then(i => i.Press(press));
        foreach (var chunk in samples.Chunk(perFrame)) w.Input.Then(i => { foreach (var p in chunk) i.MoveTo(p); });
        w.Input.Wait(2);
        w.Host.RunInput();
        Assert.True(Manager.lineDrawOver && Manager.playerNowCanMove, $"the stroke at {step} did not reach the goal");
        return [.. Manager.fingerPositions];
    }

    [Fact]
    public void A_fast_stroke_at_a_slow_frame_rate_draws_the_same_road_as_at_a_fast_one()
    {
        var at60 = Stroke("1/60", 1);
        Assert.True(at60.Count > 10);
        Assert.Equal(at60, Stroke("1/20", 3), new Vec3Near(1e-4f));
        // Samples past the goal in the last frame are not drawn.
        Assert.Equal(at60, Stroke("1/20", 7), new Vec3Near(1e-4f));
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
