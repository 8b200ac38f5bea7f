/*
 * Checks the animated maze figure on a bare floor, without a level or a controller. Make builds
 * the world, the player figure and a Runner that feeds the character its movement; the tests
 * change the Runner's fields and then let frames pass. What the figure does is read from its
 * animator's state and from the rotations of its named body parts. The caller owns the returned
 * world and must dispose it.
 */
using System.Numerics;
using BallotRoad.Blindfold;
using Platform;

namespace BallotRoad.Tests.Blindfold;

public class MazeFigureTests
{
    sealed class Runner : Behaviour
    {
        public Vector3 MoveTo = new(0, 0, 1);
        public bool Jump;
        /// <summary>
        /// Move is called in every physics step, so a change to MoveTo or Jump takes effect at the
        /// next one and lasts until it is changed again.
        /// </summary>
        protected internal override void FixedUpdate() => GetBehaviour<ThirdPersonCharacter>()!.Move(MoveTo, false, Jump);
    }

    static (TestWorld W, MazeFigure Figure, Runner Runner) Make()
    {
        var w = new TestWorld();
        MazeFigure fig = null!; Runner run = null!;
        w.Load(s =>
        {
            // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
            // player stands.
            s.CreateObject("Floor").At(new Vector3(0, -0.5f, 0)).AddBehaviour<BoxCollider>().Size = new Vector3(100, 1, 100);
            var o = s.CreateObject("Player");
            ThirdPersonCharacter.AddTo(o);
            fig = MazeFigure.BuildPlayer(o, 2);
            run = o.AddBehaviour<Runner>();
        });
        return (w, fig, run);
    }

    [Fact]
    public void The_figure_runs_on_the_ground_switches_to_the_air_pose_and_back_and_its_legs_swing_with_distance()
    {
        var (w, fig, run) = Make();
        using var _ = w;
        w.Seconds(1);
        Assert.Equal(HumanoidLocomotion.Grounded, fig.Animator.CurrentState);
        var leg = fig.Transform.Find("legL")!;
        var swings = new List<float>();
        // Angles above 180 are turned into negative ones, so 350 counts as -10. Otherwise a small
        // swing through zero would look almost 360 degrees wide and the check would pass for
        // nothing.
        for (int i = 0; i < 30; i++) { w.Frames(1); swings.Add(leg.LocalEulerAngles.X > 180 ? leg.LocalEulerAngles.X - 360 : leg.LocalEulerAngles.X); }
        Assert.True(swings.Max() - swings.Min() > 40, $"legs swing while running: {swings.Min()}..{swings.Max()}");

        run.Jump = true;
        w.Frames(3);
        // Jump is released while the figure is in the air; left on, it would ask for another jump
        // on landing.
        run.Jump = false;
        Assert.Equal(HumanoidLocomotion.Airborne, fig.Animator.CurrentState);
        Assert.True(w.Until(() => fig.Animator.CurrentState == HumanoidLocomotion.Grounded, 200));

        // Standing still, the legs stop swinging.
        run.MoveTo = Vector3.Zero;
        w.Seconds(1.5f);
        var still = leg.LocalRotation;
        w.Seconds(0.5f);
        // A dot product above 0.999 means that the two rotations differ by no more than about 5
        // degrees.
        Assert.True(Quaternion.Dot(still, leg.LocalRotation) > 0.999f);
    }

    [Fact]
    public void Every_dance_plays_by_name_and_holds_until_locomotion_is_asked_for()
    {
        var (w, fig, run) = Make();
        using var _ = w;
        run.MoveTo = Vector3.Zero;
        w.Seconds(0.5f);
        var poses = new List<Quaternion[]>();
        foreach (var name in MazeFigure.DanceNames)
        {
            Assert.True(MazeFigure.Library.Contains(name), name);
            fig.Dance(name);
            w.Seconds(0.8f);
            Assert.Equal(name, fig.Animator.CurrentState);
            Assert.True(fig.IsDancing);
            // The parts are stored in the same order for every dance, so the comparison below
            // pairs like with like. Two dances differ if at least one part is turned by more than
            // about 11 degrees. The hips are taken in world space, the other parts relative to
            // their parent.
            poses.Add(new[] { "armL", "armR", "legL", "head" }.Select(p => fig.Transform.Find(p)!.LocalRotation).Append(fig.Transform.Find("hips")!.Rotation).ToArray());
        }
        // Eight different moves, not one pose eight times.
        for (int i = 0; i < poses.Count; i++)
            for (int j = i + 1; j < poses.Count; j++)
                Assert.True(poses[i].Zip(poses[j]).Any(p => Quaternion.Dot(p.First, p.Second) < 0.995f), $"{MazeFigure.DanceNames[i]} and {MazeFigure.DanceNames[j]} look alike");
        // A dance does not end by itself here: the state returns to the ground pose only after
        // this call.
        fig.PlayLocomotion();
        w.Frames(2);
        Assert.Equal(HumanoidLocomotion.Grounded, fig.Animator.CurrentState);
        Assert.Contains(fig.DanceRandom(w.Runtime.Random), MazeFigure.DanceNames);
    }
}
