/*
 * Find caches the game controller and its pickup course; Steer then scores three lanes against the
 * characters and obstacles ahead and answers only with a direction, -1, 0 or 1. The lane is chosen
 * afresh on each call, and without a player or course the answer is 0.
 */
using BallotRoad.Frame;
using Platform;

namespace BallotRoad.Runners;

/// <summary>Steers the pickup runner for the bot: toward the waiting characters ahead and away from the bars that would knock its stack off.</summary>
public sealed class PickupPilot : RunnerPilot
{
    GameController? _c;
    PickupCourse? _course;

    public override UIController? Hud => _c?.uiController;
    public override object? Level => _c;
    public override string Extra => _c == null ? "" : FormattableString.Invariant($",\"stack\":{_c.GetPickedUpCount()}");

    public override bool Find(GameRuntime rt)
    {
        var c = rt.FindObjectOfType<GameController>();
        if (c?.player == null) return false;
        _c = c;
        _course = c.SceneObject.GetBehaviour<CourseInfo>()?.course as PickupCourse;
        return _course != null;
    }

    public override int Steer(GameRuntime rt)
    {
        if (_c?.player is not { } p || _course == null) return 0;
        float x = p.Transform.LocalPosition.X;
        float z = p.Transform.Position.Z;
        // The look-ahead grows with speed: 40 × 0.25 × 0.8 + 1 gives 9 units.
        float ahead = _course.PathSpeed * _course.SpeedFactor * 0.8f + 1f;
        float best = x, bestScore = float.NegativeInfinity;
        foreach (float c in new[] { -PlayerControl.Band, 0f, PlayerControl.Band })
        {
            // This small distance cost breaks ties toward the nearest lane. A character 4 units
            // off adds 1/5, a bar there takes 3/5, so one bar outweighs two characters at equal
            // distance.
            float score = -0.01f * MathF.Abs(c - x);
            foreach (var s in _course.Characters ?? [])
                if (s.Z > z - 0.3f && s.Z < z + ahead && MathF.Abs(s.X - c) < PlayerControl.Band + 0.25f) score += 1 / (1 + s.Z - z);
            foreach (var b in _course.Obstacles ?? [])
                if (b.Z > z - 0.6f && b.Z < z + ahead && c + 0.25f > b.From && c - 0.25f < b.To) score -= 3 / (1 + MathF.Max(0, b.Z - z));
            if (score > bestScore) { bestScore = score; best = c; }
        }
        if (MathF.Abs(best - x) < 0.05f) return 0;
        return best > x ? 1 : -1;
    }
}
