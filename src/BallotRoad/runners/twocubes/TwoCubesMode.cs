/*
 * A course becomes a playable scene here, in an order that matters: floor, obstacles and finish
 * first, then the path-carried runner with its cubes, then the camera, and last the references
 * between them. BuildGameScene loads the course and shows a damaged-course scene if its content is
 * rejected, while Build takes a course already validated. After that the behaviours run the level:
 * cubes and finish report to TwoCubesGameController, which stops the others and raises the result.
 */
using System.Numerics;
using BallotRoad.Art;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Builds the two-cubes game scene from its course: the lanes and gaps of the floor, the obstacles, the finish, the
/// runner (a path-carried object with the two cubes under it) and the camera that follows it.
/// </summary>
public static class TwoCubesMode
{
    public const string Name = "twocubes";
    /// <summary>
    /// These materials are static and shared by the blocks and cubes of each scene built, so
    /// changing one at run time changes them together.
    /// </summary>
    public static readonly Material RedLane = RunnerScene.Paint(0xE8434F, "red lane");
    public static readonly Material GreenLane = RunnerScene.Paint(0x3CC46B, "green lane");
    public static readonly Material NeutralFloor = RunnerScene.Paint(0xF1EEE6, "neutral floor");
    public static readonly Material ObstacleLook = RunnerScene.Paint(0x30343F, "obstacle");
    public static readonly Material RedCube = RunnerScene.Paint(0xFF2E3F, "red cube");
    public static readonly Material GreenCube = RunnerScene.Paint(0x22D35A, "green cube");
    public static readonly Material FinishLook = new(Color.FromHex(0xFFD23F)) { Name = "finish", Lit = false, Emission = 0.4f };

    public sealed record Parts(RunnerScene.Frame Frame, TwoCubesGameController Controller, TwoCubesController Player,
        PlayerCube Red, PlayerCube Green, MyPathController Path, TwoCubesCourse Course);

    public static void BuildGameScene(Scene scene)
    {
        TwoCubesCourse course;
        // Only content errors lead to the damaged scene; other exceptions pass to the caller.
        try { course = TwoCubesCourse.Load(RunnerScene.CoursePath(Name), RunnerScene.CourseDisplayName(Name)); }
        catch (Content.ContentException e) { RunnerScene.BuildDamaged(scene, "TWO CUBES", e); return; }
        Build(scene, course);
    }

