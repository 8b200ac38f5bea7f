/*
 * Plays motions on an Animator frame by frame and checks the pose they leave on its rig. The tests
 * use either the full figure from BuildModel or the one-part rig from LiftRig, whose poses can be
 * worked out by hand. They usually load a scene, run one frame so that the parts are found, ask
 * for a state, run more frames and then read the pose. DistanceFromRest reduces a pose to one
 * number for "did it move" checks, while PoseOf keeps every value for exact comparison. Each test
 * has its own TestWorld, and the frame counts assume 60 frames a second.
 */
using System.Numerics;
using BallotRoad.Art;
using Platform;

namespace BallotRoad.Tests.Platform;

public class AnimationTests
{
    /// <summary>A figure that also carries every prop part, so each built-in state finds what it moves.</summary>
    static Animator BuildModel(Scene s, string name = "model")
    {
        var root = s.CreateObject(name);
        FigureModel.Build(root, Color.Blue);
        var mat = new Material(Color.Gray);
        foreach (var prop in new[] { "door", "lever", "fence", "panel" })
            root.AddPart(prop, Primitives.UnitCube, mat, new Vector3(3, 0.5f, 0), new Vector3(0.2f, 1.5f, 0.2f));
        return root.AddBehaviour<Animator>();
    }

    /// <summary>How far the rig is from rest: the largest part offset, in units or degrees (whichever is bigger).</summary>
    static float DistanceFromRest(Animator a)
    {
        var rig = a.Rig;
        float d = 0;
        for (int i = 0; i < rig.Count; i++)
        {
            var t = rig[i];
            d = MathF.Max(d, (t.LocalPosition - rig.RestLocalPosition(i)).Length() * 50f); // 2 cm counts like 1 degree
            d = MathF.Max(d, Rotations.Angle(t.LocalRotation, rig.RestLocalRotation(i)));
            // Scale has the same weight as position: growing by 0.2 along one axis counts as 10,
            // the limit the tests below use for a visible move.
            d = MathF.Max(d, (t.LocalScale - rig.RestLocalScale(i)).Length() * 50f);
        }
        return d;
    }

