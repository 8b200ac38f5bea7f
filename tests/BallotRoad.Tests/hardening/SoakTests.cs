using BallotRoad.Election;
using BallotRoad.Frame;
using Microsoft.Data.Sqlite;
using Platform;
using static BallotRoad.Tests.Election.BotHarness;

namespace BallotRoad.Tests.Hardening;

/// <summary>
/// Many levels in a row through the boot scene, with the game scene reloaded every level: memory stays flat, nothing is
/// logged as an error, and the save file, the preferences and the analytics database agree at the end.
/// Short form in CI; BALLOTROAD_LONG_TESTS=1 plays 500 levels.
/// </summary>
public class SoakTests
{
    [Fact]
    public void Levels_in_a_row_keep_memory_flat_log_no_error_and_leave_the_stores_in_agreement()
    {
        int levels = LongRuns.Pick(30, 500);
        int from = LongRuns.Pick(10, 100);
        using var w = new TestWorld(seed: 11);
        var heap = new List<long>();
        var results = Play(w, levels, () =>
        {
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
        });

        // Memory: the live heap after the later levels is no larger than after the early ones, beyond noise.
        double early = heap.Skip(from - 3).Take(5).Average(), late = heap.TakeLast(5).Average();
        Assert.True(late < early * 1.10 + 4 * 1024 * 1024, $"the live heap grew from {early / 1048576:F1} MB at level {from} to {late / 1048576:F1} MB at level {levels}");
        AssertStoresAgree(w, results);
    }

    public static IEnumerable<object[]> OtherSteps => FrameSteps.All.Where(s => (string)s[0] != "1/60");

    [Theory]
    [MemberData(nameof(OtherSteps))]
    public void Levels_in_a_row_at_other_frame_steps_log_no_error_and_leave_the_stores_in_agreement(string step)
    {
        List<LevelLine> results;
        using (var w = new TestWorld(seed: 11))
        {
            FrameSteps.Use(w, step);
            results = Play(w, LongRuns.Pick(8, 60));
            AssertStoresAgree(w, results);
        }
        // The same levels with the same outcome, votes and coins as at 60 frames a second.
        Assert.Equal(Outcomes(At60.Value), Outcomes(results));
    }

    static readonly Lazy<List<LevelLine>> At60 = new(() =>
    {
        using var w = new TestWorld(seed: 11);
        return Play(w, LongRuns.Pick(8, 60));
    });

    static List<(int, int, int, string, int, int, int)> Outcomes(List<LevelLine> lines) =>
        [.. lines.Select(l => (l.Level, l.Scene, l.Set, l.Result, l.PlayerVotes, l.EnemyVotes, l.Coins))];


    /// <summary>Boots the game and lets the bot play <paramref name="levels"/> levels; <paramref name="perLevel"/> runs after each.</summary>
    static List<LevelLine> Play(TestWorld w, int levels, Action? perLevel = null)
    {
        GameApp.Install(w.Runtime, ElectionMode.Mode);
        GameApp.Boot(w.Runtime);
        var output = new StringWriter();
        var bot = ElectionBot.Create(w.Runtime, levels, w.Input, output);
        int printed = 0;
        long limit = FrameSteps.Frames(w, 60 * 60 * levels);
        for (long f = 0; f < limit && !bot.Tick(); f++)
        {
            w.Host.Frame();
            int lines = output.ToString().Count(c => c == '\n');
            if (lines == printed) continue;
            printed = lines;
            perLevel?.Invoke();
        }
        Assert.Null(bot.Failure);
        var results = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(ParseLine).ToList();
        Assert.Equal(levels, results.Count);
        return results;
    }

    /// <summary>No error was logged, and the save file, the preferences and the analytics database agree with what the bot saw.</summary>
    static void AssertStoresAgree(TestWorld w, List<LevelLine> results)
    {
        int levels = results.Count;
        Assert.Equal(0, w.Runtime.Log.ErrorCount);
        Assert.DoesNotContain(w.Runtime.Log.Recent, l => l.Contains("Exception", StringComparison.Ordinal));

        var last = results[^1];
        var saver = new PrefsStateSaver(w.Runtime);
        Assert.Equal((last.Level + (last.Result == "win" ? 1 : 0)).ToString(), saver.GetPrefsCurLevelValue());
        Assert.Equal(last.Coins, saver.GetPrefsCoins());
        var record = w.Runtime.Prefs.GetString(ElectionGameController.RecordKey, "");
        if (last.Result == "win" || last.Level < 15) Assert.Equal("", record);
        else Assert.Equal(last.Level - 1, ElectionGameController.PlayedLevel.FromJson(record)!.completedLevelNumber);

        // Every level started and finished once in the analytics, with the values the bot saw.
        using var db = new SqliteConnection($"Data Source={w.Runtime.Data.PathOf("analytics.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        long Count(string name)
        {
            using var c = db.CreateCommand();
            c.CommandText = "SELECT COUNT(*) FROM events WHERE name = $n";
            c.Parameters.AddWithValue("$n", name);
            return (long)c.ExecuteScalar()!;
        }
        Assert.Equal(levels, Count("level_start"));
        Assert.Equal(levels, Count("level_finish"));
        using var finishes = db.CreateCommand();
        finishes.CommandText = """
            SELECT e.id, p.key, p.value FROM events e JOIN params p ON p.event_id = e.id
            WHERE e.name = 'level_finish' ORDER BY e.id, p.position
            """;
        var reported = new List<Dictionary<string, object>>();
        using (var r = finishes.ExecuteReader())
        {
            long id = -1;
            while (r.Read())
            {
                if (r.GetInt64(0) != id) { id = r.GetInt64(0); reported.Add(new()); }
                reported[^1][r.GetString(1)] = r.GetValue(2);
            }
        }
        for (int i = 0; i < results.Count; i++)
        {
            var (line, finish) = (results[i], reported[i]);
            Assert.Equal((long)line.Level, finish["level"]);
            Assert.Equal(line.Result == "win" ? "win" : "lose", finish["result"]);
            long progress = line.Result == "win" ? 100 : line.Result == "crash" || line.EnemyVotes == 0 ? 0
                : (long)Math.Ceiling((double)line.PlayerVotes / line.EnemyVotes * 100);
            Assert.Equal(progress, finish["progress"]);
        }
    }
}
