using System.Numerics;
using BallotRoad.Content;

namespace BallotRoad.Runners;

/// <summary>A pickup course as the designer writes it in content/courses/pickup.json (see the README there).</summary>
public sealed class PickupCourse
{
    public float PathSpeed { get; init; } = 32;
    public float SpeedFactor { get; init; } = 0.25f;
    public float Length { get; init; } = 120;
    public float TrackHalfWidth { get; init; } = 1.5f;
    /// <summary>Characters waiting on the track: x across it, z along it.</summary>
    public List<SpotData>? Characters { get; init; }
    /// <summary>Low bars that knock hanging characters off: x from and to, z, height.</summary>
    public List<BarData>? Obstacles { get; init; }
    public float FinishZ { get; init; }
    /// <summary>Characters that must hang from the runner at the finish gate; fewer fail the level there.</summary>
    public int Needed { get; init; } = 3;
    public CameraData? Camera { get; init; }

    public sealed class SpotData
    {
        public float X { get; init; }
        public float Z { get; init; }
    }

    public sealed class BarData
    {
        public float From { get; init; }
        public float To { get; init; }
        public float Z { get; init; }
        public float Height { get; init; } = 1.2f;
        public float Depth { get; init; } = 0.6f;
    }

    public static PickupCourse Load(string path, string displayName) => CourseFiles.Load<PickupCourse>(path, displayName, (c, f) => c.Validate(f));
    public static PickupCourse Parse(string json, string displayName) => CourseFiles.Parse<PickupCourse>(json, displayName, (c, f) => c.Validate(f));

    public void Validate(ContentFile f)
    {
        f.Range("pathSpeed", PathSpeed, 1f, 400f);
        f.Range("speedFactor", SpeedFactor, 0.01f, 4f);
        f.Range("length", Length, 20f, 2000f);
        f.Range("trackHalfWidth", TrackHalfWidth, 0.5f, 10f);
        var chars = f.Count("characters", Characters, 0, 200);
        for (int i = 0; i < chars.Count; i++)
        {
            f.Range($"characters[{i}].x", chars[i].X, -TrackHalfWidth, TrackHalfWidth);
            f.Range($"characters[{i}].z", chars[i].Z, 2f, Length);
        }
        var bars = f.Count("obstacles", Obstacles, 0, 200);
        for (int i = 0; i < bars.Count; i++)
        {
            f.Range($"obstacles[{i}].from", bars[i].From, -TrackHalfWidth, TrackHalfWidth);
            f.Range($"obstacles[{i}].to", bars[i].To, bars[i].From + 0.05f, TrackHalfWidth);
            f.Range($"obstacles[{i}].z", bars[i].Z, 2f, Length);
            f.Range($"obstacles[{i}].height", bars[i].Height, 0.1f, 2.5f);
            f.Range($"obstacles[{i}].depth", bars[i].Depth, 0.1f, 5f);
        }
        f.Range("finishZ", FinishZ, 5f, Length);
        f.Range("needed", Needed, 0, 50);
        Camera?.Validate(f, "camera");
    }
}
