/*
 * Runs the third-person character in a simulated world with real floor, ledge and wall colliders,
 * and checks its path, speed, turning, jumping and animator values. Make builds the scene and
 * returns a Rig; its Driver hands a scripted move to the character in FixedUpdate, and the tests
 * advance the world by seconds or frames and then read position and animator. The script is a
 * function of physics time, so one course can be replayed at several step sizes and compared.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class ThirdPersonCharacterTests
{
    /// <summary>Feeds a scripted move to the character each physics step, by game time.</summary>
    sealed class Driver : Behaviour
    {
        public Func<float, (Vector3 Move, bool Crouch, bool Jump)> Script = _ => (Vector3.Zero, false, false);
        public ThirdPersonCharacter Character = null!;
        /// <summary>
        /// While set, the driver still records positions but makes no Move call, which is how a
        /// test imitates a controller that stops giving input.
        /// </summary>
        public bool Silent;
        /// <summary>Position at the start of each physics step, by the number of steps done.</summary>
        public readonly Dictionary<int, Vector3> Recorded = new();
        protected internal override void FixedUpdate()
        {
            // Recorded before Move, so entry n is the position after n finished steps: at 1/60 s,
            // entry 30 belongs to 0.5 s.
            Recorded[(int)Runtime.Physics.StepCount] = Character.Transform.Position;
            if (Silent) return;
            // The script is read at the step's start on the physics clock (steps done × step), so a change of input
            // lands at the same moment at any step and under any frame pattern.
            var (m, c, j) = Script(Runtime.Physics.StepCount * Time.FixedDeltaTime);
            Character.Move(m, c, j);
        }
    }

    sealed class Rig
    {
        public required TestWorld World;
        public required ThirdPersonCharacter Character;
        public required Driver Driver;
        public required Animator Animator;
        public Vector3 Position => Character.Transform.Position;
    }

    static Rig Make(TestWorld w, float step, Func<float, (Vector3, bool, bool)> script, Action<Scene>? extra = null)
    {
        // The host and the game clock both get the step before the scene loads, so the first
        // physics step already has the right length.
        w.Host.FixedDelta = step;
        w.Runtime.Time.FixedDeltaTime = step;
        ThirdPersonCharacter tpc = null!; Driver d = null!; Animator a = null!;
        w.Load(s =>
        {
            // The floor is 1 thick and centred at -0.5, which puts its top at y = 0. A character
            // standing on it therefore has Y = 0, as the tests expect.
            var floor = s.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
            floor.AddBehaviour<BoxCollider>().Size = new Vector3(200, 1, 200);
            var o = s.CreateObject("Hero");
            tpc = ThirdPersonCharacter.AddTo(o);
            a = SceneObject.Create("Figure", o).AddBehaviour<Animator>();
            d = o.AddBehaviour<Driver>();
            d.Character = tpc;
            d.Script = t => script(t);
            // Extra obstacles join the same load, so they exist before the first step runs.
            extra?.Invoke(s);
        });
        return new Rig { World = w, Character = tpc, Driver = d, Animator = a };
    }

    /// <summary>Runs to each time and records the position there.</summary>
    static List<Vector3> Sample(Rig r, params float[] times)
    {
        var list = new List<Vector3>();
        double start = r.World.Runtime.Time.TimeAsDouble;
        foreach (var t in times)
        {
            // The span is worked out from the present clock, not from the previous entry, so
            // rounding in one run is not carried into the next. The times count from the call and
            // must rise.
            r.World.Seconds((float)(start + t - r.World.Runtime.Time.TimeAsDouble));
            list.Add(r.Position);
        }
        return list;
    }

    // Run east, turn north, jump while running, land and stop.
    static (Vector3, bool, bool) Course(float t) =>
        t < 1.5f ? (new Vector3(1, 0, 0), false, false)
        : t < 3f ? (new Vector3(0, 0, 1), false, t > 1.999f && t < 2.005f)
        : t < 3.5f ? (new Vector3(-0.4f, 0, 0.2f), false, false)
        : (Vector3.Zero, false, false);

    [Fact]
    public void The_same_input_gives_the_same_path_at_any_physics_step()
    {
        // Times every step lands on exactly.
        float[] times = [0.5f, 1f, 1.5f, 2.5f, 3f, 3.5f, 4.5f];
        var paths = new Dictionary<string, List<Vector3>>();
        // At each of these rates a step starts at t = 2, where Course asks for the jump. Its
        // window, 1.999 to 2.005, holds that one step even at the finest rate, whose neighbours
        // start at 1.993 and 2.007. A wider window would give the rates different numbers of jump
        // steps.
        foreach (var step in new[] { 1f / 20, 1f / 30, 1f / 60, 1f / 144 })
        {
            using var w = new TestWorld();
            paths[$"step 1/{1 / step:0}"] = Sample(Make(w, step, Course), times);
        }
        // Uneven frames over a 1/60 step: the steps, and so the path, are the same as with even frames.
        {
            using var w = new TestWorld();
            var r = Make(w, 1f / 60, Course);
            var seen = new List<Vector3>();
            // The fixed seed repeats the same uneven frames on each run. They last from 4 to 84 ms
            // against a step of 16.7 ms, so some hold no step and others hold several.
            var rng = new Random(7);
            int next = 0;
            while (next < times.Length)
            {
                w.Runtime.Step(0.004f + (float)rng.NextDouble() * 0.08f, w.Input.NextFrame());
                // A frame may hold several steps: samples are taken by step count, not by the frame's clock.
                while (next < times.Length && r.Driver.Recorded.TryGetValue((int)MathF.Round(times[next] * 60), out var p)) { seen.Add(p); next++; }
            }
            paths["uneven frames"] = seen;
        }
        // The finest step serves as the yardstick; the others must stay within 0.01 units of it at
        // all the sample times.
        var reference = paths["step 1/144"];
        // The jump really happened and the run really went somewhere.
        Assert.True(reference[3].Y > 1.5f, $"airborne at 2.5 s: {reference[3]}");
        // Index 2 is the sample at 1.5 s, just when the course turns from east to north, so X
        // holds the whole eastward leg.
        Assert.True(reference[2].X > 3f, $"ran east: {reference[2]}");
        foreach (var (run, path) in paths)
            for (int i = 0; i < times.Length; i++)
                Assert.True(Vector3.Distance(path[i], reference[i]) < 0.01f, $"{run}: at {times[i]} s {path[i]} against {reference[i]}");
    }

    [Fact]
    public void Running_straight_reaches_the_cycle_speed_scaled_by_the_multiplier_and_stops_when_released()
    {
        // Half the stick gives walking speed, not half of running speed. The multiplier scales the
        // ground speed but not the animation: in the last case Forward is still expected to be 1
        // while the speed is halved.
        foreach (var (multiplier, stick, speed) in new[] { (1f, 1f, LocomotionCycle.RunSpeed), (1f, 0.5f, LocomotionCycle.WalkSpeed), (0.5f, 1f, LocomotionCycle.RunSpeed / 2) })
        {
            using var w = new TestWorld();
            var r = Make(w, 1f / 60, t => (new Vector3(0, 0, t < 3 ? stick : 0), false, false));
            r.Character.m_MoveSpeedMultiplier = multiplier;
            // Two seconds let the speed settle before it is measured from 2 s to 2.5 s, still
            // ahead of the release at 3 s.
            w.Seconds(2f);
            var a = r.Position;
            w.Seconds(0.5f);
            Assert.Equal(speed, Vector3.Distance(a, r.Position) / 0.5f, 0.05f);
            Assert.Equal(stick, r.Animator.GetFloat("Forward"), 0.01f);
            Assert.True(r.Character.IsGrounded);
            Assert.Equal(0, r.Position.Y, 0.01f);
            // This brings the clock to 4 s, one second after the release, so the slowing down is
            // over before standing still is checked.
            w.Seconds(1.5f);
            var b = r.Position;
            w.Seconds(0.5f);
            Assert.True(Vector3.Distance(b, r.Position) < 0.01f, "stopped after release");
        }
    }

    [Fact]
    public void A_move_longer_than_one_counts_as_one()
    {
        Vector3 Run(float length)
        {
            using var w = new TestWorld();
            var r = Make(w, 1f / 60, _ => (new Vector3(0, 0, length), false, false));
            w.Seconds(2);
            return r.Position;
        }
        // Lengths 1 and 5 must end within 0.001 of each other, so an overlong input gives no extra
        // speed.
        Assert.Equal(Run(1).Z, Run(5).Z, 0.001f);
    }

    [Fact]
    public void Turning_is_faster_when_moving_than_standing()
    {
        // A move straight behind: no forward amount, so the stationary speed; a move to the side keeps some.
        float Turned(Vector3 move, float moving, float stationary)
        {
            using var w = new TestWorld();
            var r = Make(w, 1f / 60, _ => (move, false, false));
            r.Character.m_MovingTurnSpeed = moving;
            r.Character.m_StationaryTurnSpeed = stationary;
            w.Seconds(0.1f);
            // The heading is the angle of the turned forward axis from +Z toward +X: east is +90
            // degrees and west is -90.
            var f = Vector3.Transform(Vector3.UnitZ, r.Character.Transform.Rotation);
            return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
        // Both runs have a moving speed of 360 and differ in the stationary speed, 90 against 360.
        // In 0.1 s those allow 9 and 36 degrees, so the gap shows that the stationary value
        // governs a turn without forward amount.
        float slow = Turned(new Vector3(1, 0, -0.0001f), 360, 90), fast = Turned(new Vector3(1, 0, -0.0001f), 360, 360);
        Assert.True(slow > 5 && fast > slow * 1.5f, $"{slow} {fast}");
        // The turn goes toward the move: a move to the west turns the other way.
        Assert.True(Turned(new Vector3(-1, 0, 0.0001f), 360, 180) < -5);
    }

    [Fact]
    public void Jumps_only_from_the_ground_and_reports_air_parameters()
    {
        using var w = new TestWorld();
        // The script captures this variable, so a change made between runs is seen by the next
        // physics step.
        bool jumpHeld = false;
        var r = Make(w, 1f / 60, _ => (Vector3.Zero, false, jumpHeld));
        w.Seconds(0.3f);
        Assert.True(r.Character.IsGrounded);
        Assert.True(r.Animator.GetBool("OnGround"));
        jumpHeld = true;
        w.Seconds(0.1f);
        Assert.False(r.Character.IsGrounded);
        Assert.False(r.Animator.GetBool("OnGround"));
        Assert.True(r.Animator.GetFloat("Jump") > 5);
        // Holding jump in the air does not jump again: the peak is that of one jump (v² / 2g with doubled gravity).
        float peak = 0;
        // One jump lasts about 2 × 12 / 19.62 = 1.2 s, less than these 120 frames, so the
        // character can land and leap again with the button held. Taking the maximum keeps such a
        // repeat from changing the result.
        for (int i = 0; i < 120; i++) { w.Frames(1); peak = MathF.Max(peak, r.Position.Y); }
        // With take-off speed 12 and gravity 2 × 9.81 the height is 144 / 39.24, about 3.67.
        Assert.Equal(12f * 12f / (2 * 9.81f * 2), peak, 0.1f);
        jumpHeld = false;
        w.Until(() => r.Character.IsGrounded, 300);
        Assert.Equal(0, r.Position.Y, 0.01f);
        // Crouching blocks the jump.
        r.Driver.Script = _ => (Vector3.Zero, true, true);
        w.Seconds(0.3f);
        Assert.True(r.Character.IsGrounded);
        Assert.True(r.Animator.GetBool("Crouch"));
    }

    [Fact]
    public void Walking_off_a_ledge_falls_with_extra_gravity_and_lands_on_the_floor_below()
    {
        using var w = new TestWorld();
        var r = Make(w, 1f / 30, t => (new Vector3(0, 0, 1), false, false), s =>
        {
            // Centred at 1.5 and 1 thick, the ledge has its top at y = 2 and its northern edge at
            // z = 2, where the character walks off.
            var ledge = s.CreateObject("Ledge").At(new Vector3(0, 1.5f, 0));
            ledge.AddBehaviour<BoxCollider>().Size = new Vector3(4, 1, 4);
        });
        // Placed after loading, straight onto the ledge; Make puts the character at the origin,
        // which is under it.
        r.Character.Transform.Position = new Vector3(0, 2, 0);
        w.Seconds(0.3f);
        Assert.True(r.Character.IsGrounded);
        Assert.Equal(2, r.Position.Y, 0.01f);
        Assert.True(w.Until(() => !r.Character.IsGrounded, 200));
        Assert.True(w.Until(() => r.Character.IsGrounded, 200));
        Assert.Equal(0, r.Position.Y, 0.02f);
    }

    [Fact]
    public void A_wall_stops_the_character_and_the_legs_stop_with_it()
    {
        using var w = new TestWorld();
        var r = Make(w, 1f / 60, _ => (new Vector3(0, 0, 1), false, false), s =>
        {
            var wall = s.CreateObject("Wall").At(new Vector3(0, 1, 3));
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(10, 2, 0.5f);
        });
        w.Seconds(3);
        // The near face of the wall is at z = 3 - 0.25 = 2.75. The range leaves room for the
        // character's own thickness.
        Assert.InRange(r.Position.Z, 2.2f, 2.8f);
        // The input still pushes north, so a cycle that no longer advances shows that the legs
        // follow the real movement and not the stick.
        float cycle = r.Character.RunCycle;
        w.Seconds(0.5f);
        Assert.Equal(cycle, r.Character.RunCycle, 0.02f);
    }

    [Fact]
    public void SetSpeed_sets_the_multiplier_and_drops_Forward_and_a_silent_step_stops_the_character()
    {
        using var w = new TestWorld();
        var r = Make(w, 1f / 60, _ => (new Vector3(0, 0, 1), false, false));
        w.Seconds(1);
        r.Character.SetSpeed(0);
        Assert.Equal(0, r.Character.m_MoveSpeedMultiplier);
        // Read with no step in between, so SetSpeed itself must clear the animator value instead
        // of leaving it to the next Move.
        Assert.Equal(0, r.Animator.GetFloat("Forward"));
        var at = r.Position;
        w.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, r.Position) < 0.01f);

        r.Character.SetSpeed(1);
        w.Seconds(1);
        r.Driver.Silent = true;
        // One second is allowed for coming to rest; the half second after it is the one measured.
        w.Seconds(1f);
        at = r.Position;
        w.Seconds(0.5f);
        Assert.True(Vector3.Distance(at, r.Position) < 0.01f, "no Move means standing, not gliding");
        Assert.True(r.Character.IsGrounded);
    }

    [Fact]
    public void A_kinematic_body_is_left_where_it_is()
    {
        using var w = new TestWorld();
        var r = Make(w, 1f / 60, _ => (new Vector3(1, 0, 1), false, false));
        w.Seconds(0.2f);
        r.Character.Body!.IsKinematic = true;
        var at = r.Position;
        w.Seconds(0.5f);
        // Exact equality, without tolerance: a kinematic body must not drift at all, although
        // moves keep arriving.
        Assert.Equal(at, r.Position);
        // Frozen on the floor it still stands there, for the figure's sake.
        Assert.True(r.Animator.GetBool("OnGround"));
    }
}
