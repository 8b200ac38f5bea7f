using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Plays a race forward in the bot's head: both cars start together, each drives its curve at constant speed, a vote
/// goes to the car whose box reaches its trigger first, and cars whose boxes come close enough to touch crash.
/// Counts are cautious: the player's votes only where its box surely meets the trigger before the rival's may.
/// </summary>
public sealed class RaceForecast
{
    public const float Step = 1f / 60f;
    /// <summary>How much bigger or smaller than the real boxes the doubtful cases are taken.</summary>
    public const float VoteMargin = 0.35f;
    /// <summary>Boxes closer than this count as a crash: the player's trigger turns solid at the first touch.</summary>
    public const float CrashMargin = 1.0f;
    const float RivalHeadStart = 0.12f;

    public int PlayerVotes { get; private init; }
    public int EnemyVotes { get; private init; }
    /// <summary>Votes as the boxes meet exactly, with no margins.</summary>
    public int ExpectedPlayerVotes { get; private init; }
    public int ExpectedEnemyVotes { get; private init; }
    public int Diamonds { get; private init; }
    public bool Crash { get; private init; }
    /// <summary>The closest the two cars' boxes come, in units (negative when they overlap).</summary>
    public float Closest { get; private init; }
    public float PlayerSeconds { get; private init; }
    public float EnemySeconds { get; private init; }
    public bool Wins => !Crash && PlayerVotes > EnemyVotes;

    public static RaceForecast Run(ElectionLevelView view, IReadOnlyList<Vector3> drawn, float drawnLength)
    {
        var player = new Polyline(CatmullRom.Sample(drawn, 10));
        float durP = drawnLength / view.PlayerSpeed;
        var enemy = view.EnemyCurve;
        float durE = view.EnemyDuration;
        int n = view.Votes.Count;
        var pSure = Times(n); var pExact = Times(n);
        var eMaybe = Times(n); var eExact = Times(n);
        var diamondTaken = new bool[view.Diamonds.Count];
        float closest = float.PositiveInfinity;
        float end = MathF.Max(durP, durE) + Step;
        var half = new Vector2(LevelTemplates.CarBoxSize.X / 2, LevelTemplates.CarBoxSize.Z / 2);
        var voteHalf = new Vector2(LevelTemplates.VoteTriggerSize.X / 2, LevelTemplates.VoteTriggerSize.Z / 2);
        for (float t = 0; t <= end; t += Step)
        {
            var (pp, pf) = Pose(player, durP, t, 0.03f);
            var (ep, ef) = Pose(enemy, durE, t, 0.05f);
            var pBox = new Box(pp, pf, half);
            var eBox = new Box(ep, ef, half);
            closest = MathF.Min(closest, Box.Separation(pBox, eBox));
            for (int v = 0; v < n; v++)
            {
                var c = new Vector2(view.Votes[v].Position.X, view.Votes[v].Position.Z);
                var voteBox = Box.Square(c, voteHalf);
                float sp = Box.Separation(pBox, voteBox), se = Box.Separation(eBox, voteBox);
                Mark(pSure, v, t, sp < -VoteMargin);
                Mark(pExact, v, t, sp < 0);
                Mark(eMaybe, v, t, se < VoteMargin);
                Mark(eExact, v, t, se < 0);
            }
            for (int d = 0; d < diamondTaken.Length; d++)
                if (!diamondTaken[d] && Box.Separation(pBox, Box.Square(new Vector2(view.Diamonds[d].X, view.Diamonds[d].Z), new Vector2(0.65f))) < -0.2f)
                    diamondTaken[d] = true;
        }
        int ps = 0, es = 0, px = 0, ex = 0;
        for (int v = 0; v < n; v++)
        {
            int w = view.Votes[v].Worth;
            // Sure for the player only if it gets there clearly before the rival could.
            if (pSure[v] < eMaybe[v] - RivalHeadStart) ps += w;
            else if (eMaybe[v] < float.PositiveInfinity) es += w;
            if (pExact[v] < eExact[v]) px += w;
            else if (eExact[v] < float.PositiveInfinity) ex += w;
        }
        return new RaceForecast
        {
            PlayerVotes = ps, EnemyVotes = es, ExpectedPlayerVotes = px, ExpectedEnemyVotes = ex,
            Diamonds = diamondTaken.Count(x => x), Crash = closest < CrashMargin, Closest = closest,
            PlayerSeconds = durP, EnemySeconds = durE,
        };
    }

    static float[] Times(int n)
    {
        var a = new float[n];
        Array.Fill(a, float.PositiveInfinity);
        return a;
    }

    static void Mark(float[] times, int i, float t, bool touching)
    {
        if (touching && float.IsPositiveInfinity(times[i])) times[i] = t;
    }

    /// <summary>Where a car is at time t and which way it faces (toward a point a share of the path ahead, as its drive does).</summary>
    static (Vector2 Position, Vector2 Forward) Pose(Polyline curve, float duration, float t, float lookAhead)
    {
        float len = curve.Length;
        float d = duration > 0 ? MathF.Min(t / duration, 1f) * len : len;
        var p = curve.PointAtDistance(d);
        float a = d + lookAhead * len;
        var ahead = a <= len ? curve.PointAtDistance(a) : curve.Points[^1] + curve.Tangents[^1] * (a - len);
        var f = new Vector2(ahead.X - p.X, ahead.Z - p.Z);
        f = f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
        return (new Vector2(p.X, p.Z), f);
    }

    /// <summary>An oriented rectangle on the ground: centre, forward axis, half width and half length.</summary>
    readonly record struct Box(Vector2 Centre, Vector2 Forward, Vector2 Half)
    {
        public static Box Square(Vector2 centre, Vector2 half) => new(centre, Vector2.UnitY, half);

        Vector2 Right => new(Forward.Y, -Forward.X);

        /// <summary>The widest gap between the two along any of their four axes; below 0 they overlap.</summary>
        public static float Separation(Box a, Box b)
        {
            var d = b.Centre - a.Centre;
            float best = Gap(a, b, d, a.Forward);
            best = MathF.Max(best, Gap(a, b, d, a.Right));
            best = MathF.Max(best, Gap(a, b, d, b.Forward));
            return MathF.Max(best, Gap(a, b, d, b.Right));
        }

        static float Gap(Box a, Box b, Vector2 d, Vector2 axis) => MathF.Abs(Vector2.Dot(d, axis)) - a.Extent(axis) - b.Extent(axis);

        float Extent(Vector2 axis) => MathF.Abs(Vector2.Dot(Right, axis)) * Half.X + MathF.Abs(Vector2.Dot(Forward, axis)) * Half.Y;
    }
}
