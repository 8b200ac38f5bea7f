/*
 * Chooses a steering direction of -1, 0 or 1 for the bot. Find must succeed first, as it caches
 * the controller and the course that Steer reads. Steer scores lanes across the track with
 * ClearUntil and moves towards the best one, until the vehicle is thrown.
 */
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>Steers the dasher for the bot: clear of the obstacles ahead, and lined up with the middle of the targets before the throw.</summary>
public sealed class DasherPilot : RunnerPilot
{
    DasherGameController? _c;
    DasherCourse? _course;

    /// <summary>How far beside the middle of the targets the throw is aimed; tests aim poorly with it.</summary>
    public float AimOffset { get; init; }

    public override UIController? Hud => _c?.uiController;
    public override object? Level => _c;
    public override string Extra => _c == null ? "" : FormattableString.Invariant($",\"damage\":{_c.DamagePercent:F1}");

    public override bool Find(GameRuntime rt)
    {
        var c = rt.FindObjectOfType<DasherGameController>();
        if (c?.player?.cubeGreen == null) return false;
        _c = c;
        _course = c.SceneObject.GetBehaviour<CourseInfo>()?.course as DasherCourse;
        return _course != null;
    }

    public override int Steer(GameRuntime rt)
    {
        if (_c?.player is not { cubeGreen: { } vehicle } p || _course == null || p.Thrown) return 0;
        float x = vehicle.LocalPosition.X;
        float z = p.Transform.Position.Z;
        float speed = _course.PathSpeed * _course.SpeedFactor;
        float ahead = speed * 0.5f + 2f;
        // The last 5 percent of the path's Z range, to match ThrowAt: a path from 0 to 200 gives
        // 190, so aiming starts past 145.
        float throwZ = _course.Path[^1].Z - 0.05f * (_course.Path[^1].Z - _course.Path[0].Z);
        float aim = _course.Targets is { } t && z > throwZ - 45 ? t.X + AimOffset - p.Transform.Position.X : x;
        float best = x, bestScore = float.NegativeInfinity;
        for (float c = -p.sideExtreme; c <= p.sideExtreme + 1e-3f; c += 0.5f)
        {
            float clear = ClearUntil(c, z - 1.5f, z + ahead);
            // A clear lane beats a blocked one: clear and 3 from the aim scores 997, blocked 6
            // ahead scores 6.
            float score = clear >= z + ahead ? 1000 - MathF.Abs(c - aim) : clear - z;
            if (score > bestScore) { bestScore = score; best = c; }
        }
        // The dead zone grows with the frame time, 0.4 at 30 frames a second, so a step doesn't
        // swing past the lane and back.
        float dead = MathF.Max(0.2f, p.sideSpeed * rt.Time.DeltaTime * 0.6f);
        if (MathF.Abs(best - x) < dead) return 0;
        return best > x ? 1 : -1;
    }

    float ClearUntil(float x, float z0, float z1)
    {
        for (float z = z0; z <= z1; z += 0.5f)
            foreach (var o in _course!.Obstacles ?? [])
                if (MathF.Abs(x - o.X) < 0.8f + o.Width / 2 + 0.4f && MathF.Abs(z - o.Z) < 1.2f + o.Depth / 2 + 0.3f) return z;
        return z1;
    }
}
