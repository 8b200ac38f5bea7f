/*
 * Turns a DasherCourse into a playable scene. BuildGameScene loads the course and hands it to
 * Build, or builds a damaged-course scene when loading throws a ContentException. Build lays out
 * the static world first, then the controller, the result trigger and the targets, then the runner
 * with the vehicle as its child, and then the camera and destination. Tags link objects at run
 * time: targets find the controller by its tag, and collisions and triggers tell vehicle, ground,
 * cones and targets apart by theirs.
 */
using System.Numerics;
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Builds the dasher game scene from its course: the track along the path and the run-out beyond it, the obstacles,
/// the slow-motion volumes, the result binding, the field of targets, the vehicle with its driver and the camera.
/// </summary>
public static class DasherMode
{
    public const string Name = "dasher";
    /// <summary>
    /// Height of the runner's path above the track surface. The vehicle's collider is 0.8 high, so
    /// 0.45 leaves its underside 0.05 clear of the track; change the two together.
    /// </summary>
    public const float RideHeight = 0.45f;
    public static readonly Material Track = RunnerScene.Paint(0x8A93A6, "track");
    public static readonly Material Edge = RunnerScene.Paint(0xF2F2EE, "track edge");
    public static readonly Material Runout = RunnerScene.Paint(0x7DC56B, "field");
    public static readonly Material ObstacleLook = RunnerScene.Paint(0xFF7A1A, "cone");
    public static readonly Material SledLook = RunnerScene.Paint(0x2F7BF0, "sled");
    public static readonly Material PinLook = RunnerScene.Paint(0xF7F7FA, "pin");
    public static readonly Material PinStripe = RunnerScene.Paint(0xE8434F, "pin stripe");
    public static readonly Material SlowLook = new(Color.FromHex(0x7FD3FF).WithAlpha(0.18f)) { Name = "slow motion", Lit = false };

    public sealed record Parts(RunnerScene.Frame Frame, DasherGameController Controller, PlayerVehicleController Player, Vehicle Vehicle,
        MyPathController Path, DasherCourse Course, List<ObstacleTarget> Targets);

    public static void BuildGameScene(Scene scene)
    {
        DasherCourse course;
        try { course = DasherCourse.Load(RunnerScene.CoursePath(Name), RunnerScene.CourseDisplayName(Name)); }
        catch (Content.ContentException e) { RunnerScene.BuildDamaged(scene, "DASHER", e); return; }
        Build(scene, course);
    }