    public static Parts Build(Scene scene, TwoCubesCourse course)
    {
        var frame = RunnerScene.Build(scene, "TWO CUBES", Color.FromHex(0x9AD7FF));
        var world = scene.CreateObject("Course").Transform;
        foreach (var p in course.Pieces)
        {
            // PlayerCube compares these tags as plain strings, so a renamed tag must change there
            // too or the lane stops failing the wrong cube.
            string tag = p.Kind switch { TwoCubesCourse.Red => "red_lane", TwoCubesCourse.Green => "green_lane", _ => "Ground" };
            var look = p.Kind switch { TwoCubesCourse.Red => RedLane, TwoCubesCourse.Green => GreenLane, _ => NeutralFloor };
            // Blocks take a centre and a size. A left half from z 0 to 20 becomes 5 × 1 × 20
            // around (-3, -0.5, 10), which puts the floor's top at height 0.
            var size = new Vector3(p.X1 - p.X0, 1, p.Z1 - p.Z0);
            var centre = new Vector3((p.X0 + p.X1) / 2, -0.5f, (p.Z0 + p.Z1) / 2);
            RunnerScene.Block(world, p.Kind + " floor", centre, size, look, tag);
            // A lane is also a volume just over its floor, so a cube that slides onto it is caught.
            if (tag != "Ground")
                RunnerScene.Block(world, p.Kind + " lane volume", new Vector3(centre.X, 0.2f, centre.Z), new Vector3(size.X - 0.1f, 0.4f, size.Z - 0.1f), null, tag, trigger: true);
        }
        foreach (var o in course.Obstacles ?? [])
            RunnerScene.Block(world, "obstacle", new Vector3(o.X, o.Height / 2, o.Z), new Vector3(o.Width, o.Height, o.Depth), ObstacleLook, "obstacle");

        // The trigger reaches from height 0 to 4 across the full track, so both cubes can enter
        // it; LevelCompleteTrigger picks out the red one by tag.
        var finish = RunnerScene.Block(world, "Finish", new Vector3(0, 2, course.FinishZ), new Vector3(2 * TwoCubesCourse.HalfWidth, 4, 0.6f), null, "finish", trigger: true);
        finish.AddPart("line", Primitives.UnitCube, FinishLook, new Vector3(0, -1.98f, 0), new Vector3(2 * TwoCubesCourse.HalfWidth, 0.04f, 0.8f));
        finish.AddPart("post L", Primitives.UnitCube, FinishLook, new Vector3(-TwoCubesCourse.HalfWidth, 0, 0), new Vector3(0.3f, 4, 0.3f));
        finish.AddPart("post R", Primitives.UnitCube, FinishLook, new Vector3(TwoCubesCourse.HalfWidth, 0, 0), new Vector3(0.3f, 4, 0.3f));
        finish.AddPart("banner", Primitives.UnitCube, FinishLook, new Vector3(0, 2, 0), new Vector3(2 * TwoCubesCourse.HalfWidth, 0.5f, 0.2f));

        // The runner rides the path at cube-centre height; the cubes are its children.
        var runner = scene.CreateObject("Runner");
        var animator = runner.AddBehaviour<PathAnimator>();
        // Height 0.5 rests the unit cubes on the floor. The path runs 40 units beyond the floor
        // because a win does not stop the path controller, so the runner can carry on past the
        // finish.
        animator.Points = [new Vector3(0, 0.5f, course.StartZ), new Vector3(0, 0.5f, course.EndZ + 40)];
        animator.Speed = course.PathSpeed;
        var path = runner.AddBehaviour<MyPathController>();
        path.pm = animator;
        path.defVel = course.SpeedFactor;
        runner.Transform.Position = animator.Points[0];
        var player = runner.AddBehaviour<TwoCubesController>();

        var controllerObject = scene.CreateObject("TwoCubesGameController");
        controllerObject.Tag = "GameController";
        var controller = controllerObject.AddBehaviour<TwoCubesGameController>();
        // Keeps the course reachable from the controller's object, the way PickupPilot finds its
        // own course.
        controllerObject.AddBehaviour<CourseInfo>().course = course;
        // The player must exist by now, since its startX places the cubes: red at -3, green at 3.
        // TwoCubesController.Start sets the same positions again.
        var red = Cube(runner.Transform, "red", "cube_red", RedCube, controller, -player.startX, out var redTrail);
        var green = Cube(runner.Transform, "green", "cube_green", GreenCube, controller, player.startX, out var greenTrail);
        player.gameController = controller;
        player.cubeRed = red.Transform;
        player.cubeGreen = green.Transform;
        player.redRenderer = redTrail;
        player.greenRenderer = greenTrail;

        var camController = frame.CameraObject.AddBehaviour<TwoCubesCamController>();
        var follow = frame.CameraObject.AddBehaviour<RunnerCamera>();
        follow.target = runner.Transform;
        // Defaults come first so that the course's camera data can override them, and Snap comes
        // last so that it works with the final values and the runner already at its start.
        follow.offset = new Vector3(0, 9, -10);
        follow.lookAhead = new Vector3(0, 0, 10);
        course.Camera?.Apply(follow);
        follow.Snap();

        var confetti = SceneObject.Create("Confetti", frame.CameraObject);
        confetti.Transform.LocalPosition = new Vector3(0, 2, 8);
        ParticlePresets.Confetti(confetti);
        // Hidden until OnLevelSuccess activates it; Ready hides it again.
        confetti.SetActive(false);

        // The controller calls these through null checks, so a forgotten assignment raises no
        // error and its step is silently skipped.
        controller.player = player;
        controller.camController = camController;
        controller.uiController = frame.Ui;
        controller.Destination = finish;
        controller.pathController = path;
        controller.confetiParticles = confetti;
        finish.AddBehaviour<LevelCompleteTrigger>().gameController = controller;
        controller.ResultDecided += won => frame.Note(won ? "THE RED CUBE MADE IT" : "MIND THE COLOURS, GAPS, BLOCKS");
        return new Parts(frame, controller, player, red, green, path, course);
    }

    static PlayerCube Cube(Transform runner, string name, string tag, Material look, TwoCubesGameController controller, float x, out TrailRenderer trailRenderer)
    {
        var o = SceneObject.Create(name, runner);
        // The tag and the name serve different checks: the finish looks for "cube_red", while
        // PlayerCube compares its name with "red" and "green".
        o.Tag = tag;
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.AddBehaviour<BoxCollider>().Size = Vector3.One;
        var body = o.AddBehaviour<Rigidbody>();
        // Z is frozen because the path carries the cubes forward through their parent. X stays
        // free for steering and Y for falling into gaps.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        o.AddPart("look", SharedMeshes.RoundedBox(Vector3.One, 0.12f), look, Vector3.Zero);
        var cube = o.AddBehaviour<PlayerCube>();
        cube.name = name;
        cube.gameController = controller;
        // The probes sit just inside the cube's edges at 0.5, so either edge alone can find the
        // wrong lane. At the steering limit of 5 the outer probe is at 5.42, still above the floor
        // that ends at 5.5.
        cube.raycastLeftPoint = SceneObject.Create("probe left", o).At(new Vector3(-0.42f, 0, 0)).Transform;
        cube.raycastRightPoint = SceneObject.Create("probe right", o).At(new Vector3(0.42f, 0, 0)).Transform;
        var trail = SceneObject.Create("trail", o).At(new Vector3(0, -0.35f, -0.5f));
        trailRenderer = trail.AddBehaviour<TrailRenderer>();
        trailRenderer.Color = look.Color.WithAlpha(0.8f);
        trailRenderer.EndColor = look.Color.WithAlpha(0);
        trailRenderer.Width = 0.8f;
        trailRenderer.Lifetime = 0.5f;
        // Off until TwoCubesController.Steer sees the level started, so no trail is drawn while
        // waiting for the first input.
        trailRenderer.Enabled = false;
        cube.trail = trail;
        return cube;
    }
}
