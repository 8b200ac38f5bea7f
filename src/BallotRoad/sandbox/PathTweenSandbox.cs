/*
 * Lays out a closed road and starts tweens that move a car, a flag and a marker. Build passes the
 * same route list to the road's Bezier path and, through Show, to the car's path tween, so the car
 * follows the road it was built from. Show's fields are filled right after it is added because its
 * Start reads them. From then on the tween runner does the work: there is no Update, and the
 * marker's endless pulse is started by the completion of its first tween.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The tween facility on its own: a car drives a looping path tween round a curvy road, facing a little ahead and
/// turning only about the vertical; beside it a flag swings the short way between 350° and 10° and a marker pops in and out.
/// </summary>
public static class PathTweenSandbox
{
    [Sandbox("pathtween", "A car on a looping path tween round a curvy road, with rotation and scale tweens beside it")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 34, -30));
        cam.Transform.LookAt(new Vector3(0, 0, 0));
        cam.AddBehaviour<Camera>();

        var ground = scene.CreateObject("Ground");
        var gr = ground.AddBehaviour<MeshRenderer>();
        gr.Mesh = Primitives.Plane(70, 70, 7, 7);
        gr.Material = new Material(new Color(0.45f, 0.75f, 0.4f)) { Name = "Grass" };

        var route = Route();
        var roadObject = scene.CreateObject("Road");
        roadObject.At(new Vector3(0, 0.03f, 0));
        var path = roadObject.AddBehaviour<PathCreator>();
        path.BezierPath = new BezierPath(route, isClosed: true);
        var road = roadObject.AddBehaviour<RoadMeshCreator>();
        road.RoadWidth = 3.2f;
        // The path must be assigned before its length is read, and the tiling set before Rebuild.
        // The texture repeats about every 6 units.
        road.TextureTiling = path.Path.Length / 6;
        road.Rebuild();

        var car = BuildCar(scene);
        var flag = scene.CreateObject("Flag");
        flag.At(new Vector3(0, 0, 0));
        flag.AddPart("Pole", Primitives.UnitCylinder, new Material(Color.White), new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3f, 0.2f));
        flag.AddPart("Cloth", Primitives.UnitCube, new Material(Color.Red), new Vector3(0, 2.6f, 0.8f), new Vector3(0.05f, 0.8f, 1.4f));
        var marker = scene.CreateObject("Marker");
        // Zero scale hides the marker until its first tween grows it.
        marker.At(new Vector3(0, 1, 6), scale: Vector3.Zero);
        marker.AddPart("Gem", Primitives.UnitSphere, new Material(new Color(0.3f, 0.9f, 0.95f)), Vector3.Zero);

        var show = scene.CreateObject("Show").AddBehaviour<Show>();
        show.Car = car.Transform;
        show.Flag = flag.Transform;
        show.Marker = marker.Transform;
        show.Route = route;
    }

    static List<Vector3> Route()
    {
        var pts = new List<Vector3>();
        const int n = 14;
        for (int i = 0; i < n; i++)
        {
            // Fourteen even steps round the circle; i stops at 13 because the closed path itself
            // joins the last point to the first. The sine swings the radius between 12.5 and 21.5
            // three times per lap. For i = 0 the point is (17, 0, 0).
            float a = i / (float)n * MathF.PI * 2;
            float r = 17 + MathF.Sin(a * 3) * 4.5f;
            pts.Add(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        return pts;
    }

    static SceneObject BuildCar(Scene scene)
    {
        var car = scene.CreateObject("Car");
        var blue = new Material(Color.Blue);
        car.AddPart("Body", Primitives.UnitCube, blue, new Vector3(0, 0.55f, 0), new Vector3(1.4f, 0.5f, 2.4f));
        car.AddPart("Cabin", Primitives.UnitCube, new Material(new Color(0.75f, 0.85f, 1f)), new Vector3(0, 1f, -0.2f), new Vector3(1.1f, 0.45f, 1.2f));
        var tyre = new Material(new Color(0.12f, 0.12f, 0.14f));
        // Turning the cylinder 90° about Z lays its axis along X, like an axle. The centre height
        // of 0.35 is half the 0.7 size, so the wheels touch the ground.
        foreach (var (x, z) in new[] { (-0.72f, 0.8f), (0.72f, 0.8f), (-0.72f, -0.8f), (0.72f, -0.8f) })
            car.AddPart("Wheel", Primitives.UnitCylinder, tyre, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.25f, 0.7f), new Vector3(0, 0, 90));
        return car;
    }

    sealed class Show : Behaviour
    {
        public Transform Car = null!, Flag = null!, Marker = null!;
        public List<Vector3> Route = new();

        protected override void Start()
        {
            var tweens = Runtime.Tweens;
            Car.Position = Route[0];
            // Closed has to match the road's closed path, so that the car drives the last stretch
            // back to the first point before the next lap. -1 loops without end.
            tweens.MovePath(Car, Route, 14f, new PathTweenOptions
            {
                Closed = true, Resolution = 10, LookAhead = 0.03f, LockRotation = AxisLock.X | AxisLock.Z,
            }).SetLoops(-1);
            // The start angle is set before the tween is made. From 350° to 10° the short way is
            // 20° through zero, against 340° the other way, and Yoyo swings back over the same
            // arc.
            Flag.EulerAngles = new Vector3(0, 350, 0);
            tweens.Rotate(Flag, new Vector3(0, 10, 0), 1.2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            // This tween is left unlooped so that it completes: after a delay of 1 it grows the
            // marker from 0 to 1.6 and then calls Pulse.
            tweens.Scale(Marker, Vector3.One * 1.6f, 0.25f).SetDelay(1f).SetEase(Ease.OutBack).OnComplete(Pulse);
        }

        /// <summary>
        /// Starts from the 1.6 the first tween left, so the marker swings between 1.6 and 1.
        /// Starting it earlier would have two tweens writing the same scale.
        /// </summary>
        void Pulse() => Runtime.Tweens.Scale(Marker, Vector3.One, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}
