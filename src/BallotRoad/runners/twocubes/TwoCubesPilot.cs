using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>
/// Steers the two cubes for the bot: looks a little way ahead on the course and moves the green cube (the red one
/// mirrors it) to the nearest offset where both cubes stay on their own colour or neutral floor, over ground, clear of obstacles.
/// </summary>
public sealed class TwoCubesPilot : RunnerPilot
{
    TwoCubesGameController? _c;
    TwoCubesCourse? _course;

    public override UIController? Hud => _c?.uiController;
    public override object? Level => _c;

    public override bool Find(GameRuntime rt)
    {
        var c = rt.FindObjectOfType<TwoCubesGameController>();
        if (c == null || c.player?.cubeGreen == null) return false;
        _c = c;
        _course = c.SceneObject.GetBehaviour<CourseInfo>()?.course as TwoCubesCourse;
        return _course != null;
    }

    public override int Steer(GameRuntime rt)
    {
        if (_c?.player is not { cubeGreen: { } green } p || _course == null) return 0;
        float g = green.LocalPosition.X;
        float z = p.Transform.Position.Z;
        float speed = _course.PathSpeed * _course.SpeedFactor;
        float ahead = speed * 0.45f + 1.2f;
        float best = g, bestScore = float.NegativeInfinity;
        for (float c = -p.sideExtreme; c <= p.sideExtreme + 1e-3f; c += 0.25f)
        {
            if (MathF.Abs(c) < 1.25f) continue;
            float clear = ClearUntil(c, z - 0.7f, z + ahead);
            // Fully clear offsets win; among them the nearest; otherwise the one that stays clear longest.
            float score = clear >= z + ahead ? 1000 - MathF.Abs(c - g) : clear - z;
            if (score > bestScore) { bestScore = score; best = c; }
        }
        float dead = MathF.Max(0.15f, p.sideSpeed * rt.Time.DeltaTime * 0.6f);
        if (MathF.Abs(best - g) < dead) return 0;
        // The left arrow moves the green cube to +x, the right arrow to -x.
        return best > g ? -1 : 1;
    }

    /// <summary>The first z in the window where a cube pair at green offset <paramref name="g"/> would fail; the window's end when none.</summary>
    float ClearUntil(float g, float z0, float z1)
    {
        for (float z = z0; z <= z1; z += 0.25f)
            if (!Safe(g, TwoCubesCourse.Green, z) || !Safe(-g, TwoCubesCourse.Red, z)) return z;
        return z1;
    }

    bool Safe(float x, string colour, float z)
    {
        var course = _course!;
        string wrong = colour == TwoCubesCourse.Red ? TwoCubesCourse.Green : TwoCubesCourse.Red;
        bool leftFloor = false, rightFloor = false;
        foreach (var piece in course.Pieces)
        {
            if (z + 0.5f < piece.Z0 || z - 0.5f > piece.Z1) continue;
            if (piece.Kind == wrong && x + 0.55f > piece.X0 && x - 0.55f < piece.X1) return false;
            if (z < piece.Z0 || z > piece.Z1) continue;
            if (x - 0.42f >= piece.X0 && x - 0.42f <= piece.X1) leftFloor = true;
            if (x + 0.42f >= piece.X0 && x + 0.42f <= piece.X1) rightFloor = true;
        }
        if (!leftFloor && !rightFloor) return false;
        foreach (var o in course.Obstacles ?? [])
            if (MathF.Abs(x - o.X) < 0.5f + o.Width / 2 + 0.15f && MathF.Abs(z - o.Z) < 0.5f + o.Depth / 2 + 0.3f) return false;
        return true;
    }
}
