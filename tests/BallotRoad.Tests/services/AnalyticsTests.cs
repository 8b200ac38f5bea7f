/*
 * Follows analytics events from the services hub, through its two clients, into the SQLite
 * database. ServicesWorld supplies the hub and reads stored events back, while Open and Rows query
 * the file directly where the tables themselves matter. Named events stay in a buffer until Flush
 * or a level event sends them, so the tests check the order and the moment of writing as well as
 * the content. The later tests cover files that are damaged, blocked or of an older layout.
 */
using BallotRoad.Election;
using BallotRoad.Services;
using Microsoft.Data.Sqlite;
using static BallotRoad.Services.MyPluginManager;

namespace BallotRoad.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void The_event_names_are_the_219_members_in_their_order_and_spelling()
    {
        var names = Enum.GetNames<E_EVENT_NAME>();
        Assert.Equal(219, names.Length);
        // GetValues returns the values in ascending order, so equality with 0 to 218 rules out
        // gaps and repeated numbers. The spots below then tie single names to their numbers, which
        // catches a member that was moved or respelled.
        Assert.Equal(Enumerable.Range(0, 219), Enum.GetValues<E_EVENT_NAME>().Select(v => (int)v));
        (int, string)[] spots = [(0, "Login"), (1, "Rewarded_video_Ads_Shown"), (4, "Rewarded_Video_Ads_RewardsAdded"), (7, "Interstitial_Ads_Closed"),
            (19, "Matches_Data"), (119, "DailyReward_Collected_Day28"), (120, "RatingStars_1"), (124, "RatingStars_5"), (158, "Loading_StartGame"),
            (175, "Loading_FBFriendsDataError"), (176, "Loading_1"), (215, "Loading_40"), (218, "Match_2_Overs_3")];
        foreach (var (n, name) in spots) Assert.Equal(name, ((E_EVENT_NAME)n).ToString());
        // The names from Loading_StartGame at 158 to Loading_40 at 215 make 58, which is 18 worded
        // ones and 40 numbered ones.
        Assert.Equal(58, names.Count(n => n.StartsWith("Loading_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The Loading event loses its own attribute_1, "guest", to the fixed "player", and gets that
    /// key even when no data was given. The empty attribute_2 of Login and the metric leave no key
    /// at all.
    /// </summary>
    [Fact]
    public void Events_go_out_under_their_exact_names_with_only_the_texts_set_and_Loading_ones_always_carry_player()
    {
        using var s = new ServicesWorld();
        s.Hub.SendEventData(E_EVENT_NAME.Loading_StartGame, new EventData { attribute_1 = "guest", attribute_3 = "x", metrics_1 = 4 });
        s.Hub.SendEventData(E_EVENT_NAME.Loading_40, default);
        s.Hub.SendEventData(E_EVENT_NAME.Login, new EventData { attribute_1 = "guest", attribute_2 = "" });
        s.Hub.SendEventData(E_EVENT_NAME.Interstitial_Ads_Shown, default);
        // A cast lets a number outside the enum through, so the hub has to reject it itself: it
        // logs the number and stores nothing.
        s.Hub.SendEventData((E_EVENT_NAME)500, default);
        // Named events wait in the buffer until something sends it.
        Assert.Empty(s.Stored());
        s.Flush();
        var e = s.Stored(EventAnalyticsClient.Client);
        Assert.Equal(["Loading_StartGame", "Loading_40", "Login", "Interstitial_Ads_Shown"], e.Select(x => x.Name));
        Assert.Equal(("attribute_1,attribute_3", "player", "x"), (e[0].Keys, e[0]["attribute_1"], e[0]["attribute_3"]));
        Assert.Equal(("attribute_1", "player"), (e[1].Keys, e[1]["attribute_1"]));
        Assert.Equal(("attribute_1", "guest"), (e[2].Keys, e[2]["attribute_1"]));
        Assert.Equal("", e[3].Keys);
        Assert.True(s.Runtime.Log.Contains("500 is not a known event name"));
    }

    [Fact]
    public void Three_members_also_reach_game_analytics_and_nothing_does_while_it_is_switched_off()
    {
        using (var s = new ServicesWorld())
        {
            // On the game-analytics side attributes 2 to 4 become progression_1 to progression_3,
            // and the "a" in attribute_1 appears in none of the values checked.
            s.Hub.SendEventData(E_EVENT_NAME.Matches_Data, new EventData { attribute_1 = "a", attribute_2 = "Lords", attribute_3 = "yes", attribute_4 = "no" });
            s.Hub.SendEventData(E_EVENT_NAME.IAP_Success, new EventData { attribute_1 = "coins_500" });
            // IAP_Clicked is the counterexample: it is stored by the event client, which ends with
            // three events, while game analytics keeps two.
            s.Hub.SendEventData(E_EVENT_NAME.IAP_Clicked, new EventData { attribute_1 = "coins_500" });
            s.Flush();
            var ga = s.Stored(GameAnalyticsClient.Client);
            Assert.Equal(["progression", "design"], ga.Select(x => x.Name));
            Assert.Equal(("Start", "Lords", "yes", "no"), (ga[0]["status"], ga[0]["progression_1"], ga[0]["progression_2"], ga[0]["progression_3"]));
            Assert.Equal("InAppSuccess:coins_500", ga[1]["event_id"]);
            Assert.Equal(3, s.Stored(EventAnalyticsClient.Client).Count);
        }
        // The switch is set before the hub is used. The reward must still arrive at the event
        // client, so switching one route off leaves the other working.
        using (var off = new ServicesWorld(x => x.isGameAnalyticsEnabled = false))
        {
            off.Hub.AddRewards("video_coins");
            off.Flush();
            Assert.Empty(off.Stored(GameAnalyticsClient.Client));
            Assert.Single(off.Stored(EventAnalyticsClient.Client));
        }
    }

    /// <summary>
    /// Progress is the player's votes as a percentage of the enemy's, capped at 100: 2 of 3 rounds
    /// to 67, and 7 of 3 stays at 100. No votes on either side gives 0, not a division error. A tie
    /// is reported as "lose".
    /// </summary>
    public static TheoryData<string, int, int, int, string, int> Results => new()
    {
        // outcome, player votes, enemy votes, level, result, progress
        { "win", 7, 3, 4, "win", 100 },
        { "tie", 4, 4, 4, "lose", 100 },
        { "loss", 2, 3, 4, "lose", 67 },
        { "crash", 0, 0, 9, "lose", 0 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_level_result_reaches_the_database_at_once_with_its_level_result_time_and_progress(string outcome, int player, int enemy, int level, string result, int progress)
    {
        using var s = new ServicesWorld();
        ElectionStage.Register(s.Runtime);
        var gc = ElectionStage.Open(s, level);
        s.World.Seconds(1.6f);
        var lm = gc.levelManager!;
        // Login only waits in the buffer. The level start after it writes both at once and in
        // order, with no Flush from the test.
        s.Hub.SendEventData(E_EVENT_NAME.Login, default);
        s.Hub.SendAppMetricaLevelStart(gc.currentLevel);
        Assert.Equal(["Login", "level_start"], s.Stored().Select(e => e.Name));
        // Moves the start 12.25 seconds back. The report gives whole seconds rounded up, hence the
        // 13 expected below.
        lm.startTime = s.Runtime.Time.Time - 12.25f;
        lm.playerScore = player;
        lm.enemyScore = enemy;

        // OnLevelSuccess is also called for the tie and the loss: the votes decide the reported
        // result there, not the method that ended the level.
        if (outcome == "crash") gc.OnLevelFailed(); else gc.OnLevelSuccess();

        var finish = s.Stored().Last();
        Assert.Equal(("level_finish", "level,result,time,progress"), (finish.Name, finish.Keys));
        // Integers come back from SQLite as long, so the expected values are cast to match.
        Assert.Equal((long)level, finish["level"]);
        Assert.Equal(result, finish["result"]);
        Assert.Equal(13L, finish["time"]);
        Assert.Equal((long)progress, finish["progress"]);
        Assert.Equal(["int", "text", "int", "int"], finish.Params.Select(p => p.Type));
        Assert.Equal((long)level, s.Stored()[1]["level"]);
    }

    /// <summary>
    /// The bad file is renamed, not deleted, so its text can still be read afterwards. The event
    /// sent after that must land in the fresh database, which shows that recovery loses nothing
    /// reported later.
    /// </summary>
    [Fact]
    public void A_damaged_database_is_kept_aside_and_a_new_one_takes_the_events()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AnalyticsDatabase.FileName);
        File.WriteAllText(path, "these are not the bytes of a database, but they are long enough to look like a header of one.");
        try
        {
            using var s = new ServicesWorld(dataDir: dir);
            s.Hub.SendAppMetricaLevelStart(3);
            Assert.Equal(["level_start"], s.Stored().Select(e => e.Name));
            var aside = Assert.Single(Directory.GetFiles(dir, AnalyticsDatabase.FileName + ".damaged-*"));
            Assert.StartsWith("these are not", File.ReadAllText(aside));
            Assert.True(s.Runtime.Log.Contains("is not a usable database"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_unwritable_database_is_logged_the_game_goes_on_and_the_events_are_written_once_it_can_be()
    {
        using var s = new ServicesWorld();
        // A folder where the file should be: every open fails.
        File.Delete(s.DatabasePath);
        Directory.CreateDirectory(s.DatabasePath);
        s.Hub.SendEventData(E_EVENT_NAME.Login, default);
        // A level event makes the client write at once, so this call meets the blocked path. Both
        // events must stay in memory, in order, and the game must keep running through the frames
        // below.
        s.Hub.SendAppMetricaLevelFinish(2, "win", 10, 100);
        s.World.Frames(5);
        Assert.True(s.Runtime.Log.Contains("Analytics could not be written"));
        // Kept for the check after the recovery, which works only because Pending shows the
        // client's live buffer.
        var pending = ((EventAnalyticsClient)s.Hub.appMetricaScript!.client!).Pending;
        Assert.Equal(["Login", "level_finish"], pending.Select(e => e.Name));
        Directory.Delete(s.DatabasePath);
        // The next level event retries the whole buffer, so the older events are stored ahead of
        // it.
        s.Hub.SendAppMetricaLevelStart(3);
        Assert.Equal(["Login", "level_finish", "level_start"], s.Stored().Select(e => e.Name));
        Assert.Empty(pending);
        // The new file names the session its events belong to.
        using var c = Open(s.DatabasePath);
        // The join drops events without a matching session row. A count of 3 therefore proves that
        // the session was written again into the new file, not just its events.
        Assert.Equal(3L, Rows(c, "SELECT count(*) FROM events e JOIN sessions s ON s.id = e.session")[0][0]);
    }

    [Fact]
    public void The_database_is_one_a_maintainer_can_query_by_session_and_name()
    {
        using var s = new ServicesWorld();
        s.Hub.SendEventData(E_EVENT_NAME.Rewarded_video_Ads_Shown, new EventData { attribute_1 = "Rewards Video Ads", attribute_2 = "video_coins" });
        s.Hub.SendAppMetricaLevelStart(5);
        // Opened read-only while the game still has its world open, as a person inspecting the
        // data would. Without pooling the file handle is released when the connection is disposed.
        using var c = new SqliteConnection($"Data Source={s.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Joins an event to its session and to one of its parameters by key. The reads below
        // expect exactly one row, so a duplicated event or parameter would fail the test.
        cmd.CommandText = """
            SELECT e.client, e.time, s.platform, p.value FROM events e JOIN sessions s ON s.id = e.session
            JOIN params p ON p.event_id = e.id WHERE e.name = 'Rewarded_video_Ads_Shown' AND p.key = 'attribute_2'
            """;
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal("event-analytics", r.GetString(0));
        Assert.Equal(ServicesWorld.Start, DateTimeOffset.Parse(r.GetString(1), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("Headless", r.GetString(2));
        Assert.Equal("video_coins", r.GetString(3));
        Assert.False(r.Read());
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one could
    /// keep it open and get in the way of the game or of deleting the folder. The caller disposes
    /// the connection.
    /// </summary>
    static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// Reads the whole result into memory, so the rows outlive the command and the reader. A
    /// database NULL becomes a plain null, and integers arrive as long, which is why callers
    /// compare with values such as 1L.
    /// </summary>
    static List<object?[]> Rows(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// With initialisation left out no event is sent, yet the session row must already be there
    /// under the client's own SessionId. It is what lets a run that ends early be counted.
    /// </summary>
    [Fact]
    public void A_run_that_reports_nothing_is_still_a_session_with_the_level_it_started_on()
    {
        using var s = new ServicesWorld(initialise: false);
        using var c = Open(s.DatabasePath);
        var session = Assert.Single(Rows(c, "SELECT id, platform, level FROM sessions"));
        Assert.Equal((s.Hub.appMetricaScript!.client as EventAnalyticsClient)!.Database.SessionId, session[0]);
        Assert.Equal(("Headless", 0L), (session[1], session[2]));
        Assert.Empty(Rows(c, "SELECT id FROM events"));
    }

    /// <summary>
    /// Numbers are handed out when an event is reported, not when it is stored. AddRewards reports
    /// twice, as "ad" with 2 and as the reward event with 3.
    /// </summary>
    [Fact]
    public void Seq_follows_the_order_of_the_reports_across_both_clients_not_the_order_they_are_written()
    {
        using var s = new ServicesWorld();
        s.Hub.SendEventData(E_EVENT_NAME.Login, default);
        // The game-analytics route runs first and is written last, on its own schedule.
        s.Hub.AddRewards("video_coins");
        s.Hub.SendAppMetricaLevelStart(1);
        // The level start has already written the event client's buffer. Flushing the other client
        // now puts "ad" into the table last, so its row id is 4 while its seq stays 2.
        s.Hub.analyticsManager!.client!.Flush();
        using var c = Open(s.DatabasePath);
        var rows = Rows(c, "SELECT seq, client, name FROM events ORDER BY seq");
        Assert.Equal([1L, 2L, 3L, 4L], rows.Select(r => r[0]));
        Assert.Equal(["Login", "ad", "Rewarded_Video_Ads_RewardsAdded", "level_start"], rows.Select(r => r[2]));
        // Written in another order: the event-analytics buffer went first.
        Assert.Equal(["Login", "Rewarded_Video_Ads_RewardsAdded", "level_start", "ad"], Rows(c, "SELECT name FROM events ORDER BY id").Select(r => r[0]));
    }

    /// <summary>
    /// Builds a version 1 file by hand, whose sessions table has no level column, and starts the
    /// services on it. The upgrade must work in place: setting the file aside as damaged would lose
    /// the old rows from view.
    /// </summary>
    [Fact]
    public void A_file_of_the_first_version_keeps_its_rows_and_takes_the_new_sessions()
    {
        // Owns the data folder that both the old file and the services use, so it has to outlive
        // them.
        using var world = new TestWorld();
        string path = world.Runtime.Data.PathOf(AnalyticsDatabase.FileName);
        // Both are disposed at the end of this statement, so the old connection is closed before
        // the services open the file.
        using (var old = Open(path))
        using (var cmd = old.CreateCommand())
        {
            cmd.CommandText = """
                CREATE TABLE sessions(id TEXT PRIMARY KEY, started TEXT NOT NULL, platform TEXT NOT NULL);
                CREATE TABLE events(id INTEGER PRIMARY KEY AUTOINCREMENT, session TEXT NOT NULL REFERENCES sessions(id),
                    seq INTEGER NOT NULL, client TEXT NOT NULL, name TEXT NOT NULL, time TEXT NOT NULL);
                CREATE TABLE params(event_id INTEGER NOT NULL REFERENCES events(id), position INTEGER NOT NULL, key TEXT NOT NULL,
                    value, type TEXT NOT NULL, PRIMARY KEY(event_id, position));
                CREATE INDEX events_by_name ON events(name);
                INSERT INTO sessions VALUES ('old', '2026-01-01T10:00:00.0000000+00:00', 'Desktop');
                INSERT INTO events(session, seq, client, name, time) VALUES ('old', 1, 'event-analytics', 'level_start', '2026-01-01T10:00:05.0000000+00:00');
                PRAGMA user_version = 1;
                """;
            cmd.ExecuteNonQuery();
        }
        using var s = new ServicesWorld(dataDir: world.DataDir);
        s.Hub.SendAppMetricaLevelStart(0);
        Assert.Empty(Directory.GetFiles(world.DataDir, AnalyticsDatabase.FileName + ".damaged-*"));
        using var c = Open(path);
        Assert.Equal(2L, Rows(c, "PRAGMA user_version")[0][0]);
        // The old session has no known level and keeps null, which differs from the new session's
        // real level 0. The new id is generated, so it is mapped to "new" for the comparison.
        Assert.Equal([("old", null), ("new", 0L)], Rows(c, "SELECT id, level FROM sessions ORDER BY started").Select(r => ((string)r[0]! == "old" ? "old" : "new", r[1])));
        Assert.Equal(["old", "new"], Rows(c, "SELECT session FROM events ORDER BY id").Select(r => (string)r[0]! == "old" ? "old" : "new"));
    }
}
