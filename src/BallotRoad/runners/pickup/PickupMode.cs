/*
 * Turns a PickupCourse into a playable scene. BuildGameScene loads the course and passes it to
 * Build, or builds a damaged-course scene when loading throws a ContentException. Build makes the
 * track, bars and gate, then a carrier that moves along the path with the runner as its child,
 * then the waiting characters and the camera rig. In play, the bars, gate and characters act
 * through trigger contacts and tags, while the GameController keeps the hanging count that the
 * gate compares with the course's need.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Builds the pickup game scene from its course: a narrow track over the water, characters waiting on it, low bars,
/// the finish gate with the number of characters it needs, the runner on its path and the rising camera.
/// </summary>
public static class PickupMode
{
    public const string Name = "pickup";
    public static readonly Material Track = RunnerScene.Paint(0xF3C969, "track");
    public static readonly Material Water = RunnerScene.Paint(0x3D9BE9, "water");
    public static readonly Material BarLook = RunnerScene.Paint(0xE8434F, "bar");
    public static readonly Material GateLook = new(Color.FromHex(0x3CC46B)) { Name = "gate", Lit = false, Emission = 0.3f };

    public sealed record Parts(RunnerScene.Frame Frame, GameController Controller, PlayerControl Player, CamController Cam,
        MyPathController Path, PickupCourse Course, List<PickupCharacter> Characters);

    public static void BuildGameScene(Scene scene)
    {
        PickupCourse course;
        try { course = PickupCourse.Load(RunnerScene.CoursePath(Name), RunnerScene.CourseDisplayName(Name)); }
        catch (Content.ContentException e) { RunnerScene.BuildDamaged(scene, "PICKUP RUNNER", e); return; }
        Build(scene, course);
    }

    public static Parts Build(Scene scene, PickupCourse course)
    {
        var frame = RunnerScene.Build(scene, "PICKUP RUNNER", Color.FromHex(0xB5E3FF));
        var world = scene.CreateObject("Course").Transform;
        float w = course.TrackHalfWidth * 2;
        // Runs from 10 before the start to 20 past Length: with 120 the centre is 65 and the size
        // 150, so it spans -10 to 140. Its top lies at height 0.
        RunnerScene.Block(world, "track", new Vector3(0, -0.25f, course.Length / 2 + 5), new Vector3(w, 0.5f, course.Length + 30), Track, "Ground");
        world.SceneObject.AddPart("water", Primitives.Plane(200, course.Length + 200), Water, new Vector3(0, -3, course.Length / 2));

        var controllerObject = scene.CreateObject("GameController");
        controllerObject.Tag = "GameController";
        var controller = controllerObject.AddBehaviour<GameController>();
        controllerObject.AddBehaviour<CourseInfo>().course = course;

        foreach (var b in course.Obstacles ?? [])
            RunnerScene.Block(world, "bar", new Vector3((b.From + b.To) / 2, b.Height / 2, b.Z), new Vector3(b.To - b.From, b.Height, b.Depth), BarLook, "obstacle", trigger: true);

        // Centred at 8 and 40 high, the trigger reaches from -12 to 28, so the runner meets it
        // even when it is well above the track.
        var gate = RunnerScene.Block(world, "finish gate", new Vector3(0, 8, course.FinishZ), new Vector3(w + 2, 40, 0.5f), null, "finish", trigger: true);
        // The offset is from the gate's centre at height 8, so -2 with a height of 12 stands the
        // post from 0 to 12.
        gate.AddPart("post L", Primitives.UnitCube, GateLook, new Vector3(-course.TrackHalfWidth - 0.4f, -2, 0), new Vector3(0.4f, 12, 0.4f));
        gate.AddPart("post R", Primitives.UnitCube, GateLook, new Vector3(course.TrackHalfWidth + 0.4f, -2, 0), new Vector3(0.4f, 12, 0.4f));
        var sign = SceneObject.Create("sign", gate).At(new Vector3(0, 4.2f, 0));
        sign.AddPart("board", Primitives.UnitCube, GateLook, Vector3.Zero, new Vector3(w + 1.2f, 1.4f, 0.2f));
        var text = sign.AddBehaviour<WorldText>();
        text.Text = "NEED " + course.Needed.ToString(CultureInfo.InvariantCulture);
        var finish = gate.AddBehaviour<FinishGate>();
        finish.gameController = controller;
        // The same number goes to the sign and to the gate, and reaching it exactly is a win.
        finish.needed = course.Needed;

        var carrier = scene.CreateObject("Runner Path");
        var animator = carrier.AddBehaviour<PathAnimator>();
        // Two points make a straight run along Z, so the track above needs no turns.
        animator.Points = [new Vector3(0, 0, 0), new Vector3(0, 0, course.Length)];
        animator.Speed = course.PathSpeed;
        var path = carrier.AddBehaviour<MyPathController>();
        path.pm = animator;
        path.defVel = course.SpeedFactor;

        var runner = SceneObject.Create("Player", carrier);
        // PickupCharacter finds the runner by this tag in Start, and both the characters and the
        // finish gate check it on contact.
        runner.Tag = "Player";
        var reach = runner.AddBehaviour<BoxCollider>();
        reach.IsTrigger = true;
        // Kinematic, because the carrier's path moves the runner and physics must not push it.
        runner.AddBehaviour<Rigidbody>().IsKinematic = true;
        var player = runner.AddBehaviour<PlayerControl>();
        player.gameController = controller;
        player.reach = reach;
        var look = SceneObject.Create("figure", runner);
        look.AddBehaviour<LazyFigure>().look = CharacterCatalog.Hero(0);
        var runAnim = look.AddBehaviour<Animator>();
        runAnim.DefaultState = "locomotion";
        runAnim.SetFloat("Forward", 1f);
        // This is what sets the path going: GameController.Ready starts only the UI, player and
        // camera, and RunnerMotion starts the path once the player reports the level as started.
        var motion = carrier.AddBehaviour<RunnerMotion>();
        motion.player = player;
        motion.path = path;

        var characters = new List<PickupCharacter>();
        var waiting = scene.CreateObject("Characters").Transform;
        int n = 0;
        foreach (var s in course.Characters ?? [])
        {
            // Turned by 180 degrees to face the oncoming runner.
            var o = SceneObject.Create("character " + n, waiting).At(new Vector3(s.X, 0, s.Z), new Vector3(0, 180, 0));
            var c = o.AddBehaviour<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(0.5f, 1.8f, 0.5f);
            c.Center = new Vector3(0, 0.9f, 0);
            // Gravity stays off while a character waits or hangs; PickupCharacter turns it on when
            // an obstacle knocks the character off.
            o.AddBehaviour<Rigidbody>().UseGravity = false;
            var figure = SceneObject.Create("figure", o);
            // The remainder is taken before 1 is added, so look 0, the runner's own, is skipped:
            // with a Count of 5 the looks go 1, 2, 3, 4, 1. Count must be at least 2, or the
            // remainder divides by zero.
            figure.AddBehaviour<LazyFigure>().look = CharacterCatalog.Hero(1 + n++ % (CharacterCatalog.Count - 1));
            figure.AddBehaviour<Animator>().DefaultState = "idle_look";
            characters.Add(o.AddBehaviour<PickupCharacter>());
        }

        // The camera hangs from a rig that follows the runner's path; the controller moves the camera within it.
        var rig = scene.CreateObject("Camera Rig");
        var follow = rig.AddBehaviour<RunnerCamera>();
        follow.target = carrier.Transform;
        follow.offset = Vector3.Zero;
        follow.lookAhead = new Vector3(0, 0, 1);
        // No smoothing and no offset, so the rig stays with the carrier. Following moves the rig
        // and not the camera, which leaves the steps CamController adds to the camera intact.
        follow.smoothTime = 0;
        frame.CameraObject.Transform.SetParent(rig.Transform, keepWorld: false);
        var camOffset = new Vector3(0, 5, -7.5f);
        var camLook = new Vector3(0, 1, 4);
        if (course.Camera is { } cd)
        {
            // Only a list of exactly three numbers replaces the default; a missing list or one of
            // another length leaves it as it is.
            if (cd.Offset is [var ox, var oy, var oz]) camOffset = new Vector3(ox, oy, oz);
            if (cd.LookAt is [var lx, var ly, var lz]) camLook = new Vector3(lx, ly, lz);
        }
        frame.CameraObject.Transform.LocalPosition = camOffset;
        // Both points are relative to the rig. The defaults give a direction of (0, -4, 11.5),
        // about 19 degrees downwards, and CamController later changes only the position, so this
        // angle stays.
        frame.CameraObject.Transform.LocalRotation = Rotations.LookRotation(camLook - camOffset, Vector3.UnitY);
        var cam = frame.CameraObject.AddBehaviour<CamController>();
        follow.Snap();

        var destination = scene.CreateObject("Destination");
        // The controller measures progress to this point, so a full bar matches the finish gate
        // and not the end of the track.
        destination.Transform.Position = new Vector3(0, 0, course.FinishZ);
        controller.player = player;
        controller.camController = cam;
        controller.uiController = frame.Ui;
        controller.Destination = destination;
        // GameController sets no lower bound on its count, so the note shows -1 as 0.
        controller.ResultDecided += _ => frame.Note(string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, controller.GetPickedUpCount())} HANGING, {course.Needed} NEEDED"));
        return new Parts(frame, controller, player, cam, path, course, characters);
    }
}
