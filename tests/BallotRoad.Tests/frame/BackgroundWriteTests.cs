/*
 * Checks that saves, preferences and analytics are read and written correctly when they pass
 * through a background WriteQueue. Several tests follow one pattern: Hold keeps the queue from
 * writing, calls pile up behind it and are read back, then the gate is set and the files are
 * checked. The gate has to be set before the queue is flushed, or there is nothing to let the held
 * work go. Files are mostly read through new objects without the queue, so that the answer comes
 * from the disk.
 */
using BallotRoad.Frame;
using BallotRoad.Services;
using BallotRoad.Tests.Platform;
using Microsoft.Data.Sqlite;
using Platform;
using static BallotRoad.Frame.PrefsStateSaver;

namespace BallotRoad.Tests.Frame;

/// <summary>The save, the preferences and analytics written through a background queue, as the window writes them.</summary>
public sealed class BackgroundWriteTests
{
    /// <summary>
    /// Makes a new saver over the same folder and queue. A second one has no memory of the first
    /// one's calls, so what it reads must come from the queue or the file.
    /// </summary>
    static PrefsStateSaver Saver(SaveStoreFolder f, WriteQueue q) => new(f.Data, f.Prefs, f.DeviceId, f.Log, q);

    [Fact]
    public void A_queued_save_is_what_every_getter_reads_and_the_file_then_holds_it_whole_beside_the_last_written_save()
    {
        using var f = new SaveStoreFolder();
        using var q = new WriteQueue(background: true, f.Log);
        var saver = Saver(f, q);
        // Flushed to disk at once, so that the file holds 10 while newer values wait, and 10 is
        // there to become the backup.
        saver.SavePrefsCoins(10);
        q.Flush();

        var gate = WriteQueueTests.Hold(q);
        // Each call builds on the save still waiting, not on the file: 20, then 20 + 5 = 25, then
        // 25 with level 3.
        saver.SavePrefsCoins(20);
        saver.AddCoins(5);
        saver.SaveCurLevel(3);
        var other = Saver(f, q);
        Assert.Equal(25, other.GetPrefsCoins());
        Assert.Equal("3", other.GetPrefsCurLevelValue());
        Assert.Equal("10", PrefsState.Load(f.SavePath)!.prefs_coins);
        // What a getter hands out is a copy: changing it changes nothing queued.
        other.LoadMatchState()!.prefs_coins = "999";
        Assert.Equal(25, saver.GetPrefsCoins());
        // A value XML cannot carry fails in the call, before it could take the place of what is queued.
        Assert.Throws<ArgumentException>(() => saver.SaveUnlockedCharsValue("0,\0"));
        Assert.Equal("0,", saver.GetPrefsUnlockedCharsValue());

        gate.Set();
        q.Flush();
        // Three saves were queued and only the last was written, so two were superseded.
        Assert.Equal(2, q.Superseded);
        var onDisk = PrefsState.Load(f.SavePath)!;
        Assert.Equal(("25", "3", f.DeviceId), (onDisk.prefs_coins, onDisk.prefs_cur_level, onDisk.deviceId));
        // The backup is the 10 that was last on disk; the superseded saves never reached a file,
        // so they cannot turn up here.
        Assert.Equal("10", PrefsState.Load(f.BackupPath)!.prefs_coins);
        Assert.Equal(onDisk, f.NewSaver().LoadMatchState());
    }

    [Fact]
    public void A_queued_reset_reads_as_no_save_and_a_save_that_replaces_it_leaves_no_backup_of_the_older_progress()
    {
        using var f = new SaveStoreFolder();
        using var q = new WriteQueue(background: true, f.Log);
        var saver = Saver(f, q);
        saver.SavePrefsCoins(10);
        q.Flush();
        // It takes a second written save to leave a backup, since the first has no older file to
        // keep.
        saver.SavePrefsCoins(11);
        q.Flush();
        Assert.True(File.Exists(f.BackupPath));

        var gate = WriteQueueTests.Hold(q);
        saver.DeleteFile();
        Assert.Null(saver.LoadMatchState());
        Assert.Equal(0, saver.GetPrefsCoins());
        // Takes the place of the delete still waiting in the queue, which is the one superseded
        // entry counted below. The delete's effect must outlive it: the file holds 4 and the
        // backup is gone, so neither 10 nor 11 can come back.
        saver.SavePrefsCoins(4);
        Assert.Equal(4, saver.GetPrefsCoins());
        gate.Set();
        q.Flush();

        Assert.Equal(1, q.Superseded);
        Assert.Equal("4", PrefsState.Load(f.SavePath)!.prefs_coins);
        Assert.False(File.Exists(f.BackupPath));
    }

