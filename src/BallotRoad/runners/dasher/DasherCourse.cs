/*
 * Holds the settings of one dasher course, turns its raw number arrays into vectors and works out
 * where the targets stand. Load and Parse both go through CourseFiles, which binds the JSON to
 * this type and then calls Validate. Validate also fills Path and TargetSize, so those two are
 * meaningful only after it has run. TargetSpots computes its points from Targets each time it is
 * enumerated and relies on the row limit checked there.
 */
using System.Numerics;
using BallotRoad.Content;

namespace BallotRoad.Runners;

/// <summary>A dasher course as the designer writes it in content/courses/dasher.json (see the README there).</summary>
public sealed class DasherCourse
{
    public float PathSpeed { get; init; } = 48;
    public float SpeedFactor { get; init; } = 0.25f;
    /// <summary>The path: points [x, y, z] the vehicle's carrier rides through; the track is laid along it.</summary>
    public List<float[]>? Waypoints { get; init; }
    public float TrackHalfWidth { get; init; } = 11;
    public float VehicleMass { get; init; } = 1000;
    public List<TwoCubesCourse.ObstacleData>? Obstacles { get; init; }
    public List<SlowMotionData>? SlowMotion { get; init; }
    /// <summary>Where along the track (z) the vehicle asks for the result.</summary>
    public float ResultZ { get; init; }
    public TargetField? Targets { get; init; }
    public CameraData? Camera { get; init; }

    public sealed class SlowMotionData
    {
        public float Z0 { get; init; }
        public float Z1 { get; init; }
        public float TimeScale { get; init; } = 0.3f;
    }

    /// <summary>Targets stood in rows like pins: row r (from 0) holds r + 1 of them, centred on x, the first row at z.</summary>
    public sealed class TargetField
    {
        public float X { get; init; }
        public float Z { get; init; }
        public int Rows { get; init; } = 4;
        public float Spacing { get; init; } = 1.4f;
        public float[]? Size { get; init; }
        public float Mass { get; init; } = 20;
    }

    /// <summary>
    /// Empty until Validate has accepted the waypoints; unlike Waypoints, it holds the points as
    /// vectors.
    /// </summary>
    public List<Vector3> Path { get; private set; } = [];
    public Vector3 TargetSize { get; private set; } = new(0.7f, 1.6f, 0.7f);

    /// <summary>Where each target stands (its base centre).</summary>
    public IEnumerable<Vector3> TargetSpots()
    {
        if (Targets == null) yield break;
        // Dividing by 2f keeps the half steps that centre a row: with spacing 1.4, row 1 stands at
        // X - 0.7 and X + 0.7, row 2 at X - 1.4, X and X + 1.4, 2.8 beyond Z.
        for (int r = 0; r < Targets.Rows; r++)
            for (int k = 0; k <= r; k++)
                yield return new Vector3(Targets.X + (k - r / 2f) * Targets.Spacing, 0, Targets.Z + r * Targets.Spacing);
    }

    public static DasherCourse Load(string path, string displayName) => CourseFiles.Load<DasherCourse>(path, displayName, (c, f) => c.Validate(f));
    public static DasherCourse Parse(string json, string displayName) => CourseFiles.Parse<DasherCourse>(json, displayName, (c, f) => c.Validate(f));

    /// <summary>
    /// The waypoints come first because the limits for obstacles, slow motion, result and targets
    /// are taken from the ends of the path.
    /// </summary>
    public void Validate(ContentFile f)
    {
        f.Range("pathSpeed", PathSpeed, 1, 400);
        f.Range("speedFactor", SpeedFactor, 0.01f, 4);
        f.Range("trackHalfWidth", TrackHalfWidth, 2, 40);
        f.Range("vehicleMass", VehicleMass, 1, 100000);
        var wps = f.Count("waypoints", Waypoints, 2, 100);
        var path = new List<Vector3>();
        for (int i = 0; i < wps.Count; i++)
        {
            var p = f.Point($"waypoints[{i}]", wps[i]);
            // Strictly rising z makes the first and last points the path's z limits, which z0 and
            // z1 below depend on. After a point at z 10, the next must lie beyond 10.5.
            if (i > 0) f.Check(p.Z > path[^1].Z + 0.5f, $"waypoints[{i}]", "must lie further along z than the one before");
            path.Add(p);
        }
        Path = path;
        float z0 = path[0].Z, z1 = path[^1].Z;
        var obstacles = f.Count("obstacles", Obstacles, 0, 500);
        for (int i = 0; i < obstacles.Count; i++)
        {
            f.Range($"obstacles[{i}].x", obstacles[i].X, -TrackHalfWidth, TrackHalfWidth);
            f.Range($"obstacles[{i}].z", obstacles[i].Z, z0, z1);
            f.Range($"obstacles[{i}].width", obstacles[i].Width, 0.1f, 20);
            f.Range($"obstacles[{i}].depth", obstacles[i].Depth, 0.1f, 20);
            f.Range($"obstacles[{i}].height", obstacles[i].Height, 0.1f, 20);
        }
        var slow = f.Count("slowMotion", SlowMotion, 0, 20);
        for (int i = 0; i < slow.Count; i++)
        {
            f.Range($"slowMotion[{i}].z0", slow[i].Z0, z0, z1 + 200);
            // The lower limit is the entry's own z0 plus 0.5, which keeps the two ends in order
            // and apart.
            f.Range($"slowMotion[{i}].z1", slow[i].Z1, slow[i].Z0 + 0.5f, z1 + 200);
            f.Range($"slowMotion[{i}].timeScale", slow[i].TimeScale, 0.05f, 1);
        }
        // A ResultZ left at its initial 0 passes only if the path spans z = 0.
        f.Range("resultZ", ResultZ, z0, z1);
        if (Targets != null)
        {
            f.Range("targets.x", Targets.X, -TrackHalfWidth, TrackHalfWidth);
            f.Range("targets.z", Targets.Z, z0, z1 + 150);
            // Zero rows is valid and yields no targets; 12 rows yield 78.
            f.Check(Targets.Rows >= 0 && Targets.Rows <= 12, "targets.rows", $"must be from 0 to 12, not {Targets.Rows}");
            f.Range("targets.spacing", Targets.Spacing, 0.3f, 10);
            f.Range("targets.mass", Targets.Mass, 0.1f, 10000);
            if (Targets.Size != null) TargetSize = f.Point("targets.size", Targets.Size);
            // Point accepts zero and negative numbers, so sizes need this further check. Without a
            // given size, the initial 0.7 by 1.6 by 0.7 stays and passes.
            f.Check(TargetSize.X > 0.05f && TargetSize.Y > 0.05f && TargetSize.Z > 0.05f, "targets.size", "needs three sizes above 0.05");
        }
        Camera?.Validate(f, "camera");
    }
}
