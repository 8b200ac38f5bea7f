using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform;

namespace BallotRoad.Services;

/// <summary>
/// The analytics clients' store: an SQLite file in the data folder ("analytics.db") that a maintainer can query.
/// <code>
/// PRAGMA user_version = 2;
/// sessions(id TEXT PRIMARY KEY,            -- one per run of the game, written when the run starts
///          started TEXT NOT NULL,           -- ISO 8601 with offset, local time
///          platform TEXT NOT NULL,
///          level INTEGER)                   -- the saved level the run started on (NULL in files of version 1)
/// events(id INTEGER PRIMARY KEY AUTOINCREMENT,
///        session TEXT NOT NULL REFERENCES sessions(id),
///        seq INTEGER NOT NULL,              -- order in which the session reported it, across both clients, from 1
///        client TEXT NOT NULL,              -- 'event-analytics' or 'game-analytics'
///        name TEXT NOT NULL,                -- the exact event name: 'Rewarded_video_Ads_Shown', 'level_finish', 'ad'…
///        time TEXT NOT NULL)                -- when it was reported, ISO 8601 with offset
/// params(event_id INTEGER NOT NULL REFERENCES events(id),
///        position INTEGER NOT NULL,         -- the parameter's place in the event's map, from 0
///        key TEXT NOT NULL,                 -- 'attribute_1', 'level', 'result'…
///        value,                             -- stored as INTEGER, REAL or TEXT, as the client reported it
///        type TEXT NOT NULL,                -- 'int', 'real', 'bool' (stored 0/1) or 'text'
///        PRIMARY KEY(event_id, position))
/// </code>
/// Version 1 files are brought to version 2 in place (the new column only).
/// Example: <c>SELECT e.name, p.key, p.value FROM events e JOIN params p ON p.event_id = e.id WHERE e.name = 'level_finish' ORDER BY e.id, p.position;</c>
/// <para>A write that fails leaves the events with the caller to try again. A file that is not a database of this shape
/// is moved aside (renamed "analytics.db.damaged-…", never deleted) and a fresh one is started; nothing here throws.</para>
/// <para>Given a background <see cref="WriteQueue"/>, <see cref="Write"/> takes the events into an outbox and returns;
/// the queue writes the outbox in report order, one transaction per turn, and what fails stays there for the next turn
/// (at most <see cref="BufferedAnalyticsClient.MaxPending"/> events, the oldest dropped first).</para>
/// </summary>
public sealed class AnalyticsDatabase
{
    public const string FileName = "analytics.db";
    public const int SchemaVersion = 2;
    const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    readonly Log _log;
    readonly string _platform;
    readonly DateTimeOffset _started;
    readonly int? _startLevel;
    readonly WriteQueue? _writes;
    readonly List<AnalyticsEvent> _outbox = new();
    readonly string _queueKey;
    bool _sessionWritten, _droppedSaid;
    long _seq;
    int _failedWrites;

    public AnalyticsDatabase(string path, Log log, string platform, DateTimeOffset started, int? startLevel = null, WriteQueue? writes = null)
    {
        Path = path;
        _writes = writes is { Background: true } ? writes : null;
        _log = log;
        _platform = platform;
        _started = started;
        _startLevel = startLevel;
        SessionId = Guid.NewGuid().ToString("N");
        // Per session: two clients' databases on one file must not replace each other's turns.
        _queueKey = path + "#" + SessionId;
    }

    public string Path { get; }
    public string SessionId { get; }
    /// <summary>How many writes failed since the last one that worked.</summary>
    public int FailedWrites => Volatile.Read(ref _failedWrites);

    /// <summary>Events handed to the background queue and not yet in the file.</summary>
    public int Unwritten { get { lock (_outbox) return _outbox.Count; } }

    public static AnalyticsDatabase For(GameRuntime runtime, TimeProvider clock, int? startLevel = null) =>
        new(runtime.Data.PathOf(FileName), runtime.Log, runtime.Device.Kind.ToString(), clock.GetLocalNow(), startLevel, runtime.Writes);