    [Fact]
    public void A_refused_background_save_reaches_the_guard_once_and_the_player_is_told()
    {
        using var g = new GameSceneWorld(backgroundWrites: true);
        var guard = SaveGuard.For(g.Runtime);
        var notice = g.Runtime.FindObjectOfType<SaveNotice>()!;
        Assert.NotNull(guard.Saver.Writes);
        SaveStoreFolder.RefuseWrites(new PrefsStateSaver(g.Runtime));
        g.Runtime.Writes.Flush();

        // Two saves are asked for while writing is refused, yet the trouble is counted once and
        // logged once. The outcome comes from the queue, so a flush and a few frames go before the
        // checks.
        g.Controller.AddCoins(5);
        g.Controller.AddCoins(5);
        g.Runtime.Writes.Flush();
        g.World.Frames(3);
        Assert.True(guard.WriteFailing);
        Assert.Equal(1, guard.WriteTroubles);
        Assert.True(notice.IsDrawn);
        Assert.Equal(1, g.Runtime.Log.Recent.Count(l => l.Contains("Progress cannot be saved", StringComparison.Ordinal)));

        SaveStoreFolder.AllowWrites(new PrefsStateSaver(g.Runtime));
        // One save that gets through ends the failing state and takes the notice down. The file
        // must then match the controller's whole total, not just these last coins.
        g.Controller.AddCoins(5);
        g.Runtime.Writes.Flush();
        g.World.Frames(2);
        Assert.False(guard.WriteFailing);
        Assert.False(notice.IsDrawn);
        Assert.Equal(g.Controller.totalDiamonds, OnDisk(g).GetPrefsCoins());

        // Built without the queue, so it reads the file and not a save that is still waiting.
        static PrefsStateSaver OnDisk(GameSceneWorld g) => new(g.Runtime.Data, new PreferenceStore(), g.Runtime.Device.DeviceId);
    }

    [Fact]
    public void Closing_the_runtime_waits_for_its_queued_save_preferences_and_analytics()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Not a using declaration, because Dispose is the step under test and has to run
            // before the files are read.
            var w = new TestWorld(dataDir: dir, backgroundWrites: true);
            var gate = WriteQueueTests.Hold(w.Runtime.Writes);
            SaveGuard.For(w.Runtime).Write(s => s.SavePrefsCoins(42));
            w.Runtime.Prefs.SetInt("k", 9);
            var db = AnalyticsDatabase.For(w.Runtime, TimeProvider.System, 1);
            var events = new EventAnalyticsClient(db, TimeProvider.System, w.Runtime.Log);
            events.ReportEvent("level_finish", [new("level", 1)]);
            events.SendEventsBuffer();
            // Sending moves the event from the client to the database, where it counts as
            // unwritten for as long as the queue is held.
            Assert.Empty(events.Pending);
            Assert.Equal(1, db.Unwritten);
            // Dispose waits for the held queue, so the gate has to be set from another thread;
            // this one would be stuck in Dispose and never reach the call. The 200 ms let Dispose
            // begin first.
            var release = new Thread(() => { Thread.Sleep(200); gate.Set(); });
            release.Start();
            w.Dispose();
            release.Join();

