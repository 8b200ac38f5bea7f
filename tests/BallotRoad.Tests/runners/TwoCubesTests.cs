/*
 * Covers the two-cube mode: how the cubes cross in the middle, and which events end a run. Cross
 * is tested on bare transforms, then under a held key on the real course at several frame steps.
 * The failure rules use Fixture, a small scene where tests move the red cube or switch the floor
 * to cause one condition at a time. Outcomes are read from the game controller's isResultShown and
 * from the log.
 */
using System.Numerics;
using BallotRoad.Runners;
using Platform;

namespace BallotRoad.Tests.Runners;

public class TwoCubesTests
{
    /// <summary>
    /// The sign of the green cube's x picks the side: from 0 to 1 it lands on -1.5, from -1 up to
    /// but not including 0 on 1.5, and red takes the mirrored place. Both ends of the band belong
    /// to it, so 1 jumps while 1.01 stays. Height and depth are kept.
    /// </summary>
    [Theory]
    [InlineData(1f, -1.5f, 1.5f)]
    [InlineData(0.4f, -1.5f, 1.5f)]
    [InlineData(0f, -1.5f, 1.5f)]      // exactly 0 is the right-hand band
    [InlineData(-0.01f, 1.5f, -1.5f)]
    [InlineData(-1f, 1.5f, -1.5f)]
    [InlineData(1.01f, 1.01f, -1.01f)] // outside the band nothing jumps
    [InlineData(-1.01f, -1.01f, 1.01f)]
    public void Cubes_meeting_in_the_middle_jump_past_each_other(float g, float green, float red)
    {
        var gt = new SceneObject("green").Transform;
        var rt = new SceneObject("red").Transform;
        gt.LocalPosition = new Vector3(g, 0.2f, 0);
        rt.LocalPosition = new Vector3(-g, 0.2f, 0);
        TwoCubesController.Cross(gt, rt);
        Assert.Equal(new Vector3(green, 0.2f, 0), gt.LocalPosition);
        Assert.Equal(new Vector3(red, 0.2f, 0), rt.LocalPosition);
    }

    [Theory]
    [MemberData(nameof(CourseTests.StepsOnly), MemberType = typeof(CourseTests))]
    public void Holding_an_arrow_swaps_the_cubes_where_they_meet_and_spreads_them_to_the_edges(float step)
    {
        using var w = RunnerWorld.Open(TwoCubesMode.Name, step);
        Assert.True(w.Until(() => w.Runtime.FindObjectOfType<TwoCubesController>() != null, 600));
        var player = w.Runtime.FindObjectOfType<TwoCubesController>()!;
        w.Frames(2);
        w.Input.HoldKey(Key.Right);
        var seen = new List<float>();
        // Measured on the game clock and not in frames, so that coarse, fine and uneven steps hold
        // the key equally long.
        double end = w.Runtime.Time.TimeAsDouble + 0.8;
        while (w.Runtime.Time.TimeAsDouble < end)
        {
            RunnerWorld.Frame(w, step);
            seen.Add(player.cubeGreen!.LocalPosition.X);
            Assert.Equal(-seen[^1], player.cubeRed!.LocalPosition.X, 4);
        }
        // The crossing must finish within the frame that enters the band, so no frame may end with
        // green between -1 and 1.
        Assert.DoesNotContain(seen, g => g >= -1 && g <= 1);
        // Pairs each position with the next one, to find the single frame that carries green from
        // beyond 1 to beyond -1.
        Assert.Contains(seen.Zip(seen.Skip(1)), p => p.First > 1 && p.Second < -1);
        Assert.Equal(-5f, seen[^1], 3);
    }

    /// <summary>A cube resting on nothing, a floor piece that can be put under it, a lane volume and a finish.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly TestWorld W = new();
        public TwoCubesGameController Game = null!;
        public PlayerCube Red = null!;
        public SceneObject Floor = null!, Lane = null!;

