/*
 * Turns a level's JSON into a LevelContent that has passed validation, or throws at the first rule
 * it breaks. Load fetches the parsed file and looks for a result already checked for that same
 * parse; on a miss, Read binds the JSON to the record types and hands it to Validate. Parse takes
 * the same path from a string but skips the cache. Validate works in dependency order, since later
 * steps index lists and dereference objects that earlier checks have proved present. EnemyRoad
 * builds the rival's curve, and DistanceToPath measures how far the finish lies from it.
 */
using System.Globalization;
using System.Numerics;
using BallotRoad.Content;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Reads a level content file and checks everything a level scene needs before a scene is built from it, so a
/// designer's mistake reads as "content/levels/Election_1.json, line 140, playSets[3].enemy.road: the play set has no enemy
/// road" rather than a broken level.
/// </summary>
public static class LevelContentLoader
{
    /// <summary>How far the enemy's finish may sit from the road it drives.</summary>
    public const float FinishTolerance = 0.75f;
    /// <summary>
    /// Measured in a straight line on the ground between the two spots, not along any road.
    /// </summary>
    public const float MinStartToGoal = 8f;

    /// <summary>
    /// Names are matched exactly, including case, so "Park" is rejected.
    /// </summary>
    public static readonly string[] Themes = ["park", "city", "beach"];
    /// <summary>
    /// The empty name is allowed because it leaves the look to the theme; the error text filters it
    /// out of the list it prints.
    /// </summary>
    public static readonly string[] PlatformKinds = ["", "lawn", "plaza", "sand", "bridge", "deck"];
    public static readonly string[] PropKinds = ["tree", "bush", "palm", "building", "tower", "umbrella", "lamp", "billboard", "flags", "rock", "boat"];
    public static readonly string[] Sides = ["blue", "red"];

    /// <summary>Sane bounds a designer stays far inside; a value past them is a typing error.</summary>
    public const float MinSpeed = 1f, MaxSpeed = 100f;
    /// <summary>
    /// Caps both the worth of a single placed vote and the exclusive top of the drawn range.
    /// </summary>
    public const int MaxWorth = 1000;
    public const float MinVoteScale = 0.1f, MaxVoteScale = 5f;
    public const float MinPropScale = 0.1f, MaxPropScale = 10f;
    /// <summary>
    /// Applies in both directions, so a yaw may run from -360 to 360.
    /// </summary>
    public const float MaxYaw = 360f;
    /// <summary>Nothing of a level, not the props on the shores nor the finish camera, sits this far out.</summary>
    public const float MaxDistance = 100f;
    /// <summary>
    /// Upper limits only; the lower limit is passed with each count and differs: 1 for platforms, 2
    /// for road points, 0 for the rest.
    /// </summary>
    public const int MaxProps = 300, MaxPlatforms = 64, MaxRoadPoints = 200, MaxVotesPerSet = 200, MaxDiamondsPerSet = 100, MaxSpectatorsPerSet = 200;

    /// <summary>Reads and checks <paramref name="path"/>; <paramref name="displayName"/> is how errors name the file.</summary>
    public static LevelContent Load(string path, string displayName)
    {
        // The file is parsed again only when it changed on disk; a level read from the same parse binds and checks to
        // the same content, which the scene builder only reads.
        var file = ContentFile.Load(path, displayName);
        // A hit skips both binding and validation, so callers share one LevelContent instance and
        // must not alter it.
        if (Checked.TryGetValue(file, out var known)) return known;
        var content = Read(file);
        // Reached only when Read did not throw, so a broken file is never remembered as good and
        // fails again on the next load. Unlike Add, AddOrUpdate accepts a key that is already
        // there, as when two loads both miss.
        Checked.AddOrUpdate(file, content);
        return content;
    }

    /// <summary>
    /// Keyed by the parse object itself, not by path: a new parse misses and is checked afresh. The
    /// weak keys let an old parse and its content be collected once nothing else holds the parse.
    /// </summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentFile, LevelContent> Checked = new();

