using System.Globalization;
using System.Numerics;
using System.Text.Json;
using BallotRoad.Platform;

namespace BallotRoad.Election;

/// <summary>
/// Reads a level content file and checks everything a level scene needs before a scene is built from it, so a
/// designer's mistake reads as "content/levels/Election_1.json: play set 3 has no enemy road" rather than a broken level.
/// </summary>
public static class LevelContentLoader
{
    /// <summary>How far the enemy's finish may sit from the road it drives.</summary>
    public const float FinishTolerance = 0.75f;
    public const float MinStartToGoal = 8f;

    public static readonly string[] Themes = ["park", "city", "beach"];
    public static readonly string[] PlatformKinds = ["", "lawn", "plaza", "sand", "bridge", "deck"];
    public static readonly string[] PropKinds = ["tree", "bush", "palm", "building", "tower", "umbrella", "lamp", "billboard", "flags", "rock", "boat"];
    public static readonly string[] Sides = ["blue", "red"];

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads and checks <paramref name="path"/>; <paramref name="displayName"/> is how errors name the file.</summary>
    public static LevelContent Load(string path, string displayName)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelContentException($"{displayName}: cannot be read ({e.Message})", e);
        }
        return Parse(text, displayName);
    }

    public static LevelContent Parse(string json, string displayName)
    {
        LevelContent? content;
        try { content = JsonSerializer.Deserialize<LevelContent>(json, Options); }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
            if (e.Message.Contains("could not be mapped", StringComparison.Ordinal))
                throw new LevelContentException($"{displayName}: {e.Path} is not a field of a level{where}", e);
            string what = e.Path is { Length: > 0 } p && p != "$" ? $"{p} has the wrong kind of value" : "is not valid JSON";
            throw new LevelContentException($"{displayName}: {what}{where}", e);
        }
        if (content == null) throw new LevelContentException($"{displayName}: holds no level");
        Validate(content, displayName);
        return content;
    }

    public static void Validate(LevelContent c, string file)
    {
        void Fail(string what) => throw new LevelContentException($"{file}: {what}");
        static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        static bool InFrame(float x, float z) =>
            x >= -LevelFrame.HalfWidth - 1e-3f && x <= LevelFrame.HalfWidth + 1e-3f && z >= LevelFrame.NearZ - 1e-3f && z <= LevelFrame.FarZ + 1e-3f;
        string frame = $"the level frame (x from {N(-LevelFrame.HalfWidth)} to {N(LevelFrame.HalfWidth)}, z from {N(LevelFrame.NearZ)} to {N(LevelFrame.FarZ)})";

        if (!(c.PlayerSpeed > 0) || !float.IsFinite(c.PlayerSpeed)) Fail("playerSpeed must be above 0");
        var v = c.Votes ?? new LevelContent.VoteRange();
        if (v.MaxVotes <= v.MinVotes) Fail("votes.maxVotes must be greater than votes.minVotes");
        if (v.MinVotes < 1) Fail("votes.minVotes must be at least 1");
        if (!(v.MinScale > 0) || !(v.MaxScale > 0)) Fail("votes.minScale and votes.maxScale must be above 0");
        if (c.CamFinish is { } cam && cam.Length != 3) Fail("camFinish needs [x, y, z]");
        var deco = c.Decoration ?? new LevelContent.DecorationData();
        if (!Themes.Contains(deco.Theme)) Fail($"decoration.theme '{deco.Theme}' is not one of {string.Join(", ", Themes)}");
        for (int p = 0; p < deco.Props.Count; p++)
            if (!PropKinds.Contains(deco.Props[p].Kind)) Fail($"decoration prop {p} has kind '{deco.Props[p].Kind}', not one of {string.Join(", ", PropKinds)}");

        if (c.PlaySets == null || c.PlaySets.Count == 0) Fail("has no play sets");
        if (c.PlaySets!.Count != LevelContent.PlaySetCount) Fail($"has {c.PlaySets.Count} play sets; a level scene holds {LevelContent.PlaySetCount}");
        for (int i = 0; i < c.PlaySets.Count; i++)
        {
            var s = c.PlaySets[i];
            string set = $"play set {i}";
            if (s == null) Fail($"{set} is empty");
            if (s!.Ground == null || s.Ground.Count == 0) Fail($"{set} has no ground");
            for (int g = 0; g < s.Ground!.Count; g++)
            {
                var pl = s.Ground[g];
                if (!(pl.Width > 0) || !(pl.Depth > 0)) Fail($"{set}: ground {g} needs a width and a depth above 0");
                if (!PlatformKinds.Contains(pl.Kind)) Fail($"{set}: ground {g} has kind '{pl.Kind}', not one of {string.Join(", ", PlatformKinds.Where(k => k.Length > 0))}");
                if (pl.Corners().Any(q => !InFrame(q.X, q.Y))) Fail($"{set}: ground {g} reaches outside {frame}");
            }
            bool OnGround(float x, float z) => s.Ground.Any(pl => pl.Contains(x, z));

            if (s.Start == null) Fail($"{set} has no start");
            if (!InFrame(s.Start!.X, s.Start.Z)) Fail($"{set}: the start lies outside {frame}");
            if (!OnGround(s.Start.X, s.Start.Z)) Fail($"{set}: the start is not on the ground");
            if (s.Goal == null) Fail($"{set} has no goal");
            if (!InFrame(s.Goal!.X, s.Goal.Z)) Fail($"{set}: the goal lies outside {frame}");
            if (!OnGround(s.Goal.X, s.Goal.Z)) Fail($"{set}: the goal is not on the ground");
            float sg = Vector2.Distance(new(s.Start.X, s.Start.Z), new(s.Goal.X, s.Goal.Z));
            if (sg < MinStartToGoal) Fail($"{set}: the goal is {N(sg)} units from the start; it needs at least {N(MinStartToGoal)}");

            if (s.Enemy == null) Fail($"{set} has no enemy");
            var e = s.Enemy!;
            if (e.Road == null || e.Road.Count == 0) Fail($"{set} has no enemy road");
            if (e.Road!.Count < 2) Fail($"{set}: the enemy road needs at least 2 points");
            for (int k = 0; k < e.Road.Count; k++)
            {
                var q = e.Road[k];
                if (q == null || q.Length != 2) Fail($"{set}: enemy road point {k} needs [x, z]");
                if (!InFrame(q![0], q[1])) Fail($"{set}: enemy road point {k} lies outside {frame}");
            }
            if (!(e.Speed > 0) || !float.IsFinite(e.Speed)) Fail($"{set}: the enemy needs a speed above 0");
            if (e.Finish == null) Fail($"{set}: the enemy road has no finish");
            var road = EnemyRoad(e);
            foreach (var q in road.Vertices)
                if (!OnGround(q.X, q.Z)) Fail($"{set}: the enemy road leaves the ground near ({N(q.X)}, {N(q.Z)}); add road points to keep it on the platforms");
            var finish = new Vector3(e.Finish!.X, EnemyPathCreator.DrawHeight, e.Finish.Z);
            float off = DistanceToPath(road, finish);
            if (off > FinishTolerance) Fail($"{set}: the enemy finish is {N(off)} units off the enemy road; it must lie on the road");

            var votes = s.Votes ?? new();
            for (int k = 0; k < votes.Count; k++)
            {
                if (votes[k].Worth < 1) Fail($"{set}: vote {k} is worth {votes[k].Worth}; a vote is worth at least 1");
                if (!InFrame(votes[k].X, votes[k].Z)) Fail($"{set}: vote {k} lies outside {frame}");
            }
            if (votes.Count == 0) Fail($"{set} has no votes");
            var diamonds = s.Diamonds ?? new();
            for (int k = 0; k < diamonds.Count; k++)
                if (!InFrame(diamonds[k].X, diamonds[k].Z)) Fail($"{set}: diamond {k} lies outside {frame}");
            var crowd = s.Crowd ?? new();
            for (int k = 0; k < crowd.Count; k++)
                if (!Sides.Contains(crowd[k].Side)) Fail($"{set}: spectator {k} has side '{crowd[k].Side}', not blue or red");
        }
    }

    /// <summary>The enemy's road as the game builds it: a smooth curve through the points, at the enemy's drawing height.</summary>
    public static VertexPath EnemyRoad(LevelContent.EnemyData e) =>
        new(new BezierPath(e.Road!.Select(q => new Vector3(q[0], EnemyPathCreator.DrawHeight, q[1])), isClosed: false, PathSpace.XYZ));

    static float DistanceToPath(VertexPath path, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var vs = path.Vertices;
        if (vs.Count == 1) return Vector3.Distance(vs[0], p);
        for (int i = 1; i < vs.Count; i++)
        {
            var a = vs[i - 1]; var b = vs[i];
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }
}
