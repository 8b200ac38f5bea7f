/*
 * Checks the drawing side of the platform without opening a window: render hooks, particles,
 * trails, mesh building and batching, blob shadows, quality levels, render scale, culling and
 * generated textures. Tests that need live objects build a TestWorld, fill it in a Load callback,
 * step it with Frames or Seconds, then read the behaviours' state; the rest call planners and
 * builders directly with plain values. The particle tests mostly share the World helper, which
 * returns a loaded world that the caller must dispose. Two tables of named mesh factories feed the
 * mesh theories, so a new shape is covered by adding a row.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;

namespace BallotRoad.Tests.Platform;

public class RenderingTests
{
    // ---- render hooks ----

    sealed class Painter : Behaviour { }

    [Fact]
    public void Removed_hooks_and_hooks_of_destroyed_owners_are_no_longer_drawn_and_the_rest_keep_their_order()
    {
        // The world is needed here for a runtime to hand to the hooks and for an owner that can be
        // destroyed; the hooks themselves live in a separate RenderHooks and are run by hand.
        using var w = new TestWorld();
        var drawn = new List<string>();
        var hooks = new RenderHooks();
        Painter? owner = null;
        w.Load(s => owner = s.CreateObject("painter").AddBehaviour<Painter>());
        // Clears the list first, so each call records one pass only, in the order in which Screen
        // yields the hooks.
        void Draw() { drawn.Clear(); foreach (var h in hooks.Screen) h(w.Runtime); }

        // Added first but expected last: the order number decides, and insertion order only
        // settles ties, as among the three hooks at 0.
        hooks.AddScreen(100, _ => drawn.Add("late"));
        var removed = hooks.AddScreen(0, _ => drawn.Add("removed"));
        // The third argument ties this hook to a behaviour. Nothing in the test removes the hook
        // itself, so its absence from the second pass can only come from the owner's destruction.
        hooks.AddScreen(0, _ => drawn.Add("owned"), owner);
        hooks.AddScreen(0, _ => drawn.Add("same order, added later"));
        var self = hooks.AddScreen(50, _ => drawn.Add("self"));
        // Removes another hook while Screen is being enumerated, so the enumeration has to survive
        // a change to the set. At 60 it runs after "self" at 50, which is why "self" still appears
        // in the first pass. The second pass calls Remove on it again, so a repeated removal must
        // do no harm.
        hooks.AddScreen(60, _ => { drawn.Add("remover"); self.Remove(); });
        Draw();
        Assert.Equal(["removed", "owned", "same order, added later", "self", "remover", "late"], drawn);

        removed.Dispose();
        w.Runtime.Destroy(owner);
        // A frame passes between Destroy and the next draw, so the test asks for the owned hook to
        // be gone after that frame, not already inside the Destroy call.
        w.Frames(1);
        Draw();
        Assert.Equal(["same order, added later", "remover", "late"], drawn);
        // One was taken out through Dispose and the other through Remove; both routes must end in
        // the same state.
        Assert.True(removed.IsRemoved && self.IsRemoved);
    }

    // ---- particles ----

    static (TestWorld World, ParticleSystem Ps) World(Action<ParticleSystem> configure, int quality = 2, int seed = 7, bool active = true)
    {
        // Builds a world holding one particle system on an object named "Effect". The caller owns
        // the returned world and disposes it, so particle data has to be read or copied inside the
        // using block.
        var w = new TestWorld(seed);
        // Set before the scene loads, because a burst fired on enable takes its particle count
        // from the level in force at that moment.
        w.Runtime.Quality.SetLevel(quality, applyExpensiveChanges: true);
        ParticleSystem? ps = null;
        w.Load(s =>
        {
            var o = s.CreateObject("Effect");
            // A position off the origin with three different numbers, so swapped axes or a
            // forgotten offset show up. The gravity and shape tests repeat this value as the birth
            // point.
            o.Transform.Position = new Vector3(1, 2, 3);
            ps = new ParticleSystem();
            // Runs before the system joins the object, so its burst, lifetime and shape are
            // already in place when enabling starts it.
            configure(ps);
            o.AddBehaviour(ps);
            // Switched off within the same load callback, for tests that want to trigger the first
            // showing themselves.
            if (!active) o.SetActive(false);
        });
        // The callback has run by the time Load returns, so the variable is filled here.
        return (w, ps!);
    }

    /// <summary>
    /// The expected counts are 30 times the density: 30 · 0.4 = 12, 30 · 0.7 = 21 and 30 · 1 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 12)]  // Low: density 0.4
    [InlineData(1, 21)]  // Medium: 0.7
    [InlineData(2, 30)]  // High: 1
    public void A_burst_on_enable_is_scaled_by_the_quality_levels_particle_density(int level, int expected)
    {
        var (w, ps) = World(p => p.Burst = 30, quality: level);
        using (w)
        {
            Assert.Equal(expected, ps.ParticleCount);
            Assert.True(ps.IsPlaying);
            // At density 0.4 a single particle would scale to 0.4 and could round away to nothing;
            // a request for one must still give one. The next check holds the other end: a request
            // for none stays none.
            Assert.Equal(1, ps.ScaledCount(1));
            Assert.Equal(0, ps.ScaledCount(0));
        }
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_stops_playing()
    {
        // A constant lifetime makes the whole burst die together, so the count goes from 10 to 0
        // with nothing in between to allow for.
        var (w, ps) = World(p => { p.Burst = 10; p.Lifetime = FloatRange.Constant(0.5f); });
        using (w)
        {
            w.Seconds(0.45f);
            Assert.Equal(10, ps.ParticleCount);
            // 0.45 s of a 0.5 s life is an age of 0.9. The margin of 0.05 is a little more than
            // one frame at 60 a second, which is about 0.033 of this life.
            Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.85f, 0.95f));
            // Brings the total to 0.55 s, just past the lifetime.
            w.Seconds(0.1f);
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsPlaying);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_does_not()
    {
        // Each call builds and disposes its own world, so two runs share nothing but the seed. The
        // positions are copied to an array before the world goes.
        Vector3[] Run(int seed)
        {
            // Drag is switched on so that the stepping over 20 frames is compared too, not just
            // the random birth values.
            var (w, ps) = World(p => { p.Burst = 20; p.Drag = 0.5f; }, seed: seed);
            using (w) { w.Frames(20); return ps.Particles.ToArray().Select(p => p.Position).ToArray(); }
        }
        // The arrays are compared element by element with no tolerance, so a change in the order
        // in which random numbers are drawn is harmless here only if it is the same in both runs.
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Particles_fall_under_gravity_from_where_they_were_born()
    {
        // Zero speed and zero radius put the particles on the emitter's own position with no
        // motion of their own, so gravity is the only thing that can move them. The 5 s lifetime
        // keeps them alive through the one second measured.
        var (w, ps) = World(p => { p.Burst = 5; p.StartSpeed = FloatRange.Constant(0); p.Radius = 0; p.Lifetime = FloatRange.Constant(5); });
        using (w)
        {
            Assert.All(ps.Particles.ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p.Position));
            w.Seconds(1f);
            // Semi-implicit Euler at 60 steps a second lands within a few per cent of ½·g·t².
            Assert.All(ps.Particles.ToArray(), p => Assert.InRange(2 - p.Position.Y, 4.8f, 5.1f));
        }
    }

    [Fact]
    public void A_rate_emits_for_its_duration_unless_looping_and_never_beyond_the_cap()
    {
        // The burst is zero so that only the rate adds particles, and the 10 s lifetime means none
        // die before they are counted.
        var (w, ps) = World(p => { p.Burst = 0; p.RatePerSecond = 60; p.Duration = 1; p.Lifetime = FloatRange.Constant(10); });
        using (w)
        {
            w.Seconds(2f);
            // One second at 60 a second gives 60, although two seconds have passed. The margin of
            // one allows for rounding at the ends of the duration.
            Assert.InRange(ps.ParticleCount, 59, 61);
            Assert.False(ps.IsEmitting);
            // Emitting and playing are separate states: the system counts as playing while
            // particles are still alive, even after the last one has been emitted.
            Assert.True(ps.IsPlaying);
        }
        // Three seconds at 60 a second would make 180 particles, so reaching exactly 100 shows
        // that the cap cut the flow. The looping system must go on emitting even while it is full.
        var (w2, looping) = World(p => { p.Burst = 0; p.RatePerSecond = 60; p.Looping = true; p.MaxParticles = 100; p.Lifetime = FloatRange.Constant(10); });
        using (w2)
        {
            w2.Seconds(3f);
            Assert.Equal(100, looping.ParticleCount);
            Assert.True(looping.IsEmitting);
            // A plain Stop ends emission but leaves the living particles to finish; only clear:
            // true drops them, and with them the playing state.
            looping.Stop();
            Assert.False(looping.IsEmitting);
            Assert.Equal(100, looping.ParticleCount);
            looping.Stop(clear: true);
            Assert.False(looping.IsPlaying);
        }
        // A looping system repeats its burst at the start of each round. With rounds of 0.5 s, 1.2
        // s covers the starts at 0, 0.5 and 1.0, so 3 · 4 = 12, all still alive thanks to the long
        // lifetime.
        var (w3, pulses) = World(p => { p.Burst = 4; p.Looping = true; p.Duration = 0.5f; p.Lifetime = FloatRange.Constant(10); });
        using (w3)
        {
            w3.Seconds(1.2f);
            Assert.Equal(12, pulses.ParticleCount);
        }
    }

    [Fact]
    public void A_hidden_effect_fires_a_fresh_burst_each_time_it_is_shown()
    {
        var (w, ps) = World(p => { p.Burst = 8; p.Lifetime = FloatRange.Constant(10); }, active: false);
        using (w)
        {
            Assert.Equal(0, ps.ParticleCount);
            ps.SceneObject.SetActive(true);
            Assert.Equal(8, ps.ParticleCount);
            // Lets the first burst grow older, so that the age check at the end can tell a new
            // burst from the old one shown again.
            w.Frames(3);
            ps.SceneObject.SetActive(false);
            // Hiding clears the particles at once, with no frame in between; otherwise the next
            // showing would count 16.
            Assert.Equal(0, ps.ParticleCount);
            ps.SceneObject.SetActive(true);
            Assert.Equal(8, ps.ParticleCount);
            // Exactly zero is right because no frame has run since the object was shown.
            Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
        }
    }

    [Fact]
    public void Particles_take_the_material_colour_when_one_is_given()
    {
        var vote = new Material(Color.FromHex(0x3366FF));
        // Gives both sources of colour at once, so the check shows which one wins. The material's
        // blue is not in the Colors list and could not have been picked from it.
        var (w, ps) = World(p => { p.Colors = [Color.Red, Color.Green]; p.Material = vote; });
        using (w) Assert.All(ps.Particles.ToArray(), p => Assert.Equal(vote.Color, p.Color));
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_place_and_aim_particles_as_documented(ParticleShape shape)
    {
        var (w, ps) = World(p =>
        {
            // The cap is set to the burst size so that it can't cut the 200 samples short. The box
            // has three different sides, which exposes mixed-up axes.
            p.Shape = shape; p.Burst = 200; p.MaxParticles = 200; p.Radius = 0.5f; p.ConeAngle = 20; p.BoxSize = new Vector3(2, 1, 4);
            p.StartSpeed = FloatRange.Constant(1);
        });
        using (w)
        {
            var origin = new Vector3(1, 2, 3);
            foreach (var p in ps.Particles)
            {
                // The test steps no frames of its own, so the offset from the emitter is the spot
                // where the particle was born.
                var local = p.Position - origin;
                switch (shape)
                {
                    case ParticleShape.Sphere:
                        Assert.InRange(local.Length(), 0, 0.5001f);
                        // StartSpeed is a constant 1, so the velocity is a unit vector; the small
                        // margin is for rounding in the normalisation.
                        Assert.InRange(p.Velocity.Length(), 0.999f, 1.001f);
                        break;
                    case ParticleShape.Cone:
                        // The cone gives birth on a flat disc of the given radius at the emitter's
                        // height, so the height offset is zero to four decimals and the radius is
                        // measured in X and Z alone.
                        Assert.Equal(0, local.Y, 4);
                        Assert.InRange(new Vector2(local.X, local.Z).Length(), 0, 0.5001f);
                        // With a speed of 1, the velocity's Y is the cosine of its angle from
                        // straight up. The clamp matters: a Y that rounds to just over 1 would
                        // make Acos return NaN and fail the range check. ConeAngle is thus the
                        // angle from the axis, not the full opening.
                        Assert.InRange(MathF.Acos(Math.Clamp(p.Velocity.Y, -1, 1)) * MathX.Rad2Deg, 0, 20.01f);
                        break;
                    case ParticleShape.Box:
                        // BoxSize holds full side lengths, so an offset may reach half of each: 1,
                        // 0.5 and 2.
                        Assert.True(MathF.Abs(local.X) <= 1.0001f && MathF.Abs(local.Y) <= 0.5001f && MathF.Abs(local.Z) <= 2.0001f);
                        Assert.Equal(Vector3.UnitY, p.Velocity);
                        break;
                }
            }
        }
    }

    [Fact]
    public void A_copy_of_a_playing_effect_has_its_own_particles()
    {
        var (w, ps) = World(p => { p.Burst = 5; p.PlayOnEnable = true; p.Lifetime = FloatRange.Constant(10); });
        using (w)
        {
            // The source object is already playing when it is copied, so the copy could wrongly
            // share its particles or add them to its own burst, which would make 10. Five means
            // one burst of its own.
            var copy = w.Runtime.Instantiate(ps.SceneObject).GetBehaviour<ParticleSystem>()!;
            Assert.Equal(5, copy.ParticleCount);
            // Emits into the copy only; a particle buffer shared by the two systems would show up
            // in the source's count.
            copy.Emit(3);
            Assert.Equal(5, ps.ParticleCount);
            Assert.Equal(8, copy.ParticleCount);
        }
    }

    [Fact]
    public void Presets_build_playable_systems_and_the_crash_plays_its_sparks_too()
    {
        using var w = new TestWorld();
        // The top level has a density of 1, so the 50 pieces asked for below are not scaled down.
        w.Runtime.Quality.SetLevel(2, true);
        ParticleSystem? crash = null, confetti = null;
        w.Load(s =>
        {
            // The object is switched off before the preset is built on it, so neither the crash
            // nor its sparks play until the test shows it.
            var a = s.CreateObject("Crash"); a.SetActive(false); crash = ParticlePresets.Crash(a);
            confetti = ParticlePresets.Confetti(s.CreateObject("Confetti"), 50);
        });
        Assert.Equal(50, confetti!.ParticleCount);
        Assert.Equal(ParticleLook.Confetti, confetti.Look);
        crash!.SceneObject.SetActive(true);
        // The sparks are a second system on a child object, found by its name; renaming the child
        // in the preset breaks this lookup.
        var sparks = crash.SceneObject.Transform.Find("Sparks")!.SceneObject.GetBehaviour<ParticleSystem>()!;
        Assert.True(crash.ParticleCount > 0 && sparks.ParticleCount > 0);
        // The sparks are already alive here. A higher count after Play shows both that playing the
        // crash reaches the child and that a replay adds to the living particles.
        int before = sparks.ParticleCount;
        crash.Play();
        Assert.True(sparks.ParticleCount > before);
        // Long enough for both systems to run out, which also shows that the preset doesn't loop.
        w.Seconds(3f);
        Assert.False(crash.IsPlaying);
        Assert.False(sparks.IsPlaying);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Keys are spread evenly over a life from 0 to 1. For 1, 2, 0 at 0.75 the place is 0.75 · 2 =
    /// 1.5, halfway between the second and third key, so (2 + 0) / 2 = 1. A single key holds
    /// throughout, and a time past 1 stays on the last key.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 0.7f, 1f)]
    [InlineData(new[] { 0f, 1f }, 0.25f, 0.25f)]
    [InlineData(new[] { 1f, 2f, 0f }, 0.75f, 1f)]
    [InlineData(new[] { 1f, 2f, 0f }, 1.5f, 0f)]
    public void Keys_over_life_are_joined_by_straight_lines(float[] keys, float t, float expected) =>
        Assert.Equal(expected, ParticleSystem.Evaluate(keys, t), 4);

    // ---- trails ----

    [Fact]
    public void A_trail_lays_points_as_its_object_moves_and_ages_them_out()
    {
        using var w = new TestWorld();
        TrailRenderer? trail = null;
        w.Load(s =>
        {
            var o = s.CreateObject("Runner");
            trail = o.AddBehaviour<TrailRenderer>();
            trail.Lifetime = 0.5f;
            // The object moves 0.1 a frame, so one step is too short for a new point and two
            // steps, 0.2, are enough.
            trail.MinVertexDistance = 0.15f;
        });
        var t = trail!.Transform;
        for (int i = 0; i < 30; i++) { t.Position = new Vector3(i * 0.1f, 0, 0); w.Frames(1); }
        // Half a second at 60 frames holds about 30 frames of motion, one point every second frame.
        Assert.InRange(trail.Points.Count, 14, 16);
        // Pairs each point with the one after it, so the newest point is held to the minimum
        // distance as well.
        Assert.All(trail.Points.Zip(trail.Points.Skip(1)), p => Assert.True(Vector3.Distance(p.First.Position, p.Second.Position) >= 0.15f));
        // Stops new points without clearing the old ones. After 0.25 s, half of their lifetime,
        // some points must be gone and some left.
        trail.Emitting = false;
        w.Seconds(0.25f);
        Assert.True(trail.Points.Count is > 0 and < 14);
        Assert.All(trail.Points, p => Assert.True(w.Runtime.Time.Time - p.Time < 0.5f));
        // Makes 0.55 s since emission stopped, beyond the 0.5 s lifetime of even the youngest
        // point.
        w.Seconds(0.3f);
        Assert.Empty(trail.Points);

        trail.Emitting = true;
        // The object stands still now: the first point is laid at once, and the second frame adds
        // none because the distance moved is zero.
        w.Frames(2);
        Assert.Single(trail.Points);
        // Hiding drops the points, so a reappearing object isn't joined by a streak to where it
        // was last seen. No frame runs before the check, so a new point can't have been laid yet.
        trail.SceneObject.SetActive(false);
        trail.SceneObject.SetActive(true);
        Assert.Empty(trail.Points);
    }

    // ---- meshes ----

    public static TheoryData<string, Func<Mesh>, Vector3, Vector3> Builders => new()
    {
        { "rounded box", () => MeshBuilders.RoundedBox(new Vector3(2, 1, 3), 0.3f), new(-1, -0.5f, -1.5f), new(1, 0.5f, 1.5f) },
        { "sharp box", () => MeshBuilders.RoundedBox(new Vector3(2, 1, 3), 0f), new(-1, -0.5f, -1.5f), new(1, 0.5f, 1.5f) },
        { "torus", () => MeshBuilders.Torus(1f, 0.25f), new(-1.25f, -0.25f, -1.25f), new(1.25f, 0.25f, 1.25f) },
        { "flat ring", () => MeshBuilders.Ring(0.5f, 1f), new(-1f, 0, -1f), new(1f, 0, 1f) },
        { "thick ring", () => MeshBuilders.Ring(0.5f, 1f, 0.4f), new(-1f, -0.2f, -1f), new(1f, 0.2f, 1f) },
        { "gem", () => MeshBuilders.Gem(0.5f, 1f, 8), new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { "wedge", () => MeshBuilders.Wedge(new Vector3(2, 1, 4)), new(-1, -0.5f, -2), new(1, 0.5f, 2) },
    };

    /// <summary>
    /// Takes its rows from the Builders table: a name used in failure messages, the factory, and
    /// the two corners of the expected bounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void Built_meshes_have_unit_normals_agreeing_windings_and_the_asked_size(string name, Func<Mesh> build, Vector3 min, Vector3 max)
    {
        var m = build();
        Assert.True(m.TriangleCount > 0, name);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            // The three corner normals are summed so that smooth shading, where they differ, still
            // gives one direction for the face. The cross product must point the same way, and a
            // triangle without area fails too, since its product is zero.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"{name}: triangle {t / 3} is wound against its normals");
        }
        // The tolerance leaves room for round shapes, whose flat facets may stop just short of the
        // ideal extent.
        AssertNear(min, m.BoundsMin, 0.02f);
        AssertNear(max, m.BoundsMax, 0.02f);
    }

    [Theory]
    [InlineData("rounded box")]
    [InlineData("gem")]
    [InlineData("wedge")]
    public void Convex_builds_have_normals_pointing_away_from_their_middle(string name)
    {
        // Looks the factory up by its name in the Builders table; First throws if the two
        // spellings drift apart.
        var m = ((Func<Mesh>)Builders.First(r => (string)r[0] == name)[1])();
        // The wedge's sloping face passes through the middle of its bounding box, where the
        // product below would be zero. Its centroid lies inside: for a size of 2, 1, 4 the height
        // is -0.5 + 1/3 = -1/6 and the depth is 2 - 4/3 = 2/3.
        var centre = name == "wedge" ? new Vector3(0, -1 / 6f, 2 / 3f) : Vector3.Zero;
        for (int i = 0; i < m.Vertices.Length; i++) Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i] - centre) > 0, $"{name}: vertex {i}");
    }

    [Fact]
    public void A_rounded_box_curves_its_corners_by_the_radius()
    {
        var m = MeshBuilders.RoundedBox(new Vector3(2, 2, 2), 0.5f);
        // No vertex lies further from the middle than the rounded corner's point on the diagonal.
        float corner = new Vector3(0.5f).Length() + 0.5f;
        // The corner sphere is centred on (0.5, 0.5, 0.5), which is 0.866 from the middle, so the
        // limit is about 1.366. A sharp corner would lie at 1.732. The next check needs a vertex
        // that reaches the limit, so cutting the corners too deep also fails.
        Assert.All(m.Vertices, v => Assert.True(v.Length() <= corner + 1e-4f));
        Assert.Contains(m.Vertices, v => MathF.Abs(v.Length() - corner) < 1e-4f);
    }

    [Fact]
    public void Combining_places_parts_by_their_matrices_and_keeps_the_winding_of_mirrored_parts()
    {
        var cube = Primitives.Box(Vector3.One);
        // System.Numerics applies the left matrix first: the cube is mirrored about its own
        // middle, then moved to 5. The other way round it would land at -5 and the upper bound of
        // 5.5 would fail.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var m = MeshBuilders.Combine([(cube, Matrix4x4.Identity), (cube, mirrored)]);
        Assert.Equal(cube.Vertices.Length * 2, m.Vertices.Length);
        Assert.Equal(cube.TriangleCount * 2, m.TriangleCount);
        AssertNear(new Vector3(-0.5f), m.BoundsMin, 1e-4f);
        AssertNear(new Vector3(5.5f, 0.5f, 0.5f), m.BoundsMax, 1e-4f);
        // Tells whether a triangle is wound with its normal (1) or against it (-1). The offset
        // picks the part: 0 for the first cube, half for the mirrored one, whose indices follow in
        // the same order.
        float Sign(int t, int offset)
        {
            var i = m.Indices;
            var a = m.Vertices[i[offset + t]]; var b = m.Vertices[i[offset + t + 1]]; var c = m.Vertices[i[offset + t + 2]];
            return MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[i[offset + t]]));
        }
        int half = cube.Indices.Length;
        // Mirroring turns a triangle's winding over relative to its normal, so Combine has to swap
        // corners for a part whose matrix mirrors. Without that the two signs would differ.
        for (int t = 0; t < half; t += 3) Assert.Equal(Sign(t, 0), Sign(t, half));
    }

    [Fact]
    public void Closed_shapes_say_so_and_wind_one_way_and_a_mesh_set_anew_or_wound_both_ways_does_not()
    {
        // The sphere's LowDetail mesh is in the list as well, because a coarser mesh is drawn in
        // place of the fine one and must carry the same flags.
        Mesh[] closed = [Primitives.Box(Vector3.One), Primitives.Sphere(1f), Primitives.Sphere(1f).LowDetail!, Primitives.Capsule(0.2f, 1f),
            Primitives.Cylinder(0.5f, 1f), Primitives.Cone(0.5f, 1f), MeshBuilders.RoundedBox(Vector3.One, 0.2f), MeshBuilders.Torus(1f, 0.25f),
            MeshBuilders.Gem(0.5f, 1f), MeshBuilders.Wedge(Vector3.One)];
        Assert.All(closed, m => { Assert.True(m.Closed, m.Name); Assert.NotEqual(0, m.Winding); });
        Assert.False(Primitives.Plane(1, 1).Closed);
        Assert.False(MeshBuilders.Ring(0.5f, 1f).Closed);

        var box = Primitives.Box(Vector3.One);
        // Works on a copy of the indices, so the swaps don't reach into the box's own array before
        // Set is called.
        var idx = (int[])box.Indices.Clone();
        (idx[1], idx[2]) = (idx[2], idx[1]);
        // One triangle of the box now faces the other way. Set must work the flags out again from
        // the new data: a mesh wound both ways is not closed and has a winding of 0.
        box.Set(box.Vertices, idx, box.UVs, box.Normals);
        Assert.False(box.Closed);
        Assert.Equal(0, box.Winding);
        // The winding of an untouched box, for comparison. The single swap is then undone before
        // the whole index list is turned over.
        int wound = Primitives.Box(Vector3.One).Winding;
        (idx[1], idx[2]) = (idx[2], idx[1]);
        for (int t = 0; t < idx.Length; t += 3) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        box.Set(box.Vertices, idx, box.UVs, box.Normals);
        // Turning all the triangles over keeps the winding consistent but reverses it, so the sign
        // flips where the single swap gave 0.
        Assert.Equal(-wound, box.Winding);
    }

    [Fact]
    public void Long_meshes_split_into_chunks_that_fit_sixteen_bit_indices()
    {
        var plane = Primitives.Plane(1, 1);
        // 20,000 planes of four vertices make 80,000, more than sixteen-bit indices can address,
        // so two chunks are the fewest that can hold them. The step of 1 along Z gives each plane
        // its own place, so a triangle's corners identify it.
        var strip = MeshBuilders.Combine(Enumerable.Range(0, 20000).Select(i => (plane, Matrix4x4.CreateTranslation(0, 0, i))));
        Assert.Equal(80000, strip.Vertices.Length);
        var chunks = MeshChunker.Split(strip);
        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= 65535));
        // Splitting may repeat vertices but must neither drop nor double a triangle.
        Assert.Equal(strip.Indices.Length, chunks.Sum(c => c.Indices.Length));
        // Every triangle keeps its corners.
        var original = new HashSet<(Vector3, Vector3, Vector3)>();
        // Stores corner positions in winding order. The lookup below is exact, so a chunk that
        // turned a triangle over or altered a coordinate would not be found.
        for (int t = 0; t < strip.Indices.Length; t += 3) original.Add((strip.Vertices[strip.Indices[t]], strip.Vertices[strip.Indices[t + 1]], strip.Vertices[strip.Indices[t + 2]]));
        foreach (var c in chunks)
            for (int t = 0; t < c.Indices.Length; t += 3)
                Assert.Contains((c.Vertices[c.Indices[t]], c.Vertices[c.Indices[t + 1]], c.Vertices[c.Indices[t + 2]]), original);
        // A mesh that already fits must come back as a single chunk.
        Assert.Single(MeshChunker.Split(plane));
    }

    [Fact]
    public void Still_small_meshes_are_merged_once_and_a_member_that_moves_or_goes_leaves_its_batch()
    {
        using var w = new TestWorld();
        var cube = Primitives.Box(Vector3.One);
        var red = new Material(Color.Red);
        var rs = new List<MeshRenderer>();
        w.Load(s =>
        {
            for (int i = 0; i < 3; i++)
            {
                var o = s.CreateObject("box" + i);
                o.Transform.Position = new Vector3(i * 2, 0, 0);
                var r = o.AddBehaviour<MeshRenderer>();
                // Mesh and material are shared by all four renderers, so only the distance can put
                // them in different batches.
                r.Mesh = cube; r.Material = red;
                rs.Add(r);
            }
            // Far away: its own patch of ground.
            var far = s.CreateObject("far");
            far.Transform.Position = new Vector3(100, 0, 0);
            var fr = far.AddBehaviour<MeshRenderer>();
            fr.Mesh = cube; fr.Material = red;
            rs.Add(fr);
        });
        var batcher = new StaticBatcher();
        // Plays one frame: applies the change, opens the frame, offers each enabled renderer to
        // the batcher and closes the frame. Track returns true when a batch draws the renderer, so
        // the result counts those that must be drawn on their own.
        int Frame(Action? change = null)
        {
            change?.Invoke();
            batcher.BeginFrame();
            int own = 0;
            foreach (var r in rs)
                if (r.IsActiveAndEnabled && !batcher.Track(r, r.Mesh!, r.Material!, r.Transform.WorldMatrix)) own++;
            batcher.EndFrame();
            return own;
        }
        // For SettleFrames frames all four are refused while they prove to be still; on the frame
        // after, a batch draws them all.
        for (int i = 0; i < StaticBatcher.SettleFrames; i++) Assert.Equal(4, Frame());
        Assert.Equal(0, Frame());
        // Three boxes lie at X 0, 2 and 4 and one at 100, giving one batch near and one far, the
        // latter with a single member.
        Assert.Equal(2, batcher.BatchCount);
        int built = batcher.Rebuilds;
        for (int i = 0; i < 50; i++) Frame();
        Assert.Equal(built, batcher.Rebuilds); // nothing is built again while nothing changes
        var near = batcher.Batches.Single(b => b.Members.Count == 3);
        Assert.Equal(cube.Vertices.Length * 3, near.Mesh.Vertices.Length);
        // Vertices are stored in world space, member after member. The third box starts after two
        // boxes' worth of vertices and stands at X = 4.
        Assert.Equal(cube.Vertices[0] + new Vector3(4, 0, 0), near.Mesh.Vertices[cube.Vertices.Length * 2]);
        // The material's colour is baked into the vertices of the merged mesh.
        Assert.Equal(Color.Red, near.Mesh.Colors![0]);

        // One moves: it is drawn on its own at once and the batch is rebuilt without it.
        Assert.Equal(1, Frame(() => rs[1].Transform.Position += Vector3.UnitY));
        Assert.Equal(2, near.Members.Count);
        Assert.Equal(cube.Vertices.Length * 2, near.Mesh.Vertices.Length);
        // A colour change counts as a change too; a disabled one leaves; an emptied batch goes.
        var blue = new Material(Color.Blue);
        // Two are on their own now: the recoloured box and the one moved a frame earlier, which
        // has not settled again.
        Assert.Equal(2, Frame(() => rs[0].Material = blue));
        // The far box is the sole member of its batch. Being disabled, it is no longer offered to
        // Track, and one more frame lets the batcher notice. The near batch lives on with its
        // third box alone.
        rs[3].Enabled = false;
        Frame();
        Assert.Equal(1, batcher.BatchCount);
    }

    [Fact]
    public void Under_a_cover_still_meshes_join_a_batch_in_two_frames_and_moving_ones_stay_out()
    {
        using var w = new TestWorld();
        var cube = Primitives.Box(Vector3.One);
        var red = new Material(Color.Red);
        MeshRenderer still = null!, moving = null!, late = null!;
        w.Load(s =>
        {
            MeshRenderer Make(string name, float x)
            {
                var r = s.CreateObject(name).At(new Vector3(x, 0, 0), Vector3.Zero).AddBehaviour<MeshRenderer>();
                r.Mesh = cube; r.Material = red;
                return r;
            }
            still = Make("still", 0); moving = Make("moving", 2); late = Make("late", 4);
        });
        var batcher = new StaticBatcher();
        // Each call is a whole frame, so the number of calls matters, not just their results. It
        // tells whether a batch drew the given renderer, after offering all of them in turn.
        bool Batched(MeshRenderer r, bool covered, bool drawLate = false)
        {
            batcher.BeginFrame(covered);
            // Moved before tracking, so its matrix differs from the last one seen on every call
            // and it never counts as still.
            moving.Transform.Position += Vector3.UnitY * 0.1f;
            bool result = false;
            foreach (var x in drawLate ? [still, moving, late] : new[] { still, moving })
                if (batcher.Track(x, x.Mesh!, x.Material!, x.Transform.WorldMatrix) && x == r) result = true;
            batcher.EndFrame();
            return result;
        }
        // Two refusals and then a batch: under the cover the wait is two frames.
        Assert.False(Batched(still, covered: true));
        Assert.False(Batched(still, covered: true));
        Assert.True(Batched(still, covered: true));
        Assert.False(Batched(moving, covered: true));
        // Once the cover is gone, a newcomer waits the usual frames.
        for (int f = 0; f < StaticBatcher.SettleFrames; f++) Assert.False(Batched(late, covered: false, drawLate: true));
        Assert.True(Batched(late, covered: false, drawLate: true));
        Assert.False(Batched(moving, covered: false, drawLate: true));
    }

    [Fact]
    public void A_batch_of_closed_shapes_winds_its_mirrored_members_like_the_rest_and_keeps_open_ones_apart()
    {
        using var w = new TestWorld();
        var grey = new Material(Color.Gray);
        var rs = new List<MeshRenderer>();
        // One plain box, one mirrored in X, a sphere stretched and mirrored in Y, and an open
        // plane, all in one material, so the material can't be what separates the batches.
        w.Load(s =>
        {
            (Mesh Mesh, Vector3 Scale)[] parts = [(Primitives.Box(Vector3.One), Vector3.One), (Primitives.Box(Vector3.One), new Vector3(-1, 1, 1)),
                (Primitives.Sphere(0.5f), new Vector3(1, -2, 1)), (Primitives.Plane(1, 1), Vector3.One)];
            for (int i = 0; i < parts.Length; i++)
            {
                var o = s.CreateObject("part" + i);
                o.Transform.Position = new Vector3(i * 2, 0, 0);
                o.Transform.LocalScale = parts[i].Scale;
                var r = o.AddBehaviour<MeshRenderer>();
                r.Mesh = parts[i].Mesh; r.Material = grey;
                rs.Add(r);
            }
        });
        var batcher = new StaticBatcher();
        // Runs one frame more than SettleFrames, because batches take their members in on the
        // frame after the wait.
        for (int f = 0; f <= StaticBatcher.SettleFrames; f++)
        {
            batcher.BeginFrame();
            foreach (var r in rs) batcher.Track(r, r.Mesh!, r.Material!, r.Transform.WorldMatrix);
            batcher.EndFrame();
        }
        Assert.Equal(2, batcher.BatchCount);
        var solid = batcher.Batches.Single(b => b.Key.Closed);
        // The two boxes and the sphere share a batch despite their different scales; the plane is
        // left to the open one.
        Assert.Equal(3, solid.Members.Count);
        Assert.True(solid.Mesh.Closed);
        // A single triangle facing the wrong way would make this 0, so both mirrored members must
        // have been rewound while merging.
        Assert.NotEqual(0, solid.Mesh.Winding);
        Assert.False(batcher.Batches.Single(b => !b.Key.Closed).Mesh.Closed);
    }

    public static TheoryData<string, Func<Mesh>> Coarsened => new()
    {
        { "sphere", () => Primitives.Sphere(0.17f, 20, 14) },
        { "capsule", () => Primitives.Capsule(0.08f, 0.86f, 12, 6) },
        { "cylinder", () => Primitives.Cylinder(0.5f, 0.1f) },
        { "cone", () => Primitives.Cone(0.5f, 1f) },
        { "rounded box", () => MeshBuilders.RoundedBox(new Vector3(1, 0.4f, 2), 0.15f) },
        { "torus", () => MeshBuilders.Torus(1f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Coarsened))]
    public void Rounded_shapes_carry_coarser_stand_ins_of_about_the_same_height_drawn_as_they_shrink_on_screen(string name, Func<Mesh> build)
    {
        // Follows LowDetail from mesh to mesh until it is null, so the chain holds the fine mesh
        // first and the coarsest last.
        var fine = build();
        var chain = new List<Mesh> { fine };
        while (chain[^1].LowDetail is { } next) chain.Add(next);
        // The fine mesh plus one or two coarser ones.
        Assert.InRange(chain.Count, 2, 3);
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.True(chain[i].TriangleCount < chain[i - 1].TriangleCount, $"{name}: step {i}");
            float tolerance = 0.05f * (fine.BoundsMax.Y - fine.BoundsMin.Y);
            Assert.Equal(fine.BoundsMax.Y, chain[i].BoundsMax.Y, tolerance);
            Assert.Equal(fine.BoundsMin.Y, chain[i].BoundsMin.Y, tolerance);
            Assert.True(chain[i].Closed && chain[i].Winding != 0, $"{name}: step {i} is not closed");
        }
        // The switch depends on the size on screen in pixels. Just above the step the fine mesh is
        // kept, just below it the first coarser one is used, and at one pixel the last in the
        // chain.
        float step = RaylibRenderer.LowDetailPixels;
        Assert.Same(fine, RaylibRenderer.DetailFor(fine, step + 1));
        Assert.Same(chain[1], RaylibRenderer.DetailFor(fine, step - 1));
        Assert.Same(chain[^1], RaylibRenderer.DetailFor(fine, 1));
        Assert.Null(Primitives.Sphere(1f, 6, 4).LowDetail);
    }

    // ---- shadows ----

    static BlobShadowPlanner.Item Item(object group, Vector3 min, Vector3 max, bool casts = true) => new(group, Bounds.FromMinMax(min, max), casts);

    [Fact]
    public void A_blob_shadow_lies_on_the_highest_surface_under_an_object_and_fades_with_height()
    {
        // Plain objects serve as group keys; items with the same key count as parts of one model.
        var ground = new object(); var platform = new object(); var near = new object(); var high = new object();
        var items = new List<BlobShadowPlanner.Item>
        {
            Item(ground, new(-50, -0.01f, -50), new(50, 0, 50)),
            Item(platform, new(4, 0, -1), new(6, 1, 1), casts: false),
            Item(near, new(4.5f, 1, -0.5f), new(5.5f, 2, 0.5f)),
            Item(high, new(-0.5f, 3, -0.5f), new(0.5f, 4, 0.5f)),
            Item(new object(), new(-9, 0, -9), new(-7, 0.5f, -7), casts: false),
            Item(new object(), new(-8.2f, 0.6f, -8.2f), new(-7.8f, 1f, -7.8f)),
        };
        var blobs = new List<BlobShadow>();
        var planner = new BlobShadowPlanner();
        planner.Plan(items, 1, new Vector3(0, -1, 0), 0.4f, blobs);
        // Three blobs: for the box on the platform, the high box and the small box on the left.
        // The ground may cast too, but at 100 across it gets none.
        Assert.Equal(3, blobs.Count);
        // The small box hangs over a surface whose top is at 0.5, and a blob is laid 0.02 above
        // its surface to give 0.52. The surface itself casts nothing but still receives.
        Assert.Equal(0.52f, blobs.Single(b => b.Center.X < -5).Center.Y, 3);
        // Dropped so that the two lookups by side below each find exactly one blob.
        blobs.RemoveAll(b => b.Center.X < -5);
        var onPlatform = blobs.Single(b => b.Center.X > 3);
        var onGround = blobs.Single(b => b.Center.X < 3);
        Assert.Equal(1.02f, onPlatform.Center.Y, 3);
        Assert.Equal(0.02f, onGround.Center.Y, 3);
        // One box hangs 3 above the ground and the other touches the platform, so the former's
        // shadow must be fainter.
        Assert.True(onGround.Opacity < onPlatform.Opacity);

        // The list still holds blobs from the first call, so an empty result shows that Plan
        // clears it even when the setting of 0 asks for no shadows.
        planner.Plan(items, 0, new Vector3(0, -1, 0), 0.4f, blobs);
        Assert.Empty(blobs);
    }

    [Fact]
    public void Parts_of_a_model_share_one_shadow_and_a_huge_group_falls_back_to_its_small_parts()
    {
        var car = new object(); var level = new object();
        var items = new List<BlobShadowPlanner.Item>
        {
            Item(level, new(-30, -0.1f, -30), new(30, 0, 30)),
            Item(car, new(-1, 0.2f, -2), new(1, 1, 2)),
            Item(car, new(-1.1f, 0, -1.5f), new(-0.9f, 0.4f, -1.1f)),
            Item(level, new(10, 0, 10), new(11, 1, 11)),
        };
        var blobs = new List<BlobShadow>();
        new BlobShadowPlanner().Plan(items, 2, Vector3.Normalize(new Vector3(0.5f, -1, 0.5f)), 0.4f, blobs);
        // One for the two car parts together and one for the small box of the level. The 60-wide
        // slab shares that box's group but gets no shadow of its own.
        Assert.Equal(2, blobs.Count);
        var carShadow = blobs.Single(b => b.Center.X < 5);
        // The car's body reaches from -2 to 2 in Z, so a radius over 2 covers all of it, where the
        // small part alone would give far less.
        Assert.True(carShadow.RadiusZ > 2f, "the car's one shadow spans the whole car");
        Assert.Contains(blobs, b => b.Center.X > 10 && b.Center.Z > 10);
    }

    // ---- settings, plan and quality ----

    [Fact]
    public void The_brightest_enabled_light_is_the_sun_and_a_scene_can_switch_its_own_off()
    {
        using var w = new TestWorld();
        Light? dim = null, bright = null;
        w.Load(s =>
        {
            dim = s.CreateObject("Dim").AddBehaviour<Light>(); dim.Intensity = 0.3f;
            bright = s.CreateObject("Bright").AddBehaviour<Light>(); bright.Intensity = 0.9f;
        });
        // Fetched once and read through all the changes below, the second Load included, so the
        // settings must follow the live lights rather than a snapshot.
        var settings = RenderSettings.Of(w.Runtime);
        Assert.Same(bright, settings.Sun);
        // The two ways to take a light out are both tried: switching off its object here, and
        // disabling the behaviour itself for the other one.
        bright!.SceneObject.SetActive(false);
        Assert.Same(dim, settings.Sun);
        dim!.Enabled = false;
        Assert.Null(settings.Sun);
        // Loading an empty scene must leave no lights or renderers of the previous scene in the
        // lists.
        w.Load(_ => { });
        Assert.Empty(settings.Lights);
        Assert.Empty(settings.Renderers);
    }

    [Fact]
    public void Distance_fog_needs_both_the_scene_and_the_quality_level()
    {
        var s = new RenderSettings();
        var levels = QualityLevels.Defaults;
        // Fog is on in fresh settings, so the lowest level alone is what turns it off here; below,
        // the scene turns it off although the level allows it.
        Assert.False(s.FogActive(levels[0]));
        Assert.True(s.FogActive(levels[1]));
        s.Fog = false;
        Assert.False(s.FogActive(levels[2]));
        var cam = new Camera { ClearColor = new Color(0.2f, 0.4f, 0.8f) };
        // With no fog colour set, the fog takes the camera's horizon colour, so distant objects
        // fade into the background. A colour set by the scene replaces it.
        Assert.Equal(s.HorizonFor(cam), s.FogColorFor(cam));
        s.FogColor = Color.Red;
        Assert.Equal(Color.Red, s.FogColorFor(cam));
    }

    /// <summary>
    /// Sizes are the window times the level's scale: 540 · 0.6 = 324 and 540 · 0.85 = 459. Only the
    /// top level without a depth texture draws straight to the window; when depth forces it off
    /// screen, edge smoothing comes on instead.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, 324, 576)]
    [InlineData(1, false, false, false, 459, 816)]
    [InlineData(2, false, true, false, 540, 960)]
    [InlineData(2, true, false, true, 540, 960)]
    [InlineData(0, true, false, false, 324, 576)]
    public void Each_quality_level_plans_its_own_pass(int level, bool depth, bool direct, bool smoothing, int w, int h)
    {
        var plan = RenderPlan.For(QualityLevels.Defaults[level], QualityLevels.Defaults[level].RenderScale, depth, 540, 960);
        Assert.Equal(direct, plan.Direct);
        Assert.Equal(smoothing, plan.EdgeSmoothing);
        Assert.Equal(depth, plan.DepthTexture);
        Assert.Equal((w, h), (plan.Width, plan.Height));
    }

    /// <summary>
    /// The fifth string mentions LLVM as the first does, yet is a GPU, so that word alone must not
    /// decide. An unknown renderer, given as null, counts as a GPU.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RendererProfile.Software)]
    [InlineData("softpipe", RendererProfile.Software)]
    [InlineData("Google SwiftShader", RendererProfile.Software)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RendererProfile.Gpu)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.6, DRM 3.49)", RendererProfile.Gpu)]
    [InlineData(null, RendererProfile.Gpu)]
    public void Software_rasterisers_are_told_apart_by_the_renderer_string(string? renderer, RendererProfile profile) =>
        Assert.Equal(profile, QualityLevels.ProfileOf(renderer));

    [Fact]
    public void The_software_profile_keeps_names_and_choice_but_drops_multisampling_and_the_costly_lighting()
    {
        var levels = new QualityLevels();
        var tracker = new RenderScaleTracker(levels);
        levels.SetLevel(2, applyExpensiveChanges: true);
        Assert.True(levels.Current.Multisampling);
        // Cleared because SetLevel may have raised it; the check below must see a request made by
        // the profile switch.
        tracker.RebuildRequested = false;
        levels.SetProfile(RendererProfile.Software);
        Assert.Equal("High", levels.Current.Name);
        Assert.Equal(2, levels.CurrentIndex);
        Assert.True(tracker.RebuildRequested);
        // The top level's scale was 1, so a lower value shows that the profile's reduced scale was
        // applied at once.
        Assert.True(tracker.Applied < 1f);
        for (int i = 0; i < 3; i++)
        {
            // Goes through the levels after the profile was set, so the reductions must hold for
            // later switches too.
            levels.SetLevel(i, true);
            Assert.False(levels.Current.Multisampling);
            Assert.Equal(LightingModel.Lambert, levels.Current.Lighting);
            Assert.InRange(levels.Current.RenderScale, QualityLevels.MinRenderScale, QualityLevels.Defaults[i].RenderScale);
        }
        Assert.Equal(["Low", "Medium", "High"], levels.Names);
        // A custom set takes the same treatment.
        var custom = new QualityLevels([new QualityLevel("Only", 1f, true, true, 1f, 2, Multisampling: true)]);
        custom.SetProfile(RendererProfile.Software);
        Assert.False(custom.Current.Multisampling);
        Assert.Equal(0.85f, custom.Current.RenderScale);
    }

    [Fact]
    public void A_level_that_wants_multisampling_in_a_window_without_it_smooths_edges_off_screen()
    {
        var high = QualityLevels.Defaults[2];
        // The scale is 1, so only the window's lack of multisampling can force the detour off
        // screen.
        var plan = RenderPlan.For(high, 1f, false, 540, 960, windowMultisampled: false);
        Assert.False(plan.Direct);
        Assert.True(plan.EdgeSmoothing);
        // Nothing to smooth at full scale: straight to the window.
        Assert.True(RenderPlan.For(high with { Antialiasing = false }, 1f, false, 540, 960, windowMultisampled: false).Direct);
    }

    [Fact]
    public void Dynamic_resolution_steps_down_when_frames_are_slow_and_back_up_to_the_level_scale_when_they_are_fast()
    {
        var dyn = new DynamicResolution();
        const double target = 1 / 60.0;
        Assert.Equal(0.85f, dyn.Current(0.85f));
        // Frames of 40 ms against a target of about 16.7 ms, stopping one short of the settling
        // count.
        for (int i = 0; i < DynamicResolution.SettleFrames - 1; i++) dyn.FrameFinished(0.040, target);
        Assert.Equal(0.85f, dyn.Current(0.85f)); // not before the average has settled
        for (int i = 0; i < 400; i++) dyn.FrameFinished(0.040, target);
        // Long slowness must end on the lower limit and not go beneath it.
        Assert.Equal(QualityLevels.MinRenderScale, dyn.Current(0.85f));
        // One level reload's long frame among fast ones does not pull the scale down again.
        for (int i = 0; i < 400; i++) dyn.FrameFinished(i == 200 ? 0.5 : 0.004, target);
        // The scale climbs back no further than the level's own, which the caller passes in.
        Assert.Equal(0.85f, dyn.Current(0.85f), 3);
        // A lower level's scale is a ceiling at once.
        Assert.Equal(0.6f, dyn.Current(0.6f));
        // Between the thresholds the scale holds still.
        for (int i = 0; i < 400; i++) dyn.FrameFinished(0.014, target);
        // 14 ms is about 0.84 of the target: fast enough not to step down, not fast enough to step
        // up.
        Assert.Equal(0.6f, dyn.Current(0.6f));
        // A pinned scale overrides both the measured one and the level's ceiling passed to
        // Current.
        dyn.Pinned = 0.5f;
        Assert.Equal(0.5f, dyn.Current(1f));
        dyn.Pinned = null;
        // While disabled, even 400 frames of 100 ms must leave the scale alone.
        dyn.Enabled = false;
        for (int i = 0; i < 400; i++) dyn.FrameFinished(0.1, target);
        Assert.Equal(0.6f, dyn.Current(0.6f));
    }

    [Fact]
    public void A_quality_switch_without_expensive_changes_keeps_the_old_scale_until_the_window_is_resized()
    {
        var levels = new QualityLevels();
        var tracker = new RenderScaleTracker(levels);
        tracker.Window(540, 960);
        Assert.Equal(0.85f, tracker.Applied);
        levels.SetLevel(0, applyExpensiveChanges: false);
        // The same size again is not a resize, so the old scale stays. Changing only the width,
        // below, is enough to bring in the new level's 0.6.
        tracker.Window(540, 960);
        Assert.Equal(0.85f, tracker.Applied);
        tracker.Window(600, 960);
        Assert.Equal(0.6f, tracker.Applied);
        // No Window call follows: the tracker listens to the levels and applies an expensive
        // change by itself.
        levels.SetLevel(2, applyExpensiveChanges: true);
        Assert.Equal(1f, tracker.Applied);
        Assert.True(tracker.RebuildRequested);
        // After detaching, the tracker stops listening, so the next level switch leaves its scale
        // at 1.
        tracker.Detach();
        levels.SetLevel(0, true);
        Assert.Equal(1f, tracker.Applied);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_front_and_drops_what_is_behind()
    {
        // The translation is zero, so the view is the identity: the camera sits at the origin and
        // looks along positive Z.
        var viewProj = Matrix4x4.CreateTranslation(0, 0, 0) * Camera.Perspective(60, 0.5625f, 0.3f, 100f);
        // FrustumPlanes fills this buffer, one plane for each side of the view volume, and Visible
        // reads it.
        Span<Vector4> planes = stackalloc Vector4[6];
        RaylibRenderer.FrustumPlanes(viewProj, planes);
        Assert.True(RaylibRenderer.Visible(planes, Bounds.FromMinMax(new(-1, -1, 9), new(1, 1, 11))));
        Assert.False(RaylibRenderer.Visible(planes, Bounds.FromMinMax(new(-1, -1, -11), new(1, 1, -9))));
        // Past the far plane at 100. The box after it is at a good depth but off to the side: at Z
        // = 11 the view reaches only about 11 · tan 30° · 0.5625, or 3.6, from the middle.
        Assert.False(RaylibRenderer.Visible(planes, Bounds.FromMinMax(new(-1, -1, 200), new(1, 1, 210))));
        Assert.False(RaylibRenderer.Visible(planes, Bounds.FromMinMax(new(40, -1, 9), new(42, 1, 11))));
        // A big floor reaching behind the camera is still drawn.
        Assert.True(RaylibRenderer.Visible(planes, Bounds.FromMinMax(new(-50, -2, -50), new(50, -1.9f, 50))));
    }

    [Fact]
    public void The_fog_effect_thickens_with_distance_from_its_start()
    {
        var fx = new FogImageEffect { Density = 0.1f, StartDistance = 5, MaxOpacity = 0.8f };
        // Exactly zero short of the start distance, not merely small.
        Assert.Equal(0f, fx.CoverageAt(3));
        Assert.True(fx.CoverageAt(10) < fx.CoverageAt(20));
        // At a great distance the cover nears MaxOpacity but must not pass it.
        Assert.InRange(fx.CoverageAt(1000), 0.79f, 0.8f);
    }

    // ---- textures ----

    [Fact]
    public void Generated_textures_have_their_patterns()
    {
        // Two squares to a side of 8 pixels make squares of 4, so the colour changes at pixel 4
        // and changes back when both coordinates have crossed.
        var c = Textures.Checker(8, 2, Color.White, Color.Black);
        Assert.Equal(Color.White, c.GetPixel(0, 0));
        Assert.Equal(Color.Black, c.GetPixel(4, 0));
        Assert.Equal(Color.White, c.GetPixel(4, 4));
        // The same 2 gives narrower bands here: pixel 2 already has the second colour, where the
        // checker's first square is 4 wide.
        var s = Textures.Stripes(8, 2, Color.White, Color.Black);
        Assert.Equal(Color.White, s.GetPixel(0, 5));
        Assert.Equal(Color.Black, s.GetPixel(2, 5));
        var h = Textures.Stripes(8, 2, Color.White, Color.Black, horizontal: true);
        // With horizontal set the second coordinate picks the band, so the pair is the previous
        // one swapped.
        Assert.Equal(Color.Black, h.GetPixel(5, 2));
        var disc = Textures.RadialGradient(32);
        Assert.True(disc.GetPixel(16, 16).A > 0.95f);
        // The corner must be fully clear; a trace of alpha there would show the square outline of
        // the texture.
        Assert.Equal(0f, disc.GetPixel(0, 0).A);
        var n1 = Textures.Noise(32, 4, Color.Black, Color.White, seed: 5);
        var n2 = Textures.Noise(32, 4, Color.Black, Color.White, seed: 5);
        Assert.Equal(n1.Pixels, n2.Pixels);
        // It tiles: the left column continues the right one.
        for (int y = 0; y < 32; y++) Assert.InRange(MathF.Abs(n1.GetPixel(0, y).R - n1.GetPixel(31, y).R), 0, 0.12f);
    }

    // ---- headless ----

    [Fact]
    public void Every_drawing_behaviour_runs_headless_without_errors()
    {
        // A smoke test: it puts the drawing behaviours into one scene and asks only that two
        // seconds of frames log no error.
        using var w = new TestWorld();
        w.Load(s =>
        {
            var cam = s.CreateObject("Cam");
            cam.AddBehaviour<Camera>().RendersDepthTexture = true;
            cam.AddBehaviour<FogImageEffect>();
            s.CreateObject("Sun").AddBehaviour<Light>();
            var model = s.CreateObject("Model");
            model.AddPart("Body", MeshBuilders.RoundedBox(Vector3.One, 0.2f), new Material(Color.Red), Vector3.Zero);
            ParticlePresets.Confetti(model);
            ParticlePresets.ConfettiRain(s.CreateObject("Rain"), new Vector3(4, 1, 4));
            ParticlePresets.Crash(s.CreateObject("Crash"));
            ParticlePresets.Pickup(s.CreateObject("Pickup"), Color.Yellow);
            model.AddBehaviour<TrailRenderer>();
        });
        w.Seconds(2f);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
        // No renderer has drawn a frame, so there are no statistics; a value here would mean that
        // something was drawn after all.
        Assert.Null(RenderSettings.Of(w.Runtime).LastFrameStats);
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers the three axes
    /// together and not each by itself.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>
/// Checks that shared meshes are handed out by their parameters: equal values give the very same
/// object, while a different size, segment count or kind of shape gives another. The last check
/// compares the vertices with those of a mesh built directly, so sharing must not change the
/// geometry.
/// </summary>
public class SharedMeshTests
{
    [Fact]
    public void The_same_parameters_give_the_same_mesh_and_other_parameters_another()
    {
        var box = SharedMeshes.RoundedBox(new Vector3(1.25f, 0.5f, 2f), 0.1f);
        Assert.Same(box, SharedMeshes.RoundedBox(new Vector3(1.25f, 0.5f, 2f), 0.1f));
        Assert.NotSame(box, SharedMeshes.RoundedBox(new Vector3(1.25f, 0.5f, 2f), 0.1f, segments: 4));
        Assert.NotSame(box, SharedMeshes.RoundedBox(new Vector3(1.25f, 0.5f, 2.5f), 0.1f));
        // Both calls pass the same numbers, so the kind of shape has to count as well as the
        // values.
        Assert.NotSame(SharedMeshes.Cylinder(0.5f, 1f), SharedMeshes.Cone(0.5f, 1f));
        Assert.Equal(MeshBuilders.RoundedBox(new Vector3(1.25f, 0.5f, 2f), 0.1f).Vertices, box.Vertices);
    }
}