            Assert.Equal(42, new PrefsStateSaver(new DataFolder(dir), new PreferenceStore(), "x").GetPrefsCoins());
            Assert.Equal(9, new PreferenceStore(Path.Combine(dir, PreferenceStore.FileName)).GetInt("k"));
            // Without pooling, disposing the connection really closes the file, so the folder can
            // be deleted afterwards.
            using var c = new SqliteConnection($"Data Source={Path.Combine(dir, AnalyticsDatabase.FileName)};Pooling=False");
            c.Open();
            Assert.Equal(["level_finish"], Column(c, "SELECT name FROM events"));
            // SQLite answers this with the single row "ok" when it finds no damage.
            Assert.Equal(["ok"], Column(c, "PRAGMA integrity_check"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Background_analytics_keep_the_report_order_and_hold_what_the_file_refused_until_it_takes_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AnalyticsDatabase.FileName);
        try
        {
            var log = new Log();
            using var q = new WriteQueue(background: true, log);
            var db = new AnalyticsDatabase(path, log, "Headless", DateTimeOffset.UnixEpoch, 1, q);
            var a = new EventAnalyticsClient(db, TimeProvider.System, log);
            var b = new EventAnalyticsClient(db, TimeProvider.System, log);
            // A folder where the file should be: every open fails.
            Directory.CreateDirectory(path);
            a.ReportEvent("e1", []); b.ReportEvent("e2", []);
            // Reported as e1, e2 but sent as e2, e1, so that the order of reporting and the order
            // of sending can be told apart in the rows.
            b.SendEventsBuffer(); a.SendEventsBuffer();
            q.Flush();
            Assert.Equal(2, db.Unwritten);
            Assert.True(db.FailedWrites > 0);
            // With the folder gone the file can be created. Nothing here sends e1 and e2 again, so
            // the database must write them from what it held back.
            Directory.Delete(path);

            var gate = WriteQueueTests.Hold(q);
            a.ReportEvent("e3", []);
            a.SendEventsBuffer();
            b.ReportEvent("e4", []);
            b.SendEventsBuffer();
            gate.Set();
            q.Flush();

            Assert.Equal(0, db.Unwritten);
            using var c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            // The id follows the order of sending and seq the order of reporting: e2 was sent
            // first but reported second, hence e2:2 before e1:1. Both still come ahead of e3 and
            // e4, although the file refused them at first.
            Assert.Equal(["e2:2", "e1:1", "e3:3", "e4:4"], Column(c, "SELECT name || ':' || seq FROM events ORDER BY id"));
            Assert.Equal(["ok"], Column(c, "PRAGMA integrity_check"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_headless_bot_run_plays_the_same_and_leaves_the_same_files_when_it_writes_in_the_background()
    {
        var runs = new[] { false, true }.Select(background =>
        {
            var data = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
            try
            {
                // Background writing is what a run does unless told otherwise, so it is the other
                // run that needs an extra option.
                string[] args = ["--headless", "--autoplay", "4", "--data-dir", data, "--seed", "5", .. background ? Array.Empty<string>() : ["--write-through"]];
                var (code, stdout, stderr) = WindowRun.Run(args, TimeSpan.FromMinutes(3), window: false);
                Assert.True(code == 0, $"exit {code}\n{stderr}");
                var save = new PrefsStateSaver(new DataFolder(data), new PreferenceStore(), "x").LoadMatchState();
                var prefs = File.ReadAllText(Path.Combine(data, PreferenceStore.FileName));
                using var c = new SqliteConnection($"Data Source={Path.Combine(data, AnalyticsDatabase.FileName)};Pooling=False");
                c.Open();
                var events = string.Join(",", Column(c, "SELECT client || ':' || name FROM events ORDER BY seq"));
                Assert.Equal(["ok"], Column(c, "PRAGMA integrity_check"));
                // Tuples compare item by item, so one Equal on the two runs covers the output,
                // save, preferences and events together. Of the events only client and name go in,
                // in seq order.
                return (stdout, save, prefs, events);
            }
            finally { SqliteConnection.ClearAllPools(); try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
        }).ToList();
        // These two checks come first because two runs that printed and saved nothing would also
        // be equal.
        Assert.Equal(4, runs[0].stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.NotNull(runs[0].save);
        Assert.Equal(runs[0], runs[1]);
    }

    /// <summary>
    /// Gives the first column of each row as culture-independent text, so numbers and strings
    /// compare alike; a query without rows gives an empty list.
    /// </summary>
    static List<string> Column(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var values = new List<string>();
        while (r.Read()) values.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        return values;
    }
}