        /// <summary>
        /// The cube is kinematic, so it stays at its height with no floor below and moves only when
        /// a test places it. The floor spans x from -1.75 to -0.25, which puts it under the left
        /// probe at -0.42 and leaves the right one at 0.42 over nothing. The lane volume, from 2.5
        /// to 3.5, is out of the cube's reach until a test moves it there.
        /// </summary>
        public Fixture()
        {
            W.Load(s =>
            {
                Game = s.CreateObject("game").AddBehaviour<TwoCubesGameController>();
                var cube = s.CreateObject("red");
                cube.Tag = "cube_red";
                cube.Transform.Position = new Vector3(0, 0.5f, 0);
                cube.AddBehaviour<BoxCollider>().Size = Vector3.One;
                cube.AddBehaviour<Rigidbody>().IsKinematic = true;
                Red = cube.AddBehaviour<PlayerCube>();
                Red.name = "red";
                Red.gameController = Game;
                Red.raycastLeftPoint = SceneObject.Create("l", cube).At(new Vector3(-0.42f, 0, 0)).Transform;
                Red.raycastRightPoint = SceneObject.Create("r", cube).At(new Vector3(0.42f, 0, 0)).Transform;
                // Wrong-coloured floor under the left probe only; the right one is over a gap.
                Floor = RunnerScene.Block(s.CreateObject("course").Transform, "green floor", new Vector3(-1f, -0.5f, 0), new Vector3(1.5f, 1, 3), null, "green_lane");
                Lane = RunnerScene.Block(s.CreateObject("lanes").Transform, "green volume", new Vector3(3, 0.2f, 0), new Vector3(1, 0.4f, 3), null, "green_lane", trigger: true);
            });
            W.Frames(2);
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// One probe over the wrong colour for 30 frames must not end the run. Moving the cube to x 3
    /// puts it inside the trigger, which ends it whatever the probes find.
    /// </summary>
    [Fact]
    public void The_lane_rule_needs_both_probes_but_the_lane_volume_catches_a_cube_anyway()
    {
        using var f = new Fixture();
        f.W.Frames(30);
        Assert.NotNull(f.Red.leftHitInfo);
        Assert.Null(f.Red.rightHitInfo);
        Assert.False(f.Game.isResultShown);
        f.Red.Transform.Position = new Vector3(3, 0.5f, 0);
        f.W.Frames(3);
        Assert.True(f.Game.isResultShown);
        Assert.Contains("OUT!!", f.W.Runtime.Log.Recent);
    }

    /// <summary>
    /// The two spells add up to 3.8 seconds, so a timer that kept its value through the landing
    /// would fail at the second check. One frame on the floor sets it back to exactly 0, and then
    /// 1.9 plus 0.2 passes the limit.
    /// </summary>
    [Fact]
    public void Air_time_fails_only_when_it_runs_past_two_seconds_without_a_landing()
    {
        using var f = new Fixture();
        f.Floor.SetActive(false);
        f.W.Seconds(1.9f);
        f.Floor.SetActive(true);
        f.W.Frames(1);
        Assert.Equal(0, f.Red.flyTimer);
        f.Floor.SetActive(false);
        f.W.Seconds(1.9f);
        Assert.False(f.Game.isResultShown);
        f.W.Seconds(0.2f);
        Assert.True(f.Game.isResultShown);
    }

    /// <summary>
    /// Both cubes are kinematic and are placed straight into the finish, which spans z from 9.75 to
    /// 10.25. Green goes first, because once red has shown the result its check could no longer
    /// tell the two apart.
    /// </summary>
    [Fact]
    public void Only_the_red_cube_clears_the_finish()
    {
        using var w = new TestWorld();
        TwoCubesGameController game = null!;
        SceneObject green = null!, red = null!;
        w.Load(s =>
        {
            game = s.CreateObject("game").AddBehaviour<TwoCubesGameController>();
            var finish = RunnerScene.Block(s.CreateObject("c").Transform, "finish", new Vector3(0, 1, 10), new Vector3(10, 2, 0.5f), null, "finish", trigger: true);
            finish.AddBehaviour<LevelCompleteTrigger>().gameController = game;
            SceneObject Cube(string tag, float x)
            {
                var o = RunnerScene.Block(s.CreateObject(tag).Transform, tag, new Vector3(x, 0.5f, 0), Vector3.One, null, tag);
                o.AddBehaviour<Rigidbody>().IsKinematic = true;
                return o;
            }
            green = Cube("cube_green", 2);
            red = Cube("cube_red", -2);
        });
        w.Frames(2);
        green.Transform.Position = new Vector3(2, 0.5f, 10);
        w.Frames(3);
        Assert.False(game.isResultShown);
        red.Transform.Position = new Vector3(-2, 0.5f, 10);
        w.Frames(3);
        Assert.True(game.isResultShown);
        Assert.Contains("LEVEL CLEARED@@", w.Runtime.Log.Recent);
    }
}