    public static LevelContent Parse(string json, string displayName) => Read(ContentFile.Parse(json, displayName));

    static LevelContent Read(ContentFile file)
    {
        var content = file.Bind<LevelContent>();
        Validate(file, content);
        return content;
    }

    /// <summary>Throws a <see cref="ContentException"/> with the file, line and field of the first thing a level scene cannot play.</summary>
    public static void Validate(ContentFile f, LevelContent c)
    {
        static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        // The small tolerance absorbs rounding, for instance when a turned platform's corner is
        // computed to land exactly on the edge. A NaN coordinate fails the comparisons and counts
        // as outside.
        static bool InFrame(float x, float z) =>
            x >= -LevelFrame.HalfWidth - 1e-3f && x <= LevelFrame.HalfWidth + 1e-3f && z >= LevelFrame.NearZ - 1e-3f && z <= LevelFrame.FarZ + 1e-3f;
        string frame = $"the level frame (x from {N(-LevelFrame.HalfWidth)} to {N(LevelFrame.HalfWidth)}, z from {N(LevelFrame.NearZ)} to {N(LevelFrame.FarZ)})";
        void Yaw(string field, float yaw) => f.Range(field, yaw, -MaxYaw, MaxYaw);

        // Gives zero, negative and non-finite speeds a plain message; a value such as 0.5 passes
        // here and is left to the range check below.
        f.Check(c.PlayerSpeed > 0 && float.IsFinite(c.PlayerSpeed), "playerSpeed", "must be above 0");
        f.Range("playerSpeed", c.PlayerSpeed, MinSpeed, MaxSpeed);
        var v = c.Votes ?? new LevelContent.VoteRange();
        f.Check(v.MinVotes >= 1, "votes.minVotes", "must be at least 1");
        // The top is exclusive, so it must exceed the bottom for any worth to be drawable: 1 and 2
        // yield only 1. Together with the cap below, this also bounds minVotes.
        f.Check(v.MaxVotes > v.MinVotes, "votes.maxVotes", "must be greater than votes.minVotes");
        f.Range("votes.maxVotes", v.MaxVotes, 2, MaxWorth);
        f.Check(v.MinScale > 0, "votes.minScale", "must be above 0");
        f.Check(v.MaxScale > 0, "votes.maxScale", "must be above 0");
        f.Range("votes.minScale", v.MinScale, MinVoteScale, MaxVoteScale);
        f.Range("votes.maxScale", v.MaxScale, MinVoteScale, MaxVoteScale);
        // A missing camera position is allowed, and the loop below then runs zero times.
        f.Check(c.CamFinish is not { } cam || cam.Length == 3, "camFinish", "needs [x, y, z]");
        for (int k = 0; k < (c.CamFinish?.Length ?? 0); k++) f.Range($"camFinish[{k}]", c.CamFinish![k], -MaxDistance, MaxDistance);
        var deco = c.Decoration ?? new LevelContent.DecorationData();
        f.Check(Themes.Contains(deco.Theme), "decoration.theme", $"'{deco.Theme}' is not one of {string.Join(", ", Themes)}");
        f.Count("decoration.props", deco.Props, 0, MaxProps);
        for (int p = 0; p < deco.Props.Count; p++)
        {
            string at = $"decoration.props[{p}]";
            var prop = deco.Props[p];
            f.Check(PropKinds.Contains(prop.Kind), $"{at}.kind", $"'{prop.Kind}' is not one of {string.Join(", ", PropKinds)}");
            f.Range($"{at}.x", prop.X, -MaxDistance, MaxDistance);
            f.Range($"{at}.z", prop.Z, -MaxDistance, MaxDistance);
            f.Range($"{at}.scale", prop.Scale, MinPropScale, MaxPropScale);
            Yaw($"{at}.yaw", prop.Yaw);
        }

        f.Check(c.PlaySets is { Count: > 0 }, "playSets", "the level has no play sets");
        f.Check(c.PlaySets!.Count == LevelContent.PlaySetCount, "playSets", $"has {c.PlaySets.Count} play sets; a level scene holds {LevelContent.PlaySetCount}");
        for (int i = 0; i < c.PlaySets.Count; i++)
        {
            var s = c.PlaySets[i];
            string set = $"playSets[{i}]";
            f.Check(s != null, set, "the play set is empty");
            f.Check(s!.Ground is { Count: > 0 }, $"{set}.ground", "the play set has no ground");
            f.Count($"{set}.ground", s.Ground, 1, MaxPlatforms);
            for (int g = 0; g < s.Ground!.Count; g++)
            {
                var pl = s.Ground[g];
                string at = $"{set}.ground[{g}]";
                f.Check(pl.Width > 0 && pl.Depth > 0, at, "needs a width and a depth above 0");
                f.Check(PlatformKinds.Contains(pl.Kind), $"{at}.kind", $"'{pl.Kind}' is not one of {string.Join(", ", PlatformKinds.Where(k => k.Length > 0))}");
                Yaw($"{at}.yaw", pl.Yaw);
                // The frame is an upright rectangle, so four corners inside mean the whole block
                // is inside. Corners are taken after turning: a 4 by 2 block at yaw 90 reaches 1
                // unit either way in x and 2 in z.
                f.Check(!pl.Corners().Any(q => !InFrame(q.X, q.Y)), at, $"reaches outside {frame}");
            }
            // Being on any one platform of this play set is enough, edges included.
            bool OnGround(float x, float z) => s.Ground.Any(pl => pl.Contains(x, z));

            f.Check(s.Start != null, $"{set}.start", "the play set has no start");
            // Tested before the ground check so that a spot far out gets the more telling message.
            f.Check(InFrame(s.Start!.X, s.Start.Z), $"{set}.start", $"the start lies outside {frame}");
            f.Check(OnGround(s.Start.X, s.Start.Z), $"{set}.start", "the start is not on the ground");
            Yaw($"{set}.start.yaw", s.Start.Yaw);
            f.Check(s.Goal != null, $"{set}.goal", "the play set has no goal");
            f.Check(InFrame(s.Goal!.X, s.Goal.Z), $"{set}.goal", $"the goal lies outside {frame}");
            f.Check(OnGround(s.Goal.X, s.Goal.Z), $"{set}.goal", "the goal is not on the ground");
            float sg = Vector2.Distance(new(s.Start.X, s.Start.Z), new(s.Goal.X, s.Goal.Z));
            f.Check(sg >= MinStartToGoal, $"{set}.goal", $"the goal is {N(sg)} units from the start; it needs at least {N(MinStartToGoal)}");

            f.Check(s.Enemy != null, $"{set}.enemy", "the play set has no enemy");
            var e = s.Enemy!;
            f.Check(e.Road is { Count: > 0 }, $"{set}.enemy.road", "the play set has no enemy road");
            // One point gives no curve to drive. This and the point checks below must come before
            // EnemyRoad, which reads two numbers from each point.
            f.Check(e.Road!.Count >= 2, $"{set}.enemy.road", "the enemy road needs at least 2 points");
            f.Count($"{set}.enemy.road", e.Road, 2, MaxRoadPoints);
            for (int k = 0; k < e.Road.Count; k++)
            {
                var q = e.Road[k];
                f.Check(q is { Length: 2 }, $"{set}.enemy.road[{k}]", "an enemy road point needs [x, z]");
                f.Check(InFrame(q![0], q[1]), $"{set}.enemy.road[{k}]", $"the enemy road point lies outside {frame}");
            }
            f.Check(e.Speed > 0 && float.IsFinite(e.Speed), $"{set}.enemy.speed", "the enemy needs a speed above 0");
            f.Range($"{set}.enemy.speed", e.Speed, MinSpeed, MaxSpeed);
            f.Check(e.Finish != null, $"{set}.enemy.finish", "the enemy road has no finish");
            var road = EnemyRoad(e);
            // The smoothed curve can swing wide of the designer's points, so the vertices of the
            // built path are tested rather than the points themselves.
            foreach (var q in road.Vertices)
                f.Check(OnGround(q.X, q.Z), $"{set}.enemy.road", $"the enemy road leaves the ground near ({N(q.X)}, {N(q.Z)}); add road points to keep it on the platforms");
            // Raised to the height given to the road points, so height adds nothing to the
            // distance measured next.
            var finish = new Vector3(e.Finish!.X, EnemyPathCreator.DrawHeight, e.Finish.Z);
            float off = DistanceToPath(road, finish);
            f.Check(off <= FinishTolerance, $"{set}.enemy.finish", $"the enemy finish is {N(off)} units off the enemy road; it must lie on the road");

            var votes = s.Votes ?? new();
            f.Count($"{set}.votes", votes, 0, MaxVotesPerSet);
            for (int k = 0; k < votes.Count; k++)
            {
                string at = $"{set}.votes[{k}]";
                f.Check(votes[k].Worth >= 1, $"{at}.worth", $"the vote is worth {votes[k].Worth}; a vote is worth at least 1");
                f.Range($"{at}.worth", votes[k].Worth, 1, MaxWorth);
                f.Check(InFrame(votes[k].X, votes[k].Z), at, $"the vote lies outside {frame}");
            }
            // A missing list was replaced by an empty one above, so both end here; diamonds and
            // crowd, by contrast, may be absent.
            f.Check(votes.Count > 0, $"{set}.votes", "the play set has no votes");
            var diamonds = s.Diamonds ?? new();
            f.Count($"{set}.diamonds", diamonds, 0, MaxDiamondsPerSet);
            for (int k = 0; k < diamonds.Count; k++)
                f.Check(InFrame(diamonds[k].X, diamonds[k].Z), $"{set}.diamonds[{k}]", $"the diamond lies outside {frame}");
            var crowd = s.Crowd ?? new();
            f.Count($"{set}.crowd", crowd, 0, MaxSpectatorsPerSet);
            for (int k = 0; k < crowd.Count; k++)
            {
                f.Check(Sides.Contains(crowd[k].Side), $"{set}.crowd[{k}].side", $"the spectator's side is '{crowd[k].Side}', not blue or red");
                Yaw($"{set}.crowd[{k}].yaw", crowd[k].Yaw);
            }
        }
    }

    /// <summary>The enemy's road as the game builds it: a smooth curve through the points, at the enemy's drawing height.</summary>
    public static VertexPath EnemyRoad(LevelContent.EnemyData e) =>
        new(new BezierPath(e.Road!.Select(q => new Vector3(q[0], EnemyPathCreator.DrawHeight, q[1])), isClosed: false, PathSpace.XYZ));

    /// <summary>
    /// Takes the shortest distance to any segment between neighbouring vertices, since the finish
    /// may fall between two of them.
    /// </summary>
    static float DistanceToPath(VertexPath path, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var vs = path.Vertices;
        // A single vertex forms no segment, and the loop would leave the result at infinity.
        if (vs.Count == 1) return Vector3.Distance(vs[0], p);
        for (int i = 1; i < vs.Count; i++)
        {
            var a = vs[i - 1]; var b = vs[i];
            var ab = b - a;
            // Projects p onto the segment as a fraction of its length, clamped to stay between the
            // ends. From (0, 0) to (10, 0), a point at (4, 0.5) gives 40 / 100 = 0.4 and a
            // distance of 0.5, within FinishTolerance. Repeated vertices have zero length;
            // dividing by it would give NaN, which MathF.Min would carry into the result.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }
}
