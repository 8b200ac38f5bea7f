/*
 * Checks path finding on a grid baked from box colliders, and the agents that walk on it. The
 * first tests bake a NavGrid directly and query paths, lines of sight and nearest points. The
 * others use AgentScene, where a NavSurface and a NavAgent live in the scene and the test steps
 * frames while the agent moves itself, drives a mover or chases a target. A baked grid is a
 * snapshot of the colliders: changes show only after Refresh, or through a collider the surface
 * tracks.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class NavigationTests
{
    /// <summary>
    /// The position is the box's centre, so a height of 2 at y = 1 stands on the ground.
    /// </summary>
    static SceneObject Box(Scene s, string name, Vector3 at, Vector3 size)
    {
        var o = s.CreateObject(name).At(at);
        o.AddBehaviour<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A 20×20 floor with its top at y = 0.</summary>
    static void Floor(Scene s) => Box(s, "Floor", new(0, -0.5f, 0), new(20, 1, 20));

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Adds up the legs; a path of one point or none has length 0.
    /// </summary>
    static float Length(List<Vector3> path)
    {
        float l = 0;
        for (int i = 1; i < path.Count; i++) l += Vector3.Distance(path[i - 1], path[i]);
        return l;
    }

    /// <summary>Whether any point along the path comes within <paramref name="margin"/> of the box on the ground plane.</summary>
    static bool Touches(List<Vector3> path, Bounds box, float margin)
    {
        for (int i = 1; i < path.Count; i++)
            for (int k = 0; k <= 200; k++)
            {
                // Looks at 201 evenly spaced points per leg, both ends included, so a 10-unit leg
                // is sampled every 0.05 units.
                var p = Vector3.Lerp(path[i - 1], path[i], k / 200f);
                if (p.X > box.Min.X - margin && p.X < box.Max.X + margin && p.Z > box.Min.Z - margin && p.Z < box.Max.Z + margin) return true;
            }
        return false;
    }

    [Fact]
    public void A_path_goes_around_a_wall_in_a_few_straight_legs()
    {
        using var w = new TestWorld();
        SceneObject wall = null!;
        // The wall covers x from -0.5 to 0.5 and z from -6 to 6, leaving 4 units of floor free
        // beyond each end.
        w.Load(s => { Floor(s); wall = Box(s, "Wall", new(0, 1, 0), new(1, 2, 12)); });
        var grid = NavGrid.Bake(w.Runtime.Physics, new NavBakeSettings());
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new(-5, 0, 1), new(5, 0, 1), path));

        Near(new Vector3(-5, 0, 1), path[0]);
        Near(new Vector3(5, 0, 1), path[^1]);
        Assert.False(Touches(path, wall.GetBehaviour<BoxCollider>()!.Bounds, 0.3f));
        // Round the wall's end (z = 6) one radius clear: a leg to each of its corners and one across, no staircase of cells.
        Assert.InRange(path.Count, 4, 5);
        // The straight line would be 10. With a clearance of 0.5, for example, the corners lie at
        // (-1, 6.5) and (1, 6.5): two legs of about 6.8 and one of 2 make 15.6.
        Assert.InRange(Length(path), 15.2f, 15.8f);
        for (int i = 1; i < path.Count; i++) Assert.True(grid.LineOfSight(path[i - 1], path[i]), $"leg {i} of {string.Join(" ", path)}");
        Assert.False(grid.LineOfSight(new(-5, 0, 1), new(5, 0, 1)));
        // Runs parallel to the wall and well beside it, so the view is clear.
        Assert.True(grid.LineOfSight(new(-5, 0, 1), new(-5, 0, -8)));
    }

    [Fact]
    public void A_closed_fence_cuts_the_path_until_it_opens_again()
    {
        using var w = new TestWorld();
        Scene scene = null!;
        w.Load(s =>
        {
            scene = s;
            Floor(s);
            // A wall across the floor with a 2-unit door at x = 0.
            Box(s, "WallLeft", new(-5.5f, 1, 0), new(9, 2, 0.5f));
            Box(s, "WallRight", new(5.5f, 1, 0), new(9, 2, 0.5f));
        });
        var grid = NavGrid.Bake(w.Runtime.Physics, new NavBakeSettings());
        var path = new List<Vector3>();
        Vector3 from = new(-3, 0, -5), to = new(3, 0, 5);
        Assert.True(grid.FindPath(from, to, path));

        // Spans x from -1.1 to 1.1 and so overlaps both walls by 0.1, leaving no gap at the sides
        // of the door.
        var fence = Box(scene, "Fence", new(0, 1, 0), new(2.2f, 2, 0.3f));
        Assert.True(grid.FindPath(from, to, path)); // not re-read yet
        int version = grid.Version;
        // Only the area under these bounds needs reading again, and the version must rise when it
        // has been.
        grid.Refresh(fence.GetBehaviour<BoxCollider>()!.Bounds);
        Assert.True(grid.Version > version);

        Assert.False(grid.FindPath(from, to, path));
        // The partial path ends on the near side of the fence, as close to the target as can be reached.
        Assert.True(path[^1].Z < 0);
        Assert.InRange(path[^1].Z, -1.2f, -0.3f);
        Assert.False(grid.LineOfSight(new(0, 0, -2), new(0, 0, 2)));

        fence.SetActive(false);
        // The bounds are read from a fence that is already inactive; they still mark the area
        // where its cells have to open again.
        grid.Refresh(fence.GetBehaviour<BoxCollider>()!.Bounds);
        Assert.True(grid.FindPath(from, to, path));
        Near(to, path[^1]);
    }

    [Theory]
    [InlineData("inside a closed room", 6f, 6f)]
    [InlineData("off the floor", 30f, 0f)]
    [InlineData("on an island", 0f, 40f)]
    public void An_unreachable_target_gives_false_and_the_way_to_the_nearest_reachable_point(string where, float x, float z)
    {
        // The text only labels the case in the test results; the discard marks it as deliberately
        // not used.
        _ = where;
        using var w = new TestWorld();
        w.Load(s =>
        {
            Floor(s);
            // Covers z from 37 to 43 while the main floor ends at z = 10, so the target stands on
            // real floor that no path can reach.
            Box(s, "Island", new(0, -0.5f, 40), new(6, 1, 6));
            // Four walls round (6, 6).
            Box(s, "N", new(6, 1, 7.5f), new(3.5f, 2, 0.5f));
            Box(s, "S", new(6, 1, 4.5f), new(3.5f, 2, 0.5f));
            // The four boxes overlap at the corners and enclose a room from 4.75 to 7.25 on both
            // axes, large enough for its middle to be walkable.
            Box(s, "E", new(7.5f, 1, 6), new(0.5f, 2, 3.5f));
            Box(s, "W", new(4.5f, 1, 6), new(0.5f, 2, 3.5f));
        });
        var grid = NavGrid.Bake(w.Runtime.Physics, new NavBakeSettings());
        var path = new List<Vector3>();
        var target = new Vector3(x, 0, z);

        Assert.False(grid.FindPath(new(-5, 0, -5), target, path));
        Assert.True(path.Count >= 2);
        var end = path[^1];
        Assert.True(grid.IsWalkable(end));
        // Nothing reachable lies much nearer the target than where the path ends.
        float best = Vector2.Distance(new(end.X, end.Z), new(x, z));
        // Scans the floor in quarter-unit steps. Only points in plain sight of the start count,
        // since a clear line proves them reachable; that leaves out the walkable cells inside the
        // room. The 0.4 allows for the coarseness of the grid.
        for (float px = -10; px <= 10; px += 0.25f)
            for (float pz = -10; pz <= 10; pz += 0.25f)
                if (grid.IsWalkable(new(px, 0, pz)) && grid.LineOfSight(new(-5, 0, -5), new(px, 0, pz)))
                    Assert.True(Vector2.Distance(new(px, pz), new(x, z)) > best - 0.4f, $"({px}, {pz}) is nearer than {end}");

        // From a start off every floor there is no path at all.
        Assert.False(grid.FindPath(new(-50, 0, 0), new(-5, 0, -5), path));
        // The list still held the previous path, so a complete failure has to clear it, not leave
        // it alone.
        Assert.Empty(path);
    }

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_reach()
    {
        using var w = new TestWorld();
        w.Load(s => { Floor(s); Box(s, "Pillar", new(0, 1, 0), new(2, 2, 2)); });
        var grid = NavGrid.Bake(w.Runtime.Physics, new NavBakeSettings());

        // The query is 1 above the floor with a reach of only 0.5 and still succeeds, so height is
        // not held to that reach; the last case shows that 10 is too high.
        Assert.True(grid.SamplePosition(new(5, 1, 5), 0.5f, out var on));
        Near(new Vector3(5, 0, 5), on);
        // Inside the pillar: the nearest cell outside its radius.
        Assert.True(grid.SamplePosition(new(0.9f, 0, 0), 1f, out on));
        Assert.InRange(on.X, 1.35f, 1.6f);
        // The pillar's nearest side is 1 unit from its centre, beyond the reach of 0.5.
        Assert.False(grid.SamplePosition(new(0, 0, 0), 0.5f, out _));
        Assert.False(grid.SamplePosition(new(5, 10, 5), 0.5f, out _)); // far above the floor
    }

    /// <summary>
    /// Builds the scene shared by the agent tests: floor, wall, surface and one agent, with extra
    /// objects from the optional callback created in the same load. The runtime and the host get
    /// the same step before loading. The caller owns the returned world and must dispose of it.
    /// </summary>
    static (TestWorld World, NavAgent Agent) AgentScene(float step, Vector3 start, Action<Scene>? more = null)
    {
        var w = new TestWorld();
        w.Runtime.Time.FixedDeltaTime = step;
        w.Host.FixedDelta = step;
        NavAgent agent = null!;
        w.Load(s =>
        {
            Floor(s);
            Box(s, "Wall", new(0, 1, 0), new(1, 2, 12));
            s.CreateObject("Surface").AddBehaviour<NavSurface>();
            agent = s.CreateObject("Agent").At(start).AddBehaviour<NavAgent>();
            more?.Invoke(s);
        });
        return (w, agent);
    }

    [Theory]
    [InlineData(1f / 20)]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void An_agent_reaches_its_destination_in_the_same_time_at_any_physics_step(float step)
    {
        var (w, agent) = AgentScene(step, new(-5, 0, 1));
        using var _ = w;
        agent.speed = 3.5f;
        agent.acceleration = 8;
        var target = new Vector3(5, 0, 1);
        // Lets the surface and the agent have their Start before a destination is given.
        w.Frames(1);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
        float length = agent.remainingDistance;
        Assert.InRange(length, 15.2f, 15.8f);

        double start = w.Runtime.Time.TimeAsDouble;
        float nearest = float.PositiveInfinity;
        var wall = new Bounds(new(0, 1, 0), new(1, 2, 12));
        Assert.True(w.Until(() =>
        {
            var p = agent.Transform.Position;
            // Distance to the wall's box, as the larger of the two axis gaps: at (-1, 6.2) they
            // are 0.5 and 0.2, so 0.5. It turns negative inside the wall.
            nearest = MathF.Min(nearest, MathF.Max(MathF.Abs(p.X) - 0.5f, MathF.Abs(p.Z) - 6));
            return agent.remainingDistance < 1e-3f;
        }, 2000));
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 1e-3f);
        // For a path of 15.6 the formula below gives about 4.46 + 0.44 = 4.9 seconds.
        double took = w.Runtime.Time.TimeAsDouble - start;

        // Accelerating for speed/acceleration seconds and braking as long: length/speed + speed/acceleration.
        double expected = length / 3.5 + 3.5 / 8;
        // The figure itself comes out a little lower (braking is decided once a step); what matters is that it is the
        // same at every step, within a fraction of the coarsest one.
        Assert.InRange(took, expected - 0.15, expected + 0.05);
        Assert.True(nearest > 0.25f, $"came within {nearest} of the wall");
        Assert.Equal(0, agent.remainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
    }

    [Fact]
    public void Stopping_distance_halts_the_agent_short_of_the_end_and_stop_keeps_the_path()
    {
        var (w, agent) = AgentScene(1f / 60, new(-5, 0, -8));
        using var _ = w;
        agent.stoppingDistance = 2;
        w.Frames(1);
        agent.SetDestination(new(5, 0, -8)); // straight, in the open
        // The stopping distance is not subtracted: the value runs to the destination itself.
        Assert.Equal(10, agent.remainingDistance, 3);
        Assert.Equal(3.5f, agent.desiredVelocity.Length(), 3);

        w.Frames(30);
        var p = agent.Transform.Position;
        agent.Stop();
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        w.Frames(30);
        // Stop halts at once, with no braking distance, and the path stays ready for Resume.
        Assert.Equal(p, agent.Transform.Position);
        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);

        agent.Resume();
        w.Seconds(5);
        Assert.Equal(2, agent.remainingDistance, 2);
        // Halting 2 units short of x = 5 leaves the agent at x = 3.
        Assert.Equal(3, agent.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);

        agent.ResetPath();
        Assert.False(agent.hasPath);
        Assert.Equal(0, agent.remainingDistance);
    }

    /// <summary>Moves its object by the agent's desired velocity inside the physics step, as a character controller does.</summary>
    sealed class Mover : Behaviour, INavAgentMover
    {
        public NavAgent Agent = null!;
        public float Scale = 1;
        /// <summary>
        /// Scale lets the object move slower than the agent asks, so the two would drift apart if
        /// the agent trusted its own speed.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += Agent.desiredVelocity * Scale * Time.FixedDeltaTime;
    }

    [Fact]
    public void A_driven_agent_leaves_moving_to_its_mover_and_follows_the_object()
    {
        var (w, agent) = AgentScene(1f / 60, new(-5, 0, 1));
        using var _ = w;
        // Slower than the agent would go: the object's own position is what counts.
        var mover = agent.SceneObject.AddBehaviour<Mover>();
        mover.Agent = agent;
        mover.Scale = 0.5f;
        w.Frames(1);
        // Set without any call from the test: a behaviour on the same object that implements
        // INavAgentMover is enough.
        Assert.True(agent.drivenExternally);
        var target = new Vector3(5, 0, 1);
        agent.SetDestination(target);
        float length = agent.remainingDistance;

        w.Seconds(2);
        float moved = length - agent.remainingDistance;
        // Half of 3.5 units per second for two seconds is 3.5 units, so the window is 3.2 to 3.6.
        Assert.InRange(moved, 0.5f * 3.5f * 2 - 0.3f, 0.5f * 3.5f * 2 + 0.1f);
        // About 1.75, the speed the object really has, not the 3.5 that was asked for.
        Assert.InRange(agent.velocity.Length(), 1.6f, 1.8f);
        Assert.True(w.Until(() => agent.remainingDistance < 0.05f, 60 * 20));

        // Disabled, it offers nothing and the mover stands still.
        agent.SetDestination(new Vector3(-5, 0, 1));
        agent.Enabled = false;
        var p = agent.Transform.Position;
        w.Frames(20);
        // The mover is still running, so standing still means that the disabled agent's desired
        // velocity is zero.
        Assert.Equal(p, agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(-6, 0, 1)));
    }

    [Fact]
    public void An_agent_plans_again_when_a_tracked_fence_closes_across_its_path()
    {
        SceneObject fence = null!;
        var (w, agent) = AgentScene(1f / 60, new(-3, 0, -8), s =>
        {
            // Covers z from -10.1 to -5.9, overlapping both the wall's end at -6 and the floor's
            // edge at -10. It starts inactive so that the first path can go through the gap.
            fence = Box(s, "Fence", new(0, 1, -8), new(0.3f, 2, 4.2f)); // from the wall's end to the floor's edge
            fence.SetActive(false);
        });
        using var _ = w;
        var surface = w.Runtime.FindObjectOfType<NavSurface>()!;
        w.Frames(1);
        // From here on the surface watches this collider, so the test does not call Refresh
        // itself.
        surface.Track(fence.GetBehaviour<BoxCollider>()!);
        agent.SetDestination(new(3, 0, -8));
        Assert.Equal(2, agent.corners.Count); // straight through the gap
        w.Frames(10);

        // The remaining way was under 6 units. Round the other end it is roughly 14.6 up, 2 across
        // and 14.6 back, about 31.
        fence.SetActive(true);
        w.Frames(2);
        // Round the wall's other end now, far longer.
        Assert.True(agent.remainingDistance > 20);
        Assert.Equal(NavPathStatus.Complete, agent.pathStatus);
    }

    /// <summary>Runs a fixed loop round the wall, re-targeting its chaser every frame.</summary>
    sealed class Runner : Behaviour
    {
        public NavAgent Chaser = null!;
        float _t;
        protected internal override void FixedUpdate()
        {
            // Advances by physics time, so the runner is at the same place at a given moment
            // whatever the step.
            _t += Time.FixedDeltaTime;
            // A rectangle round the wall, 1.5 units per second, so it walks through open floor only.
            float d = (_t * 1.5f) % 40f;
            // Each side takes 10 of the 40 units of d. Along z that is stretched by 1.6 to 16
            // units, along x by 0.8 to 8, so d = 15 gives (0, 0, 8). The real speeds are 2.4 and
            // 1.2 units per second, both below the chaser's 3.5.
            Transform.Position = d < 10 ? new(-4, 0, -8 + d * 1.6f) : d < 20 ? new(-4 + (d - 10) * 0.8f, 0, 8)
                : d < 30 ? new(4, 0, 8 - (d - 20) * 1.6f) : new(4 - (d - 30) * 0.8f, 0, -8);
        }
        protected internal override void Update() => Chaser.SetDestination(Transform.Position);
    }

    [Theory]
    [InlineData(1f / 20)]
    [InlineData(1f / 60)]
    public void A_chaser_follows_a_moving_target_round_the_wall_without_crossing_it(float step)
    {
        Runner runner = null!;
        var (w, agent) = AgentScene(step, new(4, 0, 0), s => runner = s.CreateObject("Runner").At(new(-4, 0, -8)).AddBehaviour<Runner>());
        using var _ = w;
        runner.Chaser = agent;
        agent.speed = 3.5f;
        agent.stoppingDistance = 0.5f;
        bool caught = false;
        // Dividing by the step gives 20 seconds of game time at either rate.
        for (int i = 0; i < (int)(20 / step) && !caught; i++)
        {
            w.Frames(1);
            var p = agent.Transform.Position;
            // The agent's centre must keep more than 0.3 from the wall on at least one axis, in
            // each frame of the chase.
            Assert.False(MathF.Abs(p.X) < 0.5f + 0.3f && MathF.Abs(p.Z) < 6 + 0.3f, $"inside the wall at {p}");
            // Wider than the stopping distance of 0.5, so an agent that halts there already counts
            // as having caught the runner.
            caught = Vector3.Distance(p, runner.Transform.Position) < 0.8f;
        }
        Assert.True(caught);
    }
}