    public static Parts Build(Scene scene, DasherCourse course)
    {
        var frame = RunnerScene.Build(scene, "DASHER", Color.FromHex(0xA8DDFF));
        var world = scene.CreateObject("Course").Transform;
        var path = course.Path;
        float w = course.TrackHalfWidth * 2;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1]; var b = path[i];
            var d = b - a;
            // Length and yaw come from X and Z only, so the pieces stay level even where the path
            // climbs. A step of (10, 0, 10) gives a length of about 14.1 and a yaw of 45 degrees,
            // with 0 facing along +Z.
            float len = new Vector2(d.X, d.Z).Length();
            float yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            var mid = (a + b) / 2;
            // Each piece overlaps the next a little, so no seam opens on the turns.
            var piece = RunnerScene.Block(world, "track", mid + new Vector3(0, -0.5f, 0), new Vector3(w, 1, len + 1.5f), Track, "Ground");
            piece.Transform.EulerAngles = new Vector3(0, yaw, 0);
            // The piece is 1 high and centred 0.5 below the path, so its top is at the path's
            // height; 0.52 rests the 0.04 thick edge strip on that top.
            piece.AddPart("edge L", Primitives.UnitCube, Edge, new Vector3(-w / 2, 0.52f, 0), new Vector3(0.4f, 0.04f, len + 1.5f));
            piece.AddPart("edge R", Primitives.UnitCube, Edge, new Vector3(w / 2, 0.52f, 0), new Vector3(0.4f, 0.04f, len + 1.5f));
        }
        var end = path[^1];
        // Centred 150 past the last path point and 300 long, so the field starts where the path
        // ends. Its "Ground" tag makes a target landing on it count as damage.
        RunnerScene.Block(world, "field", new Vector3(end.X, end.Y - 0.5f, end.Z + 150), new Vector3(w + 30, 1, 300), Runout, "Ground");

        foreach (var o in course.Obstacles ?? [])
        {
            // The case of this tag matters: "obstacle" raises the vehicle's drag in Vehicle, while
            // "Obstacle", used for the targets below, counts as damage in ObstacleTarget.
            var cone = RunnerScene.Block(world, "obstacle", new Vector3(o.X, o.Height / 2, o.Z), new Vector3(o.Width, o.Height, o.Depth), null, "obstacle");
            cone.AddPart("look", Primitives.Cone(0.5f, 1f, 16), ObstacleLook, new Vector3(0, -0.5f * o.Height, 0), new Vector3(o.Width, o.Height, o.Depth));
        }
        foreach (var s in course.SlowMotion ?? [])
        {
            // Z0 and Z1 are the ends of the zone: 40 and 60 give a centre of 50 and a length of
            // 20. As a trigger it lets the vehicle pass through.
            var zone = RunnerScene.Block(world, "slow motion", new Vector3(end.X, 2, (s.Z0 + s.Z1) / 2), new Vector3(w, 4, s.Z1 - s.Z0), null, "Untagged", trigger: true);
            zone.AddPart("glow", Primitives.UnitCube, SlowLook, new Vector3(0, -1.95f, 0), new Vector3(w, 0.02f, s.Z1 - s.Z0));
            zone.AddBehaviour<CameraTrigger>().slowTimeScale = s.TimeScale;
        }

        var controllerObject = scene.CreateObject("DasherGameController");
        // The controller must exist with this tag before the targets are built, because
        // ObstacleTarget looks it up by tag in Awake and counts itself through it in Start.
        controllerObject.Tag = "GameController";
        var controller = controllerObject.AddBehaviour<DasherGameController>();
        controllerObject.AddBehaviour<CourseInfo>().course = course;
        // Crossing this only starts the controller's wait; the score is read ResultDelay seconds
        // later, when the targets have had time to fall.
        var result = RunnerScene.Block(world, "result binding", new Vector3(end.X, 2, course.ResultZ), new Vector3(w, 4, 0.5f), null, "Untagged", trigger: true);
        result.AddBehaviour<ResultTrigger>().gameController = controller;

        var targets = new List<ObstacleTarget>();
        var pins = scene.CreateObject("Targets").Transform;
        var size = course.TargetSize;
        int n = 0;
        foreach (var spot in course.TargetSpots())
        {
            // The spot is the point on the ground, so the block's centre is raised by half its
            // height.
            var pin = RunnerScene.Block(pins, "target " + n++, spot + new Vector3(0, size.Y / 2, 0), size, null, "Obstacle");
            pin.AddPart("body", Primitives.Cylinder(0.5f, 1f, 14), PinLook, new Vector3(0, -size.Y / 2, 0), size);
            // A radius of 0.52 against the body's 0.5 keeps the stripe just outside the pin, where
            // it stays visible.
            pin.AddPart("stripe", Primitives.Cylinder(0.52f, 0.12f, 14), PinStripe, new Vector3(0, size.Y * 0.18f, 0), new Vector3(size.X, size.Y, size.Z));
            // Targets may be null on a course, so this relies on TargetSpots yielding no spots in
            // that case.
            pin.AddBehaviour<Rigidbody>().Mass = course.Targets!.Mass;
            targets.Add(pin.AddBehaviour<ObstacleTarget>());
        }

        var runner = scene.CreateObject("Runner");
        var animator = runner.AddBehaviour<PathAnimator>();
        animator.Points = path.Select(p => p + new Vector3(0, RideHeight, 0)).ToList();
        animator.Speed = course.PathSpeed;
        var pathController = runner.AddBehaviour<MyPathController>();
        pathController.pm = animator;
        pathController.defVel = course.SpeedFactor;
        // The runner is placed on the first point now, because the controller measures its start
        // distance from here in Start.
        runner.Transform.Position = animator.Points[0];
        var player = runner.AddBehaviour<PlayerVehicleController>();

        var vehicleObject = SceneObject.Create("vehicle", runner);
        // ResultTrigger and ObstacleTarget react to this tag. It belongs on the vehicle and not on
        // the runner, since the vehicle leaves the runner at the throw.
        vehicleObject.Tag = "Player";
        vehicleObject.AddBehaviour<BoxCollider>().Size = new Vector3(1.6f, 0.8f, 2.4f);
        // The body must be on the same object as cubeGreen, where PlayerVehicleController looks
        // for it in Start before pushing it at the throw.
        var body = vehicleObject.AddBehaviour<Rigidbody>();
        body.Mass = course.VehicleMass;
        // Pitch about X stays free, so the vehicle can tip forward or back but not turn or roll.
        body.Constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        vehicleObject.AddPart("sled", SharedMeshes.RoundedBox(new Vector3(1.6f, 0.5f, 2.4f), 0.18f), SledLook, new Vector3(0, -0.12f, 0));
        vehicleObject.AddPart("nose", MeshBuilders.Wedge(new Vector3(1.4f, 0.4f, 0.6f)), SledLook, new Vector3(0, -0.1f, 1.4f));
        var vehicle = vehicleObject.AddBehaviour<Vehicle>();
        vehicle.raycastLeftPoint = SceneObject.Create("probe left", vehicleObject).At(new Vector3(-0.7f, 0, 0)).Transform;
        vehicle.raycastRightPoint = SceneObject.Create("probe right", vehicleObject).At(new Vector3(0.7f, 0, 0)).Transform;
        var trail = SceneObject.Create("trail", vehicleObject).At(new Vector3(0, -0.3f, -1.2f));
        var trailRenderer = trail.AddBehaviour<TrailRenderer>();
        trailRenderer.Color = Color.White.WithAlpha(0.7f);
        trailRenderer.EndColor = Color.White.WithAlpha(0);
        trailRenderer.Width = 1.2f;
        // Hidden until PlayerVehicleController switches it on in its first update after the level
        // starts.
        trail.SetActive(false);
        vehicle.trail = trail;
        var seat = SceneObject.Create("driver", vehicleObject).At(new Vector3(0, 0.15f, -0.3f), scale: new Vector3(0.62f));
        seat.AddBehaviour<LazyFigure>().look = CharacterCatalog.Hero(0);
        seat.GetBehaviour<LazyFigure>()!.seated = true;
        var driver = seat.AddBehaviour<Animator>();
        driver.DefaultState = "idle_drive";

        player.gameController = controller;
        player.pathController = pathController;
        player.uiController = frame.Ui;
        player.cubeGreen = vehicleObject.Transform;
        player.trailRenderer = trailRenderer;
        player.anim = driver;

        var camController = frame.CameraObject.AddBehaviour<TwoCubesCamController>();
        var follow = frame.CameraObject.AddBehaviour<RunnerCamera>();
        // The camera keeps the vehicle in view, sideways too, and stays by the targets once it is thrown.
        follow.target = vehicleObject.Transform;
        // The farthest the camera goes: a field at Z 200 with 5 rows 2 apart gives 204. Without
        // targets it is the end of the path.
        follow.maxZ = course.Targets is { } field ? field.Z + field.Rows * field.Spacing - 6 : end.Z;
        follow.offset = new Vector3(0, 9, -13);
        follow.lookAhead = new Vector3(0, 0, 14);
        // Applied after the defaults, so that they don't overwrite the course's own camera
        // settings; Snap follows once all values are set.
        course.Camera?.Apply(follow);
        follow.Snap();

        var destination = scene.CreateObject("Destination");
        // Progress is measured towards the target field, or to the end of the path when the course
        // has no targets.
        destination.Transform.Position = course.Targets is { } t ? new Vector3(t.X, 0, t.Z) : end;
        controller.player = player;
        controller.camController = camController;
        controller.uiController = frame.Ui;
        controller.Destination = destination;
        controller.pathController = pathController;
        controller.ResultDecided += _ => frame.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"DAMAGE {controller.DamagePercent:0}% (MORE THAN {DasherGameController.WinAbovePercent:0}% WINS)"));
        return new Parts(frame, controller, player, vehicle, pathController, course, targets);
    }
}