    /// <summary>The next report's place in this session, shared by every client writing here; numbered when reported,
    /// not when written, since each client sends its buffer on its own schedule.</summary>
    public long NextSeq() => Interlocked.Increment(ref _seq);

    /// <summary>Writes the session's row now, so a run that reports nothing still counts. A failure is logged and
    /// the row goes in with the next write.</summary>
    public bool StartSession() => Write([]);

    /// <summary>Writes the events in one transaction; false (logged) when they could not be written. In the background
    /// the events are taken at once (true) and written in their turn.</summary>
    public bool Write(IReadOnlyList<AnalyticsEvent> events)
    {
        if (_writes == null) return WriteNow(events);
        lock (_outbox)
        {
            _outbox.AddRange(events);
            int over = _outbox.Count - BufferedAnalyticsClient.MaxPending;
            if (over > 0)
            {
                _outbox.RemoveRange(0, over);
                if (!_droppedSaid) _log.Write($"Analytics keeps at most {BufferedAnalyticsClient.MaxPending} unwritten events for {Path}; the oldest are dropped.");
                _droppedSaid = true;
            }
        }
        _writes.Enqueue(_queueKey, this, static db => db.WriteOutbox());
        return true;
    }

    void WriteOutbox()
    {
        AnalyticsEvent[] batch;
        lock (_outbox) batch = _outbox.ToArray();
        if (!WriteNow(batch)) return;
        lock (_outbox)
        {
            _outbox.RemoveRange(0, batch.Length);
            _droppedSaid = false;
        }
    }

