/*
 * Drives the pickup mode on small courses written as JSON in the tests, to pin the height steps,
 * the steering limits and the result screen. Course parses the text, builds the scene and returns
 * its parts, which the tests then read directly. The runner sets off only after Ready, so a test
 * that leaves it out keeps the runner at its start.
 */
using System.Numerics;
using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Tests.Runners;

public class PickupTests
{
    /// <summary>
    /// Two frames run before the parts are returned, so contacts that exist from the start have
    /// already been handled when a test first looks.
    /// </summary>
    static PickupMode.Parts Course(TestWorld w, string json)
    {
        var course = PickupCourse.Parse(json, "test.json");
        PickupMode.Parts parts = null!;
        w.Load(s => parts = PickupMode.Build(s, course), "GameScene");
        w.Frames(2);
        return parts;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void Pickups_raise_the_runner_and_the_camera_and_a_drop_takes_a_step_back(int characters, bool bar)
    {
        using var w = new TestWorld();
        // Characters stand at z 4, 8, 12 and so on. The wait below ends 2 units past the last one:
        // at 14 for three, at 6 for one, well short of the bar at 20.
        string spots = string.Join(", ", Enumerable.Range(1, characters).Select(i => $"{{ \"x\": 0, \"z\": {4 * i} }}"));
        string bars = bar ? """{ "from": -1.5, "to": 1.5, "z": 20, "height": 1 }""" : "";
        var p = Course(w, $$"""{ "length": 60, "characters": [ {{spots}} ], "obstacles": [ {{bars}} ], "finishZ": 50 }""");
        var runnerY = p.Player.Transform.LocalPosition.Y;
        // Measured from the parent's position, so the forward travel cancels out and only the
        // offset made by pickups remains.
        Vector3 Cam() => p.Cam.Transform.Position - p.Cam.Transform.Parent!.Position;
        var cam = Cam();
        p.Controller.Ready();
        Assert.True(w.Until(() => p.Player.Transform.Position.Z > 4 * characters + 2, 60 * 10));
        Assert.Equal(characters, p.Controller.GetPickedUpCount());
        Assert.Equal(runnerY + 2.85f * characters, p.Player.Transform.LocalPosition.Y, 3);
        AssertClose(cam + characters * new Vector3(0, 2.5f, -1), Cam());
        Assert.All(p.Characters, c => Assert.True(c.Hanging));
        if (!bar) return;

        Assert.True(w.Until(() => p.Player.Transform.Position.Z > 22, 60 * 10));
        Assert.Equal(0, p.Controller.GetPickedUpCount());
        Assert.Equal(runnerY, p.Player.Transform.LocalPosition.Y, 3);
        AssertClose(cam, Cam());
        Assert.False(p.Characters[0].Hanging);
    }

    static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_character_knocked_before_any_pickup_still_lowers_the_runner()
    {
        using var w = new TestWorld();
        var p = Course(w, """{ "characters": [ { "x": 0.6, "z": 30 } ], "obstacles": [ { "from": 0, "to": 1.5, "z": 30 } ], "finishZ": 100 }""");
        // Bar and character share z 30 and overlap in x, so the knock happens while the course
        // loads. The count is not held at zero: it goes to -1, and the runner sinks by one step of
        // 2.85.
        Assert.Equal(-1, p.Controller.GetPickedUpCount());
        Assert.Equal(-2.85f, p.Player.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Steering_is_held_within_the_band_by_keys_and_by_drags()
    {
        using var w = new TestWorld();
        var p = Course(w, """{ "characters": [], "finishZ": 100 }""");
        w.Input.HoldKey(Key.Left);
        w.Seconds(1);
        // Compared exactly: a second of holding the key ends on the limit itself, not near it.
        Assert.Equal(-0.3f, p.Player.Transform.LocalPosition.X);
        w.Input.ReleaseKey(Key.Left);
        // The pointer jumping to where a touch goes down is no drag.
        w.Input.Then(s => s.Press(new Vector2(520, 500)));
        w.Input.Then(s => s.Release());
        w.Host.RunInput(2);
        Assert.Equal(-0.3f, p.Player.Transform.LocalPosition.X);
        w.Input.Drag([new Vector2(100, 500), new Vector2(400, 500), new Vector2(500, 500)], framesPerPoint: 3);
        w.Host.RunInput(2);
        Assert.Equal(0.3f, p.Player.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_result_screen_stays_up_while_an_arrow_is_held()
    {
        using var w = new TestWorld();
        var p = Course(w, """{ "characters": [], "finishZ": 100 }""");
        w.Input.HoldKey(Key.Right);
        w.Frames(3);
        // The right arrow is still down here, so the frames that follow would show steering input
        // closing the panel.
        p.Controller.OnLevelFailed();
        w.Frames(3);
        Assert.True(p.Frame.Ui.PanelLevelFailed!.ActiveSelf);
    }
}
