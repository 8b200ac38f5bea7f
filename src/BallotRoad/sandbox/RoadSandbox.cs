/*
 * Grows a road mesh point by point, from a pointer drag or from a built-in demo. Build creates the
 * road object and gives its path and mesh creators to RoadDrawer, whose Update does the rest. Both
 * sources share _points and _length and go through AddPoint, which rebuilds path and mesh. The
 * first press on the ground ends the demo for good, since _someoneDrew is not reset.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Sandbox;

/// <summary>
/// The road facility on its own: press and drag on the ground to draw a road, which is rebuilt at every point the
/// pointer adds, 1.8 units apart, with the texture repeating every 6 units. Until someone draws, a demo road draws itself.
/// </summary>
public static class RoadSandbox
{
    const float Step = 1.8f;

    [Sandbox("road", "Draw a road with the mouse on the ground (press and drag); a demo road draws itself until then")]
    static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.At(new Vector3(0, 42, -16));
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        cam.AddBehaviour<Camera>();

        var ground = scene.CreateObject("Ground");
        ground.Tag = "Ground";
        var gr = ground.AddBehaviour<MeshRenderer>();
        gr.Mesh = Primitives.Plane(60, 70, 6, 7);
        gr.Material = new Material(new Color(0.45f, 0.75f, 0.4f)) { Name = "Grass" };

        var road = scene.CreateObject("Road");
        // Just above the ground so the two surfaces never fight over the same depth.
        road.At(new Vector3(0, 0.03f, 0));
        var path = road.AddBehaviour<PathCreator>();
        var mesh = road.AddBehaviour<RoadMeshCreator>();
        mesh.RoadWidth = 3f;

        var drawer = scene.CreateObject("Drawer").AddBehaviour<RoadDrawer>();
        drawer.Path = path;
        drawer.Road = mesh;
    }

    sealed class RoadDrawer : Behaviour
    {
        public PathCreator Path = null!;
        public RoadMeshCreator Road = null!;

        readonly List<Vector3> _points = new();
        /// <summary>
        /// Sum of the straight distances between points, used for the tiling; the logged length
        /// comes from the built path instead.
        /// </summary>
        float _length;
        bool _drawing, _someoneDrew;
        int _demoIndex;
        float _demoClock;

        protected override void Update()
        {
            if (Input.GetPointerDown() && PointerOnGround() is { } start)
            {
                _someoneDrew = _drawing = true;
                _points.Clear();
                // The start goes in twice, so the first AddPoint already hands the curve three
                // points. Nothing is rebuilt here, so the previous road stays visible until the
                // pointer has moved more than Step.
                _points.Add(start);
                _points.Add(start);
                _length = 0;
            }
            else if (_drawing && Input.GetPointer() && PointerOnGround() is { } p && Vector3.Distance(p, _points[^1]) > Step)
                AddPoint(p);
            // The _drawing test ignores the release of a press that missed the ground.
            if (Input.GetPointerUp() && _drawing)
            {
                _drawing = false;
                Runtime.Log.Write($"road sandbox: drawn road of {_points.Count} points, {Path.Path.Length:0.0} units, {Road.RoadMesh?.Vertices.Length ?? 0} vertices");
            }
            if (!_someoneDrew) DrawDemo();
        }

        Vector3? PointerOnGround()
        {
            var cam = Runtime.MainCamera;
            if (cam == null || !Input.PointerPresent) return null;
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            // Intersects the plane y = 0 mathematically, so the ground needs no collider. A ray
            // that misses the plane gives null, and setting Y to 0 removes rounding error.
            return ray.DistanceToPlaneY(0) is { } d ? ray.GetPoint(d) with { Y = 0 } : null;
        }

        void AddPoint(Vector3 p)
        {
            // Measured before the point is added, while the last entry is still the previous
            // point.
            _length += Vector3.Distance(_points[^1], p);
            _points.Add(p);
            // The curve is made anew from the whole list. Path and tiling come before
            // CreateRoadMesh, which is the last step; a length of 18 gives 3 texture repeats.
            Path.BezierPath = new BezierPath(_points);
            Road.TextureTiling = _length / 6;
            Road.AssignMeshComponents();
            Road.AssignMaterials();
            Road.CreateRoadMesh();
        }

        /// <summary>An S-shaped road that grows a point every few frames, then starts over.</summary>
        void DrawDemo()
        {
            _demoClock += Time.DeltaTime;
            // At most one step per 0.05 seconds. The clock restarts from zero, so time beyond that
            // is dropped.
            if (_demoClock < 0.05f) return;
            _demoClock = 0;
            const int count = 40;
            // Steps 40 to 59 add nothing, which holds the finished road for at least a second; at
            // 60 the index returns to 0 and the points are cleared.
            if (_demoIndex == count + 20) { _demoIndex = 0; }
            if (_demoIndex == 0) { _points.Clear(); _length = 0; }
            if (_demoIndex < count)
            {
                // Dividing by 39 makes t reach exactly 1 at the last point, so z runs from -24 to
                // 28 while the sine passes through 1.1 waves.
                float t = _demoIndex / (float)(count - 1);
                var p = new Vector3(MathF.Sin(t * MathF.PI * 2.2f) * 11f, 0, -24 + t * 52);
                if (_points.Count == 0) { _points.Add(p); _points.Add(p); }
                else AddPoint(p);
                if (_demoIndex == count - 1)
                    Runtime.Log.Write($"road sandbox: demo road of {_points.Count} points, {Path.Path.Length:0.0} units, {Road.RoadMesh?.Vertices.Length ?? 0} vertices");
            }
            _demoIndex++;
        }
    }
}
