/*
 * Course data is read from JSON, checked, and turned into floor pieces in world units. Load and
 * Parse hand Validate to CourseFiles as a callback, and Validate does more than check: it lays the
 * segments end to end from StartZ and fills Pieces and EndZ. TwoCubesMode.Build depends on both,
 * so a course made by hand needs Validate before it is built. The camera settings are checked in
 * the same pass and applied later, when the scene's camera exists.
 */
using System.Numerics;
using BallotRoad.Content;
using Platform;

namespace BallotRoad.Runners;

/// <summary>A two-cubes course as the designer writes it in content/courses/twocubes.json (see the README there).</summary>
public sealed class TwoCubesCourse
{
    /// <summary>
    /// The floor spans -5.5 to 5.5, and the finish in TwoCubesMode takes its width from this too.
    /// </summary>
    public const float HalfWidth = 5.5f;
    public const string Neutral = "neutral", Red = "red", Green = "green", Gap = "gap";

    public float PathSpeed { get; init; } = 40;
    public float SpeedFactor { get; init; } = 0.25f;
    public float StartZ { get; init; }
    public List<SegmentData>? Segments { get; init; }
    public List<ObstacleData>? Obstacles { get; init; }
    public float FinishZ { get; init; }
    public CameraData? Camera { get; init; }

    public sealed class SegmentData
    {
        public float Length { get; init; }
        /// <summary>Shorthand for a whole half: "neutral", "red", "green" or "gap"; the middle strip stays neutral.</summary>
        public string? Left { get; init; }
        public string? Right { get; init; }
        /// <summary>Strips across the track instead of the halves.</summary>
        public List<StripData>? Floor { get; init; }
    }

    public sealed class StripData
    {
        public string Kind { get; init; } = Neutral;
        public float From { get; init; }
        public float To { get; init; }
    }

    public sealed class ObstacleData
    {
        public float X { get; init; }
        public float Z { get; init; }
        public float Width { get; init; } = 1;
        public float Depth { get; init; } = 1;
        public float Height { get; init; } = 1;
    }

    /// <summary>A floor piece laid out in world units: kind, x from and to, z from and to.</summary>
    public readonly record struct Piece(string Kind, float X0, float X1, float Z0, float Z1);

    /// <summary>
    /// Empty until Validate has run; each run replaces the list instead of adding to it.
    /// </summary>
    public List<Piece> Pieces { get; private set; } = [];
    public float EndZ { get; private set; }

    public static TwoCubesCourse Load(string path, string displayName) => CourseFiles.Load<TwoCubesCourse>(path, displayName, (c, f) => c.Validate(f));
    public static TwoCubesCourse Parse(string json, string displayName) => CourseFiles.Parse<TwoCubesCourse>(json, displayName, (c, f) => c.Validate(f));

    public void Validate(ContentFile f)
    {
        f.Range("pathSpeed", PathSpeed, 1, 400);
        f.Range("speedFactor", SpeedFactor, 0.01f, 4);
        var segs = f.Count("segments", Segments, 1, 200);
        float z = StartZ;
        var pieces = new List<Piece>();
        for (int i = 0; i < segs.Count; i++)
        {
            var s = segs[i];
            string at = $"segments[{i}]";
            f.Range(at + ".length", s.Length, 0.5f, 1000);
            // A segment is described in one of two ways: strips with free edges, or two halves
            // with a fixed middle. Naming a half as well as a floor list fails the check.
            if (s.Floor != null)
            {
                f.Check(s.Left == null && s.Right == null, at, "gives either left and right or floor, not both");
                for (int k = 0; k < s.Floor.Count; k++)
                {
                    var st = s.Floor[k];
                    Kind(f, $"{at}.floor[{k}].kind", st.Kind);
                    f.Range($"{at}.floor[{k}].from", st.From, -HalfWidth, HalfWidth);
                    f.Range($"{at}.floor[{k}].to", st.To, -HalfWidth, HalfWidth);
                    f.Check(st.To > st.From, $"{at}.floor[{k}]", "needs to greater than from");
                    // A gap is the absence of a piece, so nothing is recorded for it. Any width
                    // that no strip covers is open in the same way.
                    if (st.Kind != Gap) pieces.Add(new Piece(st.Kind, st.From, st.To, z, z + s.Length));
                }
            }
            else
            {
                // An omitted half counts as neutral, so a segment with only a length becomes solid
                // neutral floor. The halves cover -5.5 to -0.5 and 0.5 to 5.5, and the 1-unit
                // middle is laid even between two gaps.
                string left = s.Left ?? Neutral, right = s.Right ?? Neutral;
                Kind(f, at + ".left", left);
                Kind(f, at + ".right", right);
                if (left != Gap) pieces.Add(new Piece(left, -HalfWidth, -0.5f, z, z + s.Length));
                pieces.Add(new Piece(Neutral, -0.5f, 0.5f, z, z + s.Length));
                if (right != Gap) pieces.Add(new Piece(right, 0.5f, HalfWidth, z, z + s.Length));
            }
            // Advances for gaps as well, which keeps later segments in place. From StartZ 0,
            // lengths 20 and 30 give pieces at 0 to 20 and 20 to 50, and EndZ 50.
            z += s.Length;
        }
        EndZ = z;
        // EndZ has to be set before this check and the obstacle checks that use it. A course under
        // 5 units long in total leaves no valid finish.
        f.Range("finishZ", FinishZ, StartZ + 5, EndZ);
        var obstacles = f.Count("obstacles", Obstacles, 0, 500);
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            // The x and z limits apply to the obstacle's centre, since Build places the block
            // around that point.
            f.Range($"obstacles[{i}].x", o.X, -HalfWidth, HalfWidth);
            f.Range($"obstacles[{i}].z", o.Z, StartZ, EndZ);
            f.Range($"obstacles[{i}].width", o.Width, 0.1f, 11);
            f.Range($"obstacles[{i}].depth", o.Depth, 0.1f, 50);
            f.Range($"obstacles[{i}].height", o.Height, 0.1f, 20);
        }
        Camera?.Validate(f, "camera");
        Pieces = pieces;
    }

    /// <summary>
    /// A null kind matches none of the four names, so a strip whose kind is null in the JSON fails
    /// here too.
    /// </summary>
    static void Kind(ContentFile f, string field, string? kind) =>
        f.Check(kind is Neutral or Red or Green or Gap, field, $"'{kind}' is not one of neutral, red, green, gap");
}

/// <summary>How a course's camera follows its runner.</summary>
public sealed class CameraData
{
    /// <summary>Camera position behind the runner: [sideways, up, along the track].</summary>
    public float[]? Offset { get; init; }
    /// <summary>The point looked at, in the same frame.</summary>
    public float[]? LookAt { get; init; }
    public float Smooth { get; init; } = 0.12f;

    public void Validate(ContentFile f, string at)
    {
        if (Offset != null) f.Point(at + ".offset", Offset);
        if (LookAt != null) f.Point(at + ".lookAt", LookAt);
        f.Range(at + ".smooth", Smooth, 0, 2);
    }

    public void Apply(RunnerCamera cam)
    {
        // The pattern matches only an array of exactly three numbers; with null the camera keeps
        // the value its builder gave it. Smooth has no such fallback and overwrites smoothTime
        // even when the JSON leaves it out, with 0.12.
        if (Offset is [var ox, var oy, var oz]) cam.offset = new Vector3(ox, oy, oz);
        if (LookAt is [var lx, var ly, var lz]) cam.lookAhead = new Vector3(lx, ly, lz);
        cam.smoothTime = Smooth;
    }
}