    /// <summary>
    /// One case for each name in the library, so a newly added motion is tested without a change
    /// here. Ordinal sorting keeps the case order the same on every machine.
    /// </summary>
    public static TheoryData<string> States => new(GameMotions.Library.Names.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(States))]
    public void EveryStateVisiblyMovesTheModel(string state)
    {
        using var w = new TestWorld();
        Animator? a = null;
        w.Load(s => a = BuildModel(s));
        w.Frames(1);
        // Set for states that read it: with Forward at zero the locomotion legs stay within 3
        // degrees of rest and would miss the limit of 10.
        a!.SetFloat("Forward", 0.8f);
        a.Play(state);
        var motion = GameMotions.Library.Find(state)!;
        float most = 0;
        // The first frame after Play shows time zero, so a motion of 1 second needs 61 frames to
        // reach its end and gets 62. The floor of 0.2 gives a motion with no duration 14 frames.
        for (int i = 0; i < (int)(MathF.Max(motion.Duration, 0.2f) * 60) + 2; i++)
        {
            w.Frames(1);
            // The largest distance is kept, since a motion may be back near rest by the time the
            // loop ends.
            most = MathF.Max(most, DistanceFromRest(a));
        }
        Assert.True(most > 10f, $"{state} moves the model only {most:0.0}");
        // A motion that returns to idle must have done so within the two spare frames; any other
        // must still be the current state.
        Assert.Equal(motion.ReturnsToIdle ? "idle" : state, a.CurrentState);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void TheNamedDancesAreDistinct()
    {
        // Each dance must read differently: compare the arm and whole-body tracks over a bar.
        using var w = new TestWorld();
        var dancers = new List<Animator>();
        var names = Enumerable.Range(1, 7).Select(i => $"dance_{i}").ToArray();
        // Dancers are added in the order of the names, so index i means the same dance in names,
        // dancers and tracks. They all stand at the same place, which makes their world heights
        // comparable.
        w.Load(s => { foreach (var n in names) dancers.Add(BuildModel(s, n)); });
        w.Frames(1);
        for (int i = 0; i < names.Length; i++) dancers[i].Play(names[i]);
        var tracks = dancers.Select(_ => new List<float>()).ToArray();
        for (int f = 0; f < 120; f++)
        {
            w.Frames(1);
            for (int i = 0; i < dancers.Count; i++)
            {
                var r = dancers[i].Rig;
                foreach (var part in new[] { "armL", "armR", "hips" })
                {
                    var t = r.Find(part)!;
                    tracks[i].Add(Rotations.Angle(t.LocalRotation, Quaternion.Identity));
                    // Height is in hundredths of a unit, so that 0.01 units weighs as much as one
                    // degree in the average.
                    tracks[i].Add(t.Position.Y * 100);
                }
                // The world rotation also includes turns made by the parents of the hips, which
                // the local angle above leaves out.
                tracks[i].Add(Rotations.Angle(r.Find("hips")!.Rotation, Quaternion.Identity));
            }
        }
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                // Each frame adds seven values in a fixed order, three parts with two each and the
                // hips' world angle. Zip therefore pairs the same measure at the same frame, 840
                // pairs over 120 frames.
                double diff = tracks[i].Zip(tracks[j], (x, y) => Math.Abs(x - y)).Average();
                Assert.True(diff > 3, $"{names[i]} and {names[j]} look alike ({diff:0.0})");
            }
    }

    /// <summary>
    /// Motions that touch only the hips, with constant offsets from rest, so the expected height at
    /// any point of a fade is simple arithmetic.
    /// </summary>
    static MotionLibrary Lifts()
    {
        var lib = new MotionLibrary();
        lib.Add("up", new Motion(1, true, (in MotionContext c, Pose p) => p.Move("hips", new Vector3(0, 1, 0)), "hips up"));
        lib.Add("down", new Motion(1, true, (in MotionContext c, Pose p) => p.Move("hips", new Vector3(0, -1, 0)), "hips down"));
        lib.Add("left", new Motion(1, true, (in MotionContext c, Pose p) => p.Move("hips", new Vector3(-1, 0, 0)), "hips left"));
        lib.Add("spin", new Motion(2, true, (in MotionContext c, Pose p) => p.Rotate("hips", 0, 90 * c.Time, 0), "turns"));
        return lib;
    }

    /// <summary>
    /// A single part resting at height 5, driven by the Lifts library: "up" puts it at 6 and "down"
    /// at 4. The world is returned undisposed, and the caller must dispose it.
    /// </summary>
    static (TestWorld W, Animator A, Transform Hips) LiftRig()
    {
        var w = new TestWorld();
        Animator? a = null;
        w.Load(s =>
        {
            var root = s.CreateObject("rig");
            SceneObject.Create("hips", root).At(new Vector3(0, 5, 0));
            a = root.AddBehaviour<Animator>();
            a.Library = Lifts();
        });
        w.Frames(1);
        return (w, a!, a!.Rig.Find("hips")!);
    }

    /// <summary>
    /// Play cuts to a state and restarts it even if it is already playing. CrossFade moves over
    /// gradually and leaves a running fade to the same state alone.
    /// </summary>
    [Fact]
    public void PlaySwitchesAtOnceAndRestarts_CrossFadeBlendsOverItsSeconds()
    {
        var (w, a, hips) = LiftRig();
        using var _ = w;
        a.Play("spin");
        w.Frames(30);
        // The first of the 30 frames shows time zero, which leaves 29 steps of 1/60.
        Assert.Equal(29 / 60f, a.StateTime, 3);
        a.Play("spin");
        w.Frames(1);
        Assert.Equal(0f, a.StateTime);

        a.Play("up");
        w.Frames(1);
        // Rest height 5 plus the full offset of 1 after a single frame: no blending took place.
        Assert.Equal(6f, hips.LocalPosition.Y, 4);

        // Asked every frame, as driving code does: the fade is not restarted.
        var ys = new List<float>();
        for (int i = 0; i < 40; i++) { a.CrossFade("down", 0.5f); w.Frames(1); ys.Add(hips.LocalPosition.Y); }
        // The fade lasts 30 frames and its first frame has weight zero. Entry 0 is thus still the
        // old pose at 6, entry 15 is half of each at 5, and entry 30 is the new pose at 4.
        Assert.Equal(6f, ys[0], 4);
        Assert.Equal(5f, ys[15], 2); // a quarter second in: halfway
        Assert.Equal(4f, ys[30], 4);
        Assert.False(a.IsInTransition);
        Assert.Equal("down", a.CurrentState);
        // The height may only fall. A fade restarted by the repeated calls would show up here as a
        // rise or in the values above as a delay.
        for (int i = 1; i < ys.Count; i++) Assert.True(ys[i] <= ys[i - 1] + 1e-5f);

        // A fade cut short by another one starts from where the model is, without a jump.
        a.CrossFade("up", 1f);
        w.Frames(30);
        float before = hips.LocalPosition.Y;
        a.CrossFade("left", 1f);
        w.Frames(1);
        // The new fade also begins at weight zero, so its first frame must repeat the half-blended
        // height just read.
        Assert.Equal(before, hips.LocalPosition.Y, 4);
        w.Frames(60);
        // Rest (0, 5, 0) plus the "left" offset. Nothing may remain of the interrupted "up" or
        // "down".
        Assert.True(Vector3.Distance(new Vector3(-1, 5, 0), hips.LocalPosition) < 1e-4f);
    }

    /// <summary>
    /// A trigger stays set until the next frame uses it up, and setting it twice before then still
    /// counts as one.
    /// </summary>
    [Fact]
    public void ATriggerFiresOnce_AndAReactionReturnsToIdle()
    {
        using var w = new TestWorld();
        Animator? a = null;
        w.Load(s => a = BuildModel(s));
        w.Frames(1);
        a!.Play("idle");
        a.SetTrigger("cheer");
        a.SetTrigger("cheer");
        Assert.True(a.IsTriggerSet("cheer"));
        w.Frames(1);
        Assert.Equal("cheer", a.CurrentState);
        Assert.False(a.IsTriggerSet("cheer"));
        // A triggered reaction fades in, unlike a state started with Play.
        Assert.True(a.IsInTransition);

        w.Seconds(0.5f);
        Assert.Equal("cheer", a.CurrentState);
        Assert.InRange(a.StateTime, 0.48f, 0.52f); // fired once: not restarted by the second call
        w.Seconds(1f);
        Assert.Equal("idle", a.CurrentState);
        // One more second shows that no leftover trigger starts the cheer again.
        w.Seconds(1f);
        Assert.Equal("idle", a.CurrentState);

        a.SetTrigger("wave");
        // Withdrawn before any frame has run, so the wave must not start at all.
        a.ResetTrigger("wave");
        w.Frames(2);
        Assert.Equal("idle", a.CurrentState);

        // A reaction fired while playing starts again from its beginning.
        a.SetTrigger("jump"); w.Seconds(0.3f);
        a.SetTrigger("jump"); w.Frames(1);
        Assert.Equal(0f, a.StateTime);
    }

    /// <summary>
    /// A missing state becomes the current state by name but leaves the pose as it was. Play and
    /// CrossFade share one log entry for each name, which keeps code that asks every frame from
    /// flooding the log.
    /// </summary>
    [Fact]
    public void AnUnknownStateIsLoggedOnceAndThePoseHeld()
    {
        using var w = new TestWorld();
        Animator? a = null;
        w.Load(s => a = BuildModel(s));
        w.Frames(1);
        a!.Play("dance_3");
        w.Frames(17);
        var arm = a.Rig.Find("armL")!;
        // Taken in the middle of a dance, where the pose differs from rest, so that falling back
        // to rest would be noticed.
        var held = (arm.LocalRotation, a.Rig.Find("hips")!.LocalPosition);

        a.Play("dance_99");
        a.CrossFade("dance_99", 0.3f);
        w.Frames(20);
        // Asking again after other frames have passed must not log a second time either.
        a.Play("dance_99");
        w.Frames(5);
        Assert.Equal("dance_99", a.CurrentState);
        Assert.Equal(1, w.Runtime.Log.Recent.Count(l => l.Contains("'dance_99'")));
        Assert.True(Rotations.Angle(held.LocalRotation, arm.LocalRotation) < 0.01f);
        Assert.Equal(held.LocalPosition, a.Rig.Find("hips")!.LocalPosition);

        // The same rule for triggers: two requests in separate frames, one log entry.
        a.SetTrigger("no_such_reaction");
        w.Frames(1);
        a.SetTrigger("no_such_reaction");
        w.Frames(1);
        Assert.Equal(1, w.Runtime.Log.Recent.Count(l => l.Contains("'no_such_reaction'")));
    }

    [Fact]
    public void ForwardDrivesTheStride()
    {
        using var w = new TestWorld();
        Animator? a = null;
        // No Play is called in this test: DefaultState alone must bring the figure into
        // locomotion.
        w.Load(s => { a = BuildModel(s); a.DefaultState = "locomotion"; });
        // Peak angle of the left leg over 1.5 seconds at the given Forward value. The peak is used
        // because a swinging leg passes through rest, where a single reading would say nothing.
        float Swing(float forward)
        {
            a!.SetFloat("Forward", forward);
            float most = 0;
            for (int i = 0; i < 90; i++)
            {
                w.Frames(1);
                most = MathF.Max(most, Rotations.Angle(a.Rig.Find("legL")!.LocalRotation, Quaternion.Identity));
            }
            return most;
        }
        Assert.True(Swing(0f) < 3f);
        Assert.Equal("locomotion", a!.CurrentState);
        Assert.True(Swing(0.3f) > 25f);
        Assert.True(Swing(1f) > 45f);
        // Off the ground the arms must be more than 60 degrees from unrotated within two frames,
        // even with Forward still at 1.
        a.SetBool("OnGround", false);
        w.Frames(2);
        Assert.True(Rotations.Angle(a.Rig.Find("armL")!.LocalRotation, Quaternion.Identity) > 60f);
    }

    /// <summary>
    /// A prop motion moves the child part it names if there is one, as with the door in the cage.
    /// Without such a part it moves the animator's own object, as with the fence.
    /// </summary>
    [Fact]
    public void PropsMoveTheirOwnPartOrThemselves()
    {
        using var w = new TestWorld();
        Animator? door = null, fence = null, panel = null;
        w.Load(s =>
        {
            var cage = s.CreateObject("cage");
            cage.AddPart("door", Primitives.UnitCube, new Material(Color.Gray), new Vector3(0, 1, 0), new Vector3(1, 2, 0.1f));
            door = cage.AddBehaviour<Animator>();
            var f = s.CreateObject("fence").At(new Vector3(5, 0, 0));
            f.AddBehaviour<MeshRenderer>().Mesh = Primitives.Box(new Vector3(2, 1.2f, 0.2f));
            fence = f.AddBehaviour<Animator>();
            fence.DefaultState = "fence_open";
            panel = s.CreateObject("settings").AddBehaviour<Animator>();
        });
        w.Frames(2);
        // The open fence has sunk by 1.2, the height of its mesh, and keeps its place at x = 5.
        // The default state did this without a Play.
        Assert.Equal(new Vector3(5, -1.2f, 0), fence!.Transform.LocalPosition);
        door!.Play("lock_door_open_up");
        fence.Play("fence_close");
        panel!.Play("settings_close");
        w.Seconds(1f);
        // The door rests at height 1 and rises by 95 percent of its own height of 2, which gives
        // 2.9.
        Assert.Equal(1 + 0.95f * 2, door.Rig.Find("door")!.LocalPosition.Y, 3);
        // The cage itself must stay put when its door part is the one moved.
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0), fence.Transform.LocalPosition);
        Assert.True(panel.Transform.LocalScale.X < 0.001f);
        panel.Play("settings_open");
        w.Seconds(0.4f);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    /// <summary>Every part's local pose and world position, bit for bit.</summary>
    static (Vector3, Quaternion, Vector3, Vector3)[] PoseOf(Animator a) =>
        Enumerable.Range(0, a.Rig.Count).Select(i => a.Rig[i]).Select(t => (t.LocalPosition, t.LocalRotation, t.LocalScale, t.Position)).ToArray();

    [Fact]
    public void APoseLookedAtOnlyNowAndThenIsThePoseOfEveryFrame()
    {
        // Two figures told the same: one looked at every frame, one only at the checks, where both must agree exactly,
        // whatever came between (state changes, fades, triggers, parameters, a part set from outside).
        using var w = new TestWorld();
        Animator? watched = null, unwatched = null;
        w.Load(s => { watched = BuildModel(s, "watched"); unwatched = BuildModel(s, "unwatched"); });
        w.Frames(1);
        var both = new[] { watched!, unwatched! };
        // Frames is how long to run after the action before the second comparison. The odd lengths
        // land in the middle of fades and motions.
        var steps = new (int Frames, Action<Animator> Do)[]
        {
            (5, a => a.Play("idle")),
            (7, a => a.SetTrigger("cheer")),
            (40, a => { a.Play("locomotion"); a.SetFloat("Forward", 0.7f); }),
            (3, a => a.SetFloat("Forward", 0.1f)),
            (9, a => a.CrossFade("dance_3", 0.3f)),
            (1, a => a.Play("dance_5")),
            (12, a => a.Rig.Find("hips")!.LocalPosition = new Vector3(0, 2, 0)),
            (30, a => a.CrossFade("frustrated_1", 0.2f)),
            (2, a => a.SetBool("OnGround", false)),
        };
        // Reading the pose of the watched figure is the point here: the value is dropped, but the
        // read makes its pose needed in every frame.
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                w.Frames(1);
                _ = PoseOf(watched!);
            }
        }
        void Same()
        {
            // A part under a moved one first, as a camera or a test reading where a foot is would.
            Assert.Equal(watched!.Transform.Find("legL_foot")!.Position, unwatched!.Transform.Find("legL_foot")!.Position);
            Assert.Equal(PoseOf(watched), PoseOf(unwatched));
        }
        foreach (var (frames, act) in steps)
        {
            // Long enough unseen that the unwatched one leaves its pose unwritten again.
            Run(40);
            foreach (var a in both) act(a);
            // Compared with no frame in between, so the action must not change or lose a pose that
            // was still waiting to be written.
            Same();
            Run(40);
            foreach (var a in both) act(a);
            // The action is applied a second time and then followed by frames, to compare poses
            // that develop from it.
            Run(frames);
            Same();
        }
        // A camera following a foot every frame sees it move every frame.
        foreach (var a in both) a.Play("dance_3");
        for (int f = 0; f < 100; f++)
        {
            w.Frames(1);
            _ = PoseOf(watched!);
            Assert.Equal(watched!.Transform.Find("legL_foot")!.Position, unwatched!.Transform.Find("legL_foot")!.Position);
        }
    }

    [Fact]
    public void PartsAreFoundAtTheFirstTick_SoTheModelMayComeAfterTheAnimator()
    {
        using var w = new TestWorld();
        Animator? a = null;
        w.Load(s =>
        {
            var root = s.CreateObject("late");
            a = root.AddBehaviour<Animator>();
            // The fade is requested while the object has no parts, and must be kept until the
            // first tick finds them.
            a.CrossFade("dance_1", 0.2f);
            FigureModel.Build(root, Color.Green);
        });
        w.Frames(30);
        Assert.True(DistanceFromRest(a!) > 10f);
        Assert.Contains("armL", a!.Rig.PartNames);
    }

    [Fact]
    public void ACopyOfATemplateAnimatesItsOwnParts()
    {
        using var w = new TestWorld();
        // The template is made outside any scene load and serves only as a source for the copy.
        var template = new SceneObject("spectator");
        FigureModel.Build(template, Color.Red);
        var ta = template.AddBehaviour<Animator>();
        ta.DefaultState = "idle";
        // Set before copying, because the copy is expected to carry parameter values over.
        ta.SetFloat("Forward", 0.5f);
        SceneObject? copy = null;
        w.Load(s => { });
        copy = w.Runtime.Instantiate(template);
        w.Frames(1);
        var ca = copy.GetBehaviour<Animator>()!;
        ca.Play("dance_4");
        w.Frames(20);
        Assert.Equal(0.5f, ca.GetFloat("Forward"));
        // The rig must be built from the copy's own transforms; sharing the template's would
        // animate the wrong figure.
        Assert.Same(copy.Transform, ca.Rig.Root);
        Assert.True(DistanceFromRest(ca) > 10f);
        Assert.Equal(Quaternion.Identity, template.Transform.Find("hips")!.LocalRotation);
        // The template never entered a state, although it has a default one.
        Assert.Null(ta.CurrentState);
    }
}