    bool WriteNow(IReadOnlyList<AnalyticsEvent> events)
    {
        if (events.Count == 0 && _sessionWritten) return true;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                WriteOnce(events);
                Volatile.Write(ref _failedWrites, 0);
                return true;
            }
            catch (SqliteException e) when (attempt == 0 && IsDamage(e))
            {
                SetAside(e);
            }
            catch (Exception e)
            {
                // Analytics never stops the game: whatever went wrong, the events stay with the caller.
                Interlocked.Increment(ref _failedWrites);
                _log.Write($"Analytics could not be written to {Path} ({Describe(e)}); " +
                    (events.Count == 0 ? "the session is written with the next events." : $"{events.Count} events wait for the next try."));
                return false;
            }
        }
        Interlocked.Increment(ref _failedWrites);
        return false;
    }

    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteError;

    static string Describe(Exception e) => e is SqliteException s ? $"SQLite error {s.SqliteErrorCode}: {s.Message}" : e.Message;

    void SetAside(SqliteException cause)
    {
        _sessionWritten = false;
        string? aside = null;
        try { aside = AtomicFile.SetAside(Path, "damaged"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Write($"The damaged analytics file {Path} could not be moved aside: {e.Message}"); }
        foreach (var extra in new[] { "-journal", "-wal", "-shm" })
        {
            try { if (File.Exists(Path + extra)) File.Move(Path + extra, (aside ?? Path + ".damaged") + extra, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _log.Write($"The analytics file {Path} is not a usable database ({Describe(cause)})" + (aside != null ? $"; it is kept as {aside} and a new one is started." : "."));
    }

    SqliteConnection Open()
    {
        // No pooling: between writes the file is closed, so it can be moved aside or read by a maintainer.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    void WriteOnce(IReadOnlyList<AnalyticsEvent> events)
    {
        using var c = Open();
        EnsureSchema(c);
        using var tx = c.BeginTransaction();
        if (!_sessionWritten)
        {
            using var s = c.CreateCommand();
            s.Transaction = tx;
            s.CommandText = "INSERT OR IGNORE INTO sessions(id, started, platform, level) VALUES ($id, $started, $platform, $level)";
            s.Parameters.AddWithValue("$id", SessionId);
            s.Parameters.AddWithValue("$started", _started.ToString("O", CultureInfo.InvariantCulture));
            s.Parameters.AddWithValue("$platform", _platform);
            s.Parameters.AddWithValue("$level", _startLevel is { } l ? l : DBNull.Value);
            s.ExecuteNonQuery();
        }
        using var ev = c.CreateCommand();
        ev.Transaction = tx;
        ev.CommandText = "INSERT INTO events(session, seq, client, name, time) VALUES ($session, $seq, $client, $name, $time) RETURNING id";
        var pSession = ev.Parameters.Add("$session", SqliteType.Text);
        var pSeq = ev.Parameters.Add("$seq", SqliteType.Integer);
        var pClient = ev.Parameters.Add("$client", SqliteType.Text);
        var pName = ev.Parameters.Add("$name", SqliteType.Text);
        var pTime = ev.Parameters.Add("$time", SqliteType.Text);
        using var pr = c.CreateCommand();
        pr.Transaction = tx;
        pr.CommandText = "INSERT INTO params(event_id, position, key, value, type) VALUES ($event, $position, $key, $value, $type)";
        var qEvent = pr.Parameters.Add("$event", SqliteType.Integer);
        var qPos = pr.Parameters.Add("$position", SqliteType.Integer);
        var qKey = pr.Parameters.Add("$key", SqliteType.Text);
        var qValue = pr.Parameters.Add("$value", SqliteType.Text);
        var qType = pr.Parameters.Add("$type", SqliteType.Text);
        foreach (var e in events)
        {
            pSession.Value = SessionId;
            pSeq.Value = e.Seq;
            pClient.Value = e.Client;
            pName.Value = e.Name;
            pTime.Value = e.Time.ToString("O", CultureInfo.InvariantCulture);
            long id = (long)ev.ExecuteScalar()!;
            for (int i = 0; i < e.Parameters.Count; i++)
            {
                var (key, value) = e.Parameters[i];
                var (stored, type, sqlType) = Stored(value);
                qEvent.Value = id;
                qPos.Value = i;
                qKey.Value = key;
                qValue.SqliteType = sqlType;
                qValue.Value = stored;
                qType.Value = type;
                pr.ExecuteNonQuery();
            }
        }
        tx.Commit();
        _sessionWritten = true;
    }

    static (object Value, string Type, SqliteType Sql) Stored(object value) => value switch
    {
        bool b => (b ? 1L : 0L, "bool", SqliteType.Integer),
        int i => ((long)i, "int", SqliteType.Integer),
        long l => (l, "int", SqliteType.Integer),
        float f => ((double)f, "real", SqliteType.Real),
        double d => (d, "real", SqliteType.Real),
        _ => (Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", "text", SqliteType.Text),
    };

    void EnsureSchema(SqliteConnection c)
    {
        using var v = c.CreateCommand();
        v.CommandText = "PRAGMA user_version";
        long version = (long)v.ExecuteScalar()!;
        if (version == SchemaVersion) return;
        if (version == 1)
        {
            using var migrate = c.CreateCommand();
            migrate.CommandText = "BEGIN; ALTER TABLE sessions ADD COLUMN level INTEGER; PRAGMA user_version = 2; COMMIT;";
            migrate.ExecuteNonQuery();
            return;
        }
        if (version != 0) throw new SqliteException($"the file has schema version {version}, not {SchemaVersion}", SqliteError);
        using var tables = c.CreateCommand();
        tables.CommandText = "SELECT count(*) FROM sqlite_master";
        if ((long)tables.ExecuteScalar()! != 0) throw new SqliteException("the file holds tables of another program", SqliteError);
        // A new file (the old one was removed under us) needs the session's row again.
        _sessionWritten = false;
        using var create = c.CreateCommand();
        create.CommandText = """
            CREATE TABLE sessions(id TEXT PRIMARY KEY, started TEXT NOT NULL, platform TEXT NOT NULL, level INTEGER);
            CREATE TABLE events(id INTEGER PRIMARY KEY AUTOINCREMENT, session TEXT NOT NULL REFERENCES sessions(id),
                seq INTEGER NOT NULL, client TEXT NOT NULL, name TEXT NOT NULL, time TEXT NOT NULL);
            CREATE TABLE params(event_id INTEGER NOT NULL REFERENCES events(id), position INTEGER NOT NULL, key TEXT NOT NULL,
                value, type TEXT NOT NULL, PRIMARY KEY(event_id, position));
            CREATE INDEX events_by_name ON events(name);
            PRAGMA user_version = 2;
            """;
        create.ExecuteNonQuery();
    }
}
