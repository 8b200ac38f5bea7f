/*
 * Checks the report command from database to printed table and chart. Session writes play sessions
 * straight through AnalyticsDatabase, without a running game, and ReportCommand.Run then reads the
 * same folder. Its exit code, both writers and the chart on disk are compared with the result
 * worked out by hand.
 */
using BallotRoad.Services;
using Platform;

namespace BallotRoad.Tests.Services;

public sealed class AnalyticsReportTests : IDisposable
{
    /// <summary>
    /// Unique to each test instance and not created here: Dispose therefore accepts that it may be
    /// missing.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ballotroad-tests", Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Stores one session that began on startLevel. A level_start carries only its level, so the
    /// Result and Time given with it are ignored. The session row must exist before its events are
    /// written.
    /// </summary>
    void Session(int startLevel, params (string Name, int Level, string? Result, int Time)[] reports)
    {
        var start = new DateTimeOffset(2026, 5, 4, 9, 0, 0, TimeSpan.Zero);
        var db = new AnalyticsDatabase(Path.Combine(_dir, AnalyticsDatabase.FileName), new Log(), "Desktop", start, startLevel);
        Assert.True(db.StartSession());
        var events = reports.Select(r => new AnalyticsEvent("event-analytics", r.Name, start,
            r.Name == "level_start" ? [new("level", r.Level)] : [new("level", r.Level), new("result", r.Result!), new("time", r.Time), new("progress", 0)],
            db.NextSeq())).ToList();
        Assert.True(db.Write(events));
    }

    [Fact]
    public void The_report_prints_each_levels_funnel_and_draws_it()
    {
        Directory.CreateDirectory(_dir);
        Session(0, ("level_start", 0, null, 0), ("level_finish", 0, "win", 10), ("level_start", 1, null, 0), ("level_finish", 1, "lose", 20), ("level_finish", 1, "win", 30));
        // Left before drawing: only the session's row says it was here.
        Session(0);
        Session(0, ("level_start", 0, null, 0), ("level_finish", 0, "lose", 8));
        var output = new StringWriter();
        var errors = new StringWriter();
        // The charts folder does not exist yet, so the command has to create it.
        string chart = Path.Combine(_dir, "charts", "funnel.png");

        Assert.Equal(0, ReportCommand.Run(_dir, chart, output, errors));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("3 sessions", lines[0]);
        Assert.Equal("Level  Sessions  Starts  Finishes  Wins  Losses  Median time  Stopped here", lines[1]);
        // Stored levels count from 0 and are printed from 1. Level 1 has three sessions but two
        // starts, as the second session reported nothing; its times 10 and 8 give a median of 9.
        // Two sessions got no further, while the first stopped on level 2, with times 20 and 30.
        Assert.Equal(["1 3 2 2 1 1 9 s 2", "2 1 1 2 1 1 25 s 1"], lines[2..4].Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))));
        Assert.Equal($"Chart written to {chart}.", lines[4]);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(chart).Take(4));
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void A_folder_without_analytics_is_an_error_not_an_empty_report()
    {
        Directory.CreateDirectory(_dir);
        var errors = new StringWriter();
        // A failed run returns 66, explains itself on the error writer and leaves no chart behind.
        Assert.Equal(66, ReportCommand.Run(_dir, Path.Combine(_dir, "x.png"), new StringWriter(), errors));
        Assert.Contains("cannot be read", errors.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_dir, "x.png")));
    }
}
