/*
 * Checks the path and road code from curve to mesh: a BezierPath through drawn points, its
 * resampling into an evenly spaced VertexPath, the PathCreator that holds them, and the
 * RoadMeshCreator that lays a strip along the result. DrawnRoute supplies the input and
 * PolylineLength a separately computed length to compare with. The PathAnimator tests take their
 * world from AnimatorWorld and advance it by frames or seconds. The sandbox test drives the chain
 * from simulated pointer input to the finished mesh.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests;

public class PathTests
{
    /// <summary>A drawn route as the game stores it: points 1.8 apart at height 2.4, the first one twice.</summary>
    static List<Vector3> DrawnRoute(int n)
    {
        var pts = new List<Vector3> { new(0, 2.4f, 0) };
        var p = pts[0];
        float heading = 0;
        for (int i = 1; i < n; i++)
        {
            // The heading changes by at most 0.5 radians a step and the sine changes sign as i
            // grows, so the route bends both ways and is the same on every run.
            heading += MathF.Sin(i * 0.35f) * 0.5f;
            p += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 1.85f;
            pts.Add(p);
        }
        // The copy makes the list n + 1 long: DrawnRoute(12) returns 13 entries but 12 distinct
        // points, hence 11 segments.
        pts.Insert(0, pts[0]);
        return pts;
    }

    /// <summary>
    /// Zip stops at the shorter sequence, so n points give n - 1 distances; a repeated point adds
    /// 0, and fewer than two points give 0.
    /// </summary>
    static float PolylineLength(IReadOnlyList<Vector3> p) => p.Zip(p.Skip(1), Vector3.Distance).Sum();

    [Fact]
    public void Bezier_path_passes_through_every_point_without_corners()
    {
        var pts = DrawnRoute(12);
        var path = new BezierPath(pts);
        Assert.Equal(11, path.NumSegments); // the repeated first point counts once
        for (int s = 0; s < path.NumSegments; s++)
        {
            // The index s + 1 skips the duplicate: segment 0 runs from pts[1] to pts[2].
            Assert.Equal(pts[s + 1], path.Evaluate(s, 0));
            Assert.Equal(pts[s + 2], path.Evaluate(s, 1));
            if (s == 0) continue;
            // Tangents on the two sides of an anchor may differ in length, so only their
            // directions are compared; a dot product above 0.9999 keeps them within one degree.
            var before = Vector3.Normalize(path.Derivative(s - 1, 1));
            var after = Vector3.Normalize(path.Derivative(s, 0));
            Assert.True(Vector3.Dot(before, after) > 0.9999f, $"corner at anchor {s}");
        }
        Assert.Throws<ArgumentException>(() => new BezierPath(Array.Empty<Vector3>()));
        // The route lies at height 2.4, so a Y of 0 on the anchors has to come from the XZ space.
        Assert.All(new BezierPath(pts, space: PathSpace.XZ).Anchors, a => Assert.Equal(0, a.Y));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.3f)]
    public void Vertex_path_is_evenly_spaced_from_the_first_point_to_the_last(float spacing)
    {
        var pts = DrawnRoute(20);
        var vp = new VertexPath(new BezierPath(pts), spacing);
        Assert.Equal(pts[0], vp.Vertices[0]);
        Assert.Equal(pts[^1], vp.Vertices[^1]);
        Assert.InRange(vp.Spacing, spacing * 0.9f, spacing * 1.1f);
        var steps = vp.Vertices.Zip(vp.Vertices.Skip(1), Vector3.Distance).ToList();
        // A straight step is never longer than the curve between its ends, so the range leaves
        // room below the spacing and almost none above it.
        Assert.All(steps, d => Assert.InRange(d, vp.Spacing * 0.97f, vp.Spacing * 1.001f));
        Assert.Equal(steps.Sum(), vp.Length, 2);
        Assert.Equal(vp.Count, vp.NumPoints);
        // The smooth curve is a little longer than the straight strokes between the drawn points.
        float drawn = PolylineLength(pts);
        Assert.InRange(vp.Length, drawn * 0.999f, drawn * 1.05f);

        Assert.Equal(vp.Vertices[0], vp.GetPointAtTime(0));
        Assert.Equal(vp.Vertices[^1], vp.GetPointAtTime(1));
        Assert.Equal(vp.Vertices[^1], vp.GetPointAtDistance(vp.Length + 10));
        // Looping drops two whole laps and leaves distance 3, whereas the default end rule in the
        // call above stops at the last vertex.
        Assert.Equal(vp.GetPointAtDistance(3), vp.GetPointAtDistance(vp.Length * 2 + 3, EndOfPathInstruction.Loop));
        var mid = vp.GetPointAtDistance(vp.Length / 2);
        Assert.Equal(vp.Length / 2, vp.GetClosestDistanceAlongPath(mid), 2);
        var dir = vp.GetDirectionAtDistance(vp.Length / 2);
        Assert.Equal(1, dir.Length(), 4);
        // A point 0.01 further on gives the direction by difference, without relying on
        // GetDirectionAtDistance.
        var probe = vp.GetPointAtDistance(vp.Length / 2 + 0.01f);
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(probe - mid)) > 0.99f);
    }

    [Fact]
    public void Path_creator_resamples_and_tells_listeners_when_its_path_changes()
    {
        var o = new SceneObject("Road");
        var pc = o.AddBehaviour<PathCreator>();
        Assert.False(pc.HasPath);
        Assert.Throws<InvalidOperationException>(() => pc.Path);
        int updates = 0;
        pc.PathUpdated += () => updates++;
        pc.BezierPath = new BezierPath(DrawnRoute(6));
        var first = pc.Path;
        // Setting the path raised the first event and this raises the second; it must also replace
        // the VertexPath object.
        pc.VertexSpacing = 0.25f;
        Assert.Equal(2, updates);
        Assert.NotSame(first, pc.Path);
        // Count vertices enclose Count - 1 gaps, and twice as many gaps need 2 * Count - 1
        // vertices, the middle of this range bar rounding.
        Assert.InRange(pc.Path.Count, first.Count * 2 - 2, first.Count * 2 + 2);
    }

    [Theory]
    [InlineData(4, 2.5f)]
    [InlineData(60, 4f)]
    public void Road_follows_the_path_with_its_width_and_tiles_its_texture_along_the_length(int n, float width)
    {
        var o = new SceneObject("Road");
        o.Transform.Position = new Vector3(0, 0.05f, 0); // the road's own pose must not shift it off the path
        var pc = o.AddBehaviour<PathCreator>();
        var road = o.AddBehaviour<RoadMeshCreator>();
        road.RoadWidth = width;
        var pts = DrawnRoute(n);
        pc.BezierPath = new BezierPath(pts);
        // One texture repeat per 6 units: 4 points make 3 strokes of 1.85, so 5.55 / 6 = 0.925
        // repeats.
        road.TextureTiling = PolylineLength(pts) / 6;
        road.AssignMeshComponents();
        road.AssignMaterials();
        road.CreateRoadMesh();

        var mesh = road.RoadMesh!;
        Assert.Same(mesh, o.GetBehaviour<MeshRenderer>()!.Mesh);
        Assert.NotNull(o.GetBehaviour<MeshRenderer>()!.Material!.Texture);
        // Row r of the strip is vertices 2r and 2r + 1, one on each edge, which is the indexing
        // the loop below relies on.
        Assert.Equal(pc.Path.Count * 2, mesh.Vertices.Length);
        float centre = 0;
        for (int r = 0; r < pc.Path.Count; r++)
        {
            var l = o.Transform.TransformPoint(mesh.Vertices[r * 2]);
            var rt = o.Transform.TransformPoint(mesh.Vertices[r * 2 + 1]);
            Assert.Equal(width, Vector3.Distance(l, rt), 3);
            Assert.True(Vector3.Distance((l + rt) / 2, pc.Path.Vertices[r]) < 1e-3f);
            Assert.Equal(mesh.UVs[r * 2].Y, mesh.UVs[r * 2 + 1].Y);
            if (r > 0)
            {
                var pl = o.Transform.TransformPoint(mesh.Vertices[r * 2 - 2]);
                var pr = o.Transform.TransformPoint(mesh.Vertices[r * 2 - 1]);
                centre += Vector3.Distance((l + rt) / 2, (pl + pr) / 2);
                Assert.True(mesh.UVs[r * 2].Y > mesh.UVs[r * 2 - 2].Y);
            }
        }
        Assert.Equal(pc.Path.Length, centre, 2);
        Assert.Equal(0, mesh.UVs[0].Y);
        Assert.Equal(road.TextureTiling, mesh.UVs[^1].Y, 4);
        // Winding and normals agree, and the top faces up.
        var computed = Mesh.ComputeNormals(mesh.Vertices, mesh.Indices);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.True(Vector3.Dot(computed[i], mesh.Normals[i]) > 0.9f);
            Assert.True(mesh.Normals[i].Y > 0.99f);
        }
        var under = road.UndersideMesh!;
        var underComputed = Mesh.ComputeNormals(under.Vertices, under.Indices);
        for (int i = 0; i < under.Vertices.Length; i++) Assert.True(Vector3.Dot(underComputed[i], under.Normals[i]) > 0.5f);
        Assert.Equal(-road.Thickness, under.BoundsMin.Y - mesh.BoundsMin.Y, 3);

        // A shorter stroke rebuilds into the same mesh objects.
        pc.BezierPath = new BezierPath(pts.Take(3));
        // Take(3) includes the repeated first point, so this stroke has two distinct points and
        // one segment.
        road.CreateRoadMesh();
        Assert.Same(mesh, road.RoadMesh);
        Assert.Equal(pc.Path.Count * 2, mesh.Vertices.Length);
    }

    [Fact]
    public void Road_without_a_path_is_empty_and_an_auto_updating_road_follows_path_changes()
    {
        using var w = new TestWorld();
        PathCreator pc = null!; RoadMeshCreator road = null!;
        w.Load(s =>
        {
            var o = s.CreateObject("Road");
            pc = o.AddBehaviour<PathCreator>();
            road = o.AddBehaviour<RoadMeshCreator>();
            road.AutoUpdate = true;
        });
        // Reading Path would throw here, so the mesh builder has to cope with a missing path by
        // itself and leave an empty mesh.
        road.CreateRoadMesh();
        Assert.Empty(road.RoadMesh!.Vertices);
        pc.BezierPath = new BezierPath(DrawnRoute(8));
        // No CreateRoadMesh call comes in between: the path change alone rebuilt the mesh.
        Assert.Equal(pc.Path.Count * 2, road.RoadMesh.Vertices.Length);
        road.Enabled = false;
        pc.BezierPath = new BezierPath(DrawnRoute(4));
        // The disabled road still holds the rows of the 8-point route, so its count no longer fits
        // the 4-point path.
        Assert.NotEqual(pc.Path.Count * 2, road.RoadMesh.Vertices.Length);
    }

    /// <summary>
    /// Builds a world with one animator on a four-point path; setup runs last inside the load, so
    /// it can override the defaults. The caller must dispose the world.
    /// </summary>
    static (TestWorld World, PathAnimator Animator) AnimatorWorld(Action<PathAnimator>? setup = null)
    {
        var w = new TestWorld();
        PathAnimator a = null!;
        w.Load(s =>
        {
            var runner = s.CreateObject("Runner");
            a = runner.AddBehaviour<PathAnimator>();
            a.Points = [new(0, 0, 0), new(0, 0, 10), new(5, 0, 20), new(0, 0, 30)];
            a.Speed = 6;
            setup?.Invoke(a);
        });
        return (w, a);
    }

    [Fact]
    public void Path_animator_moves_by_speed_times_factor_and_pauses()
    {
        var (w, a) = AnimatorWorld();
        using var _ = w;
        w.Frames(1);
        Assert.False(a.IsPlaying);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        a.SpeedFactor = 0.25f;
        a.Play();
        w.Seconds(2);
        // 6 units/s at factor 0.25 for 2 s is 3 units, divided by the length to give a fraction.
        Assert.Equal(6 * 0.25f * 2 / a.Length, a.NormalizedPosition, 3);
        a.Pause();
        float held = a.NormalizedPosition;
        w.Seconds(1);
        Assert.Equal(held, a.NormalizedPosition);

        // No frame runs before the checks, so setting the position must move the object at once.
        a.NormalizedPosition = 0.5f;
        Assert.Equal(a.Curve!.PointAtDistance(a.Length / 2), a.Transform.Position);
        Assert.True(Vector3.Dot(a.Transform.Forward, a.Curve.DirectionAtDistance(a.Length / 2)) > 0.999f);
        a.Rewind();
        Assert.Equal(0, a.NormalizedPosition);
        Assert.Equal(Vector3.Zero, a.Transform.Position);

        int done = 0;
        a.Completed += () => done++;
        a.SpeedFactor = 1;
        a.Play();
        // Half a second more than the full run takes, so the animator must stop exactly at the end
        // and report completion once.
        w.Seconds(a.Length / 6 + 0.5f);
        Assert.Equal(1, a.NormalizedPosition);
        Assert.Equal(new Vector3(0, 0, 30), a.Transform.Position);
        Assert.False(a.IsPlaying);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Looping_path_animator_wraps_round_and_plays_on_start()
    {
        var (w, a) = AnimatorWorld(x => { x.Loop = true; x.PlayOnStart = true; });
        using var _ = w;
        float length = a.Length;
        // One lap takes length / 6 seconds, so one and a half laps end at 0.5.
        w.Seconds(length / 6 * 1.5f);
        Assert.True(a.IsPlaying);
        Assert.Equal(0.5f, a.NormalizedPosition, 2);
    }

    [Fact]
    public void Road_sandbox_builds_a_road_along_a_scripted_drag()
    {
        using var w = new TestWorld();
        w.Runtime.Scenes.LoadNow("Sandbox", BallotRoad.Sandbox.Sandboxes.Find("road")!);
        w.Frames(3);
        Vector3[] stroke = [new(-5, 0, -10), new(5, 0, 0), new(-3, 0, 12)];
        w.Input.Drag(stroke.Select(w.ScreenOf).ToList(), framesPerPoint: 20);
        w.Host.RunInput(extraFrames: 2);

        var pc = w.Runtime.FindObjectOfType<PathCreator>()!;
        var road = w.Runtime.FindObjectOfType<RoadMeshCreator>()!;
        var anchors = pc.BezierPath.Anchors;
        Assert.InRange(Vector3.Distance(anchors[0], stroke[0]), 0, 0.05f);
        // Anchors are at least 1.8 apart, so the end of the stroke may lie up to that far past the
        // last one.
        Assert.InRange(Vector3.Distance(anchors[^1], stroke[^1]), 0, 1.81f);
        Assert.All(anchors.Zip(anchors.Skip(1), Vector3.Distance), d => Assert.InRange(d, 1.8f, 2.6f));
        Assert.Equal(PolylineLength(anchors) / 6, road.TextureTiling, 3);
        Assert.Equal(pc.Path.Count * 2, road.RoadMesh!.Vertices.Length);
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
    }
}
