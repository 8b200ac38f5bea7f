/*
 * Checks the platform's physics through whole scenes: a test builds one in a TestWorld, lets
 * frames or seconds pass, then looks at positions, velocities, ray hits or the order of contact
 * callbacks. The small behaviours nested in the class either move an object or write what they
 * hear into a list of strings. Objects of one test usually share that list, so a single comparison
 * shows the order of callbacks across both sides of a contact. Where a test has several phases, it
 * clears the list between them so that a comparison covers one phase only. Box and Ground build
 * most of the shapes, and the expected numbers follow from the sizes and places given to them.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class PhysicsTests
{
    /// <summary>Writes every contact callback into a shared log as "receiver:Kind:other".</summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Has to be set right after AddBehaviour, as Box does, because a callback that came
        /// earlier would find it null.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// Belongs to this recorder alone, unlike Log, and keeps the Collision objects because the
        /// log holds only names and could not show points or normals.
        /// </summary>
        public readonly List<Collision> Enters = new();
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{SceneObject.Name}:TriggerEnter:{other.SceneObject.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{SceneObject.Name}:TriggerExit:{other.SceneObject.Name}");
        /// <summary>
        /// Stores the collision as well as logging it, so a test can later read its contacts as
        /// this side received them.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) { Enters.Add(c); Log.Add($"{SceneObject.Name}:CollisionEnter:{c.SceneObject.Name}"); }
        protected internal override void OnCollisionExit(Collision c) => Log.Add($"{SceneObject.Name}:CollisionExit:{c.SceneObject.Name}");
    }

    /// <summary>Moves its object along x by a fixed step every frame, as a tween would.</summary>
    sealed class Slider : Behaviour
    {
        /// <summary>
        /// Counted per frame, not per second: at 0.25, 20 frames cover 5 units.
        /// </summary>
        public float Step = 0.25f;
        public bool Running = true;
        /// <summary>
        /// Writes the transform directly and leaves physics to notice the move, where StepMover
        /// goes through the body instead.
        /// </summary>
        protected internal override void Update() { if (Running) Transform.Position += new Vector3(Step, 0, 0); }
    }

    /// <summary>
    /// The size goes into the collider and the object's scale stays at 1, so a box of size 1 at y =
    /// 0.5 reaches from 0 to 1. Without a log no Recorder is added, and the object's callbacks go
    /// unrecorded.
    /// </summary>
    static SceneObject Box(Scene s, string name, Vector3 at, Vector3 size, List<string>? log = null, bool trigger = false, bool? kinematic = null)
    {
        var o = s.CreateObject(name).At(at);
        var box = o.AddBehaviour<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        // Three cases: null adds no Rigidbody and leaves a static collider, true gives a body
        // moved by script, false a body moved by forces and gravity.
        if (kinematic is { } k) o.AddBehaviour<Rigidbody>().IsKinematic = k;
        if (log != null) o.AddBehaviour<Recorder>().Log = log;
        return o;
    }

    /// <summary>
    /// The centre lies at -0.5 and the height is 1, so the top face is at y = 0. A unit box at rest
    /// on it therefore has its centre at 0.5, which many range checks here rely on.
    /// </summary>
    static SceneObject Ground(Scene s, List<string>? log = null) => Box(s, "Ground", new(0, -0.5f, 0), new(40, 1, 40), log);

    /// <summary>Moves its body through the physics step, a set distance along x each step, as the carrying rule asks.</summary>
    sealed class StepMover : Behaviour
    {
        public float Step;
        /// <summary>
        /// Needs a Rigidbody on the same object, or the lookup gives null and the call throws. Box
        /// adds one when it is passed a kinematic value.
        /// </summary>
        protected internal override void FixedUpdate() => GetBehaviour<Rigidbody>()!.MovePosition(Transform.Position + new Vector3(Step, 0, 0));
    }

    [Theory]
    // A kinematic trigger through a thin wall, and a solid kinematic box through a thin trigger sheet.
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_body_moved_through_a_thin_box_in_one_long_step_still_reports_the_touch(bool moverIsTrigger, bool wallIsTrigger)
    {
        using var w = new TestWorld();
        // Runtime and host get the same step length so that one frame makes one physics step. The
        // single 6 unit move and the velocity of 120 checked below depend on that.
        w.Runtime.Time.FixedDeltaTime = 1 / 20f;
        w.Host.FixedDelta = 1 / 20f;
        var log = new List<string>();
        SceneObject car = null!;
        w.Load(s =>
        {
            car = Box(s, "Car", new(-3, 0.5f, 0), Vector3.One, log, trigger: moverIsTrigger, kinematic: true);
            // 6 units a step: the car is left of the wall before the step and right of it after, never inside it at a step's end.
            car.AddBehaviour<StepMover>().Step = 6f;
            // The wall covers x from -0.05 to 0.05. The car covers -3.5 to -2.5 before the step
            // and 2.5 to 3.5 after it, so a test for overlap at either end would miss it; only the
            // path between them crosses the wall.
            Box(s, "Wall", new(0, 0.5f, 0), new(0.1f, 2, 2), log, trigger: wallIsTrigger);
        });
        w.Frames(1);
        Assert.Equal(3f, car.Transform.Position.X, 3);
        Assert.Equal(["Car:TriggerEnter:Wall", "Wall:TriggerEnter:Car"], log);
        // The body's velocity is the one that covered the way: 6 units in 1/20 s.
        Assert.Equal(120f, car.GetBehaviour<Rigidbody>()!.Velocity.X, 1);
        // The second step goes from 3 to 9 and does not cross the wall again, so the pair ends and
        // the exit is due.
        w.Frames(1);
        Assert.Contains("Car:TriggerExit:Wall", log);
    }

    /// <summary>
    /// Throws on the first trigger contact, to show that one failing behaviour does not cut off the
    /// others.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("contact boom");
    }

    [Fact]
    public void A_contact_callback_that_throws_is_logged_and_the_behaviours_after_it_still_hear_the_contact()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        w.Load(s =>
        {
            var car = s.CreateObject("Car").At(new(0, 0.5f, 0));
            car.AddBehaviour<BoxCollider>();
            car.AddBehaviour<Rigidbody>().IsKinematic = true;
            // Added before the Recorder, so that the exception comes up before the Recorder's
            // turn. In the other order the test would pass even if the exception ended the round
            // of callbacks.
            car.AddBehaviour<Thrower>();
            car.AddBehaviour<Recorder>().Log = log;
            Box(s, "Zone", new(0, 0.5f, 0), new(2, 2, 2), log, trigger: true);
        });
        w.Frames(2);
        Assert.Equal(["Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car"], log);
        // Exactly one error after two frames also shows that the failed enter is not raised again
        // while the boxes still overlap.
        Assert.Equal(1, w.Runtime.Log.ErrorCount);
        Assert.Contains(w.Runtime.Log.Recent, l => l.Contains("Thrower.OnTriggerEnter on 'Car'") && l.Contains("contact boom"));
    }

    [Fact]
    public void Trigger_enters_once_per_entry_on_both_sides_and_exits_on_leaving()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject car = null!;
        w.Load(s =>
        {
            car = Box(s, "Car", new(-5, 0.5f, 0), Vector3.One, log, trigger: true, kinematic: true);
            car.AddBehaviour<Slider>();
            Box(s, "Zone", new(0, 0.5f, 0), new(2, 1, 2), log, trigger: true);
        });

        // The half widths are 0.5 and 1, so the boxes overlap while the centres are less than 1.5
        // apart. The car gets there after about 14 of the 20 frames, and the rest must add no
        // second enter.
        w.Frames(20); // x from -5 to 0: inside, several frames in
        Assert.Equal(["Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car"], log);

        // Ends at x = 5, well past the 1.5 where the overlap stops.
        w.Frames(20); // and out the other side
        Assert.Equal(["Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car", "Car:TriggerExit:Zone", "Zone:TriggerExit:Car"], log);

        // Back through: a new entry, a new enter.
        log.Clear();
        car.GetBehaviour<Slider>()!.Step = -0.25f;
        w.Frames(20);
        Assert.Equal(["Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car"], log);
    }

    [Fact]
    public void Leaving_one_zone_for_the_next_in_one_step_exits_before_it_enters()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject car = null!;
        w.Load(s =>
        {
            // The zone entered is made first, so collider order alone would put its enter first.
            Box(s, "Next", new(3, 0.5f, 0), new(2, 1, 2), log, trigger: true);
            Box(s, "First", new(0, 0.5f, 0), new(2, 1, 2), log, trigger: true);
            // Small enough to lie wholly inside either zone: First covers x from -1 to 1 and Next
            // from 2 to 4, with a gap between them.
            car = Box(s, "Car", new(0, 0.5f, 0), new(0.5f, 0.5f, 0.5f), log, trigger: true, kinematic: true);
        });
        w.Frames(2);
        // Drops the enter for First, which the car touches from the start, so that only the change
        // of zone is compared.
        log.Clear();
        // Jumps over the gap in one go, so the end of one contact and the start of the other fall
        // in the same step.
        car.Transform.Position = new Vector3(3, 0.5f, 0);
        w.Frames(1);
        // Both exits stand before both enters. Within a pair the zone is called before the car,
        // because the zone was made earlier.
        Assert.Equal(["First:TriggerExit:Car", "Car:TriggerExit:First", "Next:TriggerEnter:Car", "Car:TriggerEnter:Next"], log);
    }

    [Fact]
    public void Inactive_objects_get_no_contacts_and_the_other_side_sees_them_leave()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject zone = null!, car = null!;
        w.Load(s =>
        {
            car = Box(s, "Car", new(0, 0.5f, 0), Vector3.One, log, trigger: true, kinematic: true);
            zone = Box(s, "Zone", new(0, 0.5f, 0), new(2, 1, 2), log, trigger: true);
            // Switched off while the scene is still being built, so the two boxes share a place
            // from the start and yet must report nothing.
            zone.SetActive(false);
        });

        w.Frames(5);
        Assert.Empty(log);

        zone.SetActive(true);
        w.Frames(2);
        Assert.Equal(["Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car"], log);

        log.Clear();
        zone.SetActive(false);
        w.Frames(2);
        // Only the car hears the exit, since the zone's own behaviours are inactive by then.
        // Compare the disabled collider below, where both objects stay active and both are told.
        Assert.Equal(["Car:TriggerExit:Zone"], log);

        // A disabled collider is gone too; enabling it again is a new entry.
        log.Clear();
        zone.SetActive(true);
        w.Frames(1);
        car.GetBehaviour<BoxCollider>()!.Enabled = false;
        w.Frames(1);
        car.GetBehaviour<BoxCollider>()!.Enabled = true;
        w.Frames(1);
        // Three phases in one list: the zone comes back, the car's collider goes off, and it comes
        // on again. Each gives one callback per side.
        Assert.Equal(["Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car", "Car:TriggerExit:Zone", "Zone:TriggerExit:Car",
            "Car:TriggerEnter:Zone", "Zone:TriggerEnter:Car"], log);
    }

    [Fact]
    public void A_static_trigger_moved_by_its_transform_alone_enters_and_leaves_a_resting_body()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject zone = null!;
        w.Load(s =>
        {
            zone = Box(s, "Zone", new(5, 0.5f, 0), Vector3.One, log, trigger: true);
            // The car is the only one with a body, which the pair needs to be reported, and it
            // never moves. The contact has to be found from the zone's side.
            Box(s, "Car", new(0, 0.5f, 0), Vector3.One, log, kinematic: true);
        });
        w.Frames(2);
        Assert.Empty(log);

        // Nothing with a body moves: only the zone's transform does, onto the car and then just clear of it.
        zone.Transform.Position = new Vector3(0.9f, 0.5f, 0);
        w.Frames(2);
        Assert.Equal(["Zone:TriggerEnter:Car", "Car:TriggerEnter:Zone"], log);
        log.Clear();
        // Both boxes are 1 wide and meet when their centres are 1 apart: 0.9 above overlaps by
        // 0.1, and 1.2 leaves a gap of 0.2.
        zone.Transform.Position = new Vector3(1.2f, 0.5f, 0);
        w.Frames(2);
        Assert.Equal(["Zone:TriggerExit:Car", "Car:TriggerExit:Zone"], log);
    }

    [Fact]
    public void Trigger_pairs_need_a_body_on_one_side()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        w.Load(s =>
        {
            // Both boxes have the same place and size, so they overlap completely and only the
            // missing body can explain the empty log.
            Box(s, "A", Vector3.Zero, Vector3.One, log, trigger: true);
            Box(s, "B", Vector3.Zero, Vector3.One, log);
        });
        w.Frames(3);
        Assert.Empty(log);
    }

    [Fact]
    public void A_trigger_floor_lets_a_box_fall_through_and_a_solid_one_holds_it_with_a_collision()
    {
        foreach (bool trigger in new[] { true, false })
        {
            // A new world for each round, so the trigger floor's log and bodies do not carry over
            // to the solid one.
            using var w = new TestWorld();
            var log = new List<string>();
            SceneObject crate = null!;
            w.Load(s =>
            {
                var g = Ground(s, log);
                // Changed after Ground has built the floor but still during loading, before a step
                // has run.
                g.GetBehaviour<BoxCollider>()!.IsTrigger = trigger;
                crate = Box(s, "Crate", new(0, 2, 0), Vector3.One, log, kinematic: false);
            });
            w.Seconds(2);
            float y = crate.Transform.Position.Y;
            if (trigger)
            {
                Assert.True(y < -2, $"fell through, y = {y}");
                Assert.Contains("Crate:TriggerEnter:Ground", log);
                Assert.DoesNotContain(log, e => e.Contains("Collision"));
            }
            else
            {
                Assert.InRange(y, 0.45f, 0.55f);
                // The exact list also shows that a crate at rest does not enter again on later
                // steps.
                Assert.Equal(["Ground:CollisionEnter:Crate", "Crate:CollisionEnter:Ground"], log);
                var c = crate.GetBehaviour<Recorder>()!.Enters.Single();
                Assert.NotEmpty(c.Contacts);
                // The points must lie at the ground's top face, y = 0, where the two boxes meet.
                Assert.All(c.Contacts, p => Assert.InRange(p.Point.Y, -0.1f, 0.1f));
                // Each side gets the normal that points the way it is pushed itself: up for the
                // crate, down for the ground below.
                Assert.True(c.GetContact(0).Normal.Y > 0.99f, "the crate is pushed up");
                // This is the other side's velocity minus the receiver's. With the ground at 0 and
                // the crate falling at -v, the crate is given 0 - (-v) = +v.
                Assert.True(c.RelativeVelocity.Y > 1, "the ground comes up at the falling crate");
                var g = w.Runtime.FindByName("Ground")!.GetBehaviour<Recorder>()!.Enters.Single();
                Assert.True(g.GetContact(0).Normal.Y < -0.99f, "the ground is pushed down");
                // The collision names the other side's collider, so the ground's copy holds the
                // crate's.
                Assert.Same(crate.GetBehaviour<BoxCollider>(), g.Collider);

                log.Clear();
                // Lifts the crate far enough that it cannot land again within two frames, so the
                // exits stand alone in the log.
                crate.Transform.Position = new Vector3(0, 5, 0);
                w.Frames(2);
                Assert.Equal(["Ground:CollisionExit:Crate", "Crate:CollisionExit:Ground"], log);
            }
        }
    }

    /// <summary>The player car's crash: a trigger that turns solid and dynamic on touching the enemy, then is thrown.</summary>
    sealed class CrashCar : Behaviour
    {
        public List<string> Log = null!;
        /// <summary>
        /// Null until the first collision with the enemy. It also serves as the guard against
        /// handling a second one, and the test waits on it.
        /// </summary>
        public Collision? Crash;
        public Vector3 ThrowDirection;
        /// <summary>
        /// Physics step numbers, kept so the test can tell how many steps lie between turning solid
        /// and colliding.
        /// </summary>
        public long TurnedSolidAtStep, CrashedAtStep;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Logged before the tag is checked, so touching the untagged ground shows up in the
            // log too, though it changes nothing else.
            Log.Add($"car trigger {other.SceneObject.Tag}");
            if (other.SceneObject.Tag != "Enemy") return;
            TurnedSolidAtStep = Runtime.Physics.StepCount;
            // Both changes are made inside the trigger callback. The pair then has to be seen anew
            // as a collision, which the test expects exactly one step later.
            GetBehaviour<BoxCollider>()!.IsTrigger = false;
            GetBehaviour<Rigidbody>()!.IsKinematic = false;
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            // Skips the ground, which the car can also collide with once it is solid, and later
            // enemy contacts, which would otherwise add the throw again.
            if (collision.SceneObject.Tag != "Enemy" || Crash != null) return;
            Log.Add("car collision Enemy");
            CrashedAtStep = Runtime.Physics.StepCount;
            Crash = collision;
            // The slider would go on writing the position each frame and carry the car forward
            // against the throw.
            GetBehaviour<Slider>()!.Running = false;
            var c = collision.GetContact(0).Point;
            // Points from the contact back to the car's centre. With a contact at (-0.5, 0.5, 0)
            // and the car at (-1, 0.5, 0) the difference is (0.5, 0, 0), so the direction is (-1,
            // 0, 0), away from the enemy.
            var d = -Vector3.Normalize(c - Transform.Position);
            ThrowDirection = d;
            var body = GetBehaviour<Rigidbody>()!;
            // Without a mode the push is a force, spread over a step, so the velocity changes only
            // when the next step runs.
            body.AddForce(d * 300);
            body.AddForce(Vector3.UnitY * 200);
        }
    }

    /// <summary>
    /// Logs into the same list as CrashCar, which lets the test check the order of calls between
    /// the two cars.
    /// </summary>
    sealed class EnemyWatch : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerEnter(Collider other) => Log.Add("enemy trigger " + other.SceneObject.Name);
        protected internal override void OnCollisionEnter(Collision c) => Log.Add("enemy collision " + c.SceneObject.Name);
    }

    [Fact]
    public void The_crash_turns_a_trigger_car_solid_then_collides_with_a_contact_point_and_throws_the_car()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject car = null!;
        w.Load(s =>
        {
            Ground(s);
            // Starts as a kinematic trigger, so it passes into the enemy without being stopped;
            // the trigger callback then makes it solid.
            car = Box(s, "Car", new(-4, 0.5f, 0), new(1, 1, 2), trigger: true, kinematic: true);
            car.AddBehaviour<Slider>().Step = 0.1f;
            car.AddBehaviour<CrashCar>().Log = log;
            var enemy = Box(s, "EnemyCar", new(0, 0.5f, 0), new(1, 1, 2), kinematic: true);
            enemy.Tag = "Enemy";
            enemy.AddBehaviour<EnemyWatch>().Log = log;
        });

        var crash = car.GetBehaviour<CrashCar>()!;
        // The facing sides start 3 units apart and close at 0.1 a frame, about 30 frames, so 120
        // is only an upper limit. The log is the failure text, to show how far the sequence came.
        Assert.True(w.Until(() => crash.Crash != null, 120), string.Join(" | ", log));
        // The ground is untagged; the car's trigger touches it from the start.
        Assert.Equal(["car trigger Untagged", "car trigger Enemy", "enemy trigger Car", "car collision Enemy", "enemy collision Car"], log);
        Assert.Equal(crash.TurnedSolidAtStep + 1, crash.CrashedAtStep);
        Assert.NotEmpty(crash.Crash!.Contacts);
        // Kept loose because the contact can lie at a corner of the car: an offset of (0.5, 0.5,
        // 1) still gives about -0.41 along x, while a contact straight ahead gives -1.
        Assert.True(crash.ThrowDirection.X < -0.2f, $"thrown back from the enemy: {crash.ThrowDirection}");

        // The forces act in the next step: about (d · 300 + up · 200) · dt for a body of mass 1.
        w.Frames(1);
        var v = car.GetBehaviour<Rigidbody>()!.Velocity;
        // A force of 300 over 1/60 s gives 5 units a second along the throw direction and 200
        // gives about 3.3 upward. The limits leave room for a direction that is partly sideways or
        // down.
        Assert.True(v.X < -1f && v.Y > 0.5f, $"the car flies back and up: {v}");
        var at = car.Transform.Position;
        w.Seconds(0.3f);
        Assert.True(car.Transform.Position.X < at.X - 0.3f, "and keeps going");
        // The enemy is kinematic, so neither the crash nor gravity changes its height.
        Assert.Equal(0.5f, w.Runtime.FindByName("EnemyCar")!.Transform.Position.Y, 3);
    }

    [Fact]
    public void Ray_casts_respect_length_and_mask_and_report_point_normal_distance()
    {
        using var w = new TestWorld();
        SceneObject ground = null!, zone = null!, hidden = null!;
        w.Load(s =>
        {
            ground = Ground(s);
            ground.Tag = "Ground";
            zone = Box(s, "Zone", new(0, 1, 5), new(2, 2, 2), trigger: true);
            zone.Layer = 8;
            hidden = Box(s, "Hidden", new(0, 1, -5), new(2, 2, 2));
            hidden.Layer = Layers.IgnoreRaycast;
            // A scaled ball: radius 0.5 at scale 2 reaches 1 unit out.
            var ball = s.CreateObject("Ball").At(new(10, 3, 0), scale: new Vector3(2));
            ball.AddBehaviour<SphereCollider>();
        });
        var phys = w.Runtime.Physics;
        var down = new Vector3(0, -1, 0);

        Assert.True(phys.Raycast(new Ray(new(1, 10, 1), down), out var hit));
        Assert.Same(ground, hit.SceneObject);
        Assert.Equal(10, hit.Distance, 4);
        Assert.Equal(new Vector3(1, 0, 1), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // The ground is 10 away: 9.9 just misses it, and 10.1 on the next line just reaches it.
        Assert.False(phys.Raycast(new Ray(new(1, 10, 1), down), out _, maxDistance: 9.9f));
        Assert.True(phys.Raycast(new Vector3(1, 10, 1), down * 7, 10.1f), "direction length does not matter");

        // Triggers are hit, unless asked otherwise; masks pick layers.
        Assert.True(phys.Raycast(new Ray(new(0, 10, 5), down), out hit));
        Assert.Same(zone, hit.SceneObject);
        // The zone covers y from 0 to 2, so from 10 its top is 8 away.
        Assert.Equal(8, hit.Distance, 4);
        Assert.True(phys.Raycast(new Ray(new(0, 10, 5), down), out hit, hitTriggers: false));
        Assert.Same(ground, hit.SceneObject);
        Assert.True(phys.Raycast(new Ray(new(0, 10, 5), down), out hit, 500, Layers.Mask(Layers.Default)));
        Assert.Same(ground, hit.SceneObject);
        // No object here is on layer 9, so the ray passes through the zone and the ground alike.
        Assert.False(phys.Raycast(new Ray(new(0, 10, 5), down), out _, 500, Layers.Mask(9)));

        // Ignore Raycast is skipped by default masks and found by all layers.
        Assert.True(phys.Raycast(new Ray(new(0, 10, -5), down), out hit));
        Assert.Same(ground, hit.SceneObject);
        Assert.True(phys.Raycast(new Ray(new(0, 10, -5), down), out hit, layerMask: Layers.AllLayers));
        Assert.Same(hidden, hit.SceneObject);

        Assert.True(phys.Raycast(new Ray(new(10, 10, 0), down), out hit));
        // The ball's centre is at 3 and its scaled radius is 1, so its top is at 4, which is 6
        // below the origin.
        Assert.Equal(6, hit.Distance, 3);

        // A ray from inside a collider does not hit it, and finds what lies beyond.
        Assert.True(phys.Raycast(new Ray(new(0, 1, 5), down), out hit));
        Assert.Same(ground, hit.SceneObject);
        Assert.Equal(1, hit.Distance, 4);

        var all = phys.RaycastAll(new Ray(new(0, 10, 5), down));
        // The hits come back nearest first, and a trigger does not hide what lies behind it.
        Assert.Equal(["Zone", "Ground"], all.Select(h => h.SceneObject.Name));

        // Moving a static collider moves what rays find, without a physics step in between.
        zone.Transform.Position = new Vector3(0, 4, 5);
        Assert.True(phys.Raycast(new Ray(new(0, 10, 5), down), out hit));
        // The zone's top is now at 4 + 1 = 5, half way down from 10. The old place would have
        // given 8.
        Assert.Equal(5, hit.Distance, 4);
        zone.SetActive(false);
        Assert.True(phys.Raycast(new Ray(new(0, 10, 5), down), out hit));
        Assert.Same(ground, hit.SceneObject);

        // A direction of zero length points nowhere and has to come back as no hit, not as an
        // exception.
        Assert.False(phys.Raycast(new Ray(new(0, 10, 5), Vector3.Zero), out _));
    }

    /// <summary>
    /// Holds Raycast to the first entry of RaycastAll over 600 random rays, half of them after a
    /// body has moved. If one of the two queries changes its order or its bounds, they part here.
    /// </summary>
    [Fact]
    public void The_nearest_ray_hit_is_the_first_of_all_hits_among_overlapping_and_moved_shapes()
    {
        using var w = new TestWorld();
        SceneObject mover = null!;
        w.Load(s =>
        {
            Ground(s);
            // The seed is fixed, here and for the rays below, so a failure comes back with the
            // same shapes and rays.
            var rng = new Random(5);
            for (int i = 0; i < 40; i++)
            {
                var at = new Vector3(rng.Next(-6, 7), rng.Next(0, 4), rng.Next(-6, 7));
                var o = s.CreateObject("Shape" + i).At(at, euler: new(rng.Next(0, 90), rng.Next(0, 90), 0), scale: new Vector3(0.5f + (float)rng.NextDouble()));
                // Gives 14 balls and 26 boxes. Of the multiples of 5 only 5, 10, 20, 25 and 35 are
                // boxes, so five of the shapes are triggers.
                if (i % 3 == 0) o.AddBehaviour<SphereCollider>();
                else o.AddBehaviour<BoxCollider>().IsTrigger = i % 5 == 0;
            }
            // Two boxes of one size in one place: the tie between equally near hits must stay as it was.
            Box(s, "TwinA", new(2, 6, 2), Vector3.One);
            Box(s, "TwinB", new(2, 6, 2), Vector3.One);
            mover = Box(s, "Mover", new(0, 2, 0), new(2, 2, 2), kinematic: true);
        });
        var phys = w.Runtime.Physics;
        var rays = new Random(9);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 300; i++)
            {
                // Origins are at height 5 or above and targets at 4 or below, so the direction
                // never has zero length.
                var origin = new Vector3(rays.Next(-12, 13), rays.Next(5, 15), rays.Next(-12, 13));
                var target = new Vector3(rays.Next(-6, 7), (float)rays.NextDouble() * 4, rays.Next(-6, 7));
                var ray = new Ray(origin, target - origin);
                var all = phys.RaycastAll(ray);
                bool any = phys.Raycast(ray, out var hit);
                Assert.Equal(all.Length > 0, any);
                // Compares the whole hit, not just the distance, so choosing another collider at
                // the same distance would fail as well.
                if (any) Assert.Equal(all[0], hit);
            }
            // A body moved without a step in between is found where it now is.
            mover.Transform.Position = new Vector3(3, 1, -3);
        }
        // Straight down onto the twins, whose tops are both at 6.5 and so 3.5 away. The random
        // rays may never meet this tie.
        Assert.True(phys.Raycast(new Ray(new(2, 10, 2), -Vector3.UnitY), out var twin));
        Assert.Equal(phys.RaycastAll(new Ray(new(2, 10, 2), -Vector3.UnitY))[0], twin);
    }

    sealed class Hover : Behaviour
    {
        /// <summary>
        /// Goes up once per call, so it can be compared with the number of frames that were run.
        /// </summary>
        public int Frames;
        protected internal override void OnPointerOver() => Frames++;
    }

    [Fact]
    public void The_pointer_over_a_trigger_calls_its_behaviours_each_frame()
    {
        using var w = new TestWorld();
        Hover hover = null!;
        w.Load(s =>
        {
            var cam = s.CreateObject("Camera").At(new(0, 20, -10), euler: new(60, 0, 0));
            cam.Tag = Camera.MainCameraTag;
            cam.AddBehaviour<Camera>();
            Ground(s);
            var goal = Box(s, "Goal", new(0, 0.5f, 5), new(3, 1, 3), trigger: true);
            hover = goal.AddBehaviour<Hover>();
        });
        w.Input.MoveTo(w.ScreenOf(new(0, 0.5f, 5)));
        w.Frames(5);
        // Allows one frame to pass before the new pointer position is noticed.
        Assert.InRange(hover.Frames, 4, 5);
        int before = hover.Frames;
        // A point on the ground beside the goal, which covers x from -1.5 to 1.5 and z from 3.5 to
        // 6.5.
        w.Input.MoveTo(w.ScreenOf(new(8, 0, -3)));
        w.Frames(5);
        Assert.Equal(before, hover.Frames);

        // The only listener gone and a new one added later: the new one hears the pointer from its first frames.
        w.Runtime.Destroy(hover);
        w.Frames(2);
        var ground = w.Runtime.FindByName("Ground")!;
        var late = ground.AddBehaviour<Hover>();
        w.Input.MoveTo(w.ScreenOf(new(-6, 0, 0)));
        w.Frames(5);
        Assert.InRange(late.Frames, 3, 5);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_dynamic_ones_and_can_turn_dynamic_and_back()
    {
        using var w = new TestWorld();
        SceneObject pusher = null!, crate = null!;
        w.Load(s =>
        {
            Ground(s);
            pusher = Box(s, "Pusher", new(-3, 0.5f, 0), Vector3.One, kinematic: true);
            // Raised after its collider and body were added but before a step has run, so the body
            // must start from 2.5 and not from where it was made.
            pusher.Transform.Position += new Vector3(0, 2, 0);
            crate = Box(s, "Crate", new(0, 0.5f, 0), Vector3.One, kinematic: false);
        });
        var body = pusher.GetBehaviour<Rigidbody>()!;
        w.Seconds(1);
        Assert.Equal(new Vector3(-3, 2.5f, 0), pusher.Transform.Position); // gravity does not move a kinematic body

        pusher.Transform.Position = new Vector3(-3, 0.5f, 0); // a jump: teleports
        var slider = pusher.AddBehaviour<Slider>();
        // 0.05 a frame is 3 units a second at 60 frames. In 1.5 s the pusher goes from -3 to 1.5
        // and its front face to 2, after closing a gap of 2 to the crate.
        slider.Step = 0.05f;
        w.Seconds(1.5f);
        Assert.True(crate.Transform.Position.X > 0.8f, $"pushed along: {crate.Transform.Position}");
        Assert.True(body.Velocity.X > 2.9f && body.Velocity.X < 3.1f, $"sweep speed is the tween's: {body.Velocity}");

        // The slider has to stop first, or it would go on moving the object once the body is
        // dynamic.
        slider.Running = false;
        pusher.Transform.Position = new Vector3(-10, 3, 0);
        body.IsKinematic = false;
        w.Seconds(1);
        // Dropped from 3 well away from the crate, it comes to rest on the ground at half its
        // height.
        Assert.InRange(pusher.Transform.Position.Y, 0.45f, 0.55f);

        body.IsKinematic = true;
        pusher.Transform.Position = new Vector3(-10, 4, 0);
        w.Seconds(0.5f);
        // It was dynamic a moment ago, yet it must hold its place exactly: neither gravity nor an
        // earlier velocity may move it.
        Assert.Equal(new Vector3(-10, 4, 0), pusher.Transform.Position);
    }

    [Fact]
    public void With_no_dynamic_body_left_contacts_still_end_and_moved_kinematic_bodies_are_found_where_they_went()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject crate = null!;
        w.Load(s =>
        {
            Ground(s, log);
            crate = Box(s, "Crate", new(0, 0.5f, 0), Vector3.One, log, kinematic: false);
            Box(s, "Zone", new(20, 0.5f, 0), new(2, 2, 2), log, trigger: true);
        });
        // Lets the crate settle, so that it has a resting contact to lose.
        w.Seconds(0.5f);
        Assert.Contains("Crate:CollisionEnter:Ground", log);

        // The last dynamic body turns kinematic: its resting contact must still end.
        var body = crate.GetBehaviour<Rigidbody>()!;
        body.IsKinematic = true;
        w.Frames(3);
        Assert.Contains("Crate:CollisionExit:Ground", log);

        // Moved far through the steps, it meets the zone on the way and rays find it where it is, not where it was.
        crate.AddBehaviour<StepMover>().Step = 0.5f;
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            var at = crate.Transform.Position;
            // Triggers are left out because the zone reaches up to 1.5, above the crate's top at
            // 1, and would be hit first while the crate is inside it.
            Assert.True(w.Runtime.Physics.Raycast(new Vector3(at.X, 5, 0), -Vector3.UnitY, out var hit, hitTriggers: false), $"frame {i}");
            Assert.Same(crate, hit.SceneObject);
            // The ray ends at y = 0.5, below the crate's top but above the ground, so it could
            // only meet a crate left at an earlier place. At 1.5 behind it is clear of the crate's
            // own half width of 0.5.
            Assert.False(w.Runtime.Physics.Raycast(new Vector3(at.X - 1.5f, 5, 0), -Vector3.UnitY, out hit, 4.5f, hitTriggers: false), $"frame {i}: left behind");
        }
        // 60 steps of 0.5 make 30, past the zone, which covers x from 19 to 21, so both its enter
        // and its exit have happened by now.
        Assert.Equal(30f, crate.Transform.Position.X, 3);
        Assert.Contains("Zone:TriggerEnter:Crate", log);
        Assert.Contains("Zone:TriggerExit:Crate", log);
    }

    [Fact]
    public void A_collider_belongs_to_whichever_body_is_above_it_now_given_later_switched_off_or_another()
    {
        using var w = new TestWorld();
        SceneObject crate = null!;
        BoxCollider box = null!;
        w.Load(s =>
        {
            Ground(s);
            crate = s.CreateObject("Crate").At(new(0, 3, 0));
            // The collider sits on a child, so its body has to be looked for further up, and the
            // answer changes while the scene runs.
            box = SceneObject.Create("Shape", crate).AddBehaviour<BoxCollider>();
            box.Size = Vector3.One;
        });
        w.Seconds(0.5f);
        Assert.Equal(3f, crate.Transform.Position.Y, 3); // no body yet: a static shape in the air
        // Added to the parent after the collider has already been in use as a static shape. The
        // collider has to join this body and fall with it.
        var body = crate.AddBehaviour<Rigidbody>();
        w.Seconds(1.5f);
        Assert.Same(body, box.AttachedRigidbody);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // With its body switched off the collider counts as static again, so the crate stays where
        // it is put and rays find its top at 4 + 0.5.
        body.Enabled = false;
        crate.Transform.Position = new Vector3(0, 4, 0);
        w.Seconds(0.5f);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(4f, crate.Transform.Position.Y, 3);
        Assert.True(w.Runtime.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Point.Y, 2);

        // Moved under another body, the shape goes where that body goes.
        body.Enabled = true;
        var holder = w.Runtime.Scenes.Active!.CreateObject("Holder");
        holder.Transform.Position = new Vector3(6, 2, 0);
        holder.AddBehaviour<Rigidbody>().IsKinematic = true;
        w.Frames(2);
        // The local position is kept rather than the world one, so the shape jumps to the holder's
        // place and leaves the crate's body without a collider.
        box.Transform.SetParent(holder.Transform, keepWorld: false);
        w.Frames(2);
        holder.Transform.Position = new Vector3(8, 2, 0);
        w.Frames(2);
        Assert.True(w.Runtime.Physics.Raycast(new Vector3(8, 10, 0), -Vector3.UnitY, out hit, hitTriggers: false));
        Assert.Same(box, hit.Collider);
        // The holder is at height 2 and the box reaches 0.5 above it. A hit here shows that the
        // shape followed the holder from x = 6 to 8.
        Assert.Equal(2.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void Gravity_can_be_off_and_frozen_axes_hold()
    {
        using var w = new TestWorld();
        SceneObject floating = null!, rail = null!, upright = null!;
        w.Load(s =>
        {
            floating = Box(s, "Floating", new(0, 5, 0), Vector3.One, kinematic: false);
            floating.GetBehaviour<Rigidbody>()!.UseGravity = false;
            rail = Box(s, "Rail", new(5, 5, 0), Vector3.One, kinematic: false);
            // Gravity stays on for this one, so the frozen height must hold against it as well as
            // against the push.
            rail.GetBehaviour<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
            upright = Box(s, "Upright", new(10, 5, 0), Vector3.One, kinematic: false);
            upright.GetBehaviour<Rigidbody>()!.UseGravity = false;
            // Without this the spin could die down from 3 before it is checked.
            upright.GetBehaviour<Rigidbody>()!.AngularDrag = 0;
            upright.GetBehaviour<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        });
        w.Frames(1);
        // Pushes along all three axes, but only x is free: 1 unit a second for one second takes it
        // from 5 to about 6.
        rail.GetBehaviour<Rigidbody>()!.AddForce(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        upright.GetBehaviour<Rigidbody>()!.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        w.Seconds(1);

        Assert.Equal(new Vector3(0, 5, 0), floating.Transform.Position);
        var r = rail.Transform.Position;
        Assert.Equal(5, r.Y, 4);
        Assert.Equal(0, r.Z, 4);
        Assert.InRange(r.X, 5.9f, 6.1f);
        // Turns the body's own up axis into world space. Its y part is the cosine of the tilt, so
        // 0.9999 allows less than one degree.
        var up = Vector3.Transform(Vector3.UnitY, upright.Transform.Rotation);
        Assert.True(up.Y > 0.9999f, $"still upright: {up}");
        Assert.InRange(MathF.Abs(upright.GetBehaviour<Rigidbody>()!.AngularVelocity.Y), 2.9f, 3.1f);

        // Switching gravity on at run time drops it.
        floating.GetBehaviour<Rigidbody>()!.UseGravity = true;
        w.Seconds(0.5f);
        Assert.True(floating.Transform.Position.Y < 4f, $"{floating.Transform.Position} {floating.GetBehaviour<Rigidbody>()!.Velocity} {floating.GetBehaviour<Rigidbody>()!.IsSleeping}");
    }

    /// <summary>
    /// With a push of 4, a mass of 2 and a step of 1/60 s: a force gives 4 / 2 / 60, an impulse 4 /
    /// 2, an acceleration 4 / 60, and a velocity change 4. Only the first two divide by mass, and
    /// only force and acceleration multiply by the step.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f / 60f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.Acceleration, 4f / 60f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expected)
    {
        using var w = new TestWorld();
        Rigidbody body = null!;
        w.Load(s =>
        {
            body = Box(s, "B", Vector3.Zero, Vector3.One, kinematic: false).GetBehaviour<Rigidbody>()!;
            body.UseGravity = false;
            body.AngularDrag = 0;
            body.Mass = 2;
        });
        w.Frames(1);
        body.AddForce(new Vector3(4, 0, 0), mode);
        // Exactly one frame, since a force counts for one step and the expected values are worked
        // out for one.
        w.Frames(1);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Drag_slows_by_one_over_one_plus_drag_dt_per_step()
    {
        using var w = new TestWorld();
        Rigidbody body = null!;
        w.Load(s =>
        {
            body = Box(s, "B", Vector3.Zero, Vector3.One, kinematic: false).GetBehaviour<Rigidbody>()!;
            body.UseGravity = false;
            body.Drag = 2;
        });
        w.Frames(1);
        body.Velocity = new Vector3(10, 0, 0);
        w.Frames(60);
        // Comes to about 1.398. Smooth decay, 10 · e^-2, would be about 1.353, so two decimals are
        // enough to tell the two rules apart.
        float expected = 10 * MathF.Pow(1 / (1 + 2f / 60f), 60);
        Assert.Equal(expected, body.Velocity.X, 2);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_and_its_contacts_reach_both_objects()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        SceneObject car = null!;
        w.Load(s =>
        {
            Ground(s);
            car = s.CreateObject("Car").At(new(0, 3, 0));
            car.AddBehaviour<Rigidbody>();
            car.AddBehaviour<Recorder>().Log = log;
            // Raised by 0.5 and 1 high, the shell reaches from the car's origin up to 1 above it,
            // so the car rests with its origin at y = 0 and not at 0.5.
            var shell = SceneObject.Create("Shell", car).At(new(0, 0.5f, 0), scale: new Vector3(2, 1, 4));
            shell.AddBehaviour<BoxCollider>();
            shell.AddBehaviour<Recorder>().Log = log;
        });
        // Checked before a step has run: the link from collider to body must already be there
        // after loading.
        Assert.Same(car.GetBehaviour<Rigidbody>(), car.Transform.GetChild(0).SceneObject.GetBehaviour<BoxCollider>()!.AttachedRigidbody);
        w.Seconds(2);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        // One contact is reported twice, first to the object with the collider and then to the one
        // with the body. The ground has no recorder, so it adds no lines.
        Assert.Equal(["Shell:CollisionEnter:Ground", "Car:CollisionEnter:Ground"], log.Where(e => e.Contains("Ground")));
        var bounds = car.Transform.GetChild(0).SceneObject.GetBehaviour<BoxCollider>()!.Bounds;
        Assert.True(Vector3.Distance(new Vector3(2, 1, 4), bounds.Size) < 1e-3f, $"{bounds.Size}");
        Assert.Equal(0.5f, bounds.Extents.Y, 3);
    }

    [Fact]
    public void Copies_of_a_live_template_get_their_own_bodies()
    {
        using var w = new TestWorld();
        SceneObject template = null!;
        w.Load(s =>
        {
            Ground(s);
            template = Box(s, "Crate", new(0, 0.5f, 0), Vector3.One, kinematic: false);
        });
        // Runs first, so that the template already has a live body and collider when it is copied.
        w.Frames(10);
        var copy = w.Runtime.Instantiate(template, new Vector3(5, 3, 0), Quaternion.Identity);
        w.Seconds(2);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5, copy.Transform.Position.X, 2);
        Assert.Equal(0, template.Transform.Position.X, 2);
        // Ground, template and copy have a collider each, and only the two crates have a body. A
        // higher count would mean that copying had registered something twice.
        Assert.Equal(3, w.Runtime.Physics.ColliderCount);
        Assert.Equal(2, w.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void Capsules_and_mesh_ground_hold_bodies_up()
    {
        using var w = new TestWorld();
        SceneObject pill = null!;
        w.Load(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.AddBehaviour<MeshCollider>().Mesh = Primitives.Plane(40, 40);
            pill = s.CreateObject("Pill").At(new(0, 3, 0));
            var cap = pill.AddBehaviour<CapsuleCollider>();
            // The height includes the round ends, so the centre rests at 1. If it counted only the
            // straight part, the capsule would rest at 1.5.
            cap.Radius = 0.5f; cap.Height = 2;
            // Keeps the capsule upright; if it tipped over it would rest at its radius, 0.5.
            pill.AddBehaviour<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        });
        w.Seconds(2);
        Assert.InRange(pill.Transform.Position.Y, 0.95f, 1.05f);
        Assert.True(w.Runtime.Physics.Raycast(new Ray(new(3, 5, 1), -Vector3.UnitY), out var hit));
        Assert.Equal(5, hit.Distance, 3);
        // The same ground is hit from above but not from below, so a ray that starts under it
        // passes through.
        Assert.False(w.Runtime.Physics.Raycast(new Ray(new(3, -5, 1), Vector3.UnitY), out _), "triangles face one way");
    }

    /// <summary>Thirty boxes tumbling onto the ground, after <paramref name="farAway"/> colliders out of their reach.</summary>
    static float[] TumblingBoxes(int farAway = 0)
    {
        using var w = new TestWorld();
        var boxes = new List<SceneObject>();
        w.Load(s =>
        {
            // Made before the pile, so they shift the order in which its colliders are added, but
            // at x = 500 and beyond they touch nothing.
            for (int i = 0; i < farAway; i++) Box(s, "far" + i, new(500 + i * 10, 0, 0), Vector3.One);
            Ground(s);
            for (int i = 0; i < 30; i++)
            {
                // Neighbours are 0.6 apart sideways and 0.8 upward, less than their width of 1, so
                // the boxes press on each other. The division i / 5 is in whole numbers and moves
                // z on once every five boxes.
                var b = Box(s, "B" + i, new(i % 5 * 0.6f, 1 + i * 0.8f, i / 5 * 0.3f), Vector3.One, kinematic: false);
                b.Transform.LocalEulerAngles = new Vector3(i * 7, i * 13, i * 3);
                boxes.Add(b);
            }
        });
        w.Seconds(3);
        // Four numbers a box, 120 in all, in the order the boxes were made, so that two runs can
        // be compared place by place.
        return boxes.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z, b.Transform.Rotation.W }).ToArray();
    }

    [Fact]
    public void The_same_scene_steps_to_bit_identical_results()
    {
        var a = TumblingBoxes();
        var b = TumblingBoxes();
        // Compares the bits because ordinary float equality treats 0 and -0 as the same and could
        // hide a difference between the runs.
        Assert.Equal(a.Select(BitConverter.SingleToInt32Bits), b.Select(BitConverter.SingleToInt32Bits));
        Assert.Contains(a, v => v > 0.4f && v < 3); // they did fall and stack
    }

    [Fact]
    public void Colliders_out_of_reach_do_not_change_how_a_pile_lands()
    {
        // They shift the order the broad phase finds the pile's pairs in, as another process's hash seed does.
        var alone = TumblingBoxes().Select(BitConverter.SingleToInt32Bits).ToArray();
        foreach (int farAway in new[] { 1, 3 })
            Assert.Equal(alone, TumblingBoxes(farAway).Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void The_physics_sandbox_settles_its_pile_and_a_click_drops_a_box_under_the_pointer()
    {
        using var w = new TestWorld();
        // Loads the sandbox scene itself rather than one built here, so the counts and heights
        // below have to follow any change made to that scene.
        w.Runtime.Scenes.LoadNow("Sandbox", BallotRoad.Sandbox.Sandboxes.Find("physics")!);
        w.Seconds(4);
        var boxes = w.Runtime.FindObjectsOfType<Rigidbody>().ToList();
        Assert.Equal(24, boxes.Count);
        // The bounds catch a box that has sunk into or through the floor, or that is still high in
        // the air after 4 seconds.
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.2f, 6f));

        var target = new Vector3(5, 0, -4);
        w.Input.Tap(w.ScreenOf(target));
        w.Frames(1);
        // Whatever body was not there before the tap. Single fails if the click dropped nothing,
        // and also if it dropped more than one.
        var dropped = w.Runtime.FindObjectsOfType<Rigidbody>().Except(boxes).Single();
        // Only x and z are compared, since the box starts above the point that was clicked and
        // falls onto it.
        Assert.True(Vector2.Distance(new(dropped.Transform.Position.X, dropped.Transform.Position.Z), new(target.X, target.Z)) < 0.05f);
        w.Seconds(3);
        Assert.InRange(dropped.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
        Assert.True(w.Runtime.Log.Contains("physics sandbox: box dropped"));
    }
}
