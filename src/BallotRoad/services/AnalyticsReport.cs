using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace BallotRoad.Services;

/// <summary>
/// The level funnel read from an analytics database: per level, how many sessions reached it, how often it was started,
/// finished, won and lost, the median time of a finished attempt, and how many sessions stopped there. Levels are
/// numbered as the player sees them (one more than the number in the level reports). A session reached a level when it
/// started on it or reported anything about it, and stopped at the last level it reached.
/// </summary>
public sealed class AnalyticsReport
{
    public sealed record LevelRow(int Level, int Sessions, int Starts, int Finishes, int Wins, int Losses, double? MedianSeconds, int Stopped);

    public required IReadOnlyList<LevelRow> Levels { get; init; }
    public required int SessionCount { get; init; }
    /// <summary>Sessions with no level at all: started before the level was recorded and reported nothing.</summary>
    public required int SessionsWithoutLevel { get; init; }

    /// <summary>Reads the funnel; throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/> when the file is not an analytics database.</summary>
    public static AnalyticsReport Read(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"No analytics database at {path}.", path);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        long version = (long)Scalar(c, "PRAGMA user_version")!;
        if (version is < 1 or > AnalyticsDatabase.SchemaVersion) throw new InvalidDataException($"{path} is not an analytics database this build reads (schema version {version}).");

        var sessions = new Dictionary<string, Session>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = version >= 2 ? "SELECT id, level FROM sessions" : "SELECT id, NULL FROM sessions";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var s = sessions[r.GetString(0)] = new Session();
                if (!r.IsDBNull(1)) s.Reach(r.GetInt32(1) + 1);
            }
        }
        var starts = new Dictionary<int, int>();
        var finishes = new Dictionary<int, List<(string Result, long Time)>>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = """
                SELECT e.session, e.name,
                    (SELECT value FROM params WHERE event_id = e.id AND key = 'level'),
                    (SELECT value FROM params WHERE event_id = e.id AND key = 'result'),
                    (SELECT value FROM params WHERE event_id = e.id AND key = 'time')
                FROM events e WHERE e.name IN ('level_start', 'level_finish') ORDER BY e.session, e.seq
                """;
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(2)) continue;
                int level = checked((int)r.GetInt64(2)) + 1;
                if (!sessions.TryGetValue(r.GetString(0), out var s)) sessions[r.GetString(0)] = s = new Session();
                s.Reach(level);
                if (r.GetString(1) == "level_start") starts[level] = starts.GetValueOrDefault(level) + 1;
                else
                {
                    if (!finishes.TryGetValue(level, out var list)) finishes[level] = list = new();
                    list.Add((r.IsDBNull(3) ? "" : r.GetString(3), r.IsDBNull(4) ? -1 : r.GetInt64(4)));
                }
            }
        }

        var levels = sessions.Values.SelectMany(s => s.Reached).Concat(starts.Keys).Concat(finishes.Keys).Distinct().Order().ToList();
        var rows = levels.Select(l =>
        {
            var f = finishes.GetValueOrDefault(l) ?? [];
            var times = f.Where(x => x.Time >= 0).Select(x => (double)x.Time).Order().ToArray();
            return new LevelRow(l, sessions.Values.Count(s => s.Reached.Contains(l)), starts.GetValueOrDefault(l), f.Count,
                f.Count(x => x.Result == "win"), f.Count(x => x.Result == "lose"), Median(times), sessions.Values.Count(s => s.Last == l));
        }).ToList();
        return new AnalyticsReport { Levels = rows, SessionCount = sessions.Count, SessionsWithoutLevel = sessions.Values.Count(s => s.Last == null) };
    }

    sealed class Session
    {
        public HashSet<int> Reached { get; } = new();
        public int? Last { get; private set; }
        public void Reach(int level) { Reached.Add(level); Last = level; }
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static double? Median(double[] sorted) => sorted.Length == 0 ? null
        : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    public static string Seconds(double? s) => s is { } v ? v.ToString("0.#", CultureInfo.InvariantCulture) + " s" : "-";

    /// <summary>The funnel as a plain table, one line per level.</summary>
    public string Table()
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{SessionCount} sessions");
        if (SessionsWithoutLevel > 0) b.Append(CultureInfo.InvariantCulture, $" ({SessionsWithoutLevel} with no level recorded)");
        b.AppendLine();
        b.AppendLine("Level  Sessions  Starts  Finishes  Wins  Losses  Median time  Stopped here");
        foreach (var r in Levels)
            b.AppendLine(CultureInfo.InvariantCulture, $"{r.Level,5}  {r.Sessions,8}  {r.Starts,6}  {r.Finishes,8}  {r.Wins,4}  {r.Losses,6}  {Seconds(r.MedianSeconds),11}  {r.Stopped,12}");
        return b.ToString();
    }
}
